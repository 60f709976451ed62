/*
 * Times PhysicsWorld.FixedStep on a generated street grid and reports mean, 99th percentile and
 * allocation per step. Run registers a scene callback, loads the scene, warms it up through the
 * host and then steps the physics world directly. The callback fills captured locals (the drivers,
 * the static count and the trigger counter), so these are ready only after the load. One Random
 * supplies the building heights first and the steering afterwards, so an added or reordered draw
 * changes the whole load for a given seed.
 */
using System.Diagnostics;
using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Hosting;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;

namespace Curbside.Game.Benchmarks;

/// <summary>
/// A headless load for the physics world shaped like a city block grid: a meshed road, kerb and building boxes,
/// trigger zones, loose props and cars driving around with changing steering. It prints (returns) the time per
/// fixed step and the bytes allocated per step once warmed up.
/// </summary>
public static class PhysicsBenchmark
{
    /// <summary>
    /// Blocks must be at least 1 when there are cars, since their placement divides by it. Zero
    /// steps is allowed and gives zero for the mean, the percentile and the bytes per step.
    /// </summary>
    public static PhysicsBenchmarkResult Run(int steps = 1200, int cars = 20, int blocks = 12, int seed = 1)
    {
        var engine = new Engine(new EngineOptions { LogToConsole = false, Seed = seed });
        var host = new HeadlessHost(engine);
        var rng = new Random(seed);
        var drivers = new List<VehicleController>();
        int statics = 0;
        var counter = new BenchmarkTriggerCounter();
        engine.Scenes.Register("PhysicsBenchmark", b =>
        {
            float span = blocks * 40f;
            var road = new GameObject("Road");
            road.AddComponent<MeshCollider>().Mesh = Grid(span, 16);
            b.Add(road);
            statics++;
            for (int x = 0; x < blocks; x++)
            for (int z = 0; z < blocks; z++)
            {
                // Blocks sit 40 m apart and centred on the origin: with 12 of them span is 480 and
                // the centres run from -220 to 220.
                var centre = new Vector3(-span / 2 + 20 + x * 40, 0, -span / 2 + 20 + z * 40);
                statics += AddBlock(b, centre, rng);
                // The zone spans 11 to 17 m from the block's centre, across the kerb and into the
                // street where cars can meet it. Zones and props are left out of the static count.
                if ((x + z) % 3 == 0)
                {
                    var zone = new GameObject("Zone");
                    zone.Transform.Position = centre + new Vector3(14, 1, 0);
                    var box = zone.AddComponent<BoxCollider>();
                    box.Size = new Vector3(6, 2, 6);
                    box.IsTrigger = true;
                    zone.AddComponent(new BenchmarkTriggerCounter.Probe(counter));
                    b.Add(zone);
                }
                if ((x * 7 + z) % 5 == 0)
                {
                    var prop = new GameObject("Prop");
                    prop.Transform.Position = centre + new Vector3(16, 0.4f, 12);
                    prop.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.8f, 0.4f);
                    prop.AddComponent<Rigidbody>().Mass = 8f;
                    b.Add(prop);
                }
            }
            for (int i = 0; i < cars; i++)
            {
                var car = BenchmarkCar.Build($"Car{i}");
                // Cars stand on the street midlines, blocks to a row. With 12 blocks, car 0 is at
                // x -200, between the centres -220 and -180, and car 12 starts the next row 40 m
                // further along z.
                car.Transform.Position = new Vector3(-span / 2 + 40 + (i % blocks) * 40, 0.1f, -span / 2 + 40 + (i / blocks) * 40 + 20);
                drivers.Add(car.GetComponent<VehicleController>()!);
                b.Add(car);
            }
        });
        engine.Scenes.LoadSceneNow("PhysicsBenchmark");
        var world = engine.GetSystem<PhysicsWorld>();

