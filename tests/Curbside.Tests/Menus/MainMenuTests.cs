/*
 * Checks the main menu by booting the game headless through MenuRun and then acting on
 * MainMenuManager as a player would. A profile change has to go in through the MenuRun
 * constructor, which applies it before the menu scene loads. Screen changes, stored settings and
 * the volume can be read straight after a call, while labels and the state of option buttons are
 * read after a Step. Saves are counted from log lines, so tests compare against a count taken
 * earlier in the same run.
 */
using Curbside.Game.Content;
using Curbside.Game.Core;
using Curbside.Game.Menus;
using Curbside.Platform.Audio;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;

namespace Curbside.Tests.Menus;

public class MainMenuTests
{
    /// <summary>
    /// Depends on the label being the button's first child; a button built in another order fails
    /// here on the null label rather than giving a wrong text.
    /// </summary>
    private static string Caption(Button b) => b.Transform.GetChild(0).GameObject.GetComponent<Label>()!.Text;

    /// <summary>
    /// The index is the order of children in the group, so reordering the options in the canvas
    /// changes what these tests press.
    /// </summary>
    private static Button Option(GameObject? group, int i) => group!.Transform.GetChild(i).GameObject.GetComponent<Button>()!;

    /// <summary>
    /// Opening a screen stores the one it replaces, and going back uses that single stored value.
    /// </summary>
    [Fact]
    public void Every_screen_is_there_and_switching_keeps_one_step_of_history()
    {
        using var m = new MenuRun();
        var menu = m.Menu;
        Assert.True(menu.AllScreens.Count >= 8);
        Assert.Equal("NotEnoughCashScreen", menu.AllScreens[MainMenuManager.NotEnoughCashScreen].Name);
        Assert.Equal("GarageScreen", menu.AllScreens[MainMenuManager.GarageScreen].Name);
        Assert.Single(menu.AllScreens, s => s.ActiveSelf);

        // The 5 is planted by hand so that an overwrite would show: reopening the screen that is
        // already open must leave the history alone.
        menu.PreviousScreen = 5;
        menu.OpenScreen(menu.CurrentScreen);
        Assert.Equal(5, menu.PreviousScreen);

        menu.OpenScreen(3);
        Assert.True(menu.AllScreens[3].ActiveSelf);
        menu.BackToPreviousScreen();
        Assert.Equal(0, menu.CurrentScreen);
        // The first step back went from 3 to 0. If going back recorded history as opening does, 3
        // would now be the previous screen and this second call would return there.
        menu.BackToPreviousScreen();
        Assert.Equal(0, menu.CurrentScreen);
        Assert.Single(menu.AllScreens, s => s.ActiveSelf);
        Assert.True(menu.AllScreens[0].ActiveSelf);
    }

    /// <summary>
    /// A level is a full 1000 XP and the slider shows the remainder as a fraction: 2500 gives level
    /// 2 with 500 / 1000 = 0.25. The cases 999 and 1000 sit on either side of a level boundary,
    /// where the slider falls from 0.999 to 0.
    /// </summary>
    [Theory]
    [InlineData(999, "LEVEL 0", "LEVEL 1", 0.999f)]
    [InlineData(1000, "LEVEL 1", "LEVEL 2", 0f)]
    [InlineData(2500, "LEVEL 2", "LEVEL 3", 0.25f)]
    public void The_profile_shows_the_level_rule_and_its_progress(int xp, string level, string next, float progress)
    {
        using var m = new MenuRun(profile: s => s.CurrentXP = xp);
        m.Step();
        var menu = m.Menu;
        Assert.Equal(level, menu.CurrentLevelText!.Text);
        Assert.Equal(level, menu.CurrentLevelText_Title!.Text);
        Assert.Equal(level, menu.LevelText_Outer!.Text);
        Assert.Equal(next, menu.NextLevelText!.Text);
        Assert.Equal(xp + " XP", menu.XPText_Outer!.Text);
        Assert.Equal(progress, menu.LevelProgressSlider!.Value, 4);
        Assert.Equal(progress, menu.LevelProgressSlider_Outer!.Value, 4);
    }

