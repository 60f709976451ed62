/*
 * Checks that preferences outlive a reload, damaged files, leftovers of a crash, readers during
 * saves and a killed process. Each test has its own temporary directory and judges by opening a
 * new PreferenceStore on it, because the store that wrote a value could answer from memory. There
 * is no separate save call, so a setter must have written the file by the time it returns. A file
 * that cannot be read shows up in the log passed to the constructor.
 */
using System.Diagnostics;
using Curbside.Platform.Storage;
using Curbside.Tests.Support;

namespace Curbside.Tests.Platform;

public class PreferenceStoreTests
{
    /// <summary>
    /// Prints nothing to the console, but Contains can still search what was logged.
    /// </summary>
    private static GameLog QuietLog() => new(null, console: false);

    /// <summary>
    /// These are texts that XML easily spoils: nested markup, the end marker of a CDATA section, CR
    /// LF, which parsers turn into LF, and a control character that XML 1.0 forbids.
    /// </summary>
    [Theory]
    [InlineData("<?xml version=\"1.0\" encoding=\"utf-16\"?>\n<SaveData>\n  <Cash>1</Cash>\n</SaveData>")]
    [InlineData("text with ]]> inside and ]]]]>> twice")]
    [InlineData("windows\r\nline ends and a \u0001 control character")]
    [InlineData("")]
    [InlineData("emoji \U0001F695 and accents éü")]
    public void Strings_survive_a_reload_verbatim(string value)
    {
        using var dir = new TempDir();
        new PreferenceStore(dir.Path, QuietLog()).SetString("k", value);
        var again = new PreferenceStore(dir.Path, QuietLog());
        // Tells a stored empty string from a missing key.
        Assert.True(again.HasKey("k"));
        Assert.Equal(value, again.GetString("k"));
    }

    [Fact]
    public void Integers_keys_and_deletion_persist()
    {
        using var dir = new TempDir();
        var store = new PreferenceStore(dir.Path, QuietLog());
        store.SetInt("HasShownGDPRBox", 1);
        store.SetInt("GDPRAccepted", 0);
        store.SetString("gone", "x");
        store.DeleteKey("gone");
        var again = new PreferenceStore(dir.Path, QuietLog());
        Assert.Equal(1, again.GetInt("HasShownGDPRBox"));
        Assert.True(again.HasKey("GDPRAccepted"));
        // The stored 0 wins over the default of 5; a default is used only for a missing key, as
        // with -3 below.
        Assert.Equal(0, again.GetInt("GDPRAccepted", 5));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(-3, again.GetInt("missing", -3));
    }

    /// <summary>
    /// Not XML, cut off, the wrong root, and a well-formed file with one bad number: each makes the
    /// whole file count as unreadable.
    /// </summary>
    [Theory]
    [InlineData("this is not xml")]
    [InlineData("<preferences><string key=\"SaveData\">half")]
    [InlineData("<other/>")]
    [InlineData("<preferences><int key=\"n\">twelve</int></preferences>")]
    public void An_unreadable_file_is_backed_up_before_it_is_replaced(string content)
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.Path, PreferenceStore.FileName);
        File.WriteAllText(path, content);
        var log = QuietLog();
        var store = new PreferenceStore(dir.Path, log);
        Assert.False(store.HasKey("SaveData"));
        var backups = Directory.GetFiles(dir.Path, PreferenceStore.FileName + ".unreadable-*");
        Assert.Single(backups);
        // The backup must hold the old text unchanged, so nothing is lost when the next save
        // replaces the file.
        Assert.Equal(content, File.ReadAllText(backups[0]));
        Assert.True(log.Contains("could not be read"));

        store.SetString("SaveData", "fresh");
        Assert.Equal("fresh", new PreferenceStore(dir.Path, QuietLog()).GetString("SaveData"));
    }

    [Fact]
    public void A_torn_temporary_file_left_by_a_crash_is_ignored()
    {
        using var dir = new TempDir();
        new PreferenceStore(dir.Path, QuietLog()).SetString("SaveData", "good");
        // Plants a cut-off temporary file beside the good one; opening the store must use the good
        // one and remove the other.
        File.WriteAllText(Path.Combine(dir.Path, PreferenceStore.FileName + ".tmp"), "<preferences><string key=\"SaveData\"><![CDATA[tor");
        var again = new PreferenceStore(dir.Path, QuietLog());
        Assert.Equal("good", again.GetString("SaveData"));
        Assert.False(File.Exists(Path.Combine(dir.Path, PreferenceStore.FileName + ".tmp")));
    }

    [Fact]
    public async Task Readers_never_see_a_half_written_file_while_saves_run()
    {
        using var dir = new TempDir();
        var store = new PreferenceStore(dir.Path, QuietLog());
        // A long value makes each save take longer, which gives the readers more chances to meet
        // one in progress.
        string big = new('x', 200_000);
        store.SetString("SaveData", big);
        using var stop = new CancellationTokenSource();
        var writer = Task.Run(() =>
        {
            for (int i = 0; !stop.IsCancellationRequested && i < 400; i++) store.SetString("SaveData", big + i);
        });
        int reads = 0;
        while (!writer.IsCompleted)
        {
            var log = QuietLog();
            var reader = new PreferenceStore(dir.Path, log);
            Assert.False(log.Contains("could not be read"), "a reader saw a torn preferences file");
            // A reader cannot know which save it caught, so it checks only the part that all of
            // them share.
            Assert.StartsWith(big, reader.GetString("SaveData"));
            reads++;
        }
        // Awaited so that an exception in the writer fails the test.
        await writer;
        // Without this the test would pass unchecked if the writer finished before the first read.
        Assert.True(reads > 0);
    }

    [Fact]
    public void Killing_the_game_while_it_saves_leaves_a_readable_file()
    {
        string exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "curbside.exe" : "curbside");
        Assert.True(File.Exists(exe), exe);
        using var dir = new TempDir();
        var random = new Random(7);
        // All rounds share one directory, so each start also has to load what the last kill left
        // behind.
        for (int i = 0; i < 10; i++)
        {
            var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "--headless", "--frames", "100000", "--data-dir", dir.Path }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // The output is read and dropped, because a full pipe would block the game.
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            // Waits 40 to 259 ms, so the kills land at different points of the run; the fixed seed
            // repeats the same delays.
            Thread.Sleep(random.Next(40, 260));
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            // The store is opened only after the process has ended, so nothing is still writing.
            p.WaitForExit();

            var log = QuietLog();
            var store = new PreferenceStore(dir.Path, log);
            Assert.False(log.Contains("could not be read"), $"run {i}: preferences unreadable after a kill");
        }
        // A later start of the game could itself have moved a broken file aside, unseen by the log
        // above; a backup would give that away.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.unreadable-*"));
    }
}
