using System.Diagnostics;
using Curbside.Desktop.Hosting;
using Curbside.Desktop.Tour;
using Curbside.Platform.Core;
using Raylib_cs;

namespace Curbside.Desktop.Rendering;

/// <summary>
/// --benchmark render: frames per second in the real window with vsync off, for an empty window, a grid of
/// 2,000 static boxes and the showroom, one line per case. Each case runs the engine's frame and the scene
/// renderer exactly as the game does.
/// </summary>
public static class RenderBenchmark
{
    private const double WarmUpSeconds = 1.0;
    private const double MeasureSeconds = 4.0;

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

    private static void Report(string name, double fps, SceneRenderer? renderer)
    {
        string detail = renderer is null ? "" :
            $" ({renderer.LastFrame.DrawCalls} draw calls, {renderer.LastFrame.Triangles} triangles, {renderer.LastFrame.Particles} particles)";
        Console.WriteLine($"{name}: {fps:0} fps{detail}");
    }

    /// <summary>Frames per second over the measuring time, after a warm-up that uploads meshes and merges chunks.</summary>
    private static double Measure(Engine engine, SceneRenderer? renderer)
    {
        var clock = Stopwatch.StartNew();
        int frames = 0;
        double start = 0;
        bool measuring = false;
        while (!Raylib.WindowShouldClose())
        {
            double now = clock.Elapsed.TotalSeconds;
            if (!measuring && now >= WarmUpSeconds)
            {
                measuring = true;
                start = now;
                frames = 0;
            }
            if (measuring && now - start >= MeasureSeconds) return frames / (now - start);
            engine.Tick(Raylib.GetFrameTime());
            var frame = new WindowFrame(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            renderer?.Draw(engine, frame);
            Raylib.EndDrawing();
            frames++;
        }
        return 0;
    }
}
