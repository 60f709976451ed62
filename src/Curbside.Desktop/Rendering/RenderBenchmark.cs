using System.Diagnostics;
using Curbside.Desktop.Hosting;
using Curbside.Desktop.Tour;
using Curbside.Platform.Core;
using Raylib_cs;

namespace Curbside.Desktop.Rendering;

/// <summary>
/// --benchmark render: frames per second in the real window with vsync off, one line per case: an empty window,
/// the reference (one static mesh of 24,000 triangles with the default shader), 2,000 static boxes, the showroom,
/// the test street, a city-sized load, and the driving scene by day, at night and by day without its street props, with their ratios to the reference. Each case runs the engine's frame and the scene
/// renderer exactly as the game does.
/// </summary>
public static class RenderBenchmark
{
    private const double WarmUpSeconds = 1.0;
    private const double MeasureSeconds = 5.0;

    public static int Run(LaunchOptions options, string dataDir)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(options.Width, options.Height, "Curbside render benchmark");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open a window (is a display available?).");
            return 1;
        }
        Raylib.SetTargetFPS(0);
        var engine = new Engine(new EngineOptions
        {
            DataDirectory = dataDir,
            Seed = options.Seed,
            Display = new RaylibDisplay(options.GraphicsMemory),
            LogToConsole = false,
        });
        var gpu = new GpuResources();
        var renderer = new SceneRenderer(gpu);
        try
        {
            RenderTestScenes.Register(engine);
            Console.WriteLine($"render benchmark, window {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}, " +
                $"render target {engine.Screen.Width} x {engine.Screen.Height}, vsync off, {MeasureSeconds:0} s per case");
            Report("empty", Measure(engine, null), null);
            using var reference = new ReferenceDrawer();
            Report("reference (one static mesh of 24,000 triangles, default shader)", Measure(engine, null, frame: reference.Frame), null);
            bool quick = Environment.GetEnvironmentVariable("CURBSIDE_BENCHMARK_QUICK") == "1";
            if (!quick) MeasureTestScenes(engine, renderer);

            // The game's own driving scene, with the dynamic resolution off so the render size stays the window's,
            // from the same street views in every case: the taxi is put at each of a few fixed spawn points in
            // turn, standing, once the camera has dropped onto it. By day, at night with the lamps, the lit windows
            // and the headlights on, and by day again without the street props.
            Curbside.Game.View.DynamicResolutionState.For(engine).Suspended = true;
            var setup = new Curbside.Game.Content.GameSetup(engine);
            setup.Boot(Curbside.Game.Content.SceneNames.Gameplay);
            var day0 = DayOf(engine);
            SetHour(day0, 0f);
            WaitForCamera(engine, renderer);
            var day = MeasureViews(engine, renderer, reference, "day");
            int parts = engine.FindSystem<Curbside.Platform.Rendering.RenderWorld>()?.StaticRendererCount ?? 0;
            ReportPair($"driving scene by day ({parts} static parts, render size {engine.Screen.Width} x {engine.Screen.Height})", day);
            SetHour(day0, 1f);
            SetLowBeam(engine, true);
            var night = MeasureViews(engine, renderer, reference, "night");
            ReportPair("driving scene at night (lamps, windows, headlights)", night);
            Console.WriteLine($"ratios to the reference: day {day.Ratio:0.00}, night {night.Ratio:0.00} (targets: at least 0.6, and at least 60 fps)");

            // The same views by day with the props and road works taken out of this very scene (same traffic,
            // same people): their share of the frame.
            SetHour(day0, 0f);
            SetLowBeam(engine, false);
            ShowRoadside(engine, false);
            var bare = MeasureViews(engine, renderer, reference, "day without props");
            ShowRoadside(engine, true);
            ReportPair("driving scene by day without street props", bare);
            if (bare.Ratio > 0) Console.WriteLine($"street props: the day scene runs at {day.Ratio / bare.Ratio:0.00} of its frame rate without them (target: at least 0.90)");
            return 0;
        }
        finally
        {
            engine.Shutdown();
            renderer.Dispose();
            gpu.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static void MeasureTestScenes(Engine engine, SceneRenderer renderer)
    {
        engine.Scenes.LoadSceneNow(RenderTestScenes.Boxes);
            Report("boxes", Measure(engine, renderer), renderer);
            engine.Scenes.LoadSceneNow(RenderTestScenes.Showroom);
            Report("showroom", Measure(engine, renderer), renderer);
            engine.Scenes.LoadSceneNow(RenderTestScenes.Showcase);
            Report("street", Measure(engine, renderer), renderer);
            engine.Scenes.LoadSceneNow(RenderTestScenes.City);
            int parts = engine.FindSystem<Curbside.Platform.Rendering.RenderWorld>()?.StaticRendererCount ?? 0;
            Report($"city ({parts} static parts)", Measure(engine, renderer), renderer);
    }

    private static void ReportPair(string name, PairResult r) =>
        Console.WriteLine($"{name}: {r.Fps:0} fps against the reference's {r.ReferenceFps:0} fps in the same windows, ratio {r.Ratio:0.00} " +
            $"({r.Detail}, {r.BytesPerFrame:0} bytes allocated per frame)");

    /// <summary>Shows or hides everything the roadside placed in the street (props, road works and their signs).</summary>
    private static void ShowRoadside(Engine engine, bool shown)
    {
        if (engine.Find(Curbside.Game.Roadside.RoadsideBuilder.RootName) is not { } root) return;
        foreach (var child in root.Transform.Children) child.GameObject.SetActive(shown);
    }

    /// <summary>How many views are measured: at spawn points spread evenly over the city's list, the same in every case.</summary>
    private const int ViewCount = 4;

    /// <summary>Seconds the camera gets to swing in behind the taxi at a new place before a view is measured.</summary>
    private const double ViewSettleSeconds = 2.5;

    /// <summary>Frames until the opening camera drop has landed behind the taxi (at most a minute of them).</summary>
    private static void WaitForCamera(Engine engine, SceneRenderer renderer)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 60 && !Raylib.WindowShouldClose())
        {
            SceneFrame(engine, renderer);
            if (engine.FindObjectOfType<Curbside.Game.View.PlayerCamera>() is { Ready: true }) break;
        }
    }

    /// <summary>
    /// Each fixed view in turn against the reference: the taxi is put at the spawn point at rest, the camera
    /// settles, then a few paired windows. The medians are taken over all windows of all views; each view's own
    /// figures are printed too, so a single heavy street shows.
    /// </summary>
    private static PairResult MeasureViews(Engine engine, SceneRenderer renderer, ReferenceDrawer reference, string label)
    {
        var mm = engine.FindObjectOfType<Curbside.Game.Jobs.MissionManager>();
        var scene = new List<double>();
        var refs = new List<double>();
        var ratios = new List<double>();
        double bytes = 0;
        int views = 0;
        int spawns = mm?.Spawnpoints.Count ?? 0;
        for (int v = 0; v < ViewCount && spawns > 0; v++)
        {
            int k = v * spawns / ViewCount;
            if (mm?.Player is not { } player) break;
            var point = mm.Spawnpoints[k];
            Curbside.Game.Vehicle.PlayerStatController.PlaceAt(player.GameObject, point.Position, point.Rotation);
            var r = MeasurePair(engine, renderer, reference, ViewSettleSeconds, PairsPerView, scene, refs, ratios);
            bytes += r.BytesPerFrame;
            views++;
            Console.WriteLine($"  {label}, view at spawn point {k}: {r.Fps:0} fps, ratio {r.Ratio:0.00} ({renderer.LastFrame.DrawCalls} draw calls, " +
                $"{renderer.LastFrame.Triangles} triangles, {renderer.LastFrame.Particles} particles; {Split()})");
        }
        if (views == 0)
        {
            var r = MeasurePair(engine, renderer, reference, ViewSettleSeconds, PairsPerView * 2, scene, refs, ratios);
            bytes = r.BytesPerFrame;
            views = 1;
            Split();
        }
        return new PairResult(Median(scene), Median(refs), Median(ratios), bytes / views, $"{views} views, {scene.Count} windows each way");
    }

    private const int PairsPerView = 6;

    /// <summary>The scene's day manager with its own colours of the day's start and end, taken before any hour is held.</summary>
    private static HeldDay? DayOf(Engine engine) =>
        engine.Find("Map")?.GetComponent<Curbside.Game.View.MapManager>() is { } map ? new HeldDay(map, map.DayStartColor, map.DayEndColor) : null;

    private readonly record struct HeldDay(Curbside.Game.View.MapManager Map, Curbside.Platform.Core.Color Start, Curbside.Platform.Core.Color End);

    /// <summary>
    /// Holds the day at an hour, lit from the scene's own day colours: the day manager keeps it there (it only
    /// moves while below 1 with time), and a later hour is lit as that hour, not as the one held before.
    /// </summary>
    private static void SetHour(HeldDay? day, float timeOfDay)
    {
        if (day is not { } d) return;
        d.Map.TimeOfDay = timeOfDay;
        var colour = Curbside.Game.View.MapManager.ColorAt(d.Start, d.End, timeOfDay);
        d.Map.DayStartColor = colour;
        d.Map.DayEndColor = colour;
    }

    private static void SetLowBeam(Engine engine, bool on)
    {
        if (engine.FindWithTag("Player")?.GetComponent<Curbside.Platform.Vehicles.VehicleController>() is { } car) car.LowBeam = on;
    }

    /// <summary>
    /// The scene against the reference, in the same minutes: half-second windows of the scene (the engine's frame
    /// and the renderer, as the game runs) alternate with half-second windows of the reference, so load from other
    /// work on the machine weighs on both alike. Gives the medians of both rates and of the pairwise ratios.
    /// </summary>
    private static PairResult MeasurePair(Engine engine, SceneRenderer renderer, ReferenceDrawer reference, double warmUp, int pairs,
        List<double> allScene, List<double> allRefs, List<double> allRatios)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < warmUp && !Raylib.WindowShouldClose()) SceneFrame(engine, renderer);
        Split(); // the split covers the measured windows only
        var scene = new List<double>(pairs);
        var refs = new List<double>(pairs);
        var ratios = new List<double>(pairs);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int sceneFrames = 0;
        for (int p = 0; p < pairs && !Raylib.WindowShouldClose(); p++)
        {
            double s = Window(() => SceneFrame(engine, renderer), out int n);
            sceneFrames += n;
            double r = Window(reference.Frame, out _);
            scene.Add(s);
            refs.Add(r);
            ratios.Add(r > 0 ? s / r : 0);
        }
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)Math.Max(1, sceneFrames);
        allScene.AddRange(scene);
        allRefs.AddRange(refs);
        allRatios.AddRange(ratios);
        return new PairResult(Median(scene), Median(refs), Median(ratios), perFrame, "");
    }

    private readonly record struct PairResult(double Fps, double ReferenceFps, double Ratio, double BytesPerFrame, string Detail);

    private static double Window(Action frame, out int frames)
    {
        // The first frame of a window pays for the switch; it is drawn before the clock starts.
        frame();
        var clock = Stopwatch.StartNew();
        frames = 0;
        while (clock.Elapsed.TotalSeconds < PairWindowSeconds)
        {
            frame();
            frames++;
        }
        return frames / clock.Elapsed.TotalSeconds;
    }

    private const double PairWindowSeconds = 0.5;

    private static double Median(List<double> values)
    {
        if (values.Count == 0) return 0;
        values.Sort();
        return values[values.Count / 2];
    }

    private static void SceneFrame(Engine engine, SceneRenderer renderer)
    {
        long t0 = Stopwatch.GetTimestamp();
        engine.Tick(Raylib.GetFrameTime());
        long t1 = Stopwatch.GetTimestamp();
        var frame = new WindowFrame(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        renderer.Draw(engine, frame);
        long t2 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long t3 = Stopwatch.GetTimestamp();
        _simulationTicks += t1 - t0;
        _submitTicks += t2 - t1;
        _swapTicks += t3 - t2;
        _splitFrames++;
    }

    // Where the scene's frames went since the last Split: the engine's step, handing the draws to the driver (a
    // software driver shades the vertices and sorts the triangles into tiles here) and the buffer swap (which
    // waits for the rasteriser's threads to fill the pixels).
    private static long _simulationTicks, _submitTicks, _swapTicks, _splitFrames;

    private static string Split()
    {
        double perFrame = Math.Max(1, _splitFrames) * Stopwatch.Frequency / 1000.0;
        string s = $"per frame: simulation {_simulationTicks / perFrame:0.00} ms, draw calls {_submitTicks / perFrame:0.00} ms, " +
            $"swap {_swapTicks / perFrame:0.00} ms";
        _simulationTicks = _submitTicks = _swapTicks = _splitFrames = 0;
        return s;
    }

    /// <summary>
    /// The yardstick every case is compared with in the same run: the 2,000 boxes merged into one static mesh of
    /// 24,000 triangles, drawn with raylib's default shader from the boxes' camera.
    /// </summary>
    private sealed class ReferenceDrawer : IDisposable
    {
        private readonly GpuMeshCache _cache = new();
        private readonly Raylib_cs.Mesh[] _parts;
        private readonly Raylib_cs.Material _material;
        private readonly Camera3D _camera;

        public ReferenceDrawer()
        {
            _parts = _cache.Get(ReferenceMesh.Build()).ToArray();
            _material = Raylib.LoadMaterialDefault();
            _camera = new Camera3D(new System.Numerics.Vector3(0f, 45f, -25f), new System.Numerics.Vector3(0f, 0f, ReferenceMesh.LookAtZ),
                System.Numerics.Vector3.UnitY, 60f, CameraProjection.Perspective);
        }

        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(150, 180, 220, 255));
            Raylib.BeginMode3D(_camera);
            foreach (var part in _parts) Raylib.DrawMesh(part, _material, System.Numerics.Matrix4x4.Identity);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        public void Dispose() => _cache.Dispose();
    }

    private static void Report(string name, (double Fps, double BytesPerFrame) result, SceneRenderer? renderer)
    {
        string detail = renderer is null ? "" :
            $" ({renderer.LastFrame.DrawCalls} draw calls, {renderer.LastFrame.Triangles} triangles, {renderer.LastFrame.Particles} particles, " +
            $"{result.BytesPerFrame:0} bytes allocated per frame)";
        Console.WriteLine($"{name}: {result.Fps:0} fps{detail}");
    }

    /// <summary>
    /// Frames per second after a warm-up that uploads meshes and merges chunks: the median of one-second windows,
    /// so a moment of load from another process on the machine does not swing the figure.
    /// </summary>
    private static (double Fps, double BytesPerFrame) Measure(Engine engine, SceneRenderer? renderer, double warmUp = WarmUpSeconds, Action? frame = null)
    {
        var clock = Stopwatch.StartNew();
        var windows = new List<double>(16);
        int frames = 0, totalFrames = 0;
        long bytesAtStart = -1;
        double windowStart = warmUp;
        while (!Raylib.WindowShouldClose())
        {
            double now = clock.Elapsed.TotalSeconds;
            if (bytesAtStart < 0 && now >= warmUp + 1.0)
            {
                bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
                totalFrames = 0;
            }
            if (now >= windowStart + 1.0)
            {
                if (now > warmUp + 1.0) windows.Add(frames / (now - windowStart));
                if (windows.Count >= (int)MeasureSeconds) break;
                windowStart = now;
                frames = 0;
            }
            if (frame is not null) frame();
            else
            {
                engine.Tick(Raylib.GetFrameTime());
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                renderer?.Draw(engine, new WindowFrame(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
                Raylib.EndDrawing();
            }
            if (now >= windowStart) frames++;
            totalFrames++;
        }
        if (windows.Count == 0) return (0, 0);
        double perFrame = bytesAtStart < 0 ? 0 : (GC.GetAllocatedBytesForCurrentThread() - bytesAtStart) / (double)Math.Max(1, totalFrames);
        windows.Sort();
        return (windows[windows.Count / 2], perFrame);
    }
}
