using System.Diagnostics;
using System.Text.Json.Nodes;
using Curbside.Tests.Support;

namespace Curbside.Tests.Autopilot;

/// <summary>The same seed gives the same run, even in two separate processes (whose memory lies elsewhere).</summary>
public class SeedRepeatTests
{
    // Long enough for the autopilot's taxi to push traffic cars about: seed 5 hits one near frame 17650.
    private const int Frames = 19000;

    // Where the bodies land in memory differs by chance from process to process; three runs catch an order that
    // depends on it far more often than two.
    private const int Processes = 3;

    [Fact]
    public async Task Separate_processes_with_the_same_seed_end_in_the_same_state()
    {
        using var dir = new TempDir();
        var runs = await Task.WhenAll(Enumerable.Range(0, Processes).Select(i => Run(dir, $"run{i}")));

        Assert.NotEqual(0L, (long)runs[0]["stateChecksum"]!);
        foreach (var run in runs.Skip(1))
            foreach (var key in new[] { "stateChecksum", "cash", "xp", "jobsDone", "autopilotJobs" })
                Assert.True(runs[0][key]?.ToJsonString() == run[key]?.ToJsonString(),
                    $"{key}: {runs[0][key]?.ToJsonString()} against {run[key]?.ToJsonString()}");
    }

    private static async Task<JsonNode> Run(TempDir dir, string name)
    {
        string data = Path.Combine(dir.Path, name);
        Directory.CreateDirectory(data);
        string report = Path.Combine(data, "report.json");
        var psi = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "curbside")) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--headless", "--autopilot", "--jobs", "12", "--seed", "5", "--frames", $"{Frames}", "--report", report, "--data-dir", data })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync(new CancellationTokenSource(TimeSpan.FromMinutes(5)).Token);
        string output = await stdout, errors = await stderr;
        // A run stopped by its frame limit before the jobs are done ends with code 3; anything else is a fault.
        Assert.True(p.ExitCode is 0 or 3, errors + output[^Math.Min(4000, output.Length)..]);
        return JsonNode.Parse(File.ReadAllText(report))!;
    }
}
