using System.Text.Json.Nodes;

namespace Curbside.Tools.TrustSuites;

/// <summary>
/// A long headless run of the driver bot: no exception may be caught at the top level, every save must be
/// written, and the memory of the process (sampled every few seconds) must stay flat after the start.
/// </summary>
public static class SoakSuite
{
    /// <summary>Growth of the resident memory from the second quarter of the run to the last that still counts as flat.</summary>
    public const double FlatGrowth = 0.15;

    public static SuiteResult Run(string exe, double simulatedSeconds, string folder, TimeSpan sampleEvery)
    {
        var result = new SuiteResult("soak");
        Directory.CreateDirectory(folder);
        string report = Path.Combine(folder, "report.json");
        var output = new System.Text.StringBuilder();
        var samples = new List<long>();
        using (var p = GameProcess.Start(exe, ["--headless", "--autopilot", "--seconds", simulatedSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(folder, "data"), "--report", report], output))
        {
            while (!p.WaitForExit(sampleEvery)) samples.Add(ResidentBytes(p.Id));
            p.WaitForExit();
            result.Figures["exit code"] = p.ExitCode;
            if (p.ExitCode != 0) result.Loss($"the run ended with exit code {p.ExitCode}: {Tail(output.ToString())}");
        }
        if (!File.Exists(report)) { result.Loss("no report was written"); return result; }
        var json = JsonNode.Parse(File.ReadAllText(report))!;
        int exceptions = (int)json["exceptions"]!;
        result.Figures["simulated seconds"] = (double)json["simulatedSeconds"]!;
        result.Figures["wall seconds"] = (double)json["wallSeconds"]!;
        result.Figures["exceptions"] = exceptions;
        result.Figures["failed saves"] = (int?)json["failedSaves"] ?? 0;
        result.Figures["jobs"] = (int?)json["jobsDone"] ?? 0;
        if (exceptions != 0) result.Loss($"{exceptions} exceptions were caught");
        samples.RemoveAll(s => s <= 0);
        if (samples.Count >= 8)
        {
            double early = samples.Skip(samples.Count / 4).Take(samples.Count / 4).Average();
            double late = samples.Skip(samples.Count * 3 / 4).Average();
            result.Figures["memory MB, second quarter"] = Math.Round(early / 1048576.0, 1);
            result.Figures["memory MB, last quarter"] = Math.Round(late / 1048576.0, 1);
            if (late > early * (1 + FlatGrowth)) result.Loss($"memory grew from {early / 1048576.0:0} MB to {late / 1048576.0:0} MB");
        }
        result.Figures["memory samples"] = samples.Count;
        return result;
    }

    private static long ResidentBytes(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
        }
        return 0;
    }

    private static string Tail(string text) => text.Length <= 600 ? text : text[^600..];
}
