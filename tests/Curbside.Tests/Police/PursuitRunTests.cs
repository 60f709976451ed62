using System.Text.Json.Nodes;
using Curbside.Platform.Storage;
using Curbside.Tests.Support;

namespace Curbside.Tests.Police;

/// <summary>The --wanted switch end to end: the police give chase on the roads of the whole city.</summary>
public class PursuitRunTests
{
    [Fact]
    public async Task Raised_wanted_level_sends_all_three_police_cars_after_the_taxi_along_the_roads_for_a_minute_until_it_gets_away_from_one()
    {
        using var dir = new TempDir();
        string report = Path.Combine(dir.Path, "report.json");
        await GameProcess.RunToSuccess(300_000, "--headless", "--autopilot", "--seed", "2", "--wanted", "5", "--seconds", "75", "--report", report, "--data-dir", dir.Path);

        var json = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Equal(0, (int)json["exceptions"]!);
        Assert.Equal(3, (int)json["policeMostPursuing"]!);
        Assert.True((double)json["policePursuitSeconds"]! >= 60.0, $"pursued for {json["policePursuitSeconds"]} s");
        // On the roads along the streets (kerbs mounted boxing the taxi in are counted apart), and never stuck for long.
        Assert.True((double)json["policeOffRoadSeconds"]! <= 3.0, $"{json["policeOffRoadSeconds"]} s off the road");
        Assert.True((double)json["policeOffRoadNearTaxiSeconds"]! <= 10.0, $"{json["policeOffRoadNearTaxiSeconds"]} s off the road beside the taxi");
        Assert.True((double)json["policeLongestStuckSeconds"]! < 15.0, $"stuck for {json["policeLongestStuckSeconds"]} s");
        // The taxi got far enough from one car (the escape distance) for it to give up and switch itself off.
        Assert.True((int)json["policeSwitchedOff"]! >= 1, "no police car gave up the chase");
        Assert.True((int)json["policeActive"]! < 3, $"{json["policeActive"]} cars still pursuing at the end");
        // Planning kept to its budget: far fewer path searches than frames.
        Assert.InRange((long)json["policePlans"]!, 3, (long)json["frames"]! / 4);
        string log = File.ReadAllText(Path.Combine(dir.Path, GameLog.FileName));
        Assert.Contains("Wanted level raised by the --wanted switch", log);
    }
}
