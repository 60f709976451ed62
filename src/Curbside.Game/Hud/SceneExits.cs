using Curbside.Game.Content;
using Curbside.Game.Core;
using Curbside.Platform.Core;

namespace Curbside.Game.Hud;

/// <summary>How the in-game menus leave the driving scene: sound back up, then a scene load behind a black fade.</summary>
public static class SceneExits
{
    public const float FadeSpeed = 2f;

    /// <summary>Reloads "Gameplay". With <paramref name="resetTimeScale"/> the game clock runs again first.</summary>
    public static void Restart(Engine engine, GameManager? gm, bool resetTimeScale)
    {
        gm?.TurnOffIngameSound(false);
        if (resetTimeScale) engine.Time.TimeScale = 1f;
        if (gm is not null) LevelEvents.RestartClicked(engine, gm);
        engine.Scenes.LoadSceneWithFade(SceneNames.Gameplay, Color.Black, FadeSpeed);
    }

    /// <summary>Loads "MainMenu" with the clock running and the sound restored.</summary>
    public static void ToMainMenu(Engine engine, GameManager? gm)
    {
        gm?.TurnOffIngameSound(false);
        engine.Time.TimeScale = 1f;
        if (gm is not null) LevelEvents.MainMenuClicked(engine, gm);
        engine.Scenes.LoadSceneWithFade(SceneNames.MainMenu, Color.Black, FadeSpeed);
    }
}
