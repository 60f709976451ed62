/*
 * Holds the version to one source, the Version property in Directory.Build.props. ProjectVersion
 * reads it from the checkout, and the test compares it with GameVersion, with the output of
 * --version and with the first log line of a short headless run.
 */
using System.Diagnostics;
using System.Xml.Linq;
using Curbside.Desktop.Hosting;
using Curbside.Tests.Support;

namespace Curbside.Tests.Desktop;

public class VersionTests
{
    /// <summary>The Version property of Directory.Build.props at the top of the checkout.</summary>
    private static string ProjectVersion()
    {
        // Climbs from the test binaries towards the root until a folder holds the props file, so
        // the test works only inside a checkout; dir ends as null otherwise.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var props = XDocument.Load(Path.Combine(dir!.FullName, "Directory.Build.props"));
        // Single throws if the file has no Version element or more than one.
        return props.Descendants("Version").Single().Value.Trim();
    }

    private static (int Code, string Output) Run(params string[] args)
    {
        var psi = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "curbside")) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Reading starts before the wait, so a full pipe cannot stall the child.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "run did not finish");
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [Fact]
    public void Version_option_the_title_and_the_logs_first_line_all_carry_the_project_version()
    {
        string version = ProjectVersion();
        Assert.Equal(version, GameVersion.Text);
        Assert.Equal($"Curbside {version}", GameVersion.Title);

        var (code, output) = Run("--version");
        Assert.Equal(0, code);
        Assert.Equal(version, output.Trim());

        using var dir = new TempDir();
        (code, output) = Run("--headless", "--frames", "5", "--data-dir", dir.Path);
        Assert.True(code == 0, output);
        string firstLine = File.ReadLines(Path.Combine(dir.Path, "curbside.log")).First();
        // Only the end of the line is compared, since the log puts other text before the title.
        Assert.EndsWith($" Curbside {version}", firstLine);
    }
}
