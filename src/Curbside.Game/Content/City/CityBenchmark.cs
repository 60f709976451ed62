/*
 * Times each stage of making a city once, then runs path and nearest-road queries against the
 * resulting navigation mesh. The stages feed one another: the layout goes into the mesh, and both
 * go into the scene build. One random generator, seeded with the city seed, supplies the points
 * for every later part, so an extra draw anywhere shifts all the queries after it.
 */
using System.Diagnostics;
using System.Numerics;
using Curbside.Platform.Navigation;

namespace Curbside.Game.Content.City;

/// <summary>
/// Measures the city: generation, navigation mesh and scene building times, the mesh figures, and path
/// queries between random road points (as the minimap route and the police do every frame). Prints to a writer.
/// </summary>
public static class CityBenchmark
{
    /// <summary>
    /// queries must be at least 1, as the median, 99th percentile and maximum are read straight out
    /// of an array of that length.
    /// </summary>
    public static void Run(int seed, TextWriter output, int queries = 2000)
    {
        var sw = Stopwatch.StartNew();
        var layout = CityGenerator.Generate(seed);
        double genMs = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        var mesh = CityNavigation.BuildNavMesh(layout);
        double navMs = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        // Passing the finished mesh keeps Build from making its own, so this time covers only the
        // scene objects.
        var built = CityBuilder.Build(layout, mesh);
        double buildMs = sw.Elapsed.TotalMilliseconds;

        output.WriteLine($"city seed {seed}: {layout.GridBounds.Width:0} x {layout.GridBounds.Depth:0} m grid, {layout.Roads.Count} roads, {layout.Junctions.Count} junctions, {layout.Buildings.Count} buildings, {layout.Trees.Count} trees, {layout.StreetLights.Count} street lights");
        output.WriteLine($"  places: {layout.PickupPlaces.Count} pickups, {layout.DropOffPlaces.Count} drop-offs, {layout.SpawnPoints.Count} spawn points; lanes {layout.Lanes.Lanes.Count}, connections {layout.Lanes.Connections.Count}");
        output.WriteLine($"  generate {genMs:0.0} ms, navigation mesh {navMs:0.0} ms ({mesh.PolygonCount} polygons, {mesh.LinkCount} links), scene objects {buildMs:0.0} ms");
        output.WriteLine($"  render: {built.MeshCount} meshes, {built.TriangleCount} triangles; {built.ColliderCount} colliders");

        var rng = new Random(seed);
        var lanes = layout.Lanes.Lanes;
        var path = new NavMeshPath();
        var filter = new NavMeshQueryFilter(CityNavigation.RoadsMask) { AgentRadius = 1f };
        var times = new double[queries];
        double total = 0, length = 0;
        Vector3 Pick()
        {
            // Each lane is equally likely whatever its length; the point is then spread evenly
            // along it.
            var l = lanes[rng.Next(lanes.Count)];
            return Vector3.Lerp(l.Start, l.End, (float)rng.NextDouble());
        }
        // Warm up the code paths first.
        for (int i = 0; i < 50; i++) mesh.CalculatePath(Pick(), Pick(), filter, path);
        for (int i = 0; i < queries; i++)
        {
            // Both ends are drawn before the clock is read, so the time holds only the path query.
            var a = Pick();
            var b = Pick();
            long t0 = Stopwatch.GetTimestamp();
            mesh.CalculatePath(a, b, filter, path);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            total += times[i];
            length += path.Length;
        }
        Array.Sort(times);
        // With the times sorted, percentiles are plain lookups: for 2000 queries the median is
        // entry 1000 and p99 entry 1980.
        output.WriteLine($"  road path queries: {queries}, mean {total / queries:0.000} ms, median {times[queries / 2]:0.000} ms, p99 {times[(int)(queries * 0.99)]:0.000} ms, max {times[^1]:0.000} ms, mean length {length / queries:0} m");

        // The filter and path object are reused, so the count shows what the queries themselves
        // allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) mesh.CalculatePath(Pick(), Pick(), filter, path);
        output.WriteLine($"  allocation over 200 queries: {GC.GetAllocatedBytesForCurrentThread() - before} bytes");

        sw.Restart();
        int hits = 0;
        for (int i = 0; i < queries; i++)
        {
            // Points fall anywhere in the city bounds, on a road or off it; the huge search
            // distance keeps range from causing a miss.
            var p = new Vector3(layout.Bounds.MinX + (float)rng.NextDouble() * layout.Bounds.Width, 0, layout.Bounds.MinZ + (float)rng.NextDouble() * layout.Bounds.Depth);
            if (mesh.SamplePosition(p, 1000000f, CityNavigation.RoadsMask, out _)) hits++;
        }
        output.WriteLine($"  nearest-road samples: {queries} in {sw.Elapsed.TotalMilliseconds:0.0} ms ({hits} found)");
    }
}
