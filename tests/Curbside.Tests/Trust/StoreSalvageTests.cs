/*
 * Puts damaged, oversized or unusual files where the game keeps its data, then opens the stores on
 * them and checks what is loaded, backed up, written and reported. PreferenceStore reads its file
 * in the constructor, so a test must prepare the folder first, and a second store on the same
 * folder shows what is really on disk. Backups, LastWriteFailure and the log are where a store
 * reports trouble, since loading and saving do not throw for the failures tried here. The
 * remaining tests cover the log file, the folder lock and unique file names in the same way.
 */
using Curbside.Game.Core;
using Curbside.Platform.Storage;
using Curbside.Tests.Support;

namespace Curbside.Tests.Trust;

/// <summary>The preference store reads what it can, keeps what it sets aside, and never writes through a link.</summary>
public class StoreSalvageTests
{
    /// <summary>
    /// Has neither a folder nor console output; tests look at its messages through Contains.
    /// </summary>
    private static GameLog QuietLog() => new(null, console: false);

    private static string Prefs(string dir) => Path.Combine(dir, PreferenceStore.FileName);

    private static readonly string Profile = Helper.Serialize(new SaveData { Cash = 12345, CurrentXP = 4620 });

    /// <summary>
    /// The profile sits in CDATA so that its own tags are read as text. The extra entry comes after
    /// it, so damage there meets a reader that has already passed the profile.
    /// </summary>
    private static string StoreWithProfileAnd(string extra) =>
        "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<preferences>\n  <string key=\"SaveData\"><![CDATA[" + Profile + "]]></string>\n" + extra + "\n</preferences>";

    // Case 2: one unreadable value no longer discards the profile; case 4: a duplicate key keeps the earlier text in a backup.
    [Theory]
    [InlineData("  <int key=\"X\">abc</int>")]
    [InlineData("  <int key=\"GDPRAccepted\">1</int><int key=\"GDPRAccepted\">0</int>")]
    [InlineData("  <string key=\"Odd\"><nested/></string>")]
    [InlineData("  <string key=\"B\" encoding=\"base64\">***</string>")]
    [InlineData("  <float key=\"F\">1.5</float>")]
    [InlineData("  <int key=\"Y\">1</int><string key=\"Cut\"><![CDATA[torn")]
    public void An_unreadable_entry_is_set_aside_and_the_profile_still_loads(string extra)
    {
        using var dir = new TempDir();
        // Kept to compare with the backup, which must hold the whole file and not just the entry
        // that failed. In the torn row the closing tag falls inside the open CDATA, so that file
        // never ends properly.
        string text = StoreWithProfileAnd(extra);
        File.WriteAllText(Prefs(dir.Path), text);
        var log = QuietLog();
        var store = new PreferenceStore(dir.Path, log);
        Assert.Equal(12345, ProfileReader.ReadStrict(store.GetString("SaveData")).Cash);
        var backup = Assert.Single(store.Backups.List(PreferenceStore.FileName));
        Assert.Equal(text, File.ReadAllText(backup));
        Assert.True(log.Contains("could not be read in full"));
    }

    // Case 1: a store nested hundreds of thousands deep is refused by the depth limit instead of overflowing the stack.
    [Fact]
    public void A_store_nested_very_deep_is_set_aside_without_exhausting_the_stack()
    {
        using var dir = new TempDir();
        const int depth = 300_000;
        // A stack overflow cannot be caught in .NET and ends the process, so a reader that
        // recursed without a limit would take down the whole test run and not just fail this test.
        File.WriteAllText(Prefs(dir.Path), StoreWithProfileAnd("<string key=\"Deep\">" + string.Concat(Enumerable.Repeat("<a>", depth)) + string.Concat(Enumerable.Repeat("</a>", depth)) + "</string>"));
        var log = QuietLog();
        var store = new PreferenceStore(dir.Path, log);
        Assert.True(store.HasKey("SaveData"));
        Assert.Single(store.Backups.List(PreferenceStore.FileName));
        Assert.True(log.Contains("nested more than"));
    }

