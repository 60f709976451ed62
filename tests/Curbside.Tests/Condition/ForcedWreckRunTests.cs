/*
 * Runs the game as a separate headless process on autopilot, forces a wreck, and judges the run by
 * what it leaves behind. The JSON report gives the counts and cash totals, the preference store
 * gives the saved profile, and the log shows that the wreck and the revive took place. All three
 * lie in one temporary directory, which must outlive the checks.
 */
using System.Text.Json.Nodes;
using Curbside.Game.Core;
using Curbside.Platform.Storage;
using Curbside.Tests.Support;

namespace Curbside.Tests.Condition;

/// <summary>The --force-wreck switch end to end: the crash panel, a cash revive at a spawn point, and the jobs go on.</summary>
public class ForcedWreckRunTests
{
    [Fact]
    public async Task A_forced_wreck_is_revived_with_cash_and_the_run_still_finishes_its_jobs_with_a_balanced_ledger()
    {
        using var dir = new TempDir();
        string report = Path.Combine(dir.Path, "report.json");
        await GameProcess.RunToSuccess(600_000, "--headless", "--autopilot", "--jobs", "2", "--seed", "2", "--force-wreck", "40", "--seconds", "1500", "--report", report, "--data-dir", dir.Path);

        var json = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Equal(2, (int)json["autopilotJobs"]!);
        Assert.Equal(0, (int)json["exceptions"]!);
        Assert.True((int)json["wrecks"]! >= 1);
        Assert.Equal((int)json["wrecks"]!, (int)json["revives"]!);
        // revivesBought is an amount of cash, not a count: at 50 each, this proves that every
        // revive was paid for.
        Assert.Equal(50 * (int)json["revives"]!, (int)json["revivesBought"]!);
        Assert.True((bool)json["ledgerBalanced"]!);
        // Rebuilds the final balance from the separate totals, so the check does not rest on the
        // report's own ledgerBalanced flag alone.
        long expected = (long)json["cashStart"]! + (long)json["payouts"]! - (long)json["finesAccident"]! - (long)json["finesOverspeeding"]!
            - (long)json["finesTimeTrial"]! - (long)json["fuelBought"]! - (long)json["washesBought"]! - (long)json["revivesBought"]!;
        Assert.Equal(expected, (long)json["cashEnd"]!);

        var prefs = new PreferenceStore(dir.Path, new GameLog(null, console: false));
        Assert.Equal((int)json["cashEnd"]!, Helper.Deserialize<SaveData>(prefs.GetString("SaveData"))!.Cash);
        string log = File.ReadAllText(Path.Combine(dir.Path, GameLog.FileName));
        Assert.Contains("Forced wreck of the taxi", log);
        Assert.Contains("FIREBASE_LEVELFAILED_0", log);
        Assert.Contains("Revive: the taxi is back on the road at spawn point", log);
    }
}