    /// <summary>
    /// Fractions of a second are cut off, so 3725.4 reads 01:02:05. Whole days drop out: 90061
    /// seconds is one day plus 3661 seconds and reads 01:01:01. Values that are negative, infinite
    /// or not a number give zeros instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(3600f + 120f + 5.4f, "01:02:05")]
    [InlineData(86400f + 3600f + 60f + 1f, "01:01:01")]
    [InlineData(float.NaN, "00:00:00")]
    [InlineData(-30f, "00:00:00")]
    [InlineData(float.PositiveInfinity, "00:00:00")]
    public void Play_time_shows_hours_of_the_day_minutes_and_seconds(float seconds, string shown)
    {
        Assert.Equal(shown, MainMenuManager.FormatPlayTime(seconds));
    }

    /// <summary>
    /// The shown value is held between 1 and 30, so -3 and 0 open level 1 alone and 999 opens
    /// levels up to 30.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    [InlineData(-3, 1)]
    [InlineData(0, 1)]
    [InlineData(999, 30)]
    public void Levels_above_the_highest_open_one_read_locked_and_a_stored_value_out_of_range_is_shown_in_range_and_kept(int stored, int open)
    {
        using var m = new MenuRun(profile: s => s.CurrentChallenge = stored);
        m.Step();
        var buttons = m.Menu.LevelButtons;
        Assert.Equal(GameManager.instance!.TotalLevels, buttons.Count);
        for (int i = 0; i < buttons.Count; i++)
        {
            // The button's name carries its level number, which must match its place in the list,
            // counted from 1.
            int level = int.Parse(buttons[i].Name);
            Assert.Equal(i + 1, level);
            Assert.Equal(level <= open, buttons[i].Interactable);
            Assert.Equal(level <= open ? "Level " + level : "Locked", Caption(buttons[i]));
        }
        // Only the display is limited; building the buttons must not write the corrected number
        // back to the profile.
        Assert.Equal(stored, m.Stats.CurrentChallenge);
    }

    /// <summary>
    /// Pressing a level button sets the mode, stores the level and moves on to the garage, where
    /// the drive button has to be visible.
    /// </summary>
    [Fact]
    public void An_open_level_button_starts_challenge_mode_on_its_level_in_the_garage()
    {
        using var m = new MenuRun(profile: s => s.CurrentChallenge = 3);
        m.Step();
        m.Menu.OpenScreen(MainMenuCanvas.LevelSelectScreen);
        // Index 2 is level 3, the highest one open in this profile.
        m.Menu.LevelButtons[2].Press();
        Assert.Equal(GameMode.GM_ChallengeMode, GameManager.instance!.CurrMode);
        Assert.Equal(3, m.Stats.SelectedChallenge);
        Assert.Equal(MainMenuManager.GarageScreen, m.Menu.CurrentScreen);
        Assert.True(m.Menu.NextButton!.GameObject.ActiveSelf);
        // A locked one does nothing.
        m.Menu.OpenScreen(MainMenuCanvas.LevelSelectScreen);
        // Index 5 is level 6, above the open 3, so the press must leave the menu on the level
        // screen.
        m.Menu.LevelButtons[5].Press();
        Assert.Equal(MainMenuCanvas.LevelSelectScreen, m.Menu.CurrentScreen);
    }

    /// <summary>
    /// The option in force is the one that is not interactable, so the tests read the current
    /// choice from the button that is disabled.
    /// </summary>
    [Fact]
    public void Settings_apply_at_once_are_saved_and_the_chosen_option_is_the_one_that_cannot_be_pressed()
    {
        using var m = new MenuRun();
        m.Step();
        var menu = m.Menu;
        menu.OpenScreen(MainMenuCanvas.SettingsScreen);
        var audio = m.Run.Engine.GetSystem<AudioSystem>();
        Assert.False(Option(menu.SoundButtons, 1).Interactable);
        Assert.True(Option(menu.SoundButtons, 0).Interactable);

        // Taken after the boot, so that saves made while starting do not count towards the three
        // expected below.
        int saves = m.Saves;
        Option(menu.SoundButtons, 0).Press();
        Assert.Equal(0f, audio.MasterVolume);
        Assert.Equal(0f, m.Stats.OverallSound);
        // The volume and the profile have already changed; the buttons are compared after a frame
        // has run.
        m.Step();
        Assert.False(Option(menu.SoundButtons, 0).Interactable);
        Assert.True(Option(menu.SoundButtons, 1).Interactable);

        Option(menu.ControlButtons, 1).Press();
        Assert.True(m.Stats.IsSteeringControls);
        var full = m.Run.Display.CurrentResolution;
        Option(menu.GraphicButtons, 0).Press();
        Assert.Equal(0, m.Stats.GraphicsSettings);
        // The cast drops any fraction, so a display 1366 wide would give 1024 from 1024.5.
        Assert.Equal((int)(full.Width * 0.75f), m.Run.Engine.Screen.Width);
        m.Step();
        Assert.False(Option(menu.ControlButtons, 1).Interactable);
        Assert.False(Option(menu.GraphicButtons, 0).Interactable);
        // Three presses make three saves, one for each setting, with none added by the frames in
        // between.
        Assert.Equal(saves + 3, m.Saves);
    }