    // Case 4: two unreadable files within one second each get their own backup, and backups are bounded, oldest removed first.
    [Fact]
    public void Every_set_aside_file_gets_a_backup_of_its_own_and_the_newest_are_kept()
    {
        using var dir = new TempDir();
        var contents = new List<string>();
        // Writes five more files than are kept, each with its own number, and lets a store set
        // each one aside. bad0 to bad4 must then be gone, and bad5 onwards must remain in order.
        for (int i = 0; i < BackupShelf.KeptPerKind + 5; i++)
        {
            string text = $"<preferences><int key=\"n\">bad{i}</int></preferences>";
            contents.Add(text);
            File.WriteAllText(Prefs(dir.Path), text);
            // Constructing the store is the whole step: loading the file sets it aside, and the
            // next round overwrites it.
            _ = new PreferenceStore(dir.Path, QuietLog());
        }
        var kept = new BackupShelf(dir.Path).List(PreferenceStore.FileName);
        Assert.Equal(BackupShelf.KeptPerKind, kept.Count);
        Assert.Equal(contents.TakeLast(BackupShelf.KeptPerKind), kept.Select(File.ReadAllText));
    }

    // Case 11: the store has a size limit, on reading and on writing, with a clear message.
    [Fact]
    public void A_store_over_the_size_limit_is_set_aside_and_a_value_over_it_is_not_written()
    {
        using var dir = new TempDir();
        using (var w = new StreamWriter(Prefs(dir.Path)))
        {
            // The value alone is 10 bytes over the limit, as each x takes one byte in UTF-8, and
            // the markup adds to that.
            w.Write("<preferences><string key=\"Big\"><![CDATA[");
            w.Write(new string('x', PreferenceStore.MaxFileBytes + 10));
            w.Write("]]></string></preferences>");
        }
        var log = QuietLog();
        var store = new PreferenceStore(dir.Path, log);
        Assert.False(store.HasKey("Big"));
        Assert.True(log.Contains("over the limit"));
        Assert.Single(store.Backups.List(PreferenceStore.FileName));

        // The value is exactly as long as the limit, so the markup around it pushes the file over.
        // The refusal is reported in LastWriteFailure and not thrown.
        store.SetString("Big", new string('y', PreferenceStore.MaxFileBytes));
        Assert.Contains("over the limit", store.LastWriteFailure);
    }

