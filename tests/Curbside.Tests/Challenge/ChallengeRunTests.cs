/*
 * Plays challenge level 1 in a temporary data directory, then checks what the run left there: the
 * JSON report, the saved profile and the event log. Expected cash and experience come from the
 * level table, so changing the rewards needs no change here.
 */
using System.Text.Json.Nodes;
using Curbside.Game.Core;
using Curbside.Platform.Storage;
using Curbside.Tests.Support;

namespace Curbside.Tests.Challenge;

/// <summary>A challenge level end to end: the driver bot plays it headless through the player's inputs.</summary>
public class ChallengeRunTests
{
    [Fact]
    public async Task The_driver_bot_plays_a_level_is_paid_its_fixed_reward_and_the_next_level_opens()
    {
        using var dir = new TempDir();
        string report = Path.Combine(dir.Path, "report.json");
        await GameProcess.RunToSuccess(300_000, "--headless", "--autopilot", "--challenge", "1", "--seconds", "600", "--report", report, "--data-dir", dir.Path);

        var level = Curbside.Game.Challenge.ChallengeLevelTable.For(1);
        var json = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Equal(level.Cash, (int)json["challenge1Cash"]!);
        Assert.Equal(0, (int)json["exceptions"]!);

        var prefs = new PreferenceStore(dir.Path, new GameLog(null, console: false));
        var profile = Helper.Deserialize<SaveData>(prefs.GetString("SaveData"))!;
        // Finishing level 1 must both unlock level 2 and select it.
        Assert.Equal((2, 2), (profile.CurrentChallenge, profile.SelectedChallenge));
        // The data directory is new, so no earlier experience is mixed in and the total must equal
        // the reward exactly.
        Assert.Equal(level.Xp, profile.CurrentXP);
        string events = File.ReadAllText(Path.Combine(dir.Path, Curbside.Platform.Services.LocalEventLog.FileName));
        Assert.Contains("\"LevelCompletedChallengeMode1\"", events);
        // The event carries the level just finished, not the one being opened.
        Assert.Contains("\"NextLevelClicked\",\"value\":\"Level1\"", events);
    }
}
