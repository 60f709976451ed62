/*
 * Run makes one intact profile and one intact store file, then gives each round its own folder
 * holding a damaged copy from Mutator. Check starts an engine on that folder, loads and saves
 * through SaveGameManager, and judges the result. What should have survived is worked out by
 * ExpectedFields, which compares the damaged data with the intact data, and Same then compares the
 * values. Failures are recorded as losses in the SuiteResult instead of being thrown, so one bad
 * file does not end the run.
 */
using System.Diagnostics;
using System.Text;
using Curbside.Game.Core;
using Curbside.Platform.Core;
using Curbside.Platform.Scenes;
using Curbside.Platform.Storage;

namespace Curbside.Tools.TrustSuites;

/// <summary>
/// Loads thousands of damaged preference files and profile texts the way the game starts (the store, then the
/// profile through the storage component, then the start's save) and checks that nothing crashes or hangs, that
/// every field stored before the first damaged byte keeps its value, that everything set aside is in a backup,
/// and that what the game writes next reads back clean.
/// </summary>
public static class FuzzSuite
{
    /// <summary>
    /// Compared with the time of a single file once its check has returned.
    /// </summary>
    public static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(20);

    public static SuiteResult Run(int files, int seed, string scratch, TextWriter? progress = null)
    {
        var result = new SuiteResult("fuzz");
        // One generator serves all the files in turn, so repeating a run takes the same seed and
        // the same order of files.
        var random = new Random(seed);
        var baseProfile = BaseProfile();
        string profileText = Helper.Serialize(baseProfile);
        byte[] storeBytes = BaseStore(scratch, profileText);
        var slowest = TimeSpan.Zero;
        for (int i = 0; i < files; i++)
        {
            // The kinds take turns by index, so any run of at least Mutator.Kinds files covers
            // each of them.
            var kind = (Mutation)(i % Mutator.Kinds);
            string dir = Path.Combine(scratch, $"f{i}");
            Directory.CreateDirectory(dir);
            var sample = Mutator.Make(kind, random, storeBytes, profileText, i);
            string storePath = Path.Combine(dir, PreferenceStore.FileName);
            // A sample carries either raw bytes for the whole store file or only a damaged profile
            // text. The text is put in through a real PreferenceStore, so that the file around it
            // is well formed and the damage reaches the profile reader.
            if (sample.Store is not null) File.WriteAllBytes(storePath, sample.Store);
            else
            {
                var quiet = new GameLog(null, console: false);
                new PreferenceStore(dir, quiet).SetString(SaveGameManager.SaveKey, sample.Profile!);
            }
            // Started after the sample is written, so only loading, saving and checking are timed.
            var watch = Stopwatch.StartNew();
            try
            {
                Check(result, sample, dir, baseProfile, profileText, storeBytes, i);
            }
            catch (Exception ex)
            {
                // Any exception that leaves Check counts as a crash of the game's loading code,
                // and the loop goes on with the next file.
                result.Loss($"file {i} ({kind}): {ex.GetType().Name}: {ex.Message}");
                result.Count("crashes");
            }
            watch.Stop();
            if (watch.Elapsed > slowest) slowest = watch.Elapsed;
            if (watch.Elapsed > HangLimit) result.Loss($"file {i} ({kind}) took {watch.Elapsed.TotalSeconds:0.0} s");
            result.Count("files");
            result.Count($"kind {kind}");
            // A folder that cannot be deleted is left behind; later files are not affected, as
            // each index has its own folder name.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
            if (progress is not null && (i + 1) % 1000 == 0) progress.WriteLine($"  fuzz: {i + 1} files");
        }
        result.Figures["slowest file ms"] = Math.Round(slowest.TotalMilliseconds);
        return result;
    }

