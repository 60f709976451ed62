/*
 * Starts the built game as a separate process and judges it from outside, by its exit code, its
 * output and the files left in a temporary data directory. RunHeadless passes on the arguments it
 * is given, so each test must ask for --headless itself; the window test runs under a virtual X
 * display instead.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Curbside.Tests.Support;

namespace Curbside.Tests.Desktop;

public class LaunchTests
{
    private static (int Code, string Output) RunHeadless(params string[] args)
    {
        var psi = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "curbside")) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs. Waiting for the exit first could hang,
        // because a child that fills a pipe nobody reads stops there.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "headless run did not finish");
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [Fact]
    public void Headless_run_leaves_the_profile_the_log_and_the_report()
    {
        using var dir = new TempDir();
        string report = Path.Combine(dir.Path, "report.json");
        var (code, output) = RunHeadless("--headless", "--frames", "120", "--data-dir", dir.Path, "--report", report);
        Assert.True(code == 0, output);

        string prefs = File.ReadAllText(Path.Combine(dir.Path, "preferences.xml"));
        // The profile is a whole XML document kept as text inside another one, so it sits in a
        // CDATA section with its own declaration.
        Assert.Contains("<string key=\"SaveData\"><![CDATA[<?xml version=\"1.0\" encoding=\"utf-16\"?>", prefs);
        string log = File.ReadAllText(Path.Combine(dir.Path, "curbside.log"));
        Assert.Contains("Saving data: ", log);
        Assert.Contains("Loading Return data: SaveData", log);

        var json = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Equal(120, (int)json["frames"]!);
        // 120 frames at 60 a second make 2.0 simulated seconds, however long the run really took.
        Assert.Equal(2.0, (double)json["simulatedSeconds"]!, 3);
        Assert.Equal(0, (int)json["exceptions"]!);
        // Timings and earnings vary from run to run, so only their presence is checked.
        foreach (var key in new[] { "wallSeconds", "meanMsPerFrame", "p99MsPerFrame", "cash", "xp" }) Assert.NotNull(json[key]);
    }

    [Theory]
    [InlineData("--frames", "-1")]
    [InlineData("--scene", "Nowhere")]
    [InlineData("--seconds", "abc")]
    public void Bad_options_exit_with_an_error_and_no_data_written(string option, string value)
    {
        using var dir = new TempDir();
        var (code, output) = RunHeadless("--headless", option, value, "--data-dir", dir.Path);
        Assert.NotEqual(0, code);
        Assert.False(string.IsNullOrWhiteSpace(output));
        // Options must be rejected before the game first saves, so that a mistyped command leaves
        // no profile behind.
        Assert.False(File.Exists(Path.Combine(dir.Path, "preferences.xml")));
    }

    [Fact]
    public void Help_lists_the_options()
    {
        var (code, output) = RunHeadless("--help");
        Assert.Equal(0, code);
        foreach (var o in new[] { "--data-dir", "--headless", "--frames", "--seconds", "--scene", "--seed", "--report" }) Assert.Contains(o, output);
    }

    [SkippableFact]
    public void The_window_opens_and_closes_cleanly()
    {
        using var x = XvfbDisplay.TryStart();
        // TryStart gives null where Xvfb is missing; the test then counts as skipped and not as
        // passed.
        Skip.If(x is null, "Xvfb is not installed");
        using var dir = new TempDir();
        var (code, output) = x!.RunGame(TimeSpan.FromSeconds(60), "--frames", "90", "--data-dir", dir.Path);
        Assert.True(code == 0, output);
        Assert.Contains("Run ended after 90 frames, 0 exceptions", File.ReadAllText(Path.Combine(dir.Path, "curbside.log")));
    }
}
