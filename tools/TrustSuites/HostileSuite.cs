/*
 * Each case pairs a Prepare step that lays out a fresh HostileFolder with a Check that returns
 * null or the problem found. Run takes the cases one at a time from Cases, prepares the folder,
 * starts the game on it for 60 frames, applies the tests common to all cases, then the case's own
 * Check. Cleanup follows whatever happened, and it must come last because the checks read files
 * that it unmounts or deletes. The mounted cases seed a marker value with SeedStore beforehand,
 * and StoreIntact looks for it afterwards.
 */
using System.Diagnostics;
using Curbside.Platform.Storage;

namespace Curbside.Tools.TrustSuites;

/// <summary>
/// Runs the game headless on data folders laid out to hurt it (links planted at every name it writes, a pipe,
/// a folder where a file should be, a file where the folder should be, a deep or huge store, a second copy,
/// a full disk, a read-only folder) and checks that it never writes outside the folder, never crashes or hangs,
/// and says what happened with a failure code when progress could not be saved.
/// </summary>
public static class HostileSuite
{
    /// <summary>
    /// Time allowed to one game run; Run takes exit code -1 as a hang.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);
    /// <summary>
    /// Exit codes the checks expect from the game: 4 when progress cannot be saved, 5 when another
    /// copy holds the folder.
    /// </summary>
    private const int SaveFailed = 4, FolderInUse = 5;

    /// <summary>
    /// A long case left out here takes no folder number and is not counted as skipped, unlike a
    /// case whose Prepare returns false.
    /// </summary>
    public static SuiteResult Run(string exe, string scratch, bool includeLong, TextWriter? progress = null)
    {
        var result = new SuiteResult("hostile");
        int n = 0;
        foreach (var c in Cases(exe))
        {
            if (c.Long && !includeLong) continue;
            var folder = new HostileFolder(Path.Combine(scratch, $"h{n++}"));
            try
            {
                // False means this machine cannot lay out the case, which is not a loss. The
                // continue still passes through the finally block, so a half-made layout is
                // removed.
                if (!c.Prepare(folder))
                {
                    result.Count("cases skipped (not possible here)");
                    progress?.WriteLine($"  hostile: {c.Name}: skipped");
                    continue;
                }
                // Built only after Prepare, because a case may point folder.Data somewhere else,
                // as the first one does.
                string[] args = ["--headless", "--frames", "60", "--data-dir", folder.Data];
                // As root, setpriv first drops to user and group 65534 and clears the extra
                // groups, so file permissions bind the game. Any other user runs it directly.
                var run = c.Unprivileged && IsRoot()
                    ? GameProcess.Run(SetPriv, Limit, ["--reuid=65534", "--regid=65534", "--clear-groups", exe, .. args])
                    : GameProcess.Run(exe, Limit, args);
                // The order matters: a hung or crashed game is reported as such, not as a wrong
                // exit code, and the case's own Check runs only when the common tests pass.
                string? problem = run.Code == -1 ? "the game hung" :
                    run.Output.Contains("Unhandled exception", StringComparison.Ordinal) ? "the game crashed" :
                    !folder.OutsideUntouched ? "a file outside the data folder was written" :
                    c.Check(folder, run);
                if (problem is null) result.Count("cases held");
                else result.Loss($"{c.Name}: {problem} (exit {run.Code}) {Tail(run.Output)}");
                progress?.WriteLine($"  hostile: {c.Name}: {(problem is null ? "held" : "FAILED")}");
            }
            finally
            {
                Cleanup(folder);
            }
        }
        return result;
    }

