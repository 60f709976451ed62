/*
 * Checks NavMesh directly, without an engine: linking polygons, finding the nearest point, and
 * planning paths under area masks, costs, an agent radius and a list of polygons to avoid. Meshes
 * come from NavTestMeshes or are built in the test, with sizes simple enough to work out lengths
 * by hand. CalculatePath fills a path object passed in by the caller; its return value says
 * whether there is any path, and Status says whether that path reaches the goal.
 */
using System.Numerics;
using Curbside.Platform.Navigation;

namespace Curbside.Tests.Navigation;

public class NavMeshTests
{
    /// <summary>
    /// Leaves out the pavement, so queries with this mask see the eight road squares alone.
    /// </summary>
    private static readonly int RoadsMask = NavAreas.MaskOf(NavAreas.Roads);

    [Fact]
    public void Joins_polygons_that_share_edges_and_steps_up_kerbs()
    {
        var mesh = NavTestMeshes.RingRoad();
        // Eight road squares and one pavement strip.
        Assert.Equal(9, mesh.PolygonCount);
        // 8 road squares in a ring (8 shared edges) plus the pavement touching the 3 southern squares.
        Assert.Equal(2 * (8 + 3), mesh.LinkCount);
    }

    [Fact]
    public void Path_goes_round_the_block_pulled_tight_to_its_corners()
    {
        var mesh = NavTestMeshes.RingRoad();
        var path = new NavMeshPath();
        var from = new Vector3(5, 0, 15);
        var to = new Vector3(25, 0, 15);

        Assert.True(mesh.CalculatePath(from, to, RoadsMask, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        var c = path.ToArray();
        // Start, the two block corners on one side, the goal.
        Assert.Equal(4, c.Length);
        Assert.Equal(from, c[0]);
        Assert.Equal(to, c[^1]);
        // North and south are equally long here, so either side is right; the corners are then
        // checked against the one taken.
        float side = c[1].Z; // which side of the block it went round
        Assert.True(MathF.Abs(side - 10f) < 1e-3f || MathF.Abs(side - 20f) < 1e-3f);
        Assert.Equal(10f, c[1].X, 3);
        Assert.Equal(20f, c[2].X, 3);
        Assert.Equal(side, c[2].Z, 3);
        foreach (var p in c)
        {
            // A reach of 1 cm makes this a test that the corner itself lies on a road.
            Assert.True(mesh.SamplePosition(p, 0.01f, RoadsMask, out var hit));
            Assert.True(hit.Distance < 1e-3f);
        }
        // Two diagonals of √50, about 7.07 m, and the 10 m side of the block make 24.14 m.
        float expected = 2f * MathF.Sqrt(5 * 5 + 5 * 5) + 10f;
        Assert.Equal(expected, path.Length, 3);
        Assert.True(path.Length > Vector3.Distance(from, to) * 1.1f);
    }

    [Fact]
    public void Agent_radius_keeps_the_path_off_the_corners()
    {
        var mesh = NavTestMeshes.RingRoad();
        var path = new NavMeshPath();
        var filter = new NavMeshQueryFilter(RoadsMask) { AgentRadius = 1f };
        Assert.True(mesh.CalculatePath(new Vector3(5, 0, 15), new Vector3(25, 0, 15), filter, path));
        var blockCorners = new[] { new Vector2(10, 10), new Vector2(20, 10), new Vector2(10, 20), new Vector2(20, 20) };
        // A path of only its two ends would pass the distance check below without having gone
        // round anything.
        Assert.True(path.CornerCount > 2);
        // Distances are measured on the ground plane, X and Z, with 1 cm of tolerance on the 1 m
        // radius.
        foreach (var c in path.Corners)
            foreach (var b in blockCorners)
                Assert.True(Vector2.Distance(new Vector2(c.X, c.Z), b) >= 0.99f, $"corner {c} hugs {b}");
    }

    /// <summary>
    /// Reach limits how far the nearest point may be: the road edge at x = 30 is 70 m from x = 100,
    /// so a reach of 50 finds nothing.
    /// </summary>
    [Theory]
    // Off the block's middle onto the nearest road edge; roads only.
    [InlineData(15f, 0f, 14f, 1000f, 15f, 10f, true)]
    // Far outside: found with a long reach, not with a short one.
    [InlineData(100f, 0f, 15f, 1e6f, 30f, 15f, true)]
    [InlineData(100f, 0f, 15f, 50f, 0f, 0f, false)]
    // Standing above the road: straight down.
    [InlineData(5f, 3f, 5f, 10f, 5f, 5f, true)]
    public void SamplePosition_finds_the_nearest_point_of_the_masked_area(float x, float y, float z, float reach, float ex, float ez, bool found)
    {
        var mesh = NavTestMeshes.RingRoad();
        bool ok = mesh.SamplePosition(new Vector3(x, y, z), reach, RoadsMask, out var hit);
        Assert.Equal(found, ok);
        Assert.Equal(found, hit.Hit);
        // On a miss there is no position to compare, and the zeros in that case are only fillers.
        if (!found) return;
        Assert.Equal(ex, hit.Position.X, 3);
        Assert.Equal(0f, hit.Position.Y, 3);
        Assert.Equal(ez, hit.Position.Z, 3);
        Assert.Equal(RoadsMask, hit.Mask);
    }

    [Fact]
    public void SamplePosition_keeps_to_the_area_mask()
    {
        var mesh = NavTestMeshes.RingRoad();
        // Lies over the pavement strip and 2 m south of the road, so one point gives two answers:
        // the strip's height of 0.15 with one mask, the road edge at z = 0 with the other.
        var below = new Vector3(15, 0, -2);
        Assert.True(mesh.SamplePosition(below, 5f, NavAreas.MaskOf(NavAreas.Walkable), out var walk));
        Assert.Equal(0.15f, walk.Position.Y, 3);
        Assert.True(mesh.SamplePosition(below, 5f, RoadsMask, out var road));
        Assert.Equal(0f, road.Position.Z, 3);
        Assert.Equal(NavAreas.Roads, mesh.GetAreaFromName("Roads"));
        // An unknown name gives -1, not an exception.
        Assert.Equal(-1, mesh.GetAreaFromName("Lava"));
    }

    [Fact]
    public void Costly_areas_are_avoided_when_a_cheaper_way_exists()
    {
        // Road costs 10 a metre, pavement 1: from the south-west square to the south-east one the
        // cheap way is along the pavement strip rather than straight along the road.
        var mesh = NavTestMeshes.RingRoad(roadCost: 10f);
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new Vector3(5, 0, 5), new Vector3(25, 0, 5), NavAreas.AllAreas, path));
        // Straight along the road costs 20 × 10 = 200. Going 5 m down to the pavement, 20 m along
        // it and 5 m back costs at most 50 + 20 + 50 = 120.
        Assert.Contains(path.Polygons.ToArray(), p => mesh.GetPolygonArea(p) == NavAreas.Walkable);

        var cheap = NavTestMeshes.RingRoad();
        // The same path object is used again, so the result must replace the polygons of the
        // earlier search; at equal cost the straight road is cheapest.
        Assert.True(cheap.CalculatePath(new Vector3(5, 0, 5), new Vector3(25, 0, 5), NavAreas.AllAreas, path));
        Assert.DoesNotContain(path.Polygons.ToArray(), p => cheap.GetPolygonArea(p) == NavAreas.Walkable);
    }