    // Case 6: links planted at the names the game writes are replaced or refused, never written through.
    [SkippableTheory]
    [InlineData(PreferenceStore.FileName)]
    [InlineData(PreferenceStore.FileName + ".tmp")]
    [InlineData(GameLog.FileName)]
    [InlineData(Curbside.Platform.Services.LocalEventLog.FileName)]
    [InlineData(DataFolderLock.FileName)]
    public void A_link_planted_in_the_data_folder_is_never_written_through(string name)
    {
        Skip.If(OperatingSystem.IsWindows(), "links need privileges on Windows");
        using var dir = new TempDir();
        string outside = Path.Combine(dir.Path, "outside.txt");
        // The target lies beside the data folder, not in it, so a change to it can only come
        // through the link; TempDir still covers both.
        string data = Path.Combine(dir.Path, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(outside, "keep");
        // Planted before the lock is taken, because the lock file is one of the names under test.
        File.CreateSymbolicLink(Path.Combine(data, name), outside);

        // Uses each writer in turn whichever name is linked: lock, log, store and event log. The
        // flushes and the end of the block come before the check, so a write still waiting in a
        // buffer or queue cannot be missed.
        using (var folder = DataFolderLock.Acquire(data))
        {
            var log = new GameLog(data, console: false);
            log.Info("a line");
            log.Flush();
            var store = new PreferenceStore(data, log);
            store.SetString("k", "v");
            using var events = new Curbside.Platform.Services.LocalEventLog(data, log);
            new Curbside.Platform.Services.LocalAnalytics(events, log).LogEvent("level_start");
            events.Writer!.Flush(TimeSpan.FromSeconds(10));
        }
        Assert.Equal("keep", File.ReadAllText(outside));
    }

    [SkippableFact]
    public void Unique_names_skip_a_name_that_is_taken_even_by_a_link()
    {
        Skip.If(OperatingSystem.IsWindows(), "links need privileges on Windows");
        using var dir = new TempDir();
        string outside = Path.Combine(dir.Path, "outside.txt");
        File.WriteAllText(outside, "keep");
        // Takes the first name in the sequence, so CreateUnique has to move on to b-002. The byte
        // written there would show up in outside.txt if the link had been opened instead.
        File.CreateSymbolicLink(Path.Combine(dir.Path, "b-001.xml"), outside);
        using (var s = SafeDataFile.CreateUnique(dir.Path, "b", ".xml", out string path))
        {
            s.WriteByte(1);
            Assert.EndsWith("b-002.xml", path);
        }
        Assert.Equal("keep", File.ReadAllText(outside));
    }

    // Case 7: a read error that is only an access problem is not treated as corruption: nothing is backed up or replaced.
    [Fact]
    public void A_store_that_cannot_be_opened_is_left_as_it_is_and_saves_say_why()
    {
        using var dir = new TempDir();
        // A folder at the store's path cannot be opened as a file, so the failure says nothing
        // about the contents. That is why there must be no backup, and why the folder must still
        // be there at the end.
        Directory.CreateDirectory(Prefs(dir.Path));
        var store = new PreferenceStore(dir.Path, QuietLog());
        store.SetString("SaveData", "x");
        // The SetString above was refused before anything was written, so the count stays at zero.
        Assert.Equal(0, store.WriteCount);
        Assert.Contains("is a folder", store.LastWriteFailure);
        Assert.Empty(store.Backups.List(PreferenceStore.FileName));
        Assert.True(Directory.Exists(Prefs(dir.Path)));
    }

    [SkippableFact]
    public void A_pipe_in_place_of_the_store_does_not_block_the_start()
    {
        Skip.If(OperatingSystem.IsWindows(), "no pipes in the file system");
        using var dir = new TempDir();
        // Opening a named pipe for reading normally waits until someone opens it for writing, and
        // nobody does here. Loading therefore runs in a task with a time limit, which turns a
        // block into a failed assert.
        System.Diagnostics.Process.Start("mkfifo", Prefs(dir.Path))!.WaitForExit();
        var load = Task.Run(() => new PreferenceStore(dir.Path, QuietLog()));
        Assert.True(load.Wait(TimeSpan.FromSeconds(20)), "reading a pipe blocked");
        Assert.False(load.Result.Save());
        Assert.Contains("could not be opened", load.Result.LastWriteFailure);
    }

    // Case 7: a full disk is reported by the save, the values stay, and the next save tries again.
    [Fact]
    public void A_full_disk_fails_the_write_says_so_and_the_next_write_succeeds()
    {
        using var dir = new TempDir();
        var store = new PreferenceStore(dir.Path, QuietLog());
        // This value reaches the disk before the fault is set, so the new store below can show
        // that a failed save leaves the earlier file whole.
        store.SetString("SaveData", "first");
        store.WriteFault = () => new IOException("No space left on device", 28);
        Assert.False(store.Save());
        Assert.Equal("the disk is full", store.LastWriteFailure);
        Assert.Equal("first", new PreferenceStore(dir.Path, QuietLog()).GetString("SaveData"));
        store.WriteFault = null;
        store.SetString("SaveData", "second");
        // A successful write clears the earlier failure, so the message describes only the latest
        // attempt.
        Assert.Null(store.LastWriteFailure);
        Assert.Equal("second", new PreferenceStore(dir.Path, QuietLog()).GetString("SaveData"));
        // Neither the failed write nor the good one may leave its temporary file behind.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    // Case 7: the log's flush at shutdown never throws, whatever the disk does.
    [Fact]
    public void The_log_flush_never_throws_when_its_file_is_gone()
    {
        using var dir = new TempDir();
        var log = new GameLog(dir.Path, console: false);
        log.Info("before");
        // Reaches the private StreamWriter by name to close the stream beneath it, so later writes
        // fail as if the file were lost. Renaming that field in GameLog breaks this test.
        var writer = typeof(GameLog).GetField("_file", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        ((StreamWriter)writer.GetValue(log)!).BaseStream.Dispose();
        log.Info("after the disk went away");
        log.Flush();
        // The failure must be kept here, as neither Info nor Flush lets it out as an exception.
        Assert.NotNull(log.FileFailure);
    }

    // Case 5: two copies on one folder: the second finds it in use and holds nothing.
    [Fact]
    public void A_second_copy_finds_the_folder_in_use()
    {
        using var dir = new TempDir();
        using var first = DataFolderLock.Acquire(dir.Path);
        Assert.Equal(DataFolderLockState.Held, first.State);
        // This object stays undisposed while the third lock is taken, which shows that a refused
        // copy holds nothing itself.
        using var second = DataFolderLock.Acquire(dir.Path);
        Assert.Equal(DataFolderLockState.InUse, second.State);
        Assert.Contains("in use", second.Message);
        // Released early so that the third attempt can succeed. The using disposes it again at the
        // end, so Dispose has to accept a second call.
        first.Dispose();
        using var third = DataFolderLock.Acquire(dir.Path);
        Assert.Equal(DataFolderLockState.Held, third.State);
    }

    // Case 5: temporary names are never shared: writers on one file from two stores never lose each other's file.
    [Fact]
    public void Two_writers_never_share_a_temporary_file()
    {
        using var dir = new TempDir();
        var a = new PreferenceStore(dir.Path, QuietLog());
        var b = new PreferenceStore(dir.Path, QuietLog());
        // Even rounds use one store and odd rounds the other. The lock keeps each store to one
        // thread at a time, so what can overlap is a write from a with a write from b, on the same
        // target file.
        Parallel.For(0, 200, i =>
        {
            var store = i % 2 == 0 ? a : b;
            lock (store) store.SetString("k", new string((char)('a' + i % 26), 50_000));
        });
        // A new log on a new store holds only messages from this last read, so it tells whether
        // the file left by the race is intact.
        var log = QuietLog();
        _ = new PreferenceStore(dir.Path, log);
        Assert.False(log.Contains("could not be read"));
        // All 200 writes must have counted; one that lost its temporary file to the other store
        // would be missing.
        Assert.Equal(200, a.WriteCount + b.WriteCount);
    }

    // Case 11: after the rename of a save the folder itself is flushed, so the rename survives a power cut.
    [SkippableFact]
    public void The_folder_is_flushed_after_the_rename_of_a_save()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/usr/bin/strace"), "needs strace on Linux");
        using var dir = new TempDir();
        string trace = Path.Combine(dir.Path, "trace.txt"), data = Path.Combine(dir.Path, "data");
        var psi = new System.Diagnostics.ProcessStartInfo("/usr/bin/strace") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -f follows every thread, as the save need not run on the first one. The trace goes
        // beside the data folder, and only the rename, open and fsync calls are recorded.
        foreach (var a in new[] { "-f", "-qq", "-e", "trace=rename,renameat,renameat2,openat,open,fsync", "-o", trace,
            Path.Combine(AppContext.BaseDirectory, "curbside"), "--headless", "--frames", "5", "--data-dir", data }) psi.ArgumentList.Add(a);
        using (var p = System.Diagnostics.Process.Start(psi)!)
        {
            // Standard output is drained in the background while standard error is read to its
            // end; otherwise a full output pipe could stall the child and this read would never
            // finish.
            p.StandardOutput.ReadToEndAsync();
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Skip.If(err.Contains("ptrace") || !File.Exists(trace), "tracing is not allowed here");
        }
        var lines = File.ReadAllLines(trace);
        // The quote after the file name matches only a path that ends there, which is the target
        // of the rename and not a temporary name that continues after it.
        int rename = Array.FindIndex(lines, l => l.Contains("rename") && l.Contains(PreferenceStore.FileName + "\""));
        Assert.True(rename >= 0, "no rename of the preferences file was traced");
        // Searches from the rename onwards for an open of the folder itself; the quote right after
        // the path leaves out files inside it. The last group captures the descriptor: a line
        // ending in "= 57" gives 57, and a failed open, which returns -1, does not match.
        var open = lines.Skip(rename).Select(l => System.Text.RegularExpressions.Regex.Match(l, "open(at)?\\(.*\"" + System.Text.RegularExpressions.Regex.Escape(data) + "\", O_RDONLY[^)]*\\) = (\\d+)")).FirstOrDefault(m => m.Success);
        Assert.NotNull(open);
        // Ties the flush to the folder: the fsync must name the descriptor just found, and must
        // also come after the rename.
        Assert.Contains(lines.Skip(rename), l => l.Contains($"fsync({open!.Groups[2].Value})"));
    }
}
