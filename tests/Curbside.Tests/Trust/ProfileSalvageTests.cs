/*
 * Damages a known good profile by text replacement and checks what survives, first through
 * ProfileReader alone and then through a booted game. Boot starts a run on a given folder, with a
 * hook to plant a stored profile or a write fault before the game loads. Booted tests then look at
 * the static GameManager and SaveGameManager instances, so they must read them while the run they
 * mean is the latest one. Values that should be on disk are read back through a new
 * PreferenceStore on the same folder.
 */
using Curbside.Game.Content;
using Curbside.Game.Core;
using Curbside.Game.Hud;
using Curbside.Platform.Input;
using Curbside.Platform.Storage;
using Curbside.Tests.Support;

namespace Curbside.Tests.Trust;

/// <summary>The profile keeps every readable field, its unreadable texts are kept, and a failed save is shown and retried.</summary>
public class ProfileSalvageTests
{
    /// <summary>
    /// The tests replace exact pieces of this serialized text. If the format changes, a Replace
    /// finds nothing and returns the good profile, which then shows as a missing problem or an
    /// unexpected value.
    /// </summary>
    private static readonly string Good = Helper.Serialize(new SaveData { Cash = 12345, CurrentXP = 4620, JobsDone = 17, TutorialDone = true });

    /// <summary>
    /// The hook runs after the run exists but before Boot, because the profile is read during the
    /// start; anything planted later would come too late.
    /// </summary>
    private static TestRun Boot(string dir, Action<TestRun>? beforeBoot = null)
    {
        var run = new TestRun(dir);
        beforeBoot?.Invoke(run);
        new GameSetup(run.Engine).Boot();
        run.Step();
        return run;
    }

    // Case 3: one unreadable field takes its default; the others keep their values.
    [Theory]
    [InlineData("<GraphicsSettings>1</GraphicsSettings>", "<GraphicsSettings></GraphicsSettings>")]
    [InlineData("<TutorialDone>true</TutorialDone>", "<TutorialDone>yes</TutorialDone>")]
    [InlineData("<PlayTime>0</PlayTime>", "<PlayTime>NaN</PlayTime>")]
    [InlineData("<PlayTime>0</PlayTime>", "<PlayTime>soon</PlayTime>")]
    [InlineData("<OverallSound>1</OverallSound>", "<OverallSound>1e39</OverallSound>")]
    [InlineData("<SelectedCar>0</SelectedCar>", "<SelectedCar><x/></SelectedCar>")]
    [InlineData("<CarID>0</CarID>", "<CarID>99999999999</CarID>")]
    public void An_unreadable_field_takes_its_default_and_the_others_keep_their_values(string field, string broken)
    {
        // Each row must give exactly one problem. Some values are well formed but out of range:
        // 1e39 is above the largest float, about 3.4e38, and 99999999999 does not fit in an int.
        var read = ProfileReader.Read(Good.Replace(field, broken));
        Assert.NotNull(read.Data);
        Assert.Single(read.Problems);
        Assert.Equal(12345, read.Data!.Cash);
        Assert.Equal(4620, read.Data.CurrentXP);
        Assert.Equal(17, read.Data.JobsDone);
        // The strict path rejects the same text as a whole, which shows that the salvage comes
        // from ProfileReader and not from a lenient deserializer.
        Assert.Throws<InvalidDataException>(() => Helper.Deserialize<SaveData>(Good.Replace(field, broken)));
    }

    [Theory]
    [InlineData(300_000, false)]
    [InlineData(40_000, false)]
    [InlineData(40_000, true)]
    public void A_profile_nested_very_deep_keeps_the_fields_before_it(int depth, bool insideValue)
    {
        // Opening and closing tags balance, so the text is well-formed XML and depth is the only
        // thing wrong with it.
        string nest = string.Concat(Enumerable.Repeat("<a>", depth)) + string.Concat(Enumerable.Repeat("</a>", depth));
        // The nest goes either inside a known field or into an unknown element just before it.
        // Only Cash is checked afterwards, as a field that was read before the nest.
        string deep = insideValue
            ? Good.Replace("<JobsDone>17</JobsDone>", "<JobsDone>" + nest + "</JobsDone>")
            : Good.Replace("<JobsDone>", "<Extra>" + nest + "</Extra><JobsDone>");
        var read = ProfileReader.Read(deep);
        Assert.Equal(12345, read.Data!.Cash);
        Assert.Contains(read.Problems, p => p.Contains("nested more than"));
    }

