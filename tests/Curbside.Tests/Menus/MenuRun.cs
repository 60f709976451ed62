using Curbside.Game.Content;
using Curbside.Game.Core;
using Curbside.Game.Menus;
using Curbside.Platform.Input;
using Curbside.Platform.Storage;
using Curbside.Tests.Support;

namespace Curbside.Tests.Menus;

/// <summary>
/// The game booted headless into the main menu (or the splash screen), with scripted input, a journal of the log
/// and a count of profile saves. <paramref name="profile"/> may change the stored profile before the menu starts.
/// </summary>
internal sealed class MenuRun : IDisposable
{
    public MenuRun(string? startScene = SceneNames.MainMenu, Action<SaveData>? profile = null, string? dataDir = null, bool askForConsent = true)
    {
        Run = new TestRun(dataDir);
        Input = new SimulatedInput();
        Run.Engine.GetSystem<Curbside.Platform.Input.InputState>().Source = Input;
        Run.Engine.Log.LineWritten += (_, line) =>
        {
            lock (Log) Log.Add(line);
        };
        Setup = new GameSetup(Run.Engine, askForConsent);
        Setup.Boot();
        Run.Step();
        if (profile is not null && Stats is { } stats) profile(stats);
        if (startScene is not null && startScene != SceneNames.Splash)
        {
            Run.Engine.Scenes.LoadSceneNow(startScene);
            Run.Step();
        }
    }

    public TestRun Run { get; }
    public SimulatedInput Input { get; }
    public GameSetup Setup { get; }
    public List<string> Log { get; } = new();

    public SaveData Stats => GameManager.instance!.PlayerStats;
    public MainMenuManager Menu => Run.Engine.Find(MainMenuCanvas.CanvasName)!.GetComponent<MainMenuManager>()!;
    public SplashScreenManager Splash => Run.Engine.Find(SplashScreen.CanvasName)!.GetComponent<SplashScreenManager>()!;
    public int Saves => Log.Count(l => l.StartsWith("Saving data", StringComparison.Ordinal));

    public void Step(int frames = 1) => Run.Step(frames);

    public void Dispose() => Run.Dispose();
}
