using Curbside.Game.Autopilot;
using Curbside.Game.Content;
using Curbside.Game.Content.World;
using Curbside.Platform.Core;
using Curbside.Platform.Display;
using Curbside.Platform.Hosting;
using Curbside.Platform.Storage;

namespace Curbside.Desktop.Hosting;

/// <summary>Builds the engine for a launch, boots the game, and runs it headless or in the window.</summary>
public static class GameRun
{
    public static int Run(LaunchOptions options)
    {
        // The tour plays with a profile of its own, so it never changes the player's.
        string dataDir = Path.GetFullPath(options.DataDir ?? (options.Screenshots is not null
            ? Path.Combine(Path.GetTempPath(), "curbside-tour-" + Environment.ProcessId)
            : DataFolder.Default()));
        if (options.Scene is { } s && !IsKnownSceneName(s))
        {
            Console.Error.WriteLine($"Unknown scene '{s}'. Scenes: {SceneNames.Splash}, {SceneNames.MainMenu}, {SceneNames.Gameplay}, {FreeDriveScene.Name}.");
            return 2;
        }
        return options.Headless ? RunHeadless(options, dataDir) : WindowHost.Run(options, dataDir);
    }

    public static bool IsKnownSceneName(string name) =>
        name is SceneNames.Splash or SceneNames.MainMenu or SceneNames.Gameplay or FreeDriveScene.Name;

    private static int RunHeadless(LaunchOptions options, string dataDir)
    {
        var engine = new Engine(new EngineOptions
        {
            DataDirectory = dataDir,
            Seed = options.Seed,
            Display = new VirtualDisplay(options.Width, options.Height, options.GraphicsMemory),
        });
        engine.Log.Info($"Curbside headless run, data in {dataDir}, seed {options.Seed}");
        var setup = new GameSetup(engine);
        var host = new HeadlessHost(engine);
        var autopilot = StartAutopilot(engine, options);
        StartForcedWreck(engine, options);
        StartForcedWanted(engine, options);
        setup.Boot(StartScene(options));

        int? frames = options.Frames;
        if (frames is null && options.Seconds is null && autopilot is null) frames = 600;
        // An autopilot run without limits still ends: an hour of game time at most.
        double? seconds = options.Seconds ?? (autopilot is not null && frames is null ? 3600 : null);
        host.Run(frames, seconds, () => autopilot?.Finished == true);
        int code = Finish(engine, host.Stats, options, autopilot);
        if (code == 0 && autopilot is { JobsWanted: > 0, Finished: false })
        {
            Console.Error.WriteLine($"Autopilot finished {autopilot.JobsDone} of {autopilot.JobsWanted} jobs.");
            return 3;
        }
        return code;
    }

    /// <summary>The scene to start in: the autopilot plays the driving scene unless told otherwise.</summary>
    public static string? StartScene(LaunchOptions options) =>
        options.Scene ?? (options.Autopilot ? SceneNames.Gameplay : null);

    /// <summary>Puts the driver bot on an object that survives scene loads, before the first scene starts.</summary>
    public static AutopilotDriver? StartAutopilot(Engine engine, LaunchOptions options)
    {
        if (!options.Autopilot) return null;
        var obj = new Curbside.Platform.Scenes.GameObject("Autopilot");
        var driver = obj.AddComponent<AutopilotDriver>();
        driver.JobsWanted = options.Jobs;
        engine.Spawn(obj);
        return driver;
    }

    /// <summary>Arms the --force-wreck switch on an object that survives scene loads.</summary>
    public static void StartForcedWreck(Engine engine, LaunchOptions options)
    {
        if (options.ForceWreck is not { } seconds) return;
        var obj = new Curbside.Platform.Scenes.GameObject("ForcedWreck");
        obj.AddComponent<ForcedWreck>().AfterSeconds = seconds;
        engine.Spawn(obj);
    }

    /// <summary>Arms the --wanted switch on an object that survives scene loads.</summary>
    public static void StartForcedWanted(Engine engine, LaunchOptions options)
    {
        if (options.Wanted is not { } seconds) return;
        var obj = new Curbside.Platform.Scenes.GameObject("ForcedWanted");
        obj.AddComponent<ForcedWanted>().AfterSeconds = seconds;
        engine.Spawn(obj);
    }

    /// <summary>Writes the report and ends the run; used by both hosts.</summary>
    public static int Finish(Engine engine, FrameStats stats, LaunchOptions options, AutopilotDriver? autopilot = null)
    {
        if (options.Report is { } path)
        {
            try
            {
                var report = new RunReport();
                ReportFigures.Fill(report, engine);
                if (autopilot is not null) report.Set("autopilotJobs", autopilot.JobsDone);
                report.Write(path, engine, stats);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                engine.Log.Error($"Report not written to {path}: {ex.Message}");
                engine.Shutdown();
                return 1;
            }
        }
        engine.Log.Info($"Run ended after {stats.Frames} frames, {engine.ExceptionCount} exceptions");
        engine.Shutdown();
        return 0;
    }
}