    /// <summary>
    /// Cases are yielded lazily, and their lambdas touch the disk only when Run calls them. In the
    /// checks, Expect gives null on success, so ?? moves on to the next test and the first problem
    /// found is the one reported.
    /// </summary>
    public static IEnumerable<HostileCase> Cases(string exe)
    {
        // The path given to the game lies beneath a plain file, so the folder cannot be created.
        yield return new("the data folder is a file", f =>
        {
            File.WriteAllText(Path.Combine(f.Root, "plain"), "x");
            f.Data = Path.Combine(f.Root, "plain", "sub");
            return true;
        }, (f, r) => Expect(r, SaveFailed, "Progress is not being saved"));
        yield return new("preferences.xml is a folder", f => Make(() => Directory.CreateDirectory(f.In(PreferenceStore.FileName))),
            (f, r) => Expect(r, SaveFailed, "is a folder"));
        // The links lead to the existing outside file, so a write through one changes its text and
        // fails the common test. Here Expect only has to ask for a normal exit.
        foreach (var name in new[] { PreferenceStore.FileName, GameLog.FileName, Curbside.Platform.Services.LocalEventLog.FileName, DataFolderLock.FileName, PreferenceStore.FileName + ".tmp" })
        {
            yield return new($"{name} is a link out of the folder", f => Make(() => File.CreateSymbolicLink(f.In(name), f.Outside)),
                (f, r) => Expect(r, 0, null));
        }
        // The target does not exist and is not the watched outside file, so the common test would
        // miss a write there. The check instead requires that the name is no longer a link.
        yield return new("preferences.xml is a dangling link", f => Make(() => File.CreateSymbolicLink(f.In(PreferenceStore.FileName), Path.Combine(f.Root, "nowhere"))),
            (f, r) => Expect(r, 0, null) ?? (SafeDataFile.IsLink(f.In(PreferenceStore.FileName)) ? "the link was written through" : null));
        // Opening a pipe for reading normally blocks until a writer comes, so a game that opened
        // it blindly would run into the time limit.
        yield return new("preferences.xml is a pipe", f => !OperatingSystem.IsWindows() && Make(() => Process.Start("mkfifo", f.In(PreferenceStore.FileName))!.WaitForExit()),
            (f, r) => Expect(r, SaveFailed, "not a regular file"));
        yield return new("the store is nested 300,000 deep", f => Make(() => File.WriteAllText(f.In(PreferenceStore.FileName),
            "<preferences>" + string.Concat(Enumerable.Repeat("<a>", 300_000)) + string.Concat(Enumerable.Repeat("</a>", 300_000)) + "</preferences>")),
            (f, r) => Expect(r, 0, "nested more than") ?? Backups(f, PreferenceStore.FileName));
        // The names cover about the next 30 seconds, so a backup named after the current second
        // meets a planted link. A copy written through it would change the outside file.
        yield return new("the old backup names of an unreadable store are links out", f => Make(() =>
        {
            // Unreadable twice over: the root element is never closed, and the int holds letters.
            File.WriteAllText(f.In(PreferenceStore.FileName), "<preferences><int key=\"X\">abc</int>");
            for (int s = 0; s < 30; s++)
                File.CreateSymbolicLink(f.In($"{PreferenceStore.FileName}.unreadable-{DateTime.UtcNow.AddSeconds(s):yyyyMMdd-HHmmss}"), f.Outside);
        }), (f, r) => Expect(r, 0, null) ?? Backups(f, PreferenceStore.FileName));
        // Run's own game has already played alone on this folder when the check starts; its result
        // is ignored and TwoCopies starts two more.
        yield return new("two copies at once", f => Make(() => { }), (f, _) => TwoCopies(exe, f));
        // 100 chunks of 1,048,576 characters make 104,857,600 bytes plus the tags, written piece
        // by piece to keep the whole text out of memory.
        yield return new("the store is 100 MB", f => Make(() =>
        {
            using var w = new StreamWriter(f.In(PreferenceStore.FileName));
            w.Write("<preferences><string key=\"Big\"><![CDATA[");
            var chunk = new string('x', 1 << 20);
            for (int i = 0; i < 100; i++) w.Write(chunk);
            w.Write("]]></string></preferences>");
        }), (f, r) => Expect(r, 0, "over the limit") ?? Backups(f, PreferenceStore.FileName), Long: true);
        yield return new("the disk is full", f => FullDisk(exe, f), (f, r) => Expect(r, SaveFailed, "the disk is full") ?? StoreIntact(f), Long: true);
        yield return new("the data folder is read-only", f => ReadOnly(exe, f), (f, r) => Expect(r, SaveFailed, "Progress is not being saved") ?? StoreIntact(f), Long: true);
        // Skipped when root cannot hand the game to the unprivileged user. The check compares only
        // the length, 14 bytes, since reading that needs no read permission on the file.
        yield return new("preferences.xml may not be read", f => !OperatingSystem.IsWindows() && (!IsRoot() || NobodyCanRun(exe)) && Make(() =>
        {
            File.WriteAllText(f.In(PreferenceStore.FileName), "<preferences/>");
            if (OperatingSystem.IsWindows()) return;
            File.SetUnixFileMode(f.In(PreferenceStore.FileName), UnixFileMode.None);
            // The unprivileged game may write the folder, not read the file.
            File.SetUnixFileMode(f.Data, (UnixFileMode)0b111_111_111);
        }), (f, r) => Expect(r, SaveFailed, "could not be opened")
            ?? (new FileInfo(f.In(PreferenceStore.FileName)).Length == "<preferences/>".Length ? null : "the unreadable file was replaced"), Unprivileged: true);
    }