        // Warm up: let everything settle and every buffer reach its size.
        for (int i = 0; i < 120; i++) Drive(host, drivers, rng, i);
        // Created before the byte count is read, so the array is not charged to the steps.
        var times = new double[steps];
        // Counts this thread only; anything allocated on another thread does not show in the
        // result.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++)
        {
            foreach (var d in drivers)
            {
                d.Throttle = 0.7f;
                if (i % 90 == 0) d.Steering = (float)(rng.NextDouble() * 2 - 1) * 0.6f;
            }
            long t0 = Stopwatch.GetTimestamp();
            // Called directly instead of through host.Step, so the time covers physics alone; the
            // controls are set before the clock starts.
            world.FixedStep(engine, engine.Time.FixedDeltaTime);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(times);
        double mean = 0;
        foreach (var t in times) mean += t;
        // The divisor is at least 1, so a run of zero steps gives 0 instead of NaN.
        mean /= Math.Max(1, steps);
        // Needs the ascending sort above: 1200 samples give index 1188, which leaves 11 slower
        // steps beyond it.
        double p99 = times.Length > 0 ? times[Math.Min(times.Length - 1, (int)(times.Length * 0.99))] : 0;
        engine.Shutdown();
        world.Dispose();
        // The trigger count is not reset after the warm-up, so it covers those frames too, unlike
        // the times and bytes.
        return new PhysicsBenchmarkResult(steps, cars, statics, mean, p99, (double)bytes / Math.Max(1, steps), counter.Calls);
    }

    /// <summary>
    /// Applies the same controls as the measured loop but advances a whole host frame. Steering is
    /// redrawn between -0.6 and 0.6 every 90 frames, so the 120 warm-up frames draw at 0 and 90.
    /// </summary>
    private static void Drive(HeadlessHost host, List<VehicleController> drivers, Random rng, int frame)
    {
        foreach (var d in drivers)
        {
            d.Throttle = 0.7f;
            if (frame % 90 == 0) d.Steering = (float)(rng.NextDouble() * 2 - 1) * 0.6f;
        }
        host.Step();
    }

    /// <summary>
    /// Returns the number of colliders added, 8 a block: four kerbs and four buildings. It also
    /// takes four draws from the shared random sequence.
    /// </summary>
    private static int AddBlock(SceneBuilder b, Vector3 centre, Random rng)
    {
        int n = 0;
        // Kerbs around the block.
        foreach (var (offset, size) in new[]
        {
            (new Vector3(0, 0.075f, 12.5f), new Vector3(26, 0.15f, 1)), (new Vector3(0, 0.075f, -12.5f), new Vector3(26, 0.15f, 1)),
            (new Vector3(12.5f, 0.075f, 0), new Vector3(1, 0.15f, 24)), (new Vector3(-12.5f, 0.075f, 0), new Vector3(1, 0.15f, 24)),
        })
        {
            var kerb = new GameObject("Kerb");
            kerb.Transform.Position = centre + offset;
            kerb.AddComponent<BoxCollider>().Size = size;
            b.Add(kerb);
            n++;
        }
        for (int i = 0; i < 4; i++)
        {
            float h = 6f + (float)rng.NextDouble() * 30f;
            var building = new GameObject("Building") { Tag = "Obstacle" };
            // The index picks the quadrant: 0 is (-6, -6), 1 is (6, -6), 2 is (-6, 6) and 3 is (6,
            // 6). Boxes 10 m wide leave a 2 m gap between them, and a centre at h / 2 rests the
            // base on the ground.
            building.Transform.Position = centre + new Vector3(i % 2 == 0 ? -6 : 6, h / 2, i < 2 ? -6 : 6);
            building.AddComponent<BoxCollider>().Size = new Vector3(10, h, 10);
            b.Add(building);
            n++;
        }
        return n;
    }

    /// <summary>
    /// Vertices are stored row by row along x, one more per side than there are cells: 16 cells
    /// give 289 vertices and 512 triangles.
    /// </summary>
    private static Mesh Grid(float span, int cells)
    {
        var verts = new Vector3[(cells + 1) * (cells + 1)];
        for (int z = 0; z <= cells; z++)
        for (int x = 0; x <= cells; x++)
            verts[z * (cells + 1) + x] = new Vector3(-span / 2 + span * x / cells, 0, -span / 2 + span * z / cells);
        var idx = new List<int>();
        for (int z = 0; z < cells; z++)
        for (int x = 0; x < cells; x++)
        {
            // The cell's corners; c and d lie one row further along z. With 16 cells, x 1 and z 0
            // give 1, 2, 18 and 19.
            int a = z * (cells + 1) + x, bb = a + 1, c = a + cells + 1, d = c + 1;
            // Clockwise seen from above in the game's axes: the faces point up.
            idx.AddRange(new[] { a, c, d, a, d, bb });
        }
        var mesh = new Mesh("BenchmarkRoad") { Vertices = verts, Indices = idx.ToArray() };
        mesh.MarkChanged();
        return mesh;
    }
}
