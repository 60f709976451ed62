/*
 * These tests check the line that MinimapWaypointController draws from the taxi to a goal. Route
 * builds a taxi with the route agent as its child and the line as a child of that agent, loads
 * them on the ring road mesh and runs one step without a target. A test then sets the target or
 * moves the taxi, steps the run so that the controller can react, and reads the corners back from
 * the LineRenderer and from the controller's static path.
 */
using System.Numerics;
using Curbside.Game.View;
using Curbside.Platform.Navigation;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Tests.Navigation;
using Curbside.Tests.Support;

namespace Curbside.Tests.View;

/// <summary>The route line on the ring road of the navigation tests: a taxi with its riding route agent.</summary>
public class MinimapRouteTests
{
    private sealed class Route : IDisposable
    {
        public readonly TestRun Run = new();
        public readonly GameObject Taxi = new("Taxi") { Tag = "Player" };
        public readonly GameObject AgentObject;
        public readonly MinimapWaypointController Waypoint;
        public readonly LineRenderer Line;
        public readonly Transform Goal;

        public Route()
        {
            Taxi.Transform.Position = new Vector3(5, 0, 5);
            AgentObject = new GameObject("RouteAgent", Taxi);
            var agent = AgentObject.AddComponent<NavMeshAgent>();
            // Routes may use road polygons only, so a goal on the pavement cannot simply be walked
            // to.
            agent.AreaMask = NavAreas.MaskOf(NavAreas.Roads);
            // With no speed of its own the agent stays with the taxi instead of driving along the
            // route.
            agent.Speed = 0f;
            Waypoint = AgentObject.AddComponent<MinimapWaypointController>();
            Waypoint.agent = agent;
            Line = new GameObject("RouteLine", AgentObject).AddComponent<LineRenderer>();
            var goal = new GameObject("Goal");
            Goal = goal.Transform;
            Run.LoadScene("Route", b =>
            {
                // The mesh is made active before the objects are added, so the agent finds it when
                // it enters the scene.
                Run.Engine.GetSystem<NavigationSystem>().ActiveMesh = NavTestMeshes.RingRoad();
                b.Add(Taxi);
                b.Add(goal);
            });
            Run.Step();
        }

        public Vector3 First => Line.GetPosition(0);
        /// <summary>
        /// Needs a drawn line: with a position count of 0 the index would be -1.
        /// </summary>
        public Vector3 Last => Line.GetPosition(Line.PositionCount - 1);

        public void Dispose() => Run.Dispose();
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance, string what) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what}: {actual}, expected {expected}");

    [Fact]
    public void No_goal_draws_no_line_and_a_road_goal_is_routed_from_the_taxi_wherever_it_moves()
    {
        using var r = new Route();
        Assert.Equal(0, r.Line.PositionCount);

        r.Goal.Position = new Vector3(25, 0, 25);
        r.Waypoint.target = r.Goal;
        r.Run.Step();
        Assert.True(r.Line.PositionCount >= 2);
        Near(new Vector3(5, 0, 5), r.First, 0.05f, "start");
        Near(new Vector3(25, 0, 25), r.Last, 0.05f, "end");
        // The path is static and so shared by all controllers; it must hold the same corners as
        // the line just drawn.
        Assert.Equal(r.Line.PositionCount, MinimapWaypointController.path.Length);
        Assert.Equal(r.Last, MinimapWaypointController.path[^1]);

        // Only the taxi moves here. The target is left alone, so a new start point shows that the
        // route is worked out again without a new goal.
        r.Taxi.Transform.Position = new Vector3(25, 0, 5);
        r.Run.Step();
        Near(new Vector3(25, 0, 5), r.First, 0.05f, "start after the taxi moved");

        // Clearing the target must also remove the line already drawn, not just stop its updates.
        r.Waypoint.target = null;
        r.Run.Step();
        Assert.Equal(0, r.Line.PositionCount);
    }

    [Fact]
    public void A_goal_off_the_road_is_routed_to_the_nearest_road_point()
    {
        using var r = new Route();
        // On the pavement strip south of the ring, beyond the agent's own snap distance.
        r.Goal.Position = new Vector3(15, 0.15f, -2.9f);
        r.Waypoint.target = r.Goal;
        r.Run.Step();
        // The direct request is refused, yet a line is drawn: the goal is 2.9 m outside the road
        // edge, and the route ends at the closest road point, (15, 0, 0).
        Assert.False(r.Waypoint.LastRequestAccepted);
        Assert.True(r.Line.PositionCount >= 2);
        Near(new Vector3(15, 0, 0), r.Last, 0.1f, "end");
    }

    [Fact]
    public void The_route_agent_joins_the_taxi_where_it_stands_when_it_is_switched_on()
    {
        using var r = new Route();
        r.AgentObject.SetActive(false);
        r.Taxi.Transform.Position = new Vector3(25, 0, 25);
        r.AgentObject.SetActive(true);
        // No step runs between switching on and this check, so the agent must take the taxi's new
        // place during activation itself.
        Near(new Vector3(25, 0, 25), r.Waypoint.agent!.NextPosition, 0.05f, "agent after switching on");
    }
}
