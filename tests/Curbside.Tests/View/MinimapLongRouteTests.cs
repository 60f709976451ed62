using System.Numerics;
using Curbside.Game.View;
using Curbside.Platform.Navigation;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Tests.Navigation;
using Curbside.Tests.Support;

namespace Curbside.Tests.View;

public class MinimapLongRouteTests
{
    private const int Rows = 40;

    /// <summary>
    /// A road that winds back and forth: rows 2 m wide and 40 m long, joined at alternate ends, so a route from the
    /// first row to the last turns twice at every row.
    /// </summary>
    private static NavMesh Serpentine()
    {
        var polys = new List<NavPolygonSource>();
        for (int j = 0; j < Rows; j++)
        {
            float z = 4 * j;
            polys.Add(new NavPolygonSource(NavTestMeshes.Rect(0, z, 2, z + 2), NavAreas.Roads));
            polys.Add(new NavPolygonSource(NavTestMeshes.Rect(2, z, 38, z + 2), NavAreas.Roads));
            polys.Add(new NavPolygonSource(NavTestMeshes.Rect(38, z, 40, z + 2), NavAreas.Roads));
            if (j == Rows - 1) continue;
            float x = j % 2 == 0 ? 38 : 0;
            polys.Add(new NavPolygonSource(NavTestMeshes.Rect(x, z + 2, x + 2, z + 4), NavAreas.Roads));
        }
        return new NavMesh(polys, new NavMeshSettings());
    }

    [Fact]
    public void A_route_with_more_corners_than_the_first_buffer_is_drawn_whole()
    {
        using var run = new TestRun();
        var taxi = new GameObject("Taxi") { Tag = "Player" };
        taxi.Transform.Position = new Vector3(1, 0, 1);
        var agentObject = new GameObject("RouteAgent", taxi);
        var agent = agentObject.AddComponent<NavMeshAgent>();
        agent.Speed = 0f;
        var waypoint = agentObject.AddComponent<MinimapWaypointController>();
        waypoint.agent = agent;
        var line = new GameObject("RouteLine", agentObject).AddComponent<LineRenderer>();
        var goal = new GameObject("Goal");
        // The last row runs west to east again (an even number of rows): the goal is at its east end.
        goal.Transform.Position = new Vector3(39, 0, 4 * (Rows - 1) + 1);
        run.LoadScene("Route", b =>
        {
            run.Engine.GetSystem<NavigationSystem>().ActiveMesh = Serpentine();
            b.Add(taxi);
            b.Add(goal);
        });
        waypoint.target = goal.Transform;
        run.Step();

        Assert.True(waypoint.LastRequestAccepted);
        Assert.True(agent.PathCornerCount > 70, $"only {agent.PathCornerCount} corners");
        Assert.Equal(agent.PathCornerCount, line.PositionCount);
        Assert.True(Vector3.Distance(goal.Transform.Position, line.GetPosition(line.PositionCount - 1)) < 0.05f);
        Assert.Equal(line.PositionCount, MinimapWaypointController.path.Length);
    }
}