    /// <summary>
    /// Turns a layout that has no "not possible here" answer into a Prepare step that returns true
    /// once it is done.
    /// </summary>
    private static bool Make(Action layout)
    {
        layout();
        return true;
    }

    /// <summary>
    /// Returns null when the run matches. The exit code is compared first, and a null text means
    /// that only the code counts.
    /// </summary>
    private static string? Expect((int Code, string Output) run, int code, string? text)
    {
        if (run.Code != code) return $"exit code {run.Code}, expected {code}";
        if (text is not null && !run.Output.Contains(text, StringComparison.Ordinal)) return $"the output does not say \"{text}\"";
        return null;
    }

    private static string? Backups(HostileFolder f, string kind) =>
        new BackupShelf(f.Data).List(kind).Count > 0 ? null : "nothing was backed up";

    /// <summary>
    /// Reads the store in this process, not through the game, and must run while the folder is
    /// still mounted.
    /// </summary>
    private static string? StoreIntact(HostileFolder f)
    {
        var log = new GameLog(null, console: false);
        var store = new PreferenceStore(f.Data, log);
        return store.GetString("Marker") == "kept" ? null : "the store written before lost its values";
    }

    // The first copy plays; the second, started on the same folder, must refuse and write nothing there.
    private static string? TwoCopies(string exe, HostileFolder f)
    {
        var output = new System.Text.StringBuilder();
        // The play time is far longer than the test, so the first copy still holds the folder when
        // the second starts.
        using var first = GameProcess.Start(exe, ["--headless", "--autopilot", "--seconds", "100000", "--data-dir", f.Data], output);
        try
        {
            var until = DateTime.UtcNow.AddSeconds(60);
            // The first copy saves twice as it starts (the profile, then the graphics quality); then it only plays.
            while (DateTime.UtcNow < until && CountOf(output, "Saving data") < 2) Thread.Sleep(50);
            // Lets the last save settle; one landing after the write time is taken would be blamed
            // on the second copy.
            Thread.Sleep(300);
            string prefs = f.In(PreferenceStore.FileName);
            var before = File.GetLastWriteTimeUtc(prefs);
            // The first copy may go on adding to its log, so only the first line can show whether
            // the file was replaced.
            string logBefore = FirstLine(f.In(GameLog.FileName));
            var second = GameProcess.Run(exe, Limit, "--headless", "--frames", "60", "--data-dir", f.Data);
            if (second.Code != FolderInUse)
                return $"the second copy exited {second.Code}, expected {FolderInUse}: {Tail(second.Output)}; the first copy {(first.HasExited ? $"had ended with {first.ExitCode}" : "ran")}: {Tail(output.ToString())}";
            if (!second.Output.Contains("in use", StringComparison.Ordinal)) return "the second copy did not say the folder is in use";
            if (File.GetLastWriteTimeUtc(prefs) != before) return "the second copy wrote the preferences";
            if (FirstLine(f.In(GameLog.FileName)) != logBefore) return "the second copy replaced the log";
            return null;
        }
        finally
        {
            // The first copy may already be gone, which is no error here. Waiting for its end
            // releases its files before Cleanup deletes the folder.
            try { first.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            first.WaitForExit();
        }
    }

    private static int CountOf(System.Text.StringBuilder output, string text)
    {
        // Counts on a snapshot taken under the lock, as output may still be arriving. Searching on
        // from i + 1 also counts overlapping matches.
        string all;
        lock (output) all = output.ToString();
        int count = 0;
        for (int i = all.IndexOf(text, StringComparison.Ordinal); i >= 0; i = all.IndexOf(text, i + 1, StringComparison.Ordinal)) count++;
        return count;
    }

    // The game holds its log open while it runs; read it alongside.
    private static string FirstLine(string path)
    {
        // The sharing flags must allow the game's open write handle, or this open fails on systems
        // that enforce sharing.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadLine() ?? "";
    }

    // A 2 MB tmpfs: a first run leaves a store, then a filler takes every free byte and the game runs again.
    private static bool FullDisk(string exe, HostileFolder f)
    {
        // The store must be seeded before the filler takes the space. SeedStore writes it from
        // this process, with no game run.
        if (!Mount(f.Data, "size=2m")) return false;
        SeedStore(f);
        try
        {
            // The exception for a full disk is the loop's way out. The filler file stays behind
            // and keeps the disk full while the game runs.
            using var filler = new FileStream(Path.Combine(f.Data, "filler"), FileMode.Create);
            var block = new byte[64 * 1024];
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
        }
        return true;
    }

    /// <summary>
    /// A read-only mount stops root too, which permission bits would not. Seeding comes first
    /// because nothing can be written after the remount.
    /// </summary>
    private static bool ReadOnly(string exe, HostileFolder f)
    {
        if (!Mount(f.Data, "size=2m")) return false;
        SeedStore(f);
        return Run("mount", "-o", "remount,ro", f.Data);
    }

    private static void SeedStore(HostileFolder f)
    {
        var store = new PreferenceStore(f.Data, new GameLog(null, console: false));
        store.SetString("Marker", "kept");
    }

    /// <summary>
    /// Mounting needs Linux and root; elsewhere this returns false and the case counts as skipped.
    /// </summary>
    private static bool Mount(string folder, string options)
    {
        if (!OperatingSystem.IsLinux() || !IsRoot()) return false;
        Directory.CreateDirectory(folder);
        return Run("mount", "-t", "tmpfs", "-o", options, "tmpfs", folder);
    }

    /// <summary>
    /// Unmounts first, since a mount point cannot be deleted. The spaces around the path match a
    /// whole field of the mount list, so /x/data does not match /x/data2.
    /// </summary>
    private static void Cleanup(HostileFolder f)
    {
        if (OperatingSystem.IsLinux() && IsRoot() && File.ReadAllText("/proc/mounts").Contains(" " + f.Data + " ", StringComparison.Ordinal))
            Run("umount", f.Data);
        try
        {
            // Gives the owner access again after the case that removed all permissions.
            if (File.Exists(f.In(PreferenceStore.FileName)) && !OperatingSystem.IsWindows())
                File.SetUnixFileMode(f.In(PreferenceStore.FileName), UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Directory.Delete(f.Root, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Returns true only for exit code 0; a tool that is not installed gives false, so the case is
    /// skipped instead of stopping the suite.
    /// </summary>
    private static bool Run(string tool, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private const string SetPriv = "/usr/bin/setpriv";

    // The unprivileged user must reach the game's files (a clone under /root is out of its reach).
    private static bool NobodyCanRun(string exe) =>
        File.Exists(SetPriv) && GameProcess.Run(SetPriv, Limit, "--reuid=65534", "--regid=65534", "--clear-groups", exe, "--help").Code == 0;

    /// <summary>
    /// Goes by the user name, not the numeric id.
    /// </summary>
    private static bool IsRoot() => !OperatingSystem.IsWindows() && Environment.UserName == "root";

    /// <summary>
    /// Keeps the last 1500 characters, so a long output still shows how the run ended.
    /// </summary>
    private static string Tail(string text) => text.Length <= 1500 ? text : text[^1500..];
}
