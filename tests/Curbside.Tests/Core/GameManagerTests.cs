/*
 * Boots the game on a test engine and checks what the game manager does with the stored profile,
 * graphics quality, levels and sound. Boot builds the run, lets a test prepare it, performs the
 * game's setup and steps one frame; after that GameManager.instance is the manager of that run.
 * Because the instance is static, a test must read it while its own run is the latest one booted.
 * Tests about persistence read the profile back from the preferences rather than trusting the copy
 * in memory.
 */
using Curbside.Game.Content;
using Curbside.Game.Core;
using Curbside.Platform.Display;
using Curbside.Platform.Scenes;
using Curbside.Tests.Support;

namespace Curbside.Tests.Core;

public class GameManagerTests
{
    /// <summary>
    /// The caller owns the returned run and must dispose it. beforeBoot runs when the engine exists
    /// but the game's setup has not, which is the moment to plant stored preferences for the
    /// manager to load.
    /// </summary>
    private static TestRun Boot(string? dataDir = null, VirtualDisplay? display = null, Action<TestRun>? beforeBoot = null)
    {
        var run = new TestRun(dataDir, display);
        beforeBoot?.Invoke(run);
        new GameSetup(run.Engine).Boot();
        run.Step();
        return run;
    }

    [Fact]
    public void First_run_stores_a_new_profile_and_logs_in_order()
    {
        using var run = Boot();
        var lines = run.Engine.Log.RecentLines();
        int save = Array.IndexOf(lines, "Saving data: ");
        int load = Array.IndexOf(lines, "Loading Return data: SaveData");
        // IndexOf gives -1 for a missing line, so this also fails when either message was never
        // logged.
        Assert.True(save >= 0 && load > save, string.Join("\n", lines));

        var stored = Helper.Deserialize<SaveData>(run.Engine.Prefs.GetString("SaveData"))!;
        Assert.Equal(100, stored.Cash);
        Assert.Equal(1, stored.CurrentChallenge);
        Assert.Equal(1f, stored.OverallSound);
        Assert.Equal(60, run.Engine.Time.TargetFrameRate);
        Assert.Equal(GameMode.GM_Freemode, GameManager.instance!.CurrMode);
    }

    /// <summary>
    /// The counts 1, 2 and 3 fit a read that returns one car more than was stored: the second start
    /// holds 2 in memory, and reading its saved profile once more gives 3.
    /// </summary>
    [Fact]
    public void Every_start_saves_once_more_and_grows_the_car_list_by_one_default_car()
    {
        using var dir = new TempDir();
        // The first run is disposed at the end of this statement, before the second opens the same
        // directory.
        using (var first = Boot(dir.Path)) Assert.Single(GameManager.instance!.PlayerStats.BoughtCars);
        using var second = Boot(dir.Path);
        Assert.Equal(1, second.Engine.Log.RecentLines().Count(l => l == "Saving data: "));
        Assert.Equal(2, GameManager.instance!.PlayerStats.BoughtCars.Count);
        var stored = Helper.Deserialize<SaveData>(second.Engine.Prefs.GetString("SaveData"))!;
        Assert.Equal(3, stored.BoughtCars.Count);
    }

    /// <summary>
    /// The upper bounds are inclusive: up to 2048 gives 0, up to 4096 gives 1, and anything above
    /// gives 2.
    /// </summary>
    [Theory]
    [InlineData(2048, 0)]
    [InlineData(2049, 1)]
    [InlineData(4096, 1)]
    [InlineData(4097, 2)]
    [InlineData(512, 0)]
    public void Graphics_quality_follows_graphics_memory(int megabytes, int quality)
    {
        using var run = Boot(display: new VirtualDisplay(1920, 1080, megabytes));
        Assert.Equal(quality, GameManager.instance!.PlayerStats.GraphicsSettings);
    }

    /// <summary>
    /// Quality 2 keeps the full 1080 x 2400, 1 takes 85 percent (918 x 2040) and 0 takes 75 percent
    /// (810 x 1800).
    /// </summary>
    [Theory]
    [InlineData(2, 1080, 2400)]
    [InlineData(1, 918, 2040)]
    [InlineData(0, 810, 1800)]
    public void Quality_sets_the_render_size_from_the_captured_resolution(int quality, int width, int height)
    {
        var display = new VirtualDisplay(1080, 2400);
        using var run = Boot(display: display);
        GameManager.instance!.SetGraphicsQuality(quality);
        Assert.Equal(new Resolution(width, height, 60), display.AppliedRenderSize);
        Assert.Equal(width, run.Engine.Screen.Width);
    }

