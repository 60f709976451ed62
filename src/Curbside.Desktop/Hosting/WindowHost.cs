using System.Diagnostics;
using Curbside.Desktop.Audio;
using Curbside.Desktop.Icon;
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
        Raylib.InitWindow(options.Width, options.Height, GameVersion.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open a window (is a display available? try --headless).");
            return 1;
        }
        WindowIcon.Apply();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);

        var display = new RaylibDisplay(options.GraphicsMemory);
        var engine = new Engine(new EngineOptions
        {
            DataDirectory = dataDir,
            Seed = options.Seed,
            LogHeader = GameVersion.Title,
            Display = display,
            UrlOpener = DesktopLinks.Open,
            Reachability = DesktopLinks.Reachability,
        });
        engine.Log.Info($"Curbside window {options.Width} x {options.Height}, data in {dataDir}, seed {options.Seed}");
        using var crashWatch = CrashReport.WatchOtherThreads(engine, dataDir);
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
            setup.Boot(GameRun.StartScene(options), options.Challenge);
            while (!Raylib.WindowShouldClose() && !engine.App.QuitRequested)
            {
                if (options.Frames is { } f && stats.Frames >= f) break;
                if (options.Seconds is { } s && engine.Time.RealtimeSinceStartup >= s) break;
                if (tour is { Finished: true }) break;
                if (autopilot is { Finished: true } || GameRun.PlayedEveryLevel(engine, options)) break;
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
        catch (Exception ex)
        {
            var crash = CrashReport.Handle(engine, dataDir, ex);
            // Runs with a set length (tests, the tour) end at once; a player reads the sentence first.
            if (options.Frames is null && options.Seconds is null && options.Screenshots is null) CrashScreen.Show(crash.PlayerMessage);
            return CrashReport.ExitCode;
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

    /// <summary>
    /// A window that only shows <paramref name="message"/> (a second copy of the game, for one) until the player
    /// closes it or presses Enter or Esc; the game itself does not start. Returns <paramref name="exitCode"/>.
    /// </summary>
    public static int ShowMessage(LaunchOptions options, string message, int exitCode)
    {
        Console.Error.WriteLine(message);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, GameVersion.Title);
        if (!Raylib.IsWindowReady()) return exitCode;
        try
        {
            WindowIcon.Apply();
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(30);
            var lines = WrapWords(message, 60).Append("").Append("Press Enter or Esc to close.").ToArray();
            int frames = 0;
            while (!Raylib.WindowShouldClose() && !Raylib.IsKeyPressed(KeyboardKey.Enter) && !Raylib.IsKeyPressed(KeyboardKey.Escape))
            {
                // A run with a frame limit (tests, scripts) closes the message on its own.
                if (options.Frames is { } f && frames++ >= f) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(18, 20, 28, 255));
                int size = Math.Max(16, Raylib.GetScreenHeight() / 30);
                int y = Raylib.GetScreenHeight() / 2 - lines.Length * (size + 8) / 2;
                foreach (var line in lines)
                {
                    int w = Raylib.MeasureText(line, size);
                    Raylib.DrawText(line, (Raylib.GetScreenWidth() - w) / 2, y, size, Raylib_cs.Color.RayWhite);
                    y += size + 8;
                }
                Raylib.EndDrawing();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    private static IEnumerable<string> WrapWords(string text, int width)
    {
        var line = new System.Text.StringBuilder();
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                yield return line.ToString();
                line.Clear();
            }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        if (line.Length > 0) yield return line.ToString();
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