    [Fact]
    public void Entities_and_external_files_are_refused()
    {
        // Declares an entity that points at a file and uses it as the value of JobsDone. Unlike a
        // single bad field, this refuses the whole profile, so Data is null.
        string external = Good.Replace("<SaveData ", "<!DOCTYPE SaveData [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><SaveData ").Replace("<JobsDone>17", "<JobsDone>&e;");
        var read = ProfileReader.Read(external);
        Assert.Null(read.Data);
        Assert.NotEmpty(read.Problems);
    }

    // Case 3 and 4 through the game: the start keeps the readable fields, and each unreadable text gets its own backup.
    [Fact]
    public void Each_unreadable_profile_is_kept_in_a_backup_of_its_own_and_the_readable_fields_load()
    {
        using var dir = new TempDir();
        string first = Good.Replace("<GraphicsSettings>1</GraphicsSettings>", "<GraphicsSettings></GraphicsSettings>");
        // The first run is disposed before the second starts on the same folder. The second
        // SetString replaces the stored profile, so the first text can only survive in its backup.
        using (var run = Boot(dir.Path, r => r.Engine.Prefs.SetString(SaveGameManager.SaveKey, first)))
            Assert.Equal(12345, GameManager.instance!.PlayerStats.Cash);
        string second = Good.Replace("<Cash>12345</Cash>", "<Cash>lots</Cash>");
        using (var run = Boot(dir.Path, r => r.Engine.Prefs.SetString(SaveGameManager.SaveKey, second)))
        {
            // 100 is the starting cash of a new SaveData, so the unreadable amount fell back to
            // its default while the experience was kept.
            Assert.Equal(100, GameManager.instance!.PlayerStats.Cash);
            Assert.Equal(4620, GameManager.instance.PlayerStats.CurrentXP);
            var backups = run.Engine.Prefs.Backups.List(SaveGameManager.BackupKind);
            // Compares full texts in order: the list runs from oldest to newest, and each backup
            // holds the profile exactly as it was stored.
            Assert.Equal(new[] { first, second }, backups.Select(File.ReadAllText));
        }
    }

    // Case 10: cash and XP stop at the 32-bit limits; play time keeps growing after weeks.
    [Fact]
    public void Cash_and_experience_stop_at_the_limits_and_play_time_keeps_growing()
    {
        // The += below adds as int before the setter sees the result: unchecked, 2147483600 + 500
        // wraps to -2147483196. The setter has to recognise that as an overflow and store
        // int.MaxValue instead.
        var rich = new SaveData { Cash = 2_147_483_600, CurrentXP = int.MaxValue - 10 };
        rich.Cash += 500;
        rich.CurrentXP += 1000;
        Assert.Equal(int.MaxValue, rich.Cash);
        Assert.Equal(int.MaxValue, rich.CurrentXP);
        rich.Cash -= 50;
        Assert.Equal(int.MaxValue - 50, rich.Cash);

        var poor = new SaveData { Cash = -1_000_000_000 };
        // The first subtraction gives -2000000000, which still fits; the second would give
        // -3000000000 and must stop at int.MinValue.
        poor.Cash -= 1_000_000_000;
        poor.Cash -= 1_000_000_000;
        Assert.Equal(int.MinValue, poor.Cash);
        // Going from the default straight to int.MinValue is a plain assignment and must not be
        // taken for a wrapped sum. The round trip at the end checks the same when a stored value
        // is read.
        Assert.Equal(int.MinValue, new SaveData { Cash = int.MinValue }.Cash);
        var fined = new SaveData();
        fined.Cash -= 250;
        Assert.Equal(-150, fined.Cash);
        // A balance below zero paid back above it is an ordinary sum, not a wrap round the limit.
        fined.Cash += 400;
        Assert.Equal(250, fined.Cash);

        // Eight days are 691200 s, where neighbouring floats are 0.0625 apart. Adding 1/60, about
        // 0.017, to such a float rounds back to the same value, so AddPlayTime must keep the small
        // steps elsewhere; 600 of them make 10 s.
        var time = new SaveData { PlayTime = 8 * 24 * 3600f };
        float before = time.PlayTime;
        for (int i = 0; i < 600; i++) time.AddPlayTime(1 / 60.0);
        Assert.True(time.PlayTime > before, "play time stopped growing");
        Assert.Contains("<PlayTime>", Helper.Serialize(time));
        Assert.Equal(int.MinValue + 50, ProfileReader.ReadStrict(Helper.Serialize(new SaveData { Cash = int.MinValue + 50 })).Cash);
    }

