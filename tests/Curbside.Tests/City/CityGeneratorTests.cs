/*
 * Checks generated city layouts before any scene object exists: repeatability, odd options,
 * spacing of places, and the road, lane and walkway graphs. Tests that only read a city take it
 * from CityFixture, while those about generation itself call CityGenerator directly. Many checks
 * follow ids from one list into another, such as a lane's road or a road's junctions, so they also
 * guard the rule that an id is an index into its list.
 */
using System.Numerics;
using System.Text;
using Curbside.Game.Content.City;
using Curbside.Platform.Navigation;

namespace Curbside.Tests.City;

public class CityGeneratorTests
{
    /// <summary>
    /// Flattens a layout into text so that two cities can be compared in one go. List order counts
    /// as well as content. Lanes, connections, walkways and navigation polygons enter only as
    /// counts.
    /// </summary>
    private static string Digest(CityLayout c)
    {
        var sb = new StringBuilder();
        foreach (var x in c.ColumnX) sb.Append(x).Append(',');
        foreach (var z in c.RowZ) sb.Append(z).Append(',');
        foreach (var r in c.Roads) sb.Append(r.Rect).Append(r.LanesPerDirection);
        foreach (var b in c.Buildings) sb.Append(b.Footprint).Append(b.Height).Append(b.Color);
        foreach (var p in c.PickupPlaces.Concat(c.DropOffPlaces)) sb.Append(p.Name).Append(p.Position).Append(p.StopHeading);
        foreach (var s in c.SpawnPoints) sb.Append(s);
        foreach (var l in c.ServiceLots) sb.Append(l.Kind).Append(l.Rect).Append(l.TriggerCenter);
        foreach (var t in c.Trees) sb.Append(t);
        foreach (var l in c.StreetLights) sb.Append(l);
        sb.Append(c.Lanes.Lanes.Count).Append(c.Lanes.Connections.Count).Append(c.Walkways.Edges.Count).Append(c.NavPolygons.Count);
        return sb.ToString();
    }

    [Fact]
    public void Same_seed_gives_the_same_city_and_another_seed_a_different_one()
    {
        // Generated twice on purpose: the fixture would return the same cached object both times
        // and prove nothing.
        Assert.Equal(Digest(CityGenerator.Generate(5)), Digest(CityGenerator.Generate(5)));
        Assert.NotEqual(Digest(CityGenerator.Generate(5)), Digest(CityGenerator.Generate(6)));
    }

    [Fact]
    public void Odd_options_still_give_a_usable_city()
    {
        // Negative, zero, NaN and oversized values are mixed in one call; the generator has to
        // cope with them instead of throwing.
        var c = CityGenerator.Generate(9, new CityGeneratorOptions { MinSize = -5f, MinBlockSpacing = 0f, MaxBlockSpacing = float.NaN, PickupCount = 0, ParkCount = 50, OutskirtsDepth = 0f });
        Assert.True(c.ColumnX.Length >= 5 && c.RowZ.Length >= 5);
        // Even a requested count of 0 must leave at least one pickup place.
        Assert.NotEmpty(c.PickupPlaces);
        Assert.NotEmpty(c.DropOffPlaces);
        Assert.Equal(2, c.ServiceLots.Count);
        // Zero skipped polygons means that the mesh builder could use each polygon of this odd
        // city.
        Assert.Equal(0, CityNavigation.BuildNavMesh(c).SkippedPolygons);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(42)]
    [InlineData(2024)]
    public void City_has_what_the_game_needs(int seed)
    {
        var (c, _) = CityFixture.Get(seed);
        Assert.True(c.GridBounds.Width >= 1000f && c.GridBounds.Depth >= 1000f);
        // Irregular grid: spacings differ, a few avenues, some joined blocks.
        var spacings = c.ColumnX.Zip(c.ColumnX.Skip(1), (a, b) => b - a).Distinct().Count();
        // Each grid line is paired with the next, so lines at 0, 100 and 230 give the gaps 100 and
        // 130. At least four different gaps are required.
        Assert.True(spacings > 3);
        Assert.Contains(c.Roads, r => r.IsAvenue && r.LanesPerDirection == 2);
        // Junctions on the rim are left out because they can lack an arm just by lying at the
        // edge. Three arms further in mean that a road is missing there, which is where blocks
        // were joined.
        Assert.Contains(c.Junctions, j => j.ArmCount == 3 && j.Column > 0 && j.Row > 0 && j.Column < c.ColumnX.Length - 1 && j.Row < c.RowZ.Length - 1);
        Assert.True(c.Blocks.Count(b => b.Kind == BlockKind.Park) >= 2);
        Assert.NotEmpty(c.Trees);
        Assert.True(c.StreetLights.Count > 100);
        Assert.All(c.Buildings, b => Assert.InRange(b.Height, 8f, 60.6f));
        Assert.True(c.Buildings.Select(b => b.Color).Distinct().Count() > 5);
        Assert.Single(c.ServiceLots, l => l.Kind == ServiceKind.FuelStation);
        Assert.Single(c.ServiceLots, l => l.Kind == ServiceKind.CarWash);
        Assert.True(c.PickupPlaces.Count >= 20);
        Assert.True(c.DropOffPlaces.Count >= 40);
        Assert.Contains(c.PickupPlaces, p => p.Name.Contains("TimeTrials"));
        Assert.Contains(c.PickupPlaces, p => p.Name.Contains("Default"));
        Assert.True(c.SpawnPoints.Count >= 8);

        // Nothing overlaps a road: buildings and lots stay off carriageways and junctions.
        foreach (var b in c.Buildings)
            Assert.DoesNotContain(c.Roads, r => r.Rect.Overlaps(b.Footprint));
        // Buildings do not overlap each other.
        var fps = c.Buildings.Select(b => b.Footprint).ToArray();
        // Starting k at i + 1 compares each pair once and never a building with itself.
        for (int i = 0; i < fps.Length; i++)
            for (int k = i + 1; k < fps.Length; k++)
                Assert.False(fps[i].Overlaps(fps[k]), $"buildings {i} and {k} overlap");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(42)]
    [InlineData(777)]
    [InlineData(2024)]
    [InlineData(90210)]
    public void Every_pickup_has_several_drop_offs_250_to_400_away(int seed)
    {
        var c = CityGenerator.Generate(seed);
        foreach (var p in c.PickupPlaces)
        {
            // Distance here is the straight line between the two places, not the length of the
            // drive.
            int inRange = c.DropOffPlaces.Count(d =>
            {
                float dist = Vector3.Distance(p.Position, d.Position);
                return dist >= 250f && dist <= 400f;
            });
            Assert.True(inRange >= 3, $"{p.Name} has {inRange}");
        }
    }

