using Curbside.Platform.Audio;
using Curbside.Game.Content.World;
using Curbside.Platform.Core;

namespace Curbside.Game.Content;

/// <summary>Registers the game's scenes with an engine and loads the first one.</summary>
public sealed class GameSetup
{
    /// <param name="askForConsent">False for automated runs (straight into a scene, headless, the driver bot): the splash
    /// screen then never offers the consent box and nothing is recorded for the player.</param>
    public GameSetup(Engine engine, bool askForConsent = true)
    {
        Engine = engine;
        Mixer = new AudioMixer(Core.GameManager.InGameVolumeParameter);
        engine.Scenes.Register(SceneNames.Splash, b => FirstScene.Build(b, Mixer, askForConsent));
        engine.Scenes.Register(SceneNames.MainMenu, b => MainMenu.MainMenuScene.Build(b));
        engine.Scenes.RegisterSteps(SceneNames.Gameplay, b => Gameplay.GameplayScene.BuildSteps(b, Mixer));
        Curbside.Platform.Services.LocalServices.Install(engine);
        engine.Scenes.Register(FreeDriveScene.Name, b => FreeDriveScene.Build(b, engine.Seed));
    }

    public Engine Engine { get; }
    public AudioMixer Mixer { get; }

    /// <summary>
    /// Loads the first scene and runs its first frame so the run-long managers have started; then switches
    /// to <paramref name="startScene"/> when one is asked for. <paramref name="challenge"/> plays challenge mode
    /// as the level select does: a level number, or 0 for the profile's selected level.
    /// </summary>
    public void Boot(string? startScene = null, int? challenge = null)
    {
        Engine.Scenes.LoadSceneNow(SceneNames.Splash);
        if (!string.IsNullOrEmpty(startScene) && startScene != SceneNames.Splash)
        {
            Engine.Tick(0f);
            if (challenge is { } level && Core.GameManager.instance is { PlayerStats: { } stats } gm)
            {
                gm.CurrMode = Core.GameMode.GM_ChallengeMode;
                if (level > 0) stats.SelectedChallenge = level;
            }
            Engine.Scenes.LoadScene(startScene);
        }
    }
}