    [Fact]
    public void Avoided_polygons_send_the_path_the_other_way_round_the_block_but_never_shut_out_the_goal()
    {
        var mesh = NavTestMeshes.RingRoad();
        var path = new NavMeshPath();
        var from = new Vector3(5, 0, 5);
        var to = new Vector3(25, 0, 5);
        // Sampling the middle of the southern square gives its polygon index without relying on
        // the order in which the mesh stores polygons.
        Assert.True(mesh.SamplePosition(new Vector3(15, 0, 5), 0.1f, RoadsMask, out var southMiddle));
        Assert.True(mesh.CalculatePath(from, to, RoadsMask, path));
        Assert.Contains(southMiddle.Polygon, path.Polygons.ToArray());
        float direct = path.Length;

        // The -1 matches no polygon and must be passed over without harm.
        var filter = new NavMeshQueryFilter(RoadsMask) { AvoidPolygons = [southMiddle.Polygon, -1] };
        Assert.True(mesh.CalculatePath(from, to, filter, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.DoesNotContain(southMiddle.Polygon, path.Polygons.ToArray());
        // The detour by the two northern block corners is about 15.8 + 10 + 15.8 = 41.6 m against
        // 20 m direct.
        Assert.True(path.Length > direct + 15f, $"round the block {path.Length:F1} m, direct {direct:F1} m");

        // The goal's own polygon stays open even when it is on the list.
        Assert.True(mesh.CalculatePath(from, new Vector3(15, 0, 5), filter, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
    }

    [Fact]
    public void Unreachable_goal_gives_a_partial_path_to_the_closest_reachable_point()
    {
        var polys = new List<NavPolygonSource>
        {
            new(NavTestMeshes.Rect(0, 0, 10, 10), NavAreas.Roads),
            new(NavTestMeshes.Rect(10, 0, 20, 10), NavAreas.Roads),
            new(NavTestMeshes.Rect(30, 0, 40, 10), NavAreas.Roads), // island
        };
        var mesh = new NavMesh(polys);
        var path = new NavMeshPath();
        // A partial path still returns true, so a caller who needs to arrive has to look at
        // Status.
        Assert.True(mesh.CalculatePath(new Vector3(2, 0, 5), new Vector3(35, 0, 5), RoadsMask, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        // The gap runs from x = 20 to x = 30, so the reachable point closest to the island is on
        // the edge at 20.
        Assert.Equal(20f, path.GetCorner(path.CornerCount - 1).X, 3);

        // Ends too far off the mesh: no path at all.
        Assert.False(mesh.CalculatePath(new Vector3(2, 0, 5), new Vector3(2, 0, 50), RoadsMask, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
    }

    [Fact]
    public void Bad_polygons_are_skipped_without_breaking_the_rest()
    {
        var polys = new List<NavPolygonSource>
        {
            new(NavTestMeshes.Rect(0, 0, 10, 10), NavAreas.Roads),
            new(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0) }, NavAreas.Roads), // two corners
            new(new[] { new Vector3(10, 0, 0), new Vector3(20, 0, 0), new Vector3(12, 0, 2), new Vector3(10, 0, 10) }, NavAreas.Roads), // not convex
            new(new[] { new Vector3(0, 0, 0), new Vector3(1, float.NaN, 0), new Vector3(0, 0, 1) }, NavAreas.Roads),
            new(NavTestMeshes.Rect(0, 10, 10, 20), 40), // no such area
            new(NavTestMeshes.Rect(0, 10, 10, 20).Reverse().ToArray(), NavAreas.Roads), // clockwise is fine
        };
        var mesh = new NavMesh(polys);
        // The first and the last polygon remain. The four between them are dropped for having too
        // few corners, a dent, a coordinate that is not a number and an unknown area.
        Assert.Equal(2, mesh.PolygonCount);
        Assert.Equal(4, mesh.SkippedPolygons);
        // The two that remain share the edge at z = 10, counted from both sides. The clockwise one
        // has to be linked as well as accepted.
        Assert.Equal(2, mesh.LinkCount);

        var empty = new NavMesh(Array.Empty<NavPolygonSource>());
        // A mesh without polygons is allowed; queries on it answer false.
        Assert.False(empty.SamplePosition(Vector3.Zero, 100f, NavAreas.AllAreas, out _));
        Assert.False(empty.CalculatePath(Vector3.Zero, Vector3.One, NavAreas.AllAreas, new NavMeshPath()));
    }
}
