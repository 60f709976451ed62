using System.Diagnostics;
using Curbside.Desktop.Audio;
using Curbside.Desktop.Input;
using Curbside.Desktop.Interface;
using Curbside.Desktop.Rendering;
using Curbside.Desktop.Tour;
using Curbside.Game.Content;
using Curbside.Game.Content.Sounds;
using Curbside.Platform.Audio;
using Curbside.Platform.Core;
using Curbside.Platform.Hosting;
using Curbside.Platform.Input;
using Raylib_cs;

namespace Curbside.Desktop.Hosting;

/// <summary>
/// The windowed host: a resizable Raylib window running the same frame loop as the headless host with real time.
/// F11 toggles full screen, F12 writes a screenshot into the data folder.
/// </summary>
public static class WindowHost
{
    public static int Run(LaunchOptions options, string dataDir)
    {
        if (options.Benchmark is not null) return RenderBenchmark.Run(options, dataDir);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: the 3D view is drawn into its own render target (which has none) and shown scaled, and
        // a multisampled window costs the software rasteriser about two thirds of an empty frame.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, "Curbside");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open a window (is a display available? try --headless).");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);

        var display = new RaylibDisplay(options.GraphicsMemory);
        var engine = new Engine(new EngineOptions
        {
            DataDirectory = dataDir,
            Seed = options.Seed,
            Display = display,
            UrlOpener = DesktopLinks.Open,
            Reachability = DesktopLinks.Reachability,
        });
        engine.Log.Info($"Curbside window {options.Width} x {options.Height}, data in {dataDir}, seed {options.Seed}");
        var audioOutput = RaylibAudioOutput.Open(engine.Log);
        engine.GetSystem<AudioSystem>().Output = audioOutput;
        engine.GetSystem<InputState>().Source = new RaylibInputSource();
        var setup = new GameSetup(engine);
        // With a real device, synthesise the sound kit on a worker thread so no first play stalls a frame.
        if (audioOutput is RaylibAudioOutput) _ = SoundKit.For(engine).PrepareInBackground();
        var gpu = new GpuResources();
        var layers = new List<IWindowLayer> { new SceneRenderer(gpu), new PlaceholderLayer(), new InterfaceLayer(gpu, engine.Log.Info), new FadeLayer() };
        var tour = options.Screenshots is { } shotDir ? new TourRunner(shotDir, engine, gpu, Tour.Tour.Stops) : null;
        var stats = new FrameStats();
        int appliedFps = int.MinValue;

        try
        {
            var autopilot = GameRun.StartAutopilot(engine, options);
            GameRun.StartForcedWreck(engine, options);
            GameRun.StartForcedWanted(engine, options);
            setup.Boot(GameRun.StartScene(options));
            while (!Raylib.WindowShouldClose() && !engine.App.QuitRequested)
            {
                if (options.Frames is { } f && stats.Frames >= f) break;
                if (options.Seconds is { } s && engine.Time.RealtimeSinceStartup >= s) break;
                if (tour is { Finished: true }) break;
                if (autopilot is { Finished: true }) break;
                if (engine.Time.TargetFrameRate != appliedFps)
                {
                    appliedFps = engine.Time.TargetFrameRate;
                    Raylib.SetTargetFPS(appliedFps > 0 ? appliedFps : 0);
                }

                long t0 = Stopwatch.GetTimestamp();
                tour?.BeforeFrame();
                engine.Tick(Raylib.GetFrameTime());
                HandleWindowKeys(dataDir, engine);

                var frame = new WindowFrame(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                foreach (var layer in layers) layer.Draw(engine, frame);
                tour?.AfterDraw(frame);
                Raylib.EndDrawing();
                stats.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            int code = GameRun.Finish(engine, stats, options, autopilot);
            if (tour is not null)
            {
                Console.WriteLine($"Tour: {tour.Reached} of {Tour.Tour.Stops.Count} stops written to {Path.GetFullPath(options.Screenshots!)}");
                if (!tour.Succeeded) return 1;
            }
            return code;
        }
        finally
        {
            foreach (var layer in layers) layer.Dispose();
            engine.GetSystem<AudioSystem>().Output = new SilentAudioOutput();
            audioOutput.Dispose();
            gpu.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static void HandleWindowKeys(string dataDir, Engine engine)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            string path = Path.Combine(dataDir, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss}.png");
            Screenshot.Save(path);
            engine.Log.Info($"Screenshot saved to {path}");
        }
    }
}
