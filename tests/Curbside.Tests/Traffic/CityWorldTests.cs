/*
 * Builds a complete city from a seed and checks both its starting layout and its behaviour over
 * time. Load builds the world inside a scene callback, and the tests then step the engine and read
 * positions straight from the cars, people and police cars. The long runs count violations over
 * many frames and assert on the totals afterwards. They also assert that crossings and passes did
 * occur, so a count of zero violations cannot come from a city where nothing happened.
 */
using System.Numerics;
using Curbside.Game.Content.World;
using Curbside.Game.Traffic;
using Curbside.Platform.Navigation;
using Curbside.Platform.Vehicles;
using Curbside.Tests.Support;

namespace Curbside.Tests.Traffic;

/// <summary>The whole living city of one seed, run for a minute of game time.</summary>
public class CityWorldTests
{
    /// <summary>
    /// LoadScene runs the build callback before it returns, which is why world can be returned as
    /// non-null.
    /// </summary>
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
        // At least, not exactly: the tag may also be on objects that are not in the Cars list.
        Assert.True(run.Engine.FindObjectsWithTag(TrafficManager.TrafficTag).Count >= world.Traffic.CarCount);
        Assert.InRange(run.Engine.FindObjectsWithTag(CityWorld.PoliceTag).Count, 1, 12);
        foreach (var car in world.Traffic.Cars)
        {
            Assert.True(Vector3.Distance(car.Transform.Position, world.PlayerStartPosition) >= 40f, "a car spawned on top of the player");
            // The taxi may start on any spawn point.
            foreach (var sp in world.SpawnPoints) Assert.True(Vector3.Distance(car.Transform.Position, sp.Position) >= 10f, "a car on a spawn point");
        }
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

        // These frames run before the byte totals are read, so anything allocated while the city
        // settles is left out of the comparison.
        run.Step(130);
        long trafficBytes = profiler.TotalBytes(traffic), peopleBytes = profiler.TotalBytes(people);
        int offWalkable = 0, overlaps = 0, crossings = 0;
        // 3600 frames, sampled on every tenth, give 360 rounds of checks; this keeps the polygon
        // scans and the pair comparisons affordable.
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            run.Step();
            if (frame % 10 != 0) continue;
            foreach (var p in world.Pedestrians.People)
            {
                var pos = p.Transform.Position;
                if (!OnWalkable(mesh, walkable, pos)) offWalkable++;
                // A non-negative Crossing entry marks an edge that runs over a zebra.
                if (p.State == PedestrianState.Walking && world.Walk.Crossing[p.Edge] >= 0) crossings++;

            }
            for (int i = 0; i < cars.Count; i++)
            {
                // Adds the straight line between samples, so bends are slightly undercounted,
                // while a car set down elsewhere would have its jump counted as driving.
                travelled[i] += Flat(cars[i].Transform.Position - last[i]);
                last[i] = cars[i].Transform.Position;
                // Starting at i + 1 compares each pair once and never a car with itself.
                for (int j = i + 1; j < cars.Count; j++)
                    if (Flat(cars[i].Transform.Position - cars[j].Transform.Position) < 2.5f) overlaps++;
            }
        }

        Assert.Equal(0, offWalkable);
        Assert.True(crossings > 0, "nobody ever used a zebra crossing");
        Assert.Equal(0, overlaps);
        int moving = travelled.Count(d => d > 100f);
        // The multiplication comes first in integer arithmetic: 35 cars need 315 / 10 = 31 moving,
        // whereas 9 / 10 on its own would be 0.
        Assert.True(moving >= cars.Count * 9 / 10, $"only {moving} of {cars.Count} cars drove 100 m in a minute");
        // Equal totals mean that not one byte was charged to either section during the whole
        // measured run.
        Assert.Equal(trafficBytes, profiler.TotalBytes(traffic));
        Assert.Equal(peopleBytes, profiler.TotalBytes(people));
    }

    [Fact]
    public void People_keep_to_the_building_side_past_police_cars_parked_on_the_pavement()
    {
        using var run = new TestRun();
        var world = Load(run, 3, new CityWorldOptions { KeepLifeNearPlayer = false, TrafficCars = 0 });
        var walk = world.Walk;
        var people = world.Pedestrians.People;
        Assert.NotEmpty(world.PoliceCars);
        // One walker heads for each police car along its pavement, on the kerb side where the car stands.
        for (int k = 0; k < world.PoliceCars.Count; k++)
        {
            var car = world.PoliceCars[k].Transform.Position;
            int edge = walk.NearestEdge(car, out float fromA);
            // Takes one person per police car by index, so there must be at least as many people
            // as police cars.
            var p = people[k];
            p.Edge = edge;
            p.TowardsB = true;
            // Starts 12 m before the car, or at the edge's beginning if the car stands closer to
            // it than that; heading towards B then leads past the car.
            p.Progress = MathF.Max(0f, fromA - 12f);
            p.State = PedestrianState.Walking;
            // Both offsets are set, so the walker starts on the kerb side and also prefers to be
            // there.
            p.Offset = p.PreferredOffset = walk.MinOffset[edge];
        }
        var police = world.PoliceCars.Select(c => (c.Transform, Size: c.GetComponent<CarRig>()!.BodySize)).ToList();
        int inside = 0, passed = 0;
        for (int frame = 0; frame < 60 * 25; frame++)
        {
            run.Step();
            for (int k = 0; k < police.Count; k++)
            {
                var (t, size) = police[k];
                // Turns the walker's position into the car's own axes, X across and Z along, so
                // the box test holds however the car is parked. The 0.3 m margin widens the body:
                // for a car 2 m wide, anything within 1.3 m of its centre line counts.
                var local = Vector3.Transform(people[k].Transform.Position - t.Position, Quaternion.Inverse(t.Rotation));
                if (MathF.Abs(local.X) < size.X / 2 + 0.3f && MathF.Abs(local.Z) < size.Z / 2 + 0.3f) inside++;
                // Counts frames spent level with the car's middle, not separate walkers.
                if (MathF.Abs(local.Z) < 0.5f) passed++;
            }
        }
        Assert.True(passed > 0, "nobody walked past a police car");
        Assert.Equal(0, inside);
    }

    /// <summary>
    /// Scans all polygons until one both matches the area mask and contains the point seen from
    /// above, so height is ignored. A point over a polygon of another area alone gives false.
    /// </summary>
    private static bool OnWalkable(NavMesh mesh, int mask, Vector3 p)
    {
        for (int i = 0; i < mesh.PolygonCount; i++)
            if ((NavAreas.MaskOf(mesh.GetPolygonArea(i)) & mask) != 0 && mesh.ContainsXZ(i, p.X, p.Z)) return true;
        return false;
    }

    private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);
}