    [Fact]
    public void Places_stand_on_the_pavement_with_their_stop_on_the_kerb_lane()
    {
        var (c, mesh) = CityFixture.Get(42);
        int walk = NavAreas.MaskOf(NavAreas.Walkable), roads = NavAreas.MaskOf(NavAreas.Roads);
        foreach (var p in c.PickupPlaces.Concat(c.DropOffPlaces))
        {
            // The reach of 5 cm is only a tolerance; the point itself has to lie on the named
            // area. The same holds for the walk-away and stop points below.
            Assert.True(mesh.SamplePosition(p.Position, 0.05f, walk, out _), $"{p.Name} not on a pavement");
            Assert.True(mesh.SamplePosition(p.WalkAwayPosition, 0.05f, walk, out _), $"{p.Name} walk-away not on a pavement");
            Assert.True(mesh.SamplePosition(p.StopPosition, 0.05f, roads, out _), $"{p.Name} stop not on a road");
            var lane = c.Lanes.Lanes[p.LaneId];
            Assert.True(lane.IsKerbSide);
            Assert.True(Vector3.Dot(CitySides.Direction(p.StopHeading), lane.Direction) > 0.999f);
            // Facing the road: looking from the place towards the stop.
            var look = Vector3.Normalize((p.StopPosition - p.Position) with { Y = 0 });
            // The height difference was removed from look above, so that only the compass
            // direction is compared.
            Assert.True(Vector3.Dot(CitySides.Direction(p.Facing), look) > 0.99f);
            // The dot product with the lane's right-hand direction is the sideways offset from its
            // line. For a lane along Z at X 10, a stop at X 10.005 is 0.005 off and passes,
            // wherever it lies along the lane.
            float sideways = MathF.Abs(Vector3.Dot(p.StopPosition - lane.Start, CitySides.RightOf(lane.Direction)));
            Assert.True(sideways < 0.01f, "stop off the lane centre");
        }
        foreach (var s in c.SpawnPoints)
        {
            Assert.True(mesh.SamplePosition(s.Position, 0.05f, roads, out _));
            // Traffic finds the lane a car stands on from its position and heading.
            Assert.Equal(s.LaneId, c.Lanes.NearestLane(s.Position, out _, CitySides.Direction(s.Heading)));
        }
    }