    /// <summary>
    /// Plays one game start on the damaged folder, then checks in turn the backups, the surviving
    /// fields, entity expansion and a second read of what was saved. Several losses can be recorded
    /// for the same file.
    /// </summary>
    private static void Check(SuiteResult result, Sample sample, string dir, SaveData baseProfile, string profileText, byte[] storeBytes, int index)
    {
        var engine = new Engine(new EngineOptions { DataDirectory = dir, LogToConsole = false });
        var holder = new GameObject("Storage");
        var storage = holder.AddComponent<SaveGameManager>();
        engine.Spawn(holder);
        var data = storage.LoadGame();
        // Saving straight after loading puts the repaired data on disk, which the second read
        // further down depends on.
        storage.SaveGame(data);
        // Setting aside is recognised by the log text alone, so a change in the wording of either
        // message must be made here too, or the backup checks are skipped.
        bool storeSetAside = engine.Log.Contains("Preferences file");
        bool profileSetAside = engine.Log.Contains("Stored profile could not be read");
        var shelf = engine.Prefs.Backups;
        engine.Shutdown();
        string label = $"file {index} ({sample.Kind})";

        if (storeSetAside)
        {
            result.Count("store backups");
            var backups = shelf.List(PreferenceStore.FileName);
            // The last listed backup must equal the damaged bytes. A profile sample has no raw
            // store bytes to compare with, so there the existence of a backup is all that counts.
            if (backups.Count == 0 || !File.ReadAllBytes(backups[^1]).AsSpan().SequenceEqual(sample.Store ?? File.ReadAllBytes(backups[^1])))
                result.Loss($"{label}: the store was set aside without a byte-exact backup");
        }
        if (profileSetAside)
        {
            result.Count("profile backups");
            if (shelf.List(SaveGameManager.BackupKind).Count == 0) result.Loss($"{label}: the profile was set aside without a backup");
        }

        // Every field that lies wholly before the first damaged character must have kept its value.
        var expected = ExpectedFields(sample, profileText, storeBytes);
        foreach (var field in expected)
        {
            // Compared with the base profile, not with the damaged text: a field before the damage
            // still has its base value there.
            if (!Same(field, data, baseProfile)) result.Loss($"{label}: {field} lost");
            else result.Count("readable fields kept");
        }

        // Nothing outside the text may come in through entities.
        string written = Helper.Serialize(data);
        if (written.Contains("root:", StringComparison.Ordinal) || written.Contains(Mutator.EntityMarker, StringComparison.Ordinal))
            result.Loss($"{label}: an entity was expanded into the profile");

        // What the game wrote reads back clean and whole.
        var log = new GameLog(null, console: false);
        // A fresh store with its own log reads the folder again, so messages from the first,
        // damaged read cannot be mistaken for new ones.
        var again = new PreferenceStore(dir, log);
        if (log.Contains("could not be read")) result.Loss($"{label}: the store the game wrote is unreadable");
        var back = ProfileReader.Read(again.GetString(SaveGameManager.SaveKey));
        // Reading adds a default car in front, so the car count must grow by exactly one: 3 cars
        // in the saved data come back as 4.
        if (!back.Clean) result.Loss($"{label}: the profile the game wrote is unreadable: {string.Join("; ", back.Problems)}");
        else if (back.Data!.Cash != data.Cash || back.Data.CurrentXP != data.CurrentXP || back.Data.JobsDone != data.JobsDone
            || back.Data.BoughtCars.Count != data.BoughtCars.Count + 1)
            result.Loss($"{label}: the profile changed on its way through the store");
    }

    /// <summary>
    /// Each name serves both as the closing tag searched for in the profile text and as a case in
    /// Same. A new field needs a case there as well, because the default case accepts any value.
    /// </summary>
    private static readonly string[] Fields =
    [
        nameof(SaveData.Cash), nameof(SaveData.CurrentChallenge), nameof(SaveData.SelectedChallenge), nameof(SaveData.OverallSound),
        nameof(SaveData.IsSteeringControls), nameof(SaveData.SelectedCar), nameof(SaveData.BoughtCars), nameof(SaveData.CurrentXP),
        nameof(SaveData.GraphicsSettings), nameof(SaveData.JobsDone), nameof(SaveData.PlayTime), nameof(SaveData.TutorialDone),
    ];

    /// <summary>
    /// Lists the fields that must keep their values. An empty list means that nothing can be
    /// promised for this sample, not that it failed.
    /// </summary>
    private static List<string> ExpectedFields(Sample sample, string profileText, byte[] storeBytes)
    {
        var fields = new List<string>();
        if (sample.NoPrefixOracle) return fields;
        if (sample.Store is not null)
        {
            // The profile entry must lie wholly in the undamaged start of the store file.
            int damage = FirstDifference(sample.Store, storeBytes);
            int entryEnd = IndexOf(storeBytes, Encoding.UTF8.GetBytes("]]></string>"));
            // The closing marker is 12 bytes long, so an entry whose marker starts at 900 ends at
            // 912, and damage at 912 or later leaves it whole. For a store sample it is all fields
            // or none.
            if (entryEnd >= 0 && entryEnd + 12 <= damage) fields.AddRange(Fields);
            return fields;
        }
        int firstDamage = FirstDifference(sample.Profile!, profileText);
        foreach (var name in Fields)
        {
            int end = profileText.IndexOf($"</{name}>", StringComparison.Ordinal);
            // A closing tag is the name plus 3 characters. If </Cash> starts at 100 it ends at
            // 107, and Cash is expected when the first damage is at 107 or later.
            if (end >= 0 && end + name.Length + 3 <= firstDamage) fields.Add(name);
        }
        return fields;
    }

