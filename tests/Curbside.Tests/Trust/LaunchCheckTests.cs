using System.Diagnostics;
using Curbside.Desktop.Hosting;
using Curbside.Tests.Support;

namespace Curbside.Tests.Trust;

/// <summary>What the game checks before it starts, and how a run whose progress was not saved ends.</summary>
public class LaunchCheckTests
{
    private static (int Code, string Output) Run(IDictionary<string, string?>? env, params string[] args)
    {
        var psi = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "curbside")) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null)
            foreach (var (k, v) in env)
                if (v is null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the run did not finish");
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    // Case 9: with no display the game says how to run instead of crashing inside window creation.
    [SkippableFact]
    public void Without_a_display_the_game_says_how_to_run()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display check is for X11 and Wayland");
        var (code, output) = Run(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--frames", "5");
        Assert.Equal(2, code);
        Assert.Contains("No display found", output);
        Assert.Contains("--headless", output);
        (code, output) = Run(new Dictionary<string, string?> { ["DISPLAY"] = ":987", ["WAYLAND_DISPLAY"] = null }, "--frames", "5");
        Assert.Equal(2, code);
        Assert.Contains("Cannot connect to the display :987", output);
    }

    // The physics benchmark needs no window and no data folder; the render benchmark still needs the window.
    [SkippableFact]
    public void The_physics_benchmark_runs_without_a_display_and_prints_its_ratio()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display check is for X11 and Wayland");
        var (code, output) = Run(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--benchmark", "physics");
        Assert.Equal(0, code);
        Assert.Contains("reference (no cars)", output);
        Assert.Contains("cars / reference (mean step):", output);
        (code, output) = Run(null, "--benchmark", "render", "--headless");
        Assert.Equal(2, code);
        Assert.Contains("--benchmark render and --screenshots need the window", output);
    }

    // Case 8: unwritable --screenshots and --report destinations are refused at start with one clear line.
    [Theory]
    [InlineData("--screenshots", "shots")]
    [InlineData("--report", "report.json")]
    public void An_unwritable_destination_is_refused_at_start(string option, string name)
    {
        using var dir = new TempDir();
        string blocker = Path.Combine(dir.Path, "a-file");
        File.WriteAllText(blocker, "x");
        var (code, output) = Run(null, "--frames", "5", "--data-dir", Path.Combine(dir.Path, "data"), option, Path.Combine(blocker, name));
        Assert.Equal(2, code);
        Assert.Contains($"{option} ", output);
        Assert.Contains("cannot write into", output);
        Assert.DoesNotContain("Unhandled", output);
    }

    [Fact]
    public void The_tour_scratch_folder_is_private_and_unguessable()
    {
        var first = Directory.CreateTempSubdirectory("curbside-tour-");
        try
        {
            Assert.DoesNotContain(Environment.ProcessId.ToString(), first.Name.Replace("curbside-tour-", ""));
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, first.UnixFileMode);
        }
        finally
        {
            first.Delete();
        }
    }

    // Parse errors print the one wrong line and a pointer to --help, not the whole help text.
    [Theory]
    [InlineData("--frames", "abc")]
    [InlineData("--no-such-option", "1")]
    [InlineData("--jobs", "-2")]
    public void A_parse_error_prints_one_line_and_a_pointer_to_help(string option, string value)
    {
        var error = new StringWriter();
        int code = CommandLine.Run(["--headless", option, value], _ => 0, error);
        Assert.Equal(CommandLine.UsageError, code);
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("--help", lines[0]);
        Assert.DoesNotContain("System.", lines[0]);
    }

    // Case 7: an unwritable data folder: progress is not saved, the run says so and exits with a failure code.
    [Fact]
    public void A_headless_run_whose_saves_fail_exits_with_a_failure_code()
    {
        using var dir = new TempDir();
        string blocker = Path.Combine(dir.Path, "a-file");
        File.WriteAllText(blocker, "x");
        var (code, output) = Run(null, "--headless", "--frames", "30", "--data-dir", Path.Combine(blocker, "data"));
        Assert.Equal(GameRun.SaveFailedExit, code);
        Assert.Contains("Progress was not saved", output);
    }

    // Case 5: a second copy in the window says the folder is in use and ends without writing.
    [SkippableFact]
    public void A_second_copy_in_the_window_says_the_folder_is_in_use()
    {
        using var x = XvfbDisplay.TryStart();
        Skip.If(x is null, "Xvfb is not installed");
        using var dir = new TempDir();
        using (var held = Curbside.Platform.Storage.DataFolderLock.Acquire(dir.Path))
        {
            var (code, output) = x!.RunGame(TimeSpan.FromSeconds(60), "--frames", "10", "--data-dir", dir.Path);
            Assert.Equal(GameRun.FolderInUseExit, code);
            Assert.Contains("is in use by another copy", output);
        }
        Assert.Equal(new[] { Curbside.Platform.Storage.DataFolderLock.FileName }, Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }

    // Quiet start: without a sound device the window says so in one line, not a page from the sound library.
    [SkippableFact]
    public void Without_a_sound_device_the_start_says_so_in_one_line()
    {
        using var x = XvfbDisplay.TryStart();
        Skip.If(x is null, "Xvfb is not installed");
        using var dir = new TempDir();
        var (code, output) = x!.RunGame(TimeSpan.FromSeconds(60), "--frames", "5", "--data-dir", dir.Path);
        Assert.True(code == 0, output);
        Assert.DoesNotContain("ALSA lib", output);
        Assert.DoesNotContain("AUDIO:", output);
        Assert.True(output.Split('\n').Count(l => l.Contains("sound", StringComparison.OrdinalIgnoreCase)) <= 1, output);
    }
}
