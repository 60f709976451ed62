/*
 * Opens the panels the way play does, by a wreck, the pause call or an empty tank, over a HudScene
 * whose profile was seeded at creation. It then compares label text, analytics events, the clock,
 * the mixer and the scene fade. Event checks note the count beforehand and skip that many, so
 * events logged while the scene settled do not interfere. The exit cases share one test body, in
 * which the case name picks both the way in and the key pressed.
 */
using Curbside.Game.Core;
using Curbside.Game.Hud;
using Curbside.Game.Jobs;
using Curbside.Platform.Input;
using Curbside.Platform.UI;

namespace Curbside.Tests.Hud;

/// <summary>The crash and pause panels: their figures, their events and how they leave the driving scene.</summary>
public class MenuTests
{
    private static string Text(Label? l) => l!.Text;

    [Fact]
    public void The_crash_panel_fills_its_figures_and_logs_the_failure_only_at_its_first_showing()
    {
        using var s = HudScene.Create(p => { p.CurrentXP = 2500; p.Cash = 400; });
        s.Settle();
        s.MM.JobsCompleted = 3;
        s.MM.XPEarned = 310;
        s.GiveContract(cash: 275);
        int before = s.Analytics.Events.Count;
        // No frame is stepped before the checks, so the wreck must open and fill the panel within
        // this call.
        s.Stats!.Wreck();
        var menu = s.UI.CarCrashScreen!.GetComponent<CarCrashedMenu>()!;
        Assert.Equal(("3", "310", "275", "LEVEL 2", "LEVEL 3"),
            (Text(menu.JobsCompleted), Text(menu.EXPEarned), Text(menu.RewardAchieved), Text(menu.CurrentLevel), Text(menu.NextLevel)));
        // 2500 is 500 past the 2000 mark and the bar reads 0.25, so the share is taken of 2000
        // here, not of 1000.
        Assert.Equal(0.25f, menu.LevelProgressSlider!.Value, 4);
        Assert.Equal(["LevelFailed2"], s.Analytics.Events.Skip(before).Select(e => e.Name));
        // Unlike the pause panel, the crash panel leaves the clock running.
        Assert.Equal(1f, s.Run.Engine.Time.TimeScale);

        // A revive, then a second wreck: the same figures, no second event.
        s.UI.ReviveWithCash();
        s.Run.Step(200);
        // Changed on purpose: the panel must go on showing 3, because its figures are filled at
        // the first showing only.
        s.MM.JobsCompleted = 4;
        s.Stats.Wreck();
        Assert.True(s.UI.CarCrashScreen.ActiveSelf);
        Assert.Equal("3", Text(menu.JobsCompleted));
        Assert.Single(s.Analytics.Events.Skip(before));
    }

    [Fact]
    public void A_wreck_before_any_offer_shows_a_dash_for_the_fare()
    {
        using var s = HudScene.Create();
        s.Settle();
        s.Stats!.Wreck();
        // No contract was given, so there is no reward to read, and the panel must fall back to
        // its constant instead of failing.
        Assert.Equal(CarCrashedMenu.NoContractReward, Text(s.UI.CarCrashScreen!.GetComponent<CarCrashedMenu>()!.RewardAchieved));
    }

    /// <summary>
    /// In free mode the level in the event comes from experience, rounded down: 1999 gives Level1
    /// and 4200 gives Level4. In challenge mode it is the selected challenge, so 3 gives Level3
    /// although experience is 0, and the event name has no suffix.
    /// </summary>
    public static TheoryData<string, GameMode, int, int, string, string, string, string, float> ExitCases => new()
    {
        // exit, mode, xp, selected challenge, event, parameter, value, scene loaded behind the fade,
        // time scale after leaving from a clock running at half speed (the road panel leaves the clock alone)
        { "crash restart", GameMode.GM_Freemode, 1999, 1, "LevelDesignEvents_Freemode", "RestartClicked", "Level1", "Gameplay", 1f },
        { "pause restart", GameMode.GM_ChallengeMode, 0, 3, "LevelDesignEvents", "RestartClicked", "Level3", "Gameplay", 1f },
        { "pause main menu", GameMode.GM_Freemode, 1999, 1, "LevelDesignEvents_Freemode", "MainMenuClicked", "Level1", "MainMenu", 1f },
        { "road refuel restart", GameMode.GM_Freemode, 4200, 1, "LevelDesignEvents_Freemode", "RestartClicked", "Level4", "Gameplay", 0.5f },
    };

