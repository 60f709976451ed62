/*
 * Checks what opening and closing the panels does to the state they share: the hold on the car
 * (IsBraking), the HUD's visibility, the clock, the sound, the current pickup and the profile. The
 * result tests follow one order: give a contract, open the completed panel, step a frame, then
 * continue, because the panel takes its figures from the current contract. Where money or progress
 * changes, the saved copy is read back from Prefs as well as the live profile, so a change that is
 * made but not saved fails.
 */
using Curbside.Game.Core;
using Curbside.Game.Hud;
using Curbside.Game.Jobs;
using Curbside.Game.View;
using Curbside.Platform.Input;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;

namespace Curbside.Tests.Hud;

public class PanelTests
{
    /// <summary>
    /// The same component serves repeated openings, so a test may keep the reference across a close
    /// and a reopen.
    /// </summary>
    private static ContractCompleted Result(HudScene s) => s.UI.ContractCompleted!.GetComponent<ContractCompleted>()!;

    [Fact]
    public void Offer_panel_shows_the_contract_and_declining_releases_the_car_with_no_pickup_left()
    {
        using var s = HudScene.Create();
        s.Settle();
        // GiveContract returns the contract that is now current, so the brief can still be set on
        // it before the panel opens.
        s.GiveContract(xp: 75, cash: 140, client: "Ada Brennan").Brief = "Level 3: across the river in 90 s";
        // Set by hand so that its release by declining can be seen.
        s.UI.IsBraking = true;
        s.UI.OpenContractStart();
        s.Run.Step();
        var offer = s.UI.ContractStart!.GetComponent<ContractStart>()!;
        Assert.False(s.UI.InGame!.ActiveSelf);
        Assert.Equal(("Ada Brennan", "75", "140", "Level 3: across the river in 90 s"),
            (offer.ClientName!.Text, offer.Exp!.Text, offer.Reward!.Text, offer.Brief!.Text));

        s.Input.Tap(Key.Escape);
        s.Run.Step();
        Assert.False(s.UI.IsBraking);
        Assert.Null(s.MM.CurrPickup);
        // Declining must clear both the pickup and the state; one without the other would leave
        // the job cycle half in an offer.
        Assert.Equal(PlayerState.PS_NoPickup, s.MM.CurrentPS);
        Assert.False(s.UI.ContractStart.ActiveSelf);
        Assert.True(s.UI.InGame.ActiveSelf);
        // The same Escape did not also pause the game.
        Assert.False(s.UI.PauseMenu!.ActiveSelf);
    }

    /// <summary>
    /// 3725.4 is 3600 + 2 × 60 + 5.4, and the fraction is dropped, not rounded, as 59.6 shows.
    /// Hours wrap after a day: 90061.2 is 25 h 1 min 1 s and reads 01:01:01. Negative and NaN times
    /// read as zero.
    /// </summary>
    [Theory]
    [InlineData(3725.4f, "01:02:05")]
    [InlineData(59.6f, "00:00:59")]
    [InlineData(0f, "00:00:00")]
    [InlineData(90061.2f, "01:01:01")]
    [InlineData(-5f, "00:00:00")]
    [InlineData(float.NaN, "00:00:00")]
    public void Job_time_shows_hours_minutes_and_whole_seconds(float seconds, string text) =>
        Assert.Equal(text, ContractCompleted.FormatJobTime(seconds));

