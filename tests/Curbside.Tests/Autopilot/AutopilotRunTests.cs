using System.Text.Json.Nodes;
using Curbside.Game.Core;
using Curbside.Platform.Storage;
using Curbside.Tests.Support;

namespace Curbside.Tests.Autopilot;

/// <summary>The whole job loop end to end: the driver bot plays free mode headless through the player's inputs.</summary>
public class AutopilotRunTests
{
    [Fact]
    public async Task Three_jobs_are_driven_under_the_speed_limit_paid_and_saved_and_the_report_agrees_with_the_profile()
    {
        using var dir = new TempDir();
        string report = Path.Combine(dir.Path, "report.json");
        await GameProcess.RunToSuccess(600_000, "--headless", "--autopilot", "--jobs", "3", "--seed", "1", "--seconds", "1500", "--report", report, "--data-dir", dir.Path);

        var json = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Equal(3, (int)json["autopilotJobs"]!);
        Assert.Equal(0, (int)json["exceptions"]!);

        var prefs = new PreferenceStore(dir.Path, new GameLog(null, console: false));
        var profile = Helper.Deserialize<SaveData>(prefs.GetString("SaveData"))!;
        Assert.Equal(3, profile.JobsDone);
        Assert.Equal((int)json["jobsDone"]!, profile.JobsDone);
        Assert.Equal((int)json["cash"]!, profile.Cash);
        Assert.Equal((int)json["xp"]!, profile.CurrentXP);
        // Each job pays at least 60 XP and 110 cash; fines, fuel and washes come out of it, and the book balances.
        Assert.True(profile.CurrentXP >= 3 * 60, $"xp {profile.CurrentXP}");
        Assert.True((long)json["payouts"]! >= 3 * 110, $"payouts {json["payouts"]}");
        Assert.True((bool)json["ledgerBalanced"]!);
        Assert.Equal(profile.Cash, (int)json["cashEnd"]!);
        // The limit itself counts as speeding: the bot keeps under it and is never fined for it.
        Assert.True((double)json["autopilotTopSpeed"]! < 50.0, $"top speed {json["autopilotTopSpeed"]} km/h");
        Assert.Equal(0, (int)json["finesOverspeeding"]!);

        string log = File.ReadAllText(Path.Combine(dir.Path, GameLog.FileName));
        Assert.Contains("FIREBASE_LEVELSTARTED_0", log);
    }
}
