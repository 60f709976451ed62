/*
 * Loads a full city and its roadside from a seed and checks them as a running game would see them.
 * Load supplies the built world and furniture to each test, which then either inspects the
 * placement at once or spawns a taxi tagged Player and steps frames. Placement is judged against
 * the navigation mesh, the crowd by its count before and after the replacement delay, and memory
 * by the profiler's Roadside total. Each test owns its TestRun, so nothing carries over between
 * them.
 */
using System.Numerics;
using Curbside.Game.Content.World;
using Curbside.Game.Roadside;
using Curbside.Platform.Navigation;
using Curbside.Platform.Scenes;
using Curbside.Tests.Support;

namespace Curbside.Tests.Roadside;

/// <summary>The roadside of a whole city: where the furniture stands and how the street stays populated.</summary>
public class StreetFurnitureTests
{
    /// <summary>
    /// Both objects are made inside the scene callback and carried out through the captured locals,
    /// so they are set only once LoadScene has run it. The world comes first because the roadside
    /// is built from it, with the same seed.
    /// </summary>
    private static (CityWorld World, RoadsideFurniture Roadside) Load(TestRun run, int seed)
    {
        CityWorld? world = null;
        RoadsideFurniture? roadside = null;
        run.LoadScene("Streets", b =>
        {
            world = CityWorld.Build(b, seed);
            roadside = RoadsideBuilder.Build(b, world, null, seed);
        });
        return (world!, roadside!);
    }

    [Fact]
    public void Props_and_works_stand_off_the_roads_spread_over_the_city()
    {
        using var run = new TestRun();
        var (world, roadside) = Load(run, 7);
        var mesh = world.NavMesh;
        // Sampling takes a mask of areas, so the area's index is turned into one. With only roads
        // in the mask, nearby walkable ground of another area cannot count as a hit.
        int roads = NavAreas.MaskOf(mesh.GetAreaFromName("Roads"));
        Assert.True(roadside.Props.Count >= 100, $"{roadside.Props.Count} props");
        Assert.InRange(roadside.Barriers.Count, 4, RoadsideBuilder.WorksSites);
        foreach (var prop in roadside.Props)
        {
            var p = prop.Transform.Position;
            // Nothing stands in a lane: the nearest road surface is at least a few decimetres off.
            if (mesh.SamplePosition(p, 0.25f, roads, out var hit))
                Assert.Fail($"{prop.Name} at {p} stands on the road ({hit.Position})");
        }
        foreach (var b in roadside.Barriers) Assert.Equal(2, b.AllBarrierItems.Count);
    }

    [Fact]
    public void People_knocked_down_are_replaced_so_the_street_keeps_its_crowd()
    {
        using var run = new TestRun();
        var (world, _) = Load(run, 3);
        var taxi = new GameObject("Taxi") { Tag = "Player" };
        taxi.Transform.Position = world.PlayerStartPosition;
        run.Engine.Spawn(taxi);
        run.Step(5);
        var people = world.Pedestrians;
        int before = people.Count;
        for (int i = 0; i < 5; i++) run.Engine.Destroy(people.People[i].GameObject);
        run.Step(2);
        Assert.Equal(before - 5, people.Count);
        // The delay is in seconds and 60 frames count as one. A delay of 10 would give 570 steps
        // here, 572 with the two above, still 28 short of the 600 at which replacements fall due,
        // so the count must not have moved yet.
        run.Step((int)(people.ReplaceDelay * 60) - 30);
        Assert.Equal(before - 5, people.Count);
        Assert.True(run.Host.StepUntil(() => people.Count == before, 60 * 10), $"{people.Count} of {before} people after the replacements were due");
        Assert.Equal(5, people.Replaced);
        foreach (var p in people.People)
        {
            Assert.False(p.IsDestroyed);
            // Replacements react to cars like the rest, and walk where people walk.
            Assert.NotNull(p.GetComponent<PedestrianCollision>());
            Assert.True(p.Edge >= 0);
            var d = p.Transform.Position - taxi.Transform.Position;
            Assert.True(MathF.Sqrt(d.X * d.X + d.Z * d.Z) < 400f);
        }
    }

    [Fact]
    public void The_roadside_frame_allocates_nothing_while_the_taxi_drives_past_props()
    {
        using var run = new TestRun();
        var (world, roadside) = Load(run, 7);
        var taxi = new GameObject("Taxi") { Tag = "Player" };
        var first = roadside.Props[0].HomePosition;
        taxi.Transform.Position = first + new Vector3(0f, 0f, -60f);
        run.Engine.Spawn(taxi);
        run.Step(150);
        var profiler = run.Engine.Profiler;
        // The section is looked up once, ahead of the measured passes, and its index is reused for
        // both readings.
        int section = profiler.Find("Roadside");
        void DrivePast()
        {
            // Past the works: triggers wake and sleep, signs fade in and out.
            foreach (var b in roadside.Barriers.Take(3))
                for (int i = 0; i < 90; i++)
                {
                    // Dividing by 89 makes the 90 frames run from 0 to exactly 1, so the taxi goes
                    // from 40 units before the barrier to 40 past it along X, about 0.9 a frame.
                    taxi.Transform.Position = Vector3.Lerp(b.Transform.Position - new Vector3(40f, 0f, 0f), b.Transform.Position + new Vector3(40f, 0f, 0f), i / 89f);
                    run.Step();
                }
        }
        // The first pass may grow the physics world's lists; after that nothing is allocated.
        DrivePast();
        // The taxi has ended the pass at the third barrier. A negative alpha on the first
        // barrier's sign shows that the warm-up really ran the fading.
        Assert.True(roadside.Barriers[0].AllBarrierItems[0].Color.A < 0f);
        // The total only accumulates, so equal readings around the second pass mean that the
        // section added no bytes.
        long before = profiler.TotalBytes(section);
        DrivePast();
        Assert.Equal(before, profiler.TotalBytes(section));
    }
}