    /// <summary>
    /// The target is the progress after the reward: 950 + 30 gives 0.98, 1500 + 200 gives 0.7, and
    /// 2500 + 100 gives 600 / 2000 = 0.3. A reward that crosses into the next level, such as 1900 +
    /// 200, stops at a full bar and does not wrap round.
    /// </summary>
    [Theory]
    [InlineData(950, 30, 0.98f)]
    [InlineData(1500, 200, 0.7f)]
    [InlineData(2500, 100, 0.3f)]
    [InlineData(1900, 200, 1f)]
    [InlineData(950, 120, 1f)]
    [InlineData(300, 200, 0.5f)]
    public void Progress_bar_rises_at_half_a_bar_per_real_second_to_its_target(int xp, int reward, float shown)
    {
        using var s = HudScene.Create(p => p.CurrentXP = xp);
        s.Settle();
        s.GiveContract(xp: reward);
        // With the clock stopped the bar can move only on real time.
        s.Run.Engine.Time.TimeScale = 0f;
        s.UI.OpenContractCompleted();
        var bar = Result(s).LevelProgressBar!;
        // One step when the panel opens, then one a frame.
        s.Run.Step(30);
        // 31 × 0.5 / 60 is about 0.258, below the smallest target of 0.3, so at this point the
        // rows are all still climbing.
        Assert.Equal(MathF.Min(shown, 31 * 0.5f / 60f), bar.Value, 3);
        // 181 steps could cover about 1.5 bars, enough for even a full one, so the bar must now be
        // resting on its target.
        s.Run.Step(150);
        Assert.Equal(shown, bar.Value, 3);
    }

    [Fact]
    public void Continue_in_free_mode_pays_saves_and_reports_the_level_up()
    {
        // 950 is chosen so that the reward of 120 crosses 1000 and raises the level from 0 to 1.
        using var s = HudScene.Create(p => { p.CurrentXP = 950; p.Cash = 1000; p.JobsDone = 4; });
        s.Settle();
        s.GiveContract(xp: 120, cash: 300);
        s.MM.CurrentSeconds = 3725.4f;
        // An inactive pickup point in the manager's list, there to see whether Continue offers the
        // points again.
        var waiting = new GameObject("Pickup_Default_7");
        waiting.SetActive(false);
        s.MM.Pickups.Add(waiting);
        s.UI.OpenContractCompleted();
        s.Run.Step();
        var panel = Result(s);
        Assert.False(s.UI.InGame!.ActiveSelf);
        Assert.Equal(ContractCompleted.ObjectName, panel.Name);
        Assert.Same(panel.GameObject, s.Run.Engine.Find("ContractCompleted(Clone)"));
        // The levels are still 0 and 1 because the reward is not paid until Continue.
        Assert.Equal(("01:02:05", "120", "300", "LEVEL 0", "LEVEL 1"),
            (panel.CompletionTime!.Text, panel.ExpEarned!.Text, panel.RewardAchieved!.Text, panel.CurrentLevel!.Text, panel.NextLevel!.Text));

        // Counted after the panel has opened, so only what Continue reports is compared.
        int eventsBefore = s.Analytics.Events.Count;
        s.UI.IsBraking = true;
        s.Input.Tap(Key.Enter);
        s.Run.Step();
        // 950 + 120, 1000 + 300 and 4 + 1: the three are paid together, once.
        Assert.Equal((1070, 1300, 5), (s.Profile.CurrentXP, s.Profile.Cash, s.Profile.JobsDone));
        var stored = Helper.Deserialize<SaveData>(s.Run.Engine.Prefs.GetString("SaveData"))!;
        Assert.Equal((1070, 1300, 5), (stored.CurrentXP, stored.Cash, stored.JobsDone));
        Assert.Equal(new[] { "LevelCompleted0", "LevelStarted1" }, s.Analytics.Events.Skip(eventsBefore).Select(e => e.Name));
        // The last match of each line is taken, so an earlier line with the same ending cannot
        // decide the order. Completion of the old level must come before the start of the new one.
        var lines = s.Run.Engine.Log.RecentLines().ToList();
        int completed = lines.FindLastIndex(l => l.EndsWith("FIREBASE_LEVELCOMPLETED_0"));
        int started = lines.FindLastIndex(l => l.EndsWith("FIREBASE_LEVELSTARTED_1"));
        Assert.True(completed >= 0 && started > completed, string.Join("\n", lines.TakeLast(12)));
        // The reference level moves up with the report; if it stayed at 0, the next job would
        // report the same level-up again.
        Assert.Equal(1, s.MM.LevelOnGameStart);
        // The job's seconds go back to zero, so the next job does not inherit this one's time.
        Assert.Equal((1, 120, 0f, PlayerState.PS_NoPickup), (s.MM.JobsCompleted, s.MM.XPEarned, s.MM.CurrentSeconds, s.MM.CurrentPS));
        Assert.False(s.UI.IsBraking);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.True(s.UI.InGame.ActiveSelf);
        // The pickup points are offered again.
        Assert.True(waiting.ActiveSelf);

        // The display counts up by 5 a frame to the new cash.
        Assert.Equal(1005, s.Shown);
        // 295 are left at 5 a frame, which takes 59 frames; the sixtieth shows that the count
        // stops at the target.
        s.Run.Step(60);
        Assert.Equal(1300, s.Shown);

        // A second job in the same level shows its own figures and reports nothing more.
        s.GiveContract(xp: 10, cash: 5);
        // 4242.2 is 3600 + 10 × 60 + 42.2, which reads 01:10:42. Different figures from the first
        // job expose a panel that is filled only once.
        s.MM.CurrentSeconds = 4242.2f;
        s.UI.OpenContractCompleted();
        s.Run.Step();
        Assert.Equal(("01:10:42", "10", "5", "LEVEL 1", "LEVEL 2"),
            (panel.CompletionTime.Text, panel.ExpEarned.Text, panel.RewardAchieved.Text, panel.CurrentLevel.Text, panel.NextLevel.Text));
        int count = s.Analytics.Events.Count;
        panel.Continue();
        // 1070 + 10 stays within level 1, so there is nothing to report.
        Assert.Equal(count, s.Analytics.Events.Count);
    }

