/*
 * Opens the Raylib window, builds the engine around it and repeats one frame until something asks
 * to stop. Each pass ticks the engine, handles the window's own keys, matches the render size to
 * the window, then draws the layers over a black background. Services and the game setup must be
 * in place before the boot, and the autopilot and forced switches start just ahead of it. Every
 * way out of the loop, a crash included, goes through the same clean-up, and the returned number
 * is the process's exit code.
 */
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
        // A benchmark takes over the whole run, so this leaves before any window or engine is made
        // here.
        if (options.Benchmark is not null) return RenderBenchmark.Run(options, dataDir);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: the 3D view is drawn into its own render target (which has none) and shown scaled, and
        // a multisampled window costs the software rasteriser about two thirds of an empty frame.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        // The flags above count only because they are set before this call. Raylib doesn't throw
        // when it fails to open a window, hence the readiness check.
        Raylib.InitWindow(options.Width, options.Height, GameVersion.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open a window (is a display available? try --headless).");
            return 1;
        }
        WindowIcon.Apply();
        // Raylib closes the window on Escape by default; with no exit key, Escape reaches the game
        // as an ordinary key.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);

        // Kept in a local as well as handed to the engine, since the loop asks it for a new render
        // size each frame.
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
        // The catch further down sees only exceptions thrown on this thread.
        using var crashWatch = CrashReport.WatchOtherThreads(engine, dataDir);
        var audioOutput = RaylibAudioOutput.Open(engine.Log);
        engine.GetSystem<AudioSystem>().Output = audioOutput;
        engine.GetSystem<InputState>().Source = new RaylibInputSource();
        GameRun.InstallServices(engine, options);
        var setup = new GameSetup(engine, GameRun.AsksForConsent(options));
        // With a real device, synthesise the sound kit on a worker thread so no first play stalls a frame.
        if (audioOutput is RaylibAudioOutput) _ = SoundKit.For(engine).PrepareInBackground();
        var gpu = new GpuResources();
        var layers = new List<IWindowLayer> { new SceneRenderer(gpu), new PlaceholderLayer(), new InterfaceLayer(gpu, engine.Log.Info), new FadeLayer() };
        var tour = options.Screenshots is { } shotDir ? new TourRunner(shotDir, engine, gpu, Tour.Tour.Stops) : null;
        var stats = new FrameStats();
        // A value no real target uses, so the first pass hands the engine's frame rate to Raylib.
        int appliedFps = int.MinValue;

        try
        {
            var autopilot = GameRun.StartAutopilot(engine, options);
            GameRun.StartForcedWreck(engine, options);
            GameRun.StartForcedWanted(engine, options);
            setup.Boot(GameRun.StartScene(options), options.Challenge);
            while (!Raylib.WindowShouldClose() && !engine.App.QuitRequested)
            {
                // Stop conditions are tested between frames, so a frame once begun is also drawn
                // and counted. Frames are limited by count, seconds by real time rather than game
                // time.
                if (options.Frames is { } f && stats.Frames >= f) break;
                if (options.Seconds is { } s && engine.Time.RealtimeSinceStartup >= s) break;
                if (tour is { Finished: true }) break;
                if (autopilot is { Finished: true } || GameRun.PlayedEveryLevel(engine, options)) break;
                if (engine.Time.TargetFrameRate != appliedFps)
                {
                    appliedFps = engine.Time.TargetFrameRate;
                    // Zero lifts Raylib's cap, so a target of -1 becomes 0 while 60 is passed on
                    // as it is.
                    Raylib.SetTargetFPS(appliedFps > 0 ? appliedFps : 0);
                }

                // Timing runs past EndDrawing, which swaps buffers and waits for the frame cap, so
                // the figures include that wait and not just the work.
                long t0 = Stopwatch.GetTimestamp();
                tour?.BeforeFrame();
                engine.Tick(Raylib.GetFrameTime());
                HandleWindowKeys(dataDir, engine);
                FollowWindowSize(display, engine);

                // Read after the keys are handled, so that all layers and the tour share one size
                // for this frame.
                var frame = new WindowFrame(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                // List order is paint order: the scene goes first and the fade last, over
                // everything else.
                foreach (var layer in layers) layer.Draw(engine, frame);
                // Must come before EndDrawing, while the finished picture is still in the buffer
                // being drawn.
                tour?.AfterDraw(frame);
                Raylib.EndDrawing();
                stats.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            int code = GameRun.Finish(engine, stats, options, autopilot);
            if (tour is not null)
            {
                Console.WriteLine($"Tour: {tour.Reached} of {Tour.Tour.Stops.Count} stops written to {Path.GetFullPath(options.Screenshots!)}");
                // A failed tour overrides the code from Finish, which has already done its work by
                // now.
                if (!tour.Succeeded) return 1;
            }
            return code;
        }
        catch (Exception ex)
        {
            // Still inside the catch, so the finally block hasn't run and the window is open for
            // the crash screen.
            var crash = CrashReport.Handle(engine, dataDir, ex);
            // Runs with a set length (tests, the tour) end at once; a player reads the sentence first.
            if (options.Frames is null && options.Seconds is null && options.Screenshots is null) CrashScreen.Show(crash.PlayerMessage);
            return CrashReport.ExitCode;
        }
        finally
        {
            // Layers go before the GPU resources two of them were given, and the window goes last
            // because it owns the graphics context. The engine gets a silent output first, so it
            // doesn't hold a disposed one.
            foreach (var layer in layers) layer.Dispose();
            engine.GetSystem<AudioSystem>().Output = new SilentAudioOutput();
            audioOutput.Dispose();
            gpu.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>A resized window (or F11) keeps the render size's fractions of it, so the 3D view keeps its aspect.</summary>
    private static void FollowWindowSize(RaylibDisplay display, Engine engine)
    {
        // Comparing with the current size keeps the resize call to frames where the size really
        // changed.
        var (w, h) = display.RenderSizeFor(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (w != engine.Screen.Width || h != engine.Screen.Height) engine.Screen.OnWindowResized(w, h);
    }

    /// <summary>
    /// Asks Raylib directly instead of going through the engine's input. IsKeyPressed is true only
    /// in the frame the key goes down, so holding F11 doesn't flip the window back and forth.
    /// </summary>
    private static void HandleWindowKeys(string dataDir, Engine engine)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            try
            {
                // A full disk or a read-only folder costs only the picture; any other exception
                // travels up to Run and ends the run as a crash.
                engine.Log.Info($"Screenshot saved to {Screenshot.SaveInto(dataDir)}");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                engine.Log.Error($"Screenshot not saved in {dataDir}: {ex.Message}");
            }
        }
    }
}
