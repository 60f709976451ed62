/*
 * Checks how the remote-configuration manager and its clients cope with good, failing and damaged
 * fetches. The two theories boot a whole game and step it while the client's tasks finish on other
 * threads, so they wait for a closing log line before they look at anything. The first scripts the
 * client and compares the manager's log lines; the second puts a real file before the local
 * client. The fuzz test leaves the engine out and calls the local client directly, in the order
 * defaults, fetch, activate, read.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Curbside.Game.Content;
using Curbside.Game.Services;
using Curbside.Platform.Services;
using Curbside.Tests.Support;

namespace Curbside.Tests.Services;

public class RemoteConfigTests
{
    /// <summary>
    /// Fixed times let the expected log lines be built from the values the scripted client reports.
    /// They are formatted with the invariant culture, so the manager has to format its times the
    /// same way.
    /// </summary>
    private static readonly DateTime FetchTime = new(2026, 12, 24, 9, 30, 0);
    private static readonly DateTime ThrottledUntil = new(2026, 12, 24, 10, 0, 0);

    /// <summary>Steps a run until a log line appears; the client completes on other threads, so this waits on the clock.</summary>
    private static bool StepUntilLogged(TestRun run, string line, double seconds = 20)
    {
        // The limit is wall time, not frames: each pass runs one frame and then sleeps about a
        // millisecond, which gives the client's pool threads a chance to finish.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (run.Engine.Log.Contains(line)) return true;
            run.Step();
            Thread.Sleep(1);
        }
        // A last look catches a line written by the final step, after the check at the top of the
        // loop.
        return run.Engine.Log.Contains(line);
    }

    /// <summary>
    /// Keeps lines by how they begin, which drops the rest of the boot log. A manager message with
    /// a new beginning would slip past the comparisons until its prefix is added here.
    /// </summary>
    private static List<string> ManagerLines(TestRun run) => run.Engine.Log.RecentLines().Where(l =>
        l.StartsWith("Fetch", StringComparison.Ordinal) || l.StartsWith("Remote", StringComparison.Ordinal)
        || l.StartsWith("Could not", StringComparison.Ordinal) || l.StartsWith("Latest", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// The last expected line of a row is also the one the test waits for, so it must be the last
    /// to be logged. The scripted outcome and the reported status vary independently: a fetch task
    /// may succeed while the info still says Pending. The failure reason matters only when the
    /// status is Failure, and Invalid adds no line of its own.
    /// </summary>
    public static TheoryData<DependencyStatus, string, LastFetchStatus, FetchFailureReason, string[]> ManagerCases => new()
    {
        { DependencyStatus.Available, "success", LastFetchStatus.Success, FetchFailureReason.Error,
            ["Fetching data...", "RemoteConfig configured and ready!", "Fetch completed successfully!", $"Remote data loaded and ready (last fetch time {FetchTime.ToString(CultureInfo.InvariantCulture)})."] },
        { DependencyStatus.Available, "error", LastFetchStatus.Failure, FetchFailureReason.Throttled,
            ["Fetching data...", "RemoteConfig configured and ready!", "Fetch encountered an error.", $"Fetch throttled until {ThrottledUntil.ToString(CultureInfo.InvariantCulture)}"] },
        { DependencyStatus.Available, "error", LastFetchStatus.Failure, FetchFailureReason.Error,
            ["Fetching data...", "RemoteConfig configured and ready!", "Fetch encountered an error.", "Fetch failed for unknown reason"] },
        { DependencyStatus.Available, "error", LastFetchStatus.Failure, FetchFailureReason.Invalid,
            ["Fetching data...", "RemoteConfig configured and ready!", "Fetch encountered an error."] },
        { DependencyStatus.Available, "success", LastFetchStatus.Pending, FetchFailureReason.Error,
            ["Fetching data...", "RemoteConfig configured and ready!", "Fetch completed successfully!", "Latest Fetch call still pending."] },
        { DependencyStatus.Available, "cancelled", LastFetchStatus.Pending, FetchFailureReason.Error,
            ["Fetching data...", "RemoteConfig configured and ready!", "Fetch canceled.", "Latest Fetch call still pending."] },
        // A client that cannot run still fetches.
        { DependencyStatus.UnavailableMissing, "error", LastFetchStatus.Failure, FetchFailureReason.Error,
            ["Could not resolve all Firebase dependencies: UnavailableMissing", "Fetching data...", "Fetch encountered an error.", "Fetch failed for unknown reason"] },
    };

    [Theory]
    [MemberData(nameof(ManagerCases))]
    public void The_manager_checks_registers_defaults_fetches_once_with_no_cache_and_logs_each_outcome(
        DependencyStatus status, string outcome, LastFetchStatus fetchStatus, FetchFailureReason reason, string[] expected)
    {
        using var run = new TestRun();
        var client = new ScriptedRemoteConfig
        {
            Status = status,
            FetchOutcome = outcome,
            NextInfo = new FetchInfo(fetchStatus, reason, FetchTime, ThrottledUntil),
        };
        // Added before Boot, because Boot provides a client itself when a test adds none, as the
        // file theory relies on. The checks on this client's fields show that the manager talked
        // to it.
        run.Engine.AddSystem<IRemoteConfigClient>(client);
        new GameSetup(run.Engine).Boot();
        Assert.True(StepUntilLogged(run, expected[^1]), string.Join("\n", ManagerLines(run)));
        // Thirty more frames give a repeated fetch or a late message time to show up, and the
        // comparison of sorted lines counts duplicates.
        run.Step(30);
        var lines = ManagerLines(run);
        // The defaults' registration and the fetch run side by side: compare as sets, then check the fetch's own order.
        Assert.Equal(expected.Order(), lines.Order());
        // Only the ready line is left out, since it may fall anywhere among the others. The
        // dependency warning stays in, so it must come before the fetch lines.
        var fetchLines = expected.Where(l => !l.StartsWith("RemoteConfig", StringComparison.Ordinal)).ToList();
        Assert.Equal(fetchLines, lines.Where(l => !l.StartsWith("RemoteConfig", StringComparison.Ordinal)));
        // The field starts as null, so this also proves that a fetch was made.
        Assert.Equal(TimeSpan.Zero, client.CacheAskedFor);
        // Activation follows the reported status, not the task's result: the row with outcome
        // success and status Pending expects none.
        Assert.Equal(fetchStatus == LastFetchStatus.Success ? 1 : 0, client.Activations);
        Assert.Equal(status == DependencyStatus.Available, client.DefaultsSet);
        Assert.Equal(0, run.Engine.ExceptionCount);
    }

    /// <summary>
    /// Null means no file at all, while an empty string is written as an empty file. Text that does
    /// not parse ends in Error; JSON that parses but holds no boolean under the key, such as 0 or a
    /// bare array, ends in Invalid. The default is true, so only a file that really says false can
    /// turn the last column false.
    /// </summary>
    public static TheoryData<string?, LastFetchStatus, FetchFailureReason, bool> FileCases => new()
    {
        { null, LastFetchStatus.Failure, FetchFailureReason.Error, true },
        { "{\"campaign_mode_unlocked\": false}", LastFetchStatus.Success, FetchFailureReason.Error, false },
        { "{\"campaign_mode_unlocked\": false, \"other\": 3}", LastFetchStatus.Success, FetchFailureReason.Error, false },
        { "{\"campaign_mode_unlocked\": \"no\"}", LastFetchStatus.Failure, FetchFailureReason.Invalid, true },
        { "{\"campaign_mode_unlocked\": 0}", LastFetchStatus.Failure, FetchFailureReason.Invalid, true },
        { "{\"campaign_mode_unlocked\": {\"a\": 1}}", LastFetchStatus.Failure, FetchFailureReason.Invalid, true },
        { "[true]", LastFetchStatus.Failure, FetchFailureReason.Invalid, true },
        { "{\"campaign_mode_unlocked\": fals", LastFetchStatus.Failure, FetchFailureReason.Error, true },
        { "", LastFetchStatus.Failure, FetchFailureReason.Error, true },
    };

    [Theory]
    [MemberData(nameof(FileCases))]
    public void The_local_client_takes_the_failure_path_for_a_missing_unreadable_or_mistyped_file_and_keeps_the_defaults(
        string? file, LastFetchStatus status, FetchFailureReason reason, bool unlocked)
    {
        using var dir = new TempDir();
        if (file is not null) File.WriteAllText(Path.Combine(dir.Path, LocalRemoteConfig.FileName), file);
        using var run = new TestRun(dir.Path);
        new GameSetup(run.Engine).Boot();
        // For an Invalid file the general error line is the last one, because the manager gives no
        // further reason for it. The success text is only the start of its line, as the fetch time
        // that follows varies.
        string last = status == LastFetchStatus.Success ? "Remote data loaded and ready"
            : reason == FetchFailureReason.Error ? "Fetch failed for unknown reason" : "Fetch encountered an error.";
        Assert.True(StepUntilLogged(run, last), string.Join("\n", run.Engine.Log.RecentLines().TakeLast(10)));
        run.Step(10);
        var client = run.Engine.FindSystem<IRemoteConfigClient>()!;
        Assert.Equal(status, client.Info.LastFetchStatus);
        // In the Success rows the reason column means nothing, so it is compared only after a
        // failure.
        if (status == LastFetchStatus.Failure) Assert.Equal(reason, client.Info.LastFetchFailureReason);
        Assert.Equal(unlocked, client.GetValue(FirebaseAppManager.CampaignModeUnlocked));
        Assert.Equal(0, run.Engine.ExceptionCount);
    }

    [Fact]
    public async Task A_fuzzed_file_never_faults_the_client_with_anything_but_its_own_failure_and_always_leaves_the_defaults()
    {
        using var dir = new TempDir();
        // The fixed seed gives the same damaged files on each run, so a failing case can be
        // repeated.
        var rng = new Random(7);
        string valid = "{\"campaign_mode_unlocked\": false, \"banner\": \"Winter rides\", \"boost\": 1.5}";
        var cases = new List<byte[]>
        {
            Encoding.UTF8.GetBytes(new string('[', 100_000)),
            Encoding.UTF8.GetBytes("{\"campaign_mode_unlocked\": " + new string('9', 70_000) + "}"),
            Encoding.UTF8.GetBytes("{\"x\": \"" + new string('a', 200_000) + "\"}"),
            new byte[] { 0xEF, 0xBB, 0xBF, 0xFF, 0xFE, 0x00 },
        };
        // Prefixes of length 1, 4, 7 and so on, each shorter than the whole text and therefore
        // without its closing brace.
        for (int i = 1; i < valid.Length; i += 3) cases.Add(Encoding.UTF8.GetBytes(valid[..i]));
        for (int i = 0; i < 150; i++)
        {
            var bytes = Encoding.UTF8.GetBytes(valid);
            // Overwrites one to three bytes, as the upper bound is exclusive. A position may be
            // drawn twice or receive the byte it already had, so some cases can still be valid
            // JSON.
            for (int k = rng.Next(1, 4); k > 0; k--) bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
            cases.Add(bytes);
        }

        var log = new Curbside.Platform.Storage.GameLog(null, console: false);
        foreach (var bytes in cases)
        {
            File.WriteAllBytes(Path.Combine(dir.Path, LocalRemoteConfig.FileName), bytes);
            // A new client for each case keeps values and fetch info from an earlier file out of
            // the result.
            var client = new LocalRemoteConfig(dir.Path, log);
            await client.SetDefaultsAsync(FirebaseAppManager.Defaults);
            // The call stands outside the try, so an exception thrown before a task is returned
            // fails the test, whatever its type.
            var fetch = client.FetchAsync(TimeSpan.Zero);
            // Its own failure is the only fault a fetch may end with; anything else fails the test.
            try { await fetch; }
            catch (RemoteConfigException) { }
            // Activation also follows a failed fetch, to show that it then leaves the defaults in
            // place.
            await client.ActivateAsync();
            var value = client.GetValue(FirebaseAppManager.CampaignModeUnlocked);
            // Only a file that still reads as the valid one may change the value, and then only to a boolean.
            if (client.Info.LastFetchStatus == LastFetchStatus.Success) Assert.IsType<bool>(value);
            else Assert.Equal(true, value);
        }
    }
}
