using System.Text.Json;
using System.Text.Json.Nodes;
using Curbside.Platform.Core;

namespace Curbside.Platform.Hosting;

/// <summary>
/// The JSON summary written at the end of a run (--report): frames, simulated and wall seconds, frame times,
/// caught exceptions, and the figures the game adds (jobs done, cash, XP, traffic, pedestrians...).
/// </summary>
public sealed class RunReport
{
    private readonly JsonObject _extra = new();

    public void Set(string name, double value) => _extra[name] = value;
    public void Set(string name, long value) => _extra[name] = value;
    public void Set(string name, string value) => _extra[name] = value;
    public void Set(string name, bool value) => _extra[name] = value;

    public JsonObject Build(Engine engine, FrameStats stats)
    {
        var json = new JsonObject
        {
            ["frames"] = stats.Frames,
            ["simulatedSeconds"] = Math.Round(engine.Time.RealtimeSinceStartup, 4),
            ["wallSeconds"] = Math.Round(stats.WallSeconds, 4),
            ["meanMsPerFrame"] = Math.Round(stats.MeanMs, 4),
            ["p99MsPerFrame"] = Math.Round(stats.PercentileMs(99), 4),
            ["exceptions"] = engine.ExceptionCount,
            ["seed"] = engine.Seed,
        };
        foreach (var (key, value) in _extra) json[key] = value?.DeepClone();
        return json;
    }

    public void Write(string path, Engine engine, FrameStats stats)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, Build(engine, stats).ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }
}