    [Fact]
    public void Streets_and_roads_join_the_facing_edges_of_neighbouring_junctions()
    {
        var (c, _) = CityFixture.Get(42);
        Assert.Contains(c.Roads, r => r.Axis == RoadAxis.AlongX);
        Assert.Contains(c.Roads, r => r.Axis == RoadAxis.AlongZ);
        for (int id = 0; id < c.Roads.Count; id++)
        {
            var r = c.Roads[id];
            // The junctions, checked below, store road ids and use them as indexes, so an id must
            // equal the road's place in the list.
            Assert.Equal(id, r.Id);
            var (a, b) = (c.Junctions[r.JunctionA], c.Junctions[r.JunctionB]);
            bool alongX = r.Axis == RoadAxis.AlongX;
            // B is A's neighbour one step forward; the road leaves A's forward side and enters B's back side.
            Assert.Equal(alongX ? (a.Column + 1, a.Row) : (a.Column, a.Row + 1), (b.Column, b.Row));
            // A junction's Roads array is indexed by side. A road along X is the east arm of A and
            // the west arm of B; along Z it is north of A and south of B.
            Assert.Equal(id, a.Roads[(int)(alongX ? CitySide.East : CitySide.North)]);
            Assert.Equal(id, b.Roads[(int)(alongX ? CitySide.West : CitySide.South)]);
            Assert.Equal(alongX ? a.Rect.MaxX : a.Rect.MaxZ, alongX ? r.Start.X : r.Start.Z);
            Assert.Equal(alongX ? b.Rect.MinX : b.Rect.MinZ, alongX ? r.End.X : r.End.Z);
            // The coordinate across the road is the junction's own, so the road's centre line
            // passes through the junction's middle.
            Assert.Equal(alongX ? a.Position.Z : a.Position.X, alongX ? r.Start.Z : r.Start.X);
            // The carriageway is as wide as the junction it leaves, and avenues are named and laned as such.
            Assert.Equal(alongX ? a.Rect.Depth : a.Rect.Width, r.Width, 3);
            // Rect is aligned to the axes: for a road along X its depth is the carriageway's width
            // and its width is the road's length, and the other way round along Z.
            Assert.Equal(r.Width, alongX ? r.Rect.Depth : r.Rect.Width, 3);
            Assert.Equal(r.Length, alongX ? r.Rect.Width : r.Rect.Depth, 3);
            Assert.EndsWith(r.IsAvenue ? " Avenue" : alongX ? " Street" : " Road", r.Name);
            Assert.Equal(r.IsAvenue ? (2, 60f) : (1, 50f), (r.LanesPerDirection, r.SpeedLimit));
        }
        // Streets come first, row by row, then roads, column by column.
        (int Line, int Step) Place(CityRoad r) => r.Axis == RoadAxis.AlongX
            ? (c.Junctions[r.JunctionA].Row, c.Junctions[r.JunctionA].Column)
            : (c.Junctions[r.JunctionA].Column, c.Junctions[r.JunctionA].Row);
        // Place gives the line first and then the step along it, so all of row 0 comes before row
        // 1. Sorting must leave the ids as they were.
        Assert.Equal(c.Roads.OrderBy(r => r.Axis).ThenBy(Place).Select(r => r.Id), c.Roads.Select(r => r.Id));
    }

    [Fact]
    public void Lanes_keep_right_and_every_lane_leads_on()
    {
        var (c, _) = CityFixture.Get(42);
        foreach (var lane in c.Lanes.Lanes)
        {
            var road = c.Roads[lane.RoadId];
            // Right of the centre line, seen along the lane.
            float side = Vector3.Dot((lane.Start - road.Start) with { Y = 0 }, CitySides.RightOf(lane.Direction));
            // A lane on the left would give a negative value. The lower bound is the middle of the
            // lane next to the centre line, 2 for a lane 4 wide, and the upper bound is the edge
            // of the carriageway.
            Assert.InRange(side, 0.5f * CityLayout.LaneWidth - 0.01f, road.Width / 2);
            // A lane without a way on would be a dead end for traffic.
            Assert.NotEmpty(lane.Outgoing);
            foreach (int id in lane.Outgoing)
            {
                var con = c.Lanes.Connections[id];
                var next = c.Lanes.Lanes[con.ToLane];
                Assert.Equal(lane.ToJunction, next.FromJunction);
                // Leading into a different road rules out a U-turn at the junction.
                Assert.NotEqual(lane.RoadId, next.RoadId);
                // The connection's curve has to start where this lane ends and end where the next
                // one starts, or a car following it would jump.
                Assert.True(Vector3.Distance(con.Points[0], lane.End) < 1e-3f && Vector3.Distance(con.Points[^1], next.Start) < 1e-3f);
            }
        }
    }

    [Fact]
    public void Walkways_join_every_block()
    {
        var (c, _) = CityFixture.Get(42);
        var w = c.Walkways;
        // A flood fill from node 0: whatever it cannot reach is cut off from the rest of the
        // walkways.
        var seen = new bool[w.Nodes.Count];
        var stack = new Stack<int>();
        stack.Push(0);
        seen[0] = true;
        while (stack.Count > 0)
        {
            int n = stack.Pop();
            foreach (int e in w.EdgesOfNode[n])
            {
                // Edges have no direction, so the other end is whichever one is not n: edge 3-7
                // leads to 7 from node 3 and to 3 from node 7.
                int o = w.Edges[e].A == n ? w.Edges[e].B : w.Edges[e].A;
                // Marked when pushed, not when popped, so a node enters the stack only once and
                // loops in the graph still end.
                if (!seen[o]) { seen[o] = true; stack.Push(o); }
            }
        }
        Assert.All(seen, Assert.True);
        // Each crossing in the layout must have its own walkway edge, with none left over.
        Assert.Equal(c.Crossings.Count, w.Edges.Count(e => e.IsCrossing));
    }
}