    [Fact]
    public void Unknown_quality_is_stored_and_saved_but_leaves_the_screen_alone()
    {
        var display = new VirtualDisplay(1000, 500);
        using var dir = new TempDir();
        using var run = Boot(dir.Path, display);
        var before = display.AppliedRenderSize;
        // Taken after booting, so the one extra write expected below is the save made by the
        // quality change.
        int writes = run.Engine.Prefs.WriteCount;
        GameManager.instance!.SetGraphicsQuality(7);
        Assert.Equal(before, display.AppliedRenderSize);
        Assert.Equal(7, Helper.Deserialize<SaveData>(run.Engine.Prefs.GetString("SaveData"))!.GraphicsSettings);
        Assert.Equal(writes + 1, run.Engine.Prefs.WriteCount);
    }

    /// <summary>
    /// A level begins at each full thousand. Progress is the rest over a span that is 1000 at level
    /// 0 and 2000 at level 2: 999 / 1000 = 0.999, 500 / 2000 = 0.25 and 999 / 2000 = 0.4995.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(999, 0, 0.999f)]
    [InlineData(1000, 1, 0f)]
    [InlineData(2500, 2, 0.25f)]
    [InlineData(2999, 2, 0.4995f)]
    public void Level_rule_and_level_progress(int xp, int level, float progress)
    {
        Assert.Equal(level, GameManager.CalculateLevel(xp));
        Assert.Equal(progress, GameManager.CalculateLevelProgress(xp), 4);
    }

    [Fact]
    public void In_game_sound_is_lowered_by_thirty_decibels_and_restored()
    {
        using var run = Boot();
        var gm = GameManager.instance!;
        gm.TurnOffIngameSound(true);
        Assert.True(gm.audioMixer!.GetFloat("ingame_Volume", out var low));
        Assert.Equal(-30f, low);
        gm.TurnOffIngameSound(false);
        gm.audioMixer.GetFloat("ingame_Volume", out var back);
        Assert.Equal(0f, back);
    }

    [Fact]
    public void A_later_scene_with_another_manager_keeps_the_first_manager_and_its_profile()
    {
        using var run = Boot();
        var first = GameManager.instance!;
        // Changed in memory without a save, so a profile loaded again from the preferences would
        // not show 4321.
        first.PlayerStats.Cash = 4321;
        run.Engine.Scenes.Register("WithCopy", b =>
        {
            var o = new GameObject("GameManager");
            o.AddComponent<SaveGameManager>();
            o.AddComponent<GameManager>();
            b.Add(o);
        });
        run.Engine.Scenes.LoadScene("WithCopy");
        // LoadScene is only a request here; the steps let the switch happen and the surplus
        // manager go away.
        run.Step(2);
        Assert.Same(first, GameManager.instance);
        Assert.Equal(4321, GameManager.instance!.PlayerStats.Cash);
        Assert.Single(run.Engine.FindObjectsOfType<GameManager>());
    }

    [Fact]
    public void An_unreadable_stored_profile_is_backed_up_and_replaced_by_a_new_one()
    {
        // Well-formed XML whose cash is not a number, so the reading fails on the value and not on
        // the markup.
        const string broken = "<SaveData><Cash>many</Cash></SaveData>";
        using var dir = new TempDir();
        using var run = Boot(dir.Path, beforeBoot: r => r.Engine.Prefs.SetString("SaveData", broken));
        var backup = Assert.Single(run.Engine.Prefs.Backups.List(SaveGameManager.BackupKind));
        // The backup must hold the broken text unchanged, so nothing the player had stored is
        // lost.
        Assert.Equal(broken, File.ReadAllText(backup));
        Assert.EndsWith(".xml", backup);
        Assert.Equal(100, GameManager.instance!.PlayerStats.Cash);
        Assert.Contains(run.Engine.Log.RecentLines(), l => l.Contains("could not be read"));
        // Reads the store again to show that the new profile has replaced the broken text there,
        // not just in memory.
        Assert.Equal(100, Helper.Deserialize<SaveData>(run.Engine.Prefs.GetString("SaveData"))!.Cash);
    }
}