    [Theory]
    [MemberData(nameof(ExitCases))]
    public void Leaving_the_scene_restores_clock_and_sound_logs_the_event_and_loads_behind_a_black_fade(
        string exit, GameMode mode, int xp, int challenge, string name, string parameter, string value, string scene, float timeScale)
    {
        using var s = HudScene.Create(p => { p.CurrentXP = xp; p.SelectedChallenge = challenge; }, mode);
        s.Settle();
        int before = s.Analytics.Events.Count;
        switch (exit)
        {
            case "crash restart":
                s.Stats!.Wreck();
                s.Run.Step();
                break;
            case "pause restart":
            case "pause main menu":
                s.UI.OpenPauseMenu();
                s.Run.Step();
                break;
            case "road refuel restart":
                // An empty tank opens the road panel without a call to it; two frames are allowed
                // for that.
                s.Car!.FuelLevel = 0f;
                s.Run.Step(2);
                break;
        }
        // Set after the panel has opened, since pausing stops the clock. At half speed, a reset to
        // 1 can be told from a clock left alone.
        s.Run.Engine.Time.TimeScale = 0.5f;
        // Backspace is the restart key on three different panels, so the right event also shows
        // that the open panel was the one to answer.
        s.Input.Tap(exit == "pause main menu" ? Key.M : Key.Backspace);
        s.Run.Step();
        // The last event is taken because showing the crash panel has already logged one of its
        // own.
        var e = s.Analytics.Events.Skip(before).Last();
        Assert.Equal((name, parameter, value), (e.Name, e.Parameter, e.Value));
        Assert.Equal(timeScale, s.Run.Engine.Time.TimeScale);
        Assert.True(s.GM.audioMixer!.GetFloat(GameManager.InGameVolumeParameter, out float volume));
        Assert.Equal(0f, volume);
        var fade = s.Run.Engine.Scenes.Fade;
        // After one frame the fade is still running, so the scene is checked as the fade's target
        // and not as the active scene.
        Assert.True(fade.IsActive);
        Assert.Equal((scene, Curbside.Platform.Core.Color.Black, 2f), (fade.TargetScene, fade.Color, fade.Speed));
    }

    [Fact]
    public void The_pause_panel_shows_the_balance_and_level_progress_every_frame_and_points_out_the_way_out_of_a_chase()
    {
        using var s = HudScene.Create(p => { p.CurrentXP = 2500; p.Cash = 740; });
        s.Settle();
        s.MM.JobsCompleted = 2;
        s.UI.OpenPauseMenu();
        s.Run.Step();
        var menu = s.UI.PauseMenu!.GetComponent<PauseMenu>()!;
        Assert.Equal(("2", "740", "LEVEL 2", "LEVEL 3"), (Text(menu.JobsCompleted), Text(menu.RewardAchieved), Text(menu.CurrentLevel), Text(menu.NextLevel)));
        Assert.Equal(0.25f, menu.LevelProgressBar!.Value, 4);
        Assert.False(menu.ChaseHint!.GameObject.ActiveSelf);

        // Still refreshed while the clock stands still.
        s.Profile.Cash = 690;
        // Starting a chase while paused must bring up the hint without the panel being reopened.
        s.MM.StartChase(0);
        s.Run.Step();
        // Confirms that the refresh happened on a frame with no scaled time, so the panel cannot
        // depend on the clock.
        Assert.Equal(0f, s.Run.Engine.Time.TimeScale);
        Assert.Equal("690", Text(menu.RewardAchieved));
        Assert.True(menu.ChaseHint.GameObject.ActiveSelf);
    }
}
