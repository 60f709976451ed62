using Curbside.Tools.TrustSuites;
using Curbside.Tests.Support;

namespace Curbside.Tests.Trust;

/// <summary>The quick forms of the trust suites (the full forms run from tools/trust-suites).</summary>
public class TrustSuiteTests
{
    private static string Exe => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "curbside.exe" : "curbside");

    private static void AssertPassed(SuiteResult result)
    {
        var text = new StringWriter();
        result.Print(text);
        Assert.True(result.Passed, text.ToString());
    }

    [Fact]
    public void Fuzzed_store_and_profile_files_lose_nothing_readable()
    {
        using var dir = new TempDir();
        var result = FuzzSuite.Run(files: 280, seed: 3, dir.Path);
        AssertPassed(result);
        Assert.True(result.Figures["store backups"] > 0 && result.Figures["profile backups"] > 0);
    }

    // Cases 5, 6, 7 and 11 from outside the game: links, a pipe, deep nesting, a folder in place of the store, two copies.
    [Fact]
    public void Hostile_data_folders_are_never_written_through_and_never_crash_the_game()
    {
        using var dir = new TempDir();
        AssertPassed(HostileSuite.Run(Exe, dir.Path, includeLong: false));
    }

    [Fact]
    public void Kills_during_play_never_tear_the_store_nor_take_progress_back()
    {
        using var dir = new TempDir();
        AssertPassed(KillSuite.Run(Exe, kills: 3, seed: 5, dir.Path, minMs: 1500, maxMs: 5000));
    }
}
