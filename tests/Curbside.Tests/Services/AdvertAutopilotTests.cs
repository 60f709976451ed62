/*
 * Runs the game as a separate process with the autopilot for a single job, then reads what it left
 * on disk: the report, the game log and the event log. All three must agree that one advert was
 * watched and the job's cash doubled.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Curbside.Platform.Services;
using Curbside.Platform.Storage;
using Curbside.Tests.Support;

namespace Curbside.Tests.Services;

/// <summary>The driver bot doubles a job's cash with a watched advert, end to end through the command line.</summary>
public class AdvertAutopilotTests
{
    [Fact]
    public async Task With_adverts_filling_the_bot_doubles_its_first_job_and_the_event_log_and_report_record_the_reward()
    {
        using var dir = new TempDir();
        string report = Path.Combine(dir.Path, "report.json");
        // The report and the data folder share one temporary directory, so every output is still
        // there to read after the process ends. The fill setting makes both networks fill after a
        // load delay of 0.5 seconds.
        await GameProcess.RunToSuccess(600_000, "--headless", "--autopilot", "--jobs", "1", "--seed", "1", "--seconds", "900", "--ad-fill", "fills@0.5", "--report", report, "--data-dir", dir.Path);

        var json = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Equal(1, (int)json["adDoubles"]!);
        Assert.Equal(0, (int)json["exceptions"]!);
        var doubled = Regex.Match(File.ReadAllText(Path.Combine(dir.Path, GameLog.FileName)), @"the job now pays (\d+) instead of (\d+)");
        Assert.True(doubled.Success);
        // Group 1 is the new pay and group 2 the old, so a line saying 240 instead of 120 passes
        // because 2 * 120 is 240.
        Assert.Equal(2 * int.Parse(doubled.Groups[2].Value), int.Parse(doubled.Groups[1].Value));

        var records = File.ReadAllLines(Path.Combine(dir.Path, LocalEventLog.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Contains(records, r => r.GetProperty("kind").GetString() == "reward" && r.GetProperty("name").GetString() == "DoubleCoins");
        Assert.Contains(records, r => r.GetProperty("kind").GetString() == "advert" && r.GetProperty("value").GetString() == "finished");
    }
}