    [Fact]
    public void The_garage_button_hides_the_drive_button_and_the_play_modes_show_it()
    {
        using var m = new MenuRun();
        var menu = m.Menu;
        menu.OpenGarage();
        Assert.False(menu.NextButton!.GameObject.ActiveSelf);
        // Leaves the garage first, so that free mode opens it afresh and has to bring back the
        // button hidden above.
        menu.OpenScreen(0);
        menu.OpenFreeMode();
        Assert.True(menu.NextButton.GameObject.ActiveSelf);
        Assert.Equal(GameMode.GM_Freemode, GameManager.instance!.CurrMode);
    }

    /// <summary>
    /// Both links are tried before quitting, so the single extra save also shows that opening a
    /// link does not save.
    /// </summary>
    [Fact]
    public void Quitting_from_the_menu_saves_and_links_open_only_web_addresses()
    {
        using var m = new MenuRun();
        int saves = m.Saves;
        m.Menu.OpenLink("file:///etc/passwd");
        m.Menu.OpenLink("https://example.com/curbside");
        m.Menu.ExitGame();
        Assert.Equal(saves + 1, m.Saves);
        Assert.True(m.Run.Engine.App.QuitRequested);
        Assert.Contains(m.Log, l => l.Contains("file:///etc/passwd"));
    }

    [Fact]
    public void The_turntable_turns_two_degrees_a_second_of_game_time()
    {
        using var m = new MenuRun();
        var table = m.Menu.CarBase!.Transform;
        var before = table.LocalRotation;
        m.Step(60);
        // For unit quaternions the angle between two rotations is 2 acos |dot|; two degrees gives
        // a dot of cos 1°, about 0.99985. The absolute value is needed because q and -q are the
        // same rotation, and the clamp because rounding above 1 would make Acos return NaN.
        float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(System.Numerics.Quaternion.Dot(before, table.LocalRotation)), 0f, 1f)) * 180f / MathF.PI;
        Assert.Equal(2f, turned, 1);
    }

    [Fact]
    public void A_save_that_fails_shows_its_notice_under_the_top_bar_until_saving_works_again()
    {
        // Declared before the run because using variables are disposed in reverse order: the game
        // closes before its data folder is disposed of.
        using var dir = new Curbside.Tests.Support.TempDir();
        using var m = new MenuRun(dataDir: dir.Path);
        m.Step();
        var strip = m.Menu.NoticeText!.Transform.Parent!.GameObject;
        Assert.False(strip.ActiveSelf);
        // A folder where the preferences file should be: the next write cannot replace it.
        string prefs = System.IO.Path.Combine(dir.Path, Curbside.Platform.Storage.PreferenceStore.FileName);
        // The file has to go first, since a directory cannot be created where a file of that name
        // exists.
        File.Delete(prefs);
        Directory.CreateDirectory(prefs);
        m.Menu.SetControlSettings(true);
        m.Step();
        // ActiveInHierarchy also needs the parents to be active, so the strip must really be on
        // view and not just switched on.
        Assert.True(strip.ActiveInHierarchy);
        Assert.StartsWith("Progress is not being saved", m.Menu.NoticeText.Text);
        Directory.Delete(prefs);
        // Removing the folder does not hide the notice by itself; this change triggers the next
        // save, and its success does.
        m.Menu.SetControlSettings(false);
        m.Step();
        Assert.False(strip.ActiveSelf);
    }
}
