using System.Numerics;
using Curbside.Game.Driving;
using Curbside.Platform.Navigation;
using Curbside.Tests.Navigation;

namespace Curbside.Tests.Driving;

/// <summary>The driver's remembered road lookup answers as the full search of the mesh does.</summary>
public class RoadLookupTests
{
    [Fact]
    public void Walking_over_roads_a_pavement_beside_them_and_a_hole_the_remembered_lookup_agrees_with_the_full_search()
    {
        // An L of road squares, a pavement square joined to the end of one arm (linked, but no road), and the
        // corner square inside the L left out.
        var mesh = new NavMesh(
        [
            new NavPolygonSource(NavTestMeshes.Rect(0, 0, 10, 10), NavAreas.Roads),
            new NavPolygonSource(NavTestMeshes.Rect(10, 0, 20, 10), NavAreas.Roads),
            new NavPolygonSource(NavTestMeshes.Rect(0, 10, 10, 20), NavAreas.Roads),
            new NavPolygonSource(NavTestMeshes.Rect(20, 0, 30, 10), NavAreas.Walkable),
        ]);
        var sensors = new RoadSensors();
        int asked = 0, onRoad = 0;
        // Rows walked back and forth in small steps, first up then down, as a driver asks about points a step apart.
        for (int pass = 0; pass < 2; pass++)
            for (int row = 0; row <= 65; row++)
            {
                float z = pass == 0 ? -3f + row * 0.4f : 23f - row * 0.4f;
                for (int i = 0; i <= 120; i++)
                {
                    float x = (row % 2 == 0 ? i : 120 - i) * 0.29f - 2f;
                    var p = new Vector3(x, 0.4f, z);
                    bool expected = RoadSensors.OnRoad(mesh, p);
                    Assert.True(expected == sensors.IsOnRoad(mesh, p), $"at {p} the full search says {expected}");
                    asked++;
                    if (expected) onRoad++;
                }
            }
        Assert.InRange(onRoad, asked / 5, asked * 3 / 4);
    }
}
