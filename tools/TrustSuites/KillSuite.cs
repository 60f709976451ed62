using Curbside.Game.Core;
using Curbside.Platform.Storage;

namespace Curbside.Tools.TrustSuites;

/// <summary>
/// Kills the game (kill -9) at random moments while the driver bot plays and gets paid, over and over on one
/// data folder, and after each kill checks that the store and the profile read back clean and that the
/// experience and the jobs on disk never went back. Cash may legitimately fall between saves (fines, a revive),
/// so its falls are counted, not failed.
/// </summary>
public static class KillSuite
{
    /// <summary>Kill wait range: a start takes about a second, a paid job from 3 to 10 more on a busy machine.</summary>
    public const int MinWaitMs = 300, MaxWaitMs = 20000;

    /// <summary>Splits the kills over <paramref name="lanes"/> data folders killed in parallel, one game at a time in each.</summary>
    public static SuiteResult RunLanes(string exe, int kills, int seed, string folder, int lanes, TextWriter? progress = null)
    {
        var parts = Enumerable.Range(0, lanes).AsParallel().WithDegreeOfParallelism(lanes)
            .Select(l => Run(exe, kills / lanes + (l < kills % lanes ? 1 : 0), seed + 1000 * l, Path.Combine(folder, $"lane{l}"), progress: progress))
            .ToList();
        var result = new SuiteResult("kill");
        foreach (var part in parts)
        {
            foreach (var (key, value) in part.Figures) result.Count(key, value);
            result.Losses.AddRange(part.Losses);
        }
        return result;
    }

    public static SuiteResult Run(string exe, int kills, int seed, string folder, int minMs = MinWaitMs, int maxMs = MaxWaitMs, TextWriter? progress = null)
    {
        var result = new SuiteResult("kill");
        var random = new Random(seed);
        Directory.CreateDirectory(folder);
        int lastXp = 0, lastJobs = 0, lastCash = int.MinValue;
        for (int i = 0; i < kills; i++)
        {
            using (var p = GameProcess.Start(exe, ["--headless", "--autopilot", "--seconds", "100000", "--seed", (seed + i).ToString(), "--data-dir", folder]))
            {
                Thread.Sleep(random.Next(minMs, maxMs));
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                p.WaitForExit();
            }
            result.Count("kills");
            var log = new GameLog(null, console: false);
            var store = new PreferenceStore(folder, log);
            if (log.Contains("could not be")) { result.Loss($"kill {i}: the store was unreadable"); continue; }
            if (!store.HasKey(SaveGameManager.SaveKey)) continue;
            var read = ProfileReader.Read(store.GetString(SaveGameManager.SaveKey));
            if (!read.Clean) { result.Loss($"kill {i}: the profile was unreadable: {string.Join("; ", read.Problems)}"); continue; }
            var data = read.Data!;
            if (data.CurrentXP < lastXp) result.Loss($"kill {i}: XP went back from {lastXp} to {data.CurrentXP}");
            if (data.JobsDone < lastJobs) result.Loss($"kill {i}: jobs went back from {lastJobs} to {data.JobsDone}");
            if (data.Cash < lastCash) result.Count("cash falls between saves (fines, revives)");
            if (data.JobsDone > lastJobs) result.Count("kills after a newly paid job");
            lastXp = data.CurrentXP;
            lastJobs = data.JobsDone;
            lastCash = data.Cash;
            if (progress is not null && (i + 1) % 25 == 0) progress.WriteLine($"  kill: {i + 1} kills, {lastJobs} jobs on disk");
        }
        result.Figures["jobs on disk at the end"] = lastJobs;
        result.Figures["xp on disk at the end"] = lastXp;
        return result;
    }
}
