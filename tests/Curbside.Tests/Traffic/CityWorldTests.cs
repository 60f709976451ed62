using System.Numerics;
using Curbside.Game.Content.World;
using Curbside.Game.Traffic;
using Curbside.Platform.Navigation;
using Curbside.Tests.Support;

namespace Curbside.Tests.Traffic;

/// <summary>The whole living city of one seed, run for a minute of game time.</summary>
public class CityWorldTests
{
    private static CityWorld Load(TestRun run, int seed, CityWorldOptions? options = null)
    {
        CityWorld? world = null;
        run.LoadScene("World", b => world = CityWorld.Build(b, seed, options));
        return world!;
    }

    [Fact]
    public void Built_world_has_its_traffic_people_police_and_handles()
    {
        using var run = new TestRun();
        var world = Load(run, 7);
        Assert.True(world.Traffic.CarCount >= 30, $"{world.Traffic.CarCount} cars");
        Assert.True(world.Pedestrians.Count >= 40, $"{world.Pedestrians.Count} people");
        var people = world.Pedestrians.People;
        Assert.Contains(people, p => p.GameObject.Name == "Male");
        Assert.Contains(people, p => p.GameObject.Name == "Female");
        Assert.True(run.Engine.FindObjectsWithTag(TrafficManager.TrafficTag).Count >= world.Traffic.CarCount);
        Assert.InRange(run.Engine.FindObjectsWithTag(CityWorld.PoliceTag).Count, 1, 12);
        foreach (var car in world.Traffic.Cars)
            Assert.True(Vector3.Distance(car.Transform.Position, world.PlayerStartPosition) >= 40f, "a car spawned on top of the player");
        Assert.Equal("Map", world.Map.Name);
        Assert.Equal("FuelStation_Trigger", world.FuelStationTrigger?.Name);
        Assert.Equal("CarWash_Trigger", world.CarWashTrigger?.Name);
        Assert.NotEmpty(world.SpawnPoints);
        Assert.NotEmpty(world.PickupPlaces);
        Assert.NotEmpty(world.DropOffPlaces);
        Assert.Same(world.NavMesh, run.Engine.GetSystem<NavigationSystem>().ActiveMesh);
    }

    [Fact]
    public void A_minute_of_city_life_keeps_people_on_walkable_ground_and_traffic_flowing_without_allocating()
    {
        using var run = new TestRun();
        var world = Load(run, 3, new CityWorldOptions { KeepLifeNearPlayer = false });
        var mesh = world.NavMesh;
        int walkable = NavAreas.MaskOf(mesh.GetAreaFromName("Walkable"));
        var cars = world.Traffic.Cars;
        var last = cars.Select(c => c.Transform.Position).ToArray();
        var travelled = new float[cars.Count];
        var profiler = run.Engine.Profiler;
        int traffic = profiler.Find("Traffic"), people = profiler.Find("Pedestrians");

        run.Step(130);
        long trafficBytes = profiler.TotalBytes(traffic), peopleBytes = profiler.TotalBytes(people);
        int offWalkable = 0, overlaps = 0, crossings = 0;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            run.Step();
            if (frame % 10 != 0) continue;
            foreach (var p in world.Pedestrians.People)
            {
                var pos = p.Transform.Position;
                if (!OnWalkable(mesh, walkable, pos)) offWalkable++;
                if (p.State == PedestrianState.Walking && world.Walk.Crossing[p.Edge] >= 0) crossings++;
            }
            for (int i = 0; i < cars.Count; i++)
            {
                travelled[i] += Flat(cars[i].Transform.Position - last[i]);
                last[i] = cars[i].Transform.Position;
                for (int j = i + 1; j < cars.Count; j++)
                    if (Flat(cars[i].Transform.Position - cars[j].Transform.Position) < 2.5f) overlaps++;
            }
        }

        Assert.Equal(0, offWalkable);
        Assert.True(crossings > 0, "nobody ever used a zebra crossing");
        Assert.Equal(0, overlaps);
        int moving = travelled.Count(d => d > 100f);
        Assert.True(moving >= cars.Count * 9 / 10, $"only {moving} of {cars.Count} cars drove 100 m in a minute");
        Assert.Equal(trafficBytes, profiler.TotalBytes(traffic));
        Assert.Equal(peopleBytes, profiler.TotalBytes(people));
    }

    private static bool OnWalkable(NavMesh mesh, int mask, Vector3 p)
    {
        for (int i = 0; i < mesh.PolygonCount; i++)
            if ((NavAreas.MaskOf(mesh.GetPolygonArea(i)) & mask) != 0 && mesh.ContainsXZ(i, p.X, p.Z)) return true;
        return false;
    }

    private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);
}
