/*
 * Tests the event log as files on disk: JSON lines in order, rotation at a size limit, refusal to
 * write through symbolic links, and the game's services sharing one log. The tests append records,
 * wait for Flush or dispose the log, and only then read the files back. Links are tried both at
 * the log's own name and at the rotated one.
 */
using System.Text.Json;
using Curbside.Platform.Services;
using Curbside.Platform.Storage;
using Curbside.Tests.Support;

namespace Curbside.Tests.Services;

public class EventLogTests
{
    /// <summary>
    /// Even numbers carry a parameter and a value, odd ones neither, so a run of records covers
    /// both shapes.
    /// </summary>
    private static EventRecord Record(int i) => new(DateTime.UtcNow, "event", "LevelStarted" + i, i % 2 == 0 ? "p" : null, i % 2 == 0 ? "v" + i : null);

    [Fact]
    public void Records_are_json_lines_in_order_and_the_file_rotates_at_its_limit_keeping_one_old_file()
    {
        using var dir = new TempDir();
        var log = new GameLog(null, console: false);
        // The limit is small enough for a hundred records to pass it, so the rotated file must
        // exist when it is read below.
        using var writer = new EventLogWriter(Path.Combine(dir.Path, LocalEventLog.FileName), log, rotateBytes: 2000);
        for (int i = 0; i < 100; i++) writer.Append(Record(i));
        Assert.True(writer.Flush(TimeSpan.FromSeconds(10)));

        var current = File.ReadAllLines(writer.FilePath);
        var rotated = File.ReadAllLines(writer.RotatedPath);
        Assert.True(new FileInfo(writer.FilePath).Length <= 2000);
        Assert.True(new FileInfo(writer.RotatedPath).Length <= 2000);
        // The rotated file holds the older records, so it goes first to give the order in which
        // they were written.
        var names = rotated.Concat(current).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToList();
        // The newest records are all there, in order, ending with the last one.
        Assert.Equal(Enumerable.Range(100 - names.Count, names.Count).Select(i => "LevelStarted" + i), names);
        // The last line is record 99, which is odd, so its null parameter must be left out of the
        // JSON altogether. The line before it is record 98 and holds "v98".
        var first = JsonDocument.Parse(current[^1]).RootElement;
        Assert.Equal("event", first.GetProperty("kind").GetString());
        Assert.False(first.TryGetProperty("parameter", out _));
        Assert.Equal("v98", JsonDocument.Parse(current[^2]).RootElement.GetProperty("value").GetString());
        // Old records lost through rotation do not count as dropped.
        Assert.Equal(0, writer.Dropped);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_symbolic_link_in_place_of_the_log_is_never_written_through(bool rotatedName)
    {
        using var dir = new TempDir();
        using var outside = new TempDir();
        string target = Path.Combine(outside.Path, "precious.txt");
        File.WriteAllText(target, "keep me");
        string path = Path.Combine(dir.Path, LocalEventLog.FileName);
        var log = new GameLog(null, console: false);
        using var writer = new EventLogWriter(path, log);
        // The link is made after the writer, so the check has to happen when a record is written
        // and not only when the writer is constructed.
        File.CreateSymbolicLink(rotatedName ? writer.RotatedPath : path, target);

        writer.Append(Record(1));
        // Flush still reports success when the record was refused. The loss shows in Dropped and
        // in the log message.
        Assert.True(writer.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.Equal(1, writer.Dropped);
        Assert.True(log.Contains("is a symbolic link"));
    }

    [Fact]
    public void A_dangling_link_is_refused_too_so_no_file_appears_where_it_points()
    {
        using var dir = new TempDir();
        using var outside = new TempDir();
        string target = Path.Combine(outside.Path, "made-by-the-game.txt");
        string path = Path.Combine(dir.Path, LocalEventLog.FileName);
        File.CreateSymbolicLink(path, target);
        using var writer = new EventLogWriter(path, new GameLog(null, console: false));
        writer.Append(Record(1));
        Assert.True(writer.Flush(TimeSpan.FromSeconds(10)));
        // Opening a dangling link for writing would create its target, so the target's absence
        // shows that the link was not followed.
        Assert.False(File.Exists(target));
    }

    [Fact]
    public void The_game_writes_analytics_adverts_and_rewards_into_one_event_log_in_the_data_folder()
    {
        using var dir = new TempDir();
        using (var run = new TestRun(dir.Path))
        {
            LocalServices.Install(run.Engine);
            run.Engine.FindSystem<IAnalyticsClient>()!.LogEvent("LevelDesignEvents", "RestartClicked", "Level4");
            run.Engine.FindSystem<LocalEventLog>()!.Append("reward", "Revive", "network", "VantelAds");
            // The log is disposed before its file is read, so that both records have reached the
            // disk.
            run.Engine.FindSystem<LocalEventLog>()!.Dispose();
        }
        var lines = File.ReadAllLines(Path.Combine(dir.Path, LocalEventLog.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // The whole list is compared, so any further record written during installation or
        // shutdown would fail the test. An analytics call is stored with the kind "event", while
        // Append is given its kind directly.
        Assert.Equal(new (string?, string?, string?, string?)[] { ("event", "LevelDesignEvents", "RestartClicked", "Level4"), ("reward", "Revive", "network", "VantelAds") },
            lines.Select(e => (e.GetProperty("kind").GetString(), e.GetProperty("name").GetString(), e.GetProperty("parameter").GetString(), e.GetProperty("value").GetString())));
    }
}
