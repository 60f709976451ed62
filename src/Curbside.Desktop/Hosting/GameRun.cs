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
        string dataDir = Path.GetFullPath(options.DataDir ?? DataFolder.Default());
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
        setup.Boot(options.Scene);

        int? frames = options.Frames;
        if (frames is null && options.Seconds is null) frames = 600;
        host.Run(frames, options.Seconds);
        return Finish(engine, host.Stats, options);
    }

    /// <summary>Writes the report and ends the run; used by both hosts.</summary>
    public static int Finish(Engine engine, FrameStats stats, LaunchOptions options)
    {
        if (options.Report is { } path)
        {
            try
            {
                var report = new RunReport();
                ReportFigures.Fill(report, engine);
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
