using Curbside.Game.Core;
using Curbside.Game.Services;
using Curbside.Platform.Core;

namespace Curbside.Game.Hud;

/// <summary>
/// The analytics events and log lines of the in-game menus, in one place. The level number n is the selected
/// challenge in challenge mode and the player's level in free mode.
/// </summary>
public static class LevelEvents
{
    public static int LevelNumber(GameManager gm) =>
        gm.CurrMode == GameMode.GM_ChallengeMode ? gm.PlayerStats.SelectedChallenge : GameManager.CalculateLevel(gm.PlayerStats.CurrentXP);

    /// <summary>The crash panel's first showing in a visit.</summary>
    public static void LevelFailed(Engine engine, GameManager gm)
    {
        int n = LevelNumber(gm);
        if (gm.CurrMode == GameMode.GM_ChallengeMode)
        {
            GameAnalytics.LogEvent(engine, "LevelFailedChallengeMode" + n);
            return;
        }
        engine.Log.Info("FIREBASE_LEVELFAILED_" + n);
        GameAnalytics.LogEvent(engine, "LevelFailed" + n);
    }

    public static void RestartClicked(Engine engine, GameManager gm) => DesignEvent(engine, gm, "RestartClicked");

    public static void MainMenuClicked(Engine engine, GameManager gm) => DesignEvent(engine, gm, "MainMenuClicked");

    private static void DesignEvent(Engine engine, GameManager gm, string parameter) =>
        GameAnalytics.LogEvent(engine, gm.CurrMode == GameMode.GM_ChallengeMode ? "LevelDesignEvents" : "LevelDesignEvents_Freemode",
            parameter, "Level" + LevelNumber(gm));
}