    /// <summary>
    /// Replaying an older level (2 of 5) moves only the selection on; finishing the newest (5 of 5)
    /// unlocks the next as well. Level 30 is the last: both numbers stay, the menu loads and no
    /// click event is logged. The event carries the level just finished, not the one to come.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 3, 5, "Gameplay", "Level2")]
    [InlineData(5, 5, 6, 6, "Gameplay", "Level5")]
    [InlineData(30, 30, 30, 30, "MainMenu", null)]
    public void Continue_in_challenge_mode_moves_to_the_next_level_or_back_to_the_menu(
        int selected, int current, int selectedAfter, int currentAfter, string scene, string? clicked)
    {
        using var s = HudScene.Create(p => { p.SelectedChallenge = selected; p.CurrentChallenge = current; p.Cash = 100; }, GameMode.GM_ChallengeMode);
        s.Settle();
        s.GiveContract(xp: 50, cash: 80);
        s.UI.OpenContractCompleted();
        s.Run.Step();
        // Completion is logged when the panel opens, so the count for Continue is taken only after
        // this check.
        Assert.Contains(s.Analytics.Events, e => e.Name == "LevelCompletedChallengeMode" + selected);
        int before = s.Analytics.Events.Count;
        Result(s).Continue();
        Assert.Equal(180, s.Profile.Cash);
        Assert.Equal((selectedAfter, currentAfter), (s.Profile.SelectedChallenge, s.Profile.CurrentChallenge));
        var stored = Helper.Deserialize<SaveData>(s.Run.Engine.Prefs.GetString("SaveData"))!;
        Assert.Equal((selectedAfter, currentAfter, 180), (stored.SelectedChallenge, stored.CurrentChallenge, stored.Cash));
        var events = s.Analytics.Events.Skip(before).ToList();
        if (clicked is null) Assert.Empty(events);
        else
        {
            var e = Assert.Single(events);
            Assert.Equal(("LevelDesignEvents", "NextLevelClicked", clicked), (e.Name, e.Parameter, e.Value));
        }
        // The change of scene runs behind a fade, so 90 frames are allowed before the active scene
        // is read.
        s.Run.Step(90);
        Assert.Equal(scene, s.Run.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Double_cash_button_is_used_up_after_one_request()
    {
        using var s = HudScene.Create();
        s.Settle();
        s.GiveContract();
        s.UI.OpenContractCompleted();
        s.Run.Step();
        s.Input.Tap(Key.R);
        s.Run.Step();
        var panel = Result(s);
        Assert.False(panel.DoubleCoinsButton!.Interactable);
        panel.Continue();
        // A fresh showing must not bring the button back; it stays used up for the life of this
        // screen.
        s.UI.OpenContractCompleted();
        s.Run.Step();
        Assert.False(panel.DoubleCoinsButton.Interactable);
    }

    /// <summary>
    /// The close methods are not alike: CloseFuelRefillMenu(true) leaves the hold as it was, while
    /// the station panel's own close button clears it. Someone merging the two would break one of
    /// these rows. The crash row starts with the hold on and shows only that opening the panel does
    /// not release it.
    /// </summary>
    public static TheoryData<string, bool, bool, bool> HoldCases => new()
    {
        // operation, hold before, hold after, HUD shown after
        { "OpenFuelRefillMenu(false)", false, true, false },
        { "OpenFuelRefillMenu(true)", false, true, false },
        { "CloseFuelRefillMenu(false)", true, false, true },
        { "CloseFuelRefillMenu(true)", true, true, true },
        { "OpenCarWashMenu", false, true, false },
        { "CloseCarWashMenu", true, false, true },
        { "road refuel close button", true, false, true },
        { "station refuel close button", true, false, true },
        { "car wash close button", true, false, true },
        { "OpenCarCrashMenu", true, true, false },
    };

    [Theory]
    [MemberData(nameof(HoldCases))]
    public void Panels_set_and_clear_the_hold_as_their_role_says(string operation, bool before, bool after, bool hud)
    {
        using var s = HudScene.Create();
        s.Settle();
        var ui = s.UI;
        ui.IsBraking = before;
        // The strings must match the rows in HoldCases exactly; an unknown one throws and does not
        // pass silently.
        Action act = operation switch
        {
            "OpenFuelRefillMenu(false)" => () => ui.OpenFuelRefillMenu(false),
            "OpenFuelRefillMenu(true)" => () => ui.OpenFuelRefillMenu(true),
            "CloseFuelRefillMenu(false)" => () => ui.CloseFuelRefillMenu(false),
            "CloseFuelRefillMenu(true)" => () => ui.CloseFuelRefillMenu(true),
            "OpenCarWashMenu" => ui.OpenCarWashMenu,
            "CloseCarWashMenu" => ui.CloseCarWashMenu,
            "road refuel close button" => () => { ui.OpenFuelRefillMenu(false); PressClose(ui.FuelRefillMenu!); },
            "station refuel close button" => () => { ui.OpenFuelRefillMenu(true); PressClose(ui.FuelRefillMenu_FS!); },
            "car wash close button" => () => { ui.OpenCarWashMenu(); PressClose(ui.CarWashMenu!); },
            "OpenCarCrashMenu" => ui.OpenCarCrashMenu,
            _ => throw new ArgumentException(operation),
        };
        act();
        Assert.Equal(after, ui.IsBraking);
        Assert.Equal(hud, ui.InGame!.ActiveSelf);
    }

    private static void PressClose(GameObject panel)
    {
        // Looked up by the name "Close", so renaming that button in the screen's builder breaks
        // the three rows that use it.
        var close = panel.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.Name == "Close");
        close.Press();
    }

    /// <summary>
    /// Without the switch the player's view is left alone. With it, the view goes to the cutscene
    /// camera and ends on the exterior one, even though it began in the interior.
    /// </summary>
    [Theory]
    [InlineData(false, CarCameraState.CCS_Interior, CarCameraState.CCS_Interior)]
    [InlineData(true, CarCameraState.CCS_Cutscene, CarCameraState.CCS_Exterior)]
    public void Cutscene_box_holds_the_car_and_hides_the_hud_for_its_delay(bool switchCamera, CarCameraState during, CarCameraState end)
    {
        using var s = HudScene.Create();
        s.Settle();
        s.Cam.CS = CarCameraState.CCS_Interior;
        s.UI.ShowCutsceneBox("PICK UP YOUR FIRST CUSTOMER", 4f, switchCamera);
        var box = s.Child(s.UI.GameObject, "CutsceneBox(Clone)");
        Assert.NotNull(box);
        Assert.Equal("PICK UP YOUR FIRST CUSTOMER", box!.GetComponentInChildren<Label>()!.Text);
        Assert.Equal((true, false, during), (s.UI.IsBraking, s.UI.InGame!.ActiveSelf, s.Cam.CS));

        // Scaled time: a pause lengthens the box.
        s.Run.Engine.Time.TimeScale = 0f;
        // 300 frames is longer than the box's 240, so a box timed on real time would be gone by
        // now.
        s.Run.Step(300);
        Assert.NotNull(s.Child(s.UI.GameObject, "CutsceneBox(Clone)"));
        s.Run.Engine.Time.TimeScale = 1f;
        // 4 s × 60 = 240 frames, with two to spare for the box to go and the HUD to return.
        s.Run.Step(242);
        Assert.Null(s.Child(s.UI.GameObject, "CutsceneBox(Clone)"));
        Assert.Equal((false, true, end), (s.UI.IsBraking, s.UI.InGame.ActiveSelf, s.Cam.CS));
    }

    [Fact]
    public void Pause_stops_time_and_lowers_the_sound_until_resumed()
    {
        using var s = HudScene.Create();
        s.Settle();
        var mixer = s.GM.audioMixer!;
        s.Input.Tap(Key.P);
        s.Run.Step();
        Assert.Equal((0f, true, false), (s.Run.Engine.Time.TimeScale, s.UI.PauseMenu!.ActiveSelf, s.UI.InGame!.ActiveSelf));
        Assert.True(mixer.GetFloat(GameManager.InGameVolumeParameter, out float low));
        Assert.Equal(-30f, low);

        // Some frames pass while paused, so that Escape is a separate press and has to be handled
        // with the clock at zero.
        s.Run.Step(3);
        s.Input.Tap(Key.Escape);
        s.Run.Step();
        Assert.Equal((1f, false, true), (s.Run.Engine.Time.TimeScale, s.UI.PauseMenu.ActiveSelf, s.UI.InGame.ActiveSelf));
        Assert.True(mixer.GetFloat(GameManager.InGameVolumeParameter, out float back));
        Assert.Equal(0f, back);
    }

    [Fact]
    public void Revive_with_cash_sells_below_fifty_saves_and_releases_the_car()
    {
        // 30 − 50 = −20: the revive is sold even when the cash does not cover it, and the balance
        // may go below zero.
        using var s = HudScene.Create(p => p.Cash = 30);
        s.Settle();
        // The health and the hold are set by hand and the panel is opened directly, so the state
        // to be restored does not depend on how a wreck works.
        s.Stats!.Health = 0f;
        s.UI.IsBraking = true;
        s.UI.OpenCarCrashMenu();
        Assert.Equal(1f, s.Run.Engine.Time.TimeScale);
        s.Run.Step();
        // Enter takes the cash revive, which pays, saves, heals, releases the car and closes the
        // panel in one go.
        s.Input.Tap(Key.Enter);
        s.Run.Step();
        Assert.Equal(-20, s.Profile.Cash);
        Assert.Equal(-20, Helper.Deserialize<SaveData>(s.Run.Engine.Prefs.GetString("SaveData"))!.Cash);
        Assert.Equal(100f, s.Stats.Health);
        Assert.False(s.UI.IsBraking);
        Assert.False(s.UI.CarCrashScreen!.ActiveSelf);
        Assert.True(s.UI.InGame!.ActiveSelf);
    }
}
