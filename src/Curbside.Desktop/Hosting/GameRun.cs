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
    /// <summary>Exit code of a run in which a save of the player's progress failed.</summary>
    public const int SaveFailedExit = 4;

    /// <summary>Exit code of a second copy that found its data folder in use.</summary>
    public const int FolderInUseExit = 5;

    public static int Run(LaunchOptions options)
    {
        if (StartProblem(options) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return CommandLine.UsageError;
        }
        // The physics benchmark builds its own world and touches no data folder.
        if (options.Benchmark == "physics") return PhysicsBenchmarkReport.Print(options.Seed, Console.Out);
        // The tour plays with a profile of its own in a fresh private folder, so it never changes the player's.
        string? scratch = options.DataDir is null && options.Screenshots is not null
            ? Directory.CreateTempSubdirectory("curbside-tour-").FullName
            : null;
        string dataDir = Path.GetFullPath(options.DataDir ?? scratch ?? DataFolder.Default());
        try
        {
            using var folder = DataFolderLock.Acquire(dataDir);
            if (folder.State == DataFolderLockState.InUse)
                return options.Headless ? FolderInUse(folder.Message) : MessageWindow.Show(options, folder.Message, FolderInUseExit);
            if (folder.State == DataFolderLockState.Unavailable) Console.Error.WriteLine(folder.Message);
            return options.Headless ? RunHeadless(options, dataDir) : WindowHost.Run(options, dataDir);
        }
        finally
        {
            if (scratch is not null) TryDeleteFolder(scratch);
        }
    }

    /// <summary>The first reason the launch cannot go ahead (a wrong scene, an unwritable output, no display), or null.</summary>
    public static string? StartProblem(LaunchOptions options)
    {
        if (options.Scene is { } s && !IsKnownSceneName(s))
            return $"Unknown scene '{s}'. Scenes: {SceneNames.Splash}, {SceneNames.MainMenu}, {SceneNames.Gameplay}, {FreeDriveScene.Name}.";
        if (options.Report is { } report && OutputCheck.ReportFile(report) is { } reportProblem) return reportProblem;
        if (options.Screenshots is { } shots && OutputCheck.ScreenshotFolder(shots) is { } shotProblem) return shotProblem;
        if (!options.Headless && options.Benchmark != "physics" && DisplayCheck.Problem(options.Width, options.Height) is { } displayProblem) return displayProblem;
        return null;
    }

    private static int FolderInUse(string message)
    {
        Console.Error.WriteLine(message);
        return FolderInUseExit;
    }

    private static void TryDeleteFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Only a player's own start in the window offers the consent box (and the tour, on its own profile). Runs
    /// straight into a scene, by the bot, headless or cut short by a frame or time limit (scripts) do not.
    /// </summary>
    public static bool AsksForConsent(LaunchOptions options) =>
        !options.Headless && options.Scene is null && !options.Autopilot
        && (options.Screenshots is not null || (options.Frames is null && options.Seconds is null));

    public static bool IsKnownSceneName(string name) =>
        name is SceneNames.Splash or SceneNames.MainMenu or SceneNames.Gameplay or FreeDriveScene.Name;

    private static int RunHeadless(LaunchOptions options, string dataDir)
    {
        var engine = new Engine(new EngineOptions
        {
            DataDirectory = dataDir,
            Seed = options.Seed,
            LogHeader = GameVersion.Title,
            Display = new VirtualDisplay(options.Width, options.Height, options.GraphicsMemory),
        });
        engine.Log.Info($"Curbside headless run, data in {dataDir}, seed {options.Seed}");
        return CrashReport.Guard(engine, dataDir, () => PlayHeadless(engine, options));
    }

    private static int PlayHeadless(Engine engine, LaunchOptions options)
    {
        InstallServices(engine, options);
        // Headless runs are automated: they never offer the consent box.
        var setup = new GameSetup(engine, askForConsent: false);
        var host = new HeadlessHost(engine);
        var autopilot = StartAutopilot(engine, options);
        StartForcedWreck(engine, options);
        StartForcedWanted(engine, options);
        setup.Boot(StartScene(options), options.Challenge);

        int? frames = options.Frames;
        if (frames is null && options.Seconds is null && autopilot is null) frames = 600;
        // An autopilot run without limits still ends: an hour of game time at most (every level: five minutes each).
        double? seconds = options.Seconds ?? (autopilot is not null && frames is null
            ? options.Challenge == 0 ? AllLevelsSeconds : 3600 : null);
        int checksumEvery = StateChecksum.LogInterval();
        long frame = 0;
        host.Run(frames, seconds, () =>
        {
            if (checksumEvery > 0 && ++frame % checksumEvery == 0)
                engine.Log.Info($"Checksum at frame {frame}: {StateChecksum.Of(engine)}");
            return autopilot?.Finished == true || PlayedEveryLevel(engine, options);
        });
        int code = Finish(engine, host.Stats, options, autopilot);
        if (code == 0 && options.Challenge == 0 && autopilot is not null && !PlayedEveryLevel(engine, options))
        {
            Console.Error.WriteLine($"Autopilot finished {Curbside.Game.Challenge.ChallengeResults.For(engine).Finished.Count} challenge levels before the time ran out.");
            return 3;
        }
        if (code == 0 && autopilot is { JobsWanted: > 0, Finished: false })
        {
            Console.Error.WriteLine($"Autopilot finished {autopilot.JobsDone} of {autopilot.JobsWanted} jobs.");
            return 3;
        }
        return code;
    }

    /// <summary>The local stand-ins for the outside services, with the command line's advert fill.</summary>
    public static void InstallServices(Engine engine, LaunchOptions options) =>
        Curbside.Platform.Services.LocalServices.Install(engine, options.AdFill);

    /// <summary>Game time allowed for every challenge level in one run.</summary>
    private const double AllLevelsSeconds = 30 * 300;

    /// <summary>"--challenge all" is over when the last level's result has sent the player back to the menu.</summary>
    public static bool PlayedEveryLevel(Engine engine, LaunchOptions options) =>
        options.Challenge == 0 && engine.Scenes.ActiveScene.Name == SceneNames.MainMenu;

    /// <summary>The scene to start in: the autopilot plays the driving scene unless told otherwise.</summary>
    public static string? StartScene(LaunchOptions options) =>
        options.Scene ?? (options.Autopilot || options.Challenge is not null ? SceneNames.Gameplay : null);

    /// <summary>Puts the driver bot on an object that survives scene loads, before the first scene starts.</summary>
    public static AutopilotDriver? StartAutopilot(Engine engine, LaunchOptions options)
    {
        if (!options.Autopilot) return null;
        var obj = new Curbside.Platform.Scenes.GameObject("Autopilot");
        var driver = obj.AddComponent<AutopilotDriver>();
        // One level played is one job; every level ends at the menu instead.
        driver.JobsWanted = options.Jobs > 0 || options.Challenge is not > 0 ? options.Jobs : 1;
        // The bot watches adverts only when the run says how the advert networks answer.
        driver.UseAdverts = options.AdFill is not null;
        // Under --wanted the chase is the point: the bot drives away from the police instead of restarting.
        driver.FleeChases = options.Wanted is not null;
        engine.Spawn(obj);
        return driver;
    }

    /// <summary>Arms the --force-wreck switch.</summary>
    public static void StartForcedWreck(Engine engine, LaunchOptions options) =>
        ArmSwitch(engine, options.ForceWreck, "Forced wreck of the taxi", stats => stats.Wreck());

    /// <summary>Arms the --wanted switch: one wanted level, the same call the scene's offences make.</summary>
    public static void StartForcedWanted(Engine engine, LaunchOptions options) =>
        ArmSwitch(engine, options.Wanted, "Wanted level raised by the --wanted switch", stats => stats.AddFelony(1f));

    private static void ArmSwitch(Engine engine, double? seconds, string what, Action<Curbside.Game.Vehicle.PlayerStatController> apply)
    {
        if (seconds is not { } after) return;
        var taxiSwitch = new Curbside.Platform.Scenes.GameObject("TimedTaxiSwitch").AddComponent<TimedTaxiSwitch>();
        taxiSwitch.AfterSeconds = after;
        taxiSwitch.What = what;
        taxiSwitch.Apply = apply;
        engine.Spawn(taxiSwitch.GameObject);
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
                autopilot?.AddToReport(report);
                report.Write(path, engine, stats);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                engine.Log.Error($"Report not written to {path}: {ex.Message}");
                engine.Shutdown();
                return 1;
            }
        }
        engine.Log.Info($"Run ended after {stats.Frames} frames, {engine.ExceptionCount} exceptions, " +
            $"peak resident memory {System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MB " +
            $"(managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / (1024 * 1024)} MB)");
        // A run whose progress was not saved must not look like a good one to whoever started it.
        var saves = Curbside.Game.Core.SaveGameManager.instance;
        int failed = saves?.FailedSaves ?? 0;
        string? lastFailure = saves?.LastSaveFailure;
        engine.Shutdown();
        engine.FindSystem<Curbside.Platform.Services.LocalEventLog>()?.Dispose();
        if (failed > 0)
        {
            Console.Error.WriteLine(lastFailure is null
                ? $"{failed} save(s) of the progress failed during the run; the last one was written."
                : $"Progress was not saved: {lastFailure} ({failed} save(s) failed).");
            return SaveFailedExit;
        }
        return 0;
    }
}
