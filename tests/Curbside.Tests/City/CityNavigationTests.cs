using System.Numerics;
using Curbside.Game.Content.City;
using Curbside.Platform.Core;
using Curbside.Platform.Hosting;
using Curbside.Platform.Navigation;
using Curbside.Platform.Scenes;

namespace Curbside.Tests.City;

public class CityNavigationTests
{
    private static readonly int Roads = CityNavigation.RoadsMask;
    private static readonly int Walk = CityNavigation.WalkableMask;

    /// <summary>Every point along the path, metre by metre, lies on the masked areas (no cutting through blocks).</summary>
    private static void AssertPathOn(NavMesh mesh, NavMeshPath path, int mask)
    {
        for (int i = 1; i < path.CornerCount; i++)
        {
            var a = path.GetCorner(i - 1);
            var b = path.GetCorner(i);
            int steps = Math.Max(1, (int)Vector3.Distance(a, b));
            for (int s = 0; s <= steps; s++)
            {
                var p = Vector3.Lerp(a, b, s / (float)steps);
                Assert.True(mesh.SamplePosition(p, 0.3f, mask, out _), $"path leaves the area at {p}");
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(42)]
    public void Road_path_between_opposite_sides_of_a_block_goes_round_it(int seed)
    {
        var (c, mesh) = CityFixture.Get(seed);
        var block = c.Blocks.First(b => b.Kind == BlockKind.Buildings && b.ServiceLot < 0 && b.Rect.Center2.X > 300 && b.Rect.Center2.Y > 300);
        var r = block.Rect;
        var from = new Vector3(r.Center2.X, 0, r.MinZ - 2f); // on the road south of the block
        var to = new Vector3(r.Center2.X, 0, r.MaxZ + 2f);   // on the road north of it
        var path = new NavMeshPath();

        Assert.True(mesh.CalculatePath(from, to, new NavMeshQueryFilter(Roads) { AgentRadius = 1f }, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        AssertPathOn(mesh, path, Roads);
        float straight = Vector3.Distance(from, to);
        // Round a corner of the block: at least half its width twice over, on top of the straight line.
        Assert.True(path.Length >= straight + MathF.Min(r.Width, 2 * r.Depth) * 0.9f, $"length {path.Length} vs straight {straight}");
        Assert.True(path.Length < straight + r.Width + 40f, "took a needlessly long way round");
        // Two square turns, or two turns round a kerb's curve (a corner at each of its points).
        Assert.InRange(path.CornerCount, 3, 8 + 2 * KerbCorner.Segments);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(42)]
    [InlineData(2024)]
    public void Fuel_station_and_car_wash_are_reachable_by_road_from_a_spawn_point(int seed)
    {
        var (c, mesh) = CityFixture.Get(seed);
        var path = new NavMeshPath();
        foreach (var lot in c.ServiceLots)
        {
            var start = c.SpawnPoints[0].Position;
            Assert.True(mesh.CalculatePath(start, lot.TriggerCenter, new NavMeshQueryFilter(Roads) { EndSnapDistance = 3f }, path));
            Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
            var end = path.GetCorner(path.CornerCount - 1);
            Assert.True(lot.Rect.Contains(end.X, end.Z), $"{lot.Kind} path ends at {end}");
            AssertPathOn(mesh, path, Roads);
        }
    }

    [Fact]
    public void Goal_on_the_pavement_gets_its_nearest_road_point()
    {
        var (c, mesh) = CityFixture.Get(42);
        foreach (var place in c.DropOffPlaces.Take(10))
        {
            // As the minimap does: the whole "Roads" area within a huge reach.
            int mask = 1 << (mesh.GetAreaFromName("Roads") % 32);
            Assert.True(mesh.SamplePosition(place.Position, 1000000f, mask, out var hit));
            Assert.Equal(Roads, hit.Mask);
            Assert.InRange(hit.Distance, 0.9f, 1.1f); // a metre from the kerb, 15 cm up
            Assert.Equal(0f, hit.Position.Y, 3);
            Assert.True(c.Roads[place.RoadId].Rect.Contains(hit.Position.X, hit.Position.Z, 0.01f));
        }
        // A point deep inside a building block still finds a road.
        var b = c.Buildings[0].Footprint.Center(10f);
        Assert.True(mesh.SamplePosition(b, 1000000f, Roads, out var far));
        Assert.True(far.Distance > 3f);
    }

    [Fact]
    public void Pedestrian_paths_keep_to_pavements_and_crossings()
    {
        var (c, mesh) = CityFixture.Get(42);
        var path = new NavMeshPath();
        var from = c.PickupPlaces[0].Position;
        var to = c.DropOffPlaces.OrderByDescending(d => Vector3.Distance(d.Position, from)).First().Position;
        Assert.True(mesh.CalculatePath(from, to, new NavMeshQueryFilter(Walk) { AgentRadius = 0.3f }, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.DoesNotContain(path.Polygons.ToArray(), p => mesh.GetPolygonArea(p) != NavAreas.Walkable);
        AssertPathOn(mesh, path, Walk);
    }

    [Fact]
    public void Client_walks_from_the_pickup_place_to_a_taxi_door_on_the_road()
    {
        var (c, mesh) = CityFixture.Get(42);
        var engine = new Engine(new EngineOptions { LogToConsole = false });
        engine.GetSystem<NavigationSystem>().ActiveMesh = mesh;
        var place = c.PickupPlaces[3];
        var client = new GameObject("Client");
        client.Transform.Position = place.Position + CitySides.Direction(place.StopHeading) * 4f;
        var agent = client.AddComponent<NavMeshAgent>();
        agent.AreaMask = Walk;
        agent.Speed = 1.5f;
        agent.Radius = 0.3f;
        engine.Spawn(client);
        var host = new HeadlessHost(engine);
        host.Step();

        // The door of a taxi stopped beside the place: on the road, a little off the kerb.
        var door = Vector3.Lerp(place.StopPosition, place.Position, 0.45f) with { Y = 0f };
        Assert.True(agent.SetDestination(door));
        Assert.True(host.StepUntil(() => agent.RemainingDistance <= 0.01f, 400));
        var at = client.Transform.Position;
        Assert.True(Vector2.Distance(new(at.X, at.Z), new(door.X, door.Z)) < 1.5f);
        Assert.Equal(CityLayout.KerbHeight, at.Y, 3);
    }
}