    // Case 7: a save that fails is shown on the driving screen, and the next save tries again.
    [Fact]
    public void A_failed_save_is_shown_on_the_driving_screen_and_retried_at_the_next_save()
    {
        using var dir = new TempDir();
        using var run = Boot(dir.Path);
        var input = new SimulatedInput();
        run.Engine.GetSystem<InputState>().Source = input;
        var storage = SaveGameManager.instance!;
        var screen = DrivingScreen.Build();
        run.Engine.Spawn(screen.GameObject);
        run.Step();
        var notice = screen.GameObject.GetComponentInChildren<SaveFailedNotice>(includeInactive: true)!;
        Assert.False(notice.Strip!.ActiveSelf);

        // From here each write fails as on a full disk, until the fault is set back to null. The
        // notice must turn this error into its own wording.
        run.Engine.Prefs.WriteFault = () => new IOException("No space left on device", 28);
        GameManager.instance!.PlayerStats.Cash = 777;
        GameManager.instance.SaveGame();
        run.Step();
        Assert.Equal(1, storage.FailedSaves);
        Assert.True(notice.Strip.ActiveSelf);
        Assert.Equal("Progress is not being saved: the disk is full.", notice.Text!.Text);
        // The strip takes no input: once the opening fade has cleared, a drag that starts on its middle turns the camera.
        run.Step(200);
        input.MoveTo(960f, 56f);
        input.PointerDown();
        run.Step(2);
        Assert.True(screen.RotationPanel!.IsPressed);
        input.PointerUp();
        // The strip points to the log for the details: the log has the failure.
        Assert.Contains(run.Engine.Log.RecentLines(), l => l.EndsWith("Progress is not being saved: the disk is full. The game tries again at the next save."));

        // Cash is not changed again, so the 777 found on disk below can only come from the retried
        // save.
        run.Engine.Prefs.WriteFault = null;
        GameManager.instance.SaveGame();
        run.Step();
        Assert.Null(storage.LastSaveFailure);
        Assert.False(notice.Strip.ActiveSelf);
        // A new store reads the folder afresh, so this proves what reached the disk and not what
        // the running game holds in memory.
        Assert.Equal(777, ProfileReader.ReadStrict(new PreferenceStore(dir.Path, new GameLog(null, false)).GetString("SaveData")).Cash);
    }

    // An unreadable profile that cannot be backed up is never overwritten: this run saves nothing and says so.
    [Fact]
    public void An_unreadable_profile_that_cannot_be_backed_up_is_never_overwritten()
    {
        using var dir = new TempDir();
        string broken = Good.Replace("<Cash>12345</Cash>", "<Cash>lots</Cash>");
        using var run = Boot(dir.Path, r =>
        {
            // The broken profile is stored before the backup fault is set, and the fault covers
            // only backups. Ordinary writes would still work, so an unchanged text at the end
            // means that the game held back from saving.
            r.Engine.Prefs.SetString(SaveGameManager.SaveKey, broken);
            r.Engine.Prefs.Backups.WriteFault = () => new IOException("No space left on device", 28);
        });
        Assert.Equal(4620, GameManager.instance!.PlayerStats.CurrentXP);
        Assert.Equal("the unreadable profile could not be backed up", SaveGameManager.instance!.LastSaveFailure);
        Assert.Contains(run.Engine.Log.RecentLines(), l => l.Contains("nor backed up (No space left on device)"));
        Assert.Equal(broken, new PreferenceStore(dir.Path, new GameLog(null, false)).GetString(SaveGameManager.SaveKey));
    }
}
