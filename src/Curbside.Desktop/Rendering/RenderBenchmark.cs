using System.Diagnostics;
using Curbside.Desktop.Hosting;
using Curbside.Desktop.Tour;
using Curbside.Platform.Core;
using Raylib_cs;

namespace Curbside.Desktop.Rendering;

/// <summary>
/// --benchmark render: frames per second in the real window with vsync off, for an empty window, a grid of
/// 2,000 static boxes, the showroom, the street, the city and the driving scene with and without its street props,
/// one line per case. Each case runs the engine's frame and the scene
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
            engine.Scenes.LoadSceneNow(RenderTestScenes.Boxes);
            Report("boxes", Measure(engine, renderer), renderer);
            engine.Scenes.LoadSceneNow(RenderTestScenes.Showroom);
            Report("showroom", Measure(engine, renderer), renderer);
            engine.Scenes.LoadSceneNow(RenderTestScenes.Showcase);
            Report("street", Measure(engine, renderer), renderer);
            engine.Scenes.LoadSceneNow(RenderTestScenes.City);
            int parts = engine.FindSystem<Curbside.Platform.Rendering.RenderWorld>()?.StaticRendererCount ?? 0;
            Report($"city ({parts} static parts)", Measure(engine, renderer), renderer);

            // The game's own driving scene, standing still after the camera has dropped onto the taxi.
            var setup = new Curbside.Game.Content.GameSetup(engine);
            setup.Boot(Curbside.Game.Content.SceneNames.Gameplay);
            var result = Measure(engine, renderer, warmUp: 6.0);
            parts = engine.FindSystem<Curbside.Platform.Rendering.RenderWorld>()?.StaticRendererCount ?? 0;
            Report($"gameplay ({parts} static parts, render size {engine.Screen.Width} x {engine.Screen.Height})", result, renderer);

            // The same driving scene without the street props and road works, for their share of the frame.
            engine.GetSystem<Curbside.Game.Roadside.RoadsideSettings>().Props = false;
            engine.Scenes.LoadSceneNow(Curbside.Game.Content.SceneNames.Gameplay);
            var bare = Measure(engine, renderer, warmUp: 6.0);
            engine.GetSystem<Curbside.Game.Roadside.RoadsideSettings>().Props = true;
            parts = engine.FindSystem<Curbside.Platform.Rendering.RenderWorld>()?.StaticRendererCount ?? 0;
            Report($"gameplay without props ({parts} static parts)", bare, renderer);
            if (bare.Fps > 0) Console.WriteLine($"props cost: {100.0 * (1.0 - result.Fps / bare.Fps):0.0}% of the frame rate");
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
    private static (double Fps, double BytesPerFrame) Measure(Engine engine, SceneRenderer? renderer, double warmUp = WarmUpSeconds)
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
            engine.Tick(Raylib.GetFrameTime());
            var frame = new WindowFrame(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            renderer?.Draw(engine, frame);
            Raylib.EndDrawing();
            if (now >= windowStart) frames++;
            totalFrames++;
        }
        if (windows.Count == 0) return (0, 0);
        double perFrame = bytesAtStart < 0 ? 0 : (GC.GetAllocatedBytesForCurrentThread() - bytesAtStart) / (double)Math.Max(1, totalFrames);
        windows.Sort();
        return (windows[windows.Count / 2], perFrame);
    }
}