    /// <summary>
    /// Numbers are compared exactly, floats included, since an undamaged text must give back the
    /// same value. The stored car at index 1 is looked for at index 2, and extra cars after the
    /// stored ones are allowed.
    /// </summary>
    private static bool Same(string field, SaveData data, SaveData expected) => field switch
    {
        nameof(SaveData.Cash) => data.Cash == expected.Cash,
        nameof(SaveData.CurrentChallenge) => data.CurrentChallenge == expected.CurrentChallenge,
        nameof(SaveData.SelectedChallenge) => data.SelectedChallenge == expected.SelectedChallenge,
        nameof(SaveData.OverallSound) => data.OverallSound == expected.OverallSound,
        nameof(SaveData.IsSteeringControls) => data.IsSteeringControls == expected.IsSteeringControls,
        nameof(SaveData.SelectedCar) => data.SelectedCar == expected.SelectedCar,
        // Reading puts a default car 0 ahead of the stored ones.
        nameof(SaveData.BoughtCars) => data.BoughtCars.Count >= expected.BoughtCars.Count + 1
            && expected.BoughtCars.Select((c, i) => (c, i)).All(p => data.BoughtCars[p.i + 1].CarID == p.c.CarID
                && data.BoughtCars[p.i + 1].FrontCamberAngle == p.c.FrontCamberAngle),
        nameof(SaveData.CurrentXP) => data.CurrentXP == expected.CurrentXP,
        nameof(SaveData.GraphicsSettings) => data.GraphicsSettings == expected.GraphicsSettings,
        nameof(SaveData.JobsDone) => data.JobsDone == expected.JobsDone,
        nameof(SaveData.PlayTime) => data.PlayTime == expected.PlayTime,
        nameof(SaveData.TutorialDone) => data.TutorialDone == expected.TutorialDone,
        _ => true,
    };

    /// <summary>
    /// Gives the length of the common start. For a file that was only cut short this is the length
    /// of the shorter one, so the cut counts as the first damage.
    /// </summary>
    private static int FirstDifference(byte[] a, byte[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        int i = a.AsSpan(0, n).CommonPrefixLength(b.AsSpan(0, n));
        return i;
    }

    private static int FirstDifference(string a, string b) => a.AsSpan().CommonPrefixLength(b);

    /// <summary>
    /// Returns -1 when the needle is absent, which the caller tests before using the position.
    /// </summary>
    private static int IndexOf(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle);

    /// <summary>
    /// The values double as the expected result, so a field that equalled its default here would
    /// seem kept even after being lost. Give a new field a value that stands out.
    /// </summary>
    public static SaveData BaseProfile()
    {
        var data = new SaveData
        {
            Cash = 12345, CurrentChallenge = 4, SelectedChallenge = 3, OverallSound = 0f, IsSteeringControls = true, SelectedCar = 2,
            CurrentXP = 4620, GraphicsSettings = 2, JobsDone = 17, PlayTime = 5321.25f, TutorialDone = true,
            BoughtCars = [new Car(0) { FrontCamberAngle = 1.5f }, new Car(2) { RearSuspensionDistance = 0.35f }],
        };
        return data;
    }

    /// <summary>
    /// Lets PreferenceStore write the file itself, so the bytes to be damaged have the real layout,
    /// with two other entries beside the profile.
    /// </summary>
    private static byte[] BaseStore(string scratch, string profileText)
    {
        string dir = Path.Combine(scratch, "base");
        var store = new PreferenceStore(dir, new GameLog(null, console: false));
        store.SetInt("GDPRAccepted", 1);
        store.SetInt("HasShownGDPRBox", 1);
        store.SetString(SaveGameManager.SaveKey, profileText);
        // Read right after the last set with no separate save, so this relies on each set reaching
        // the disk at once.
        byte[] bytes = File.ReadAllBytes(store.FilePath!);
        Directory.Delete(dir, recursive: true);
        return bytes;
    }
}
