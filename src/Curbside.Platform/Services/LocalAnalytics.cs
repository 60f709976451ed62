using System.Text.Json;
using Curbside.Platform.Storage;

namespace Curbside.Platform.Services;

/// <summary>
/// Analytics that stay on this machine: each event is one JSON object a line in "analytics.jsonl" in the data
/// folder, and a line in the diagnostic log. Events are also kept in memory for tests and the run report.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsClient
{
    public const string FileName = "analytics.jsonl";

    private readonly GameLog _log;
    private readonly string? _path;
    private readonly List<AnalyticsEvent> _events = new();

    public LocalAnalytics(string? dataDirectory, GameLog log)
    {
        _log = log;
        if (dataDirectory is not null) _path = Path.Combine(dataDirectory, FileName);
    }

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public void LogEvent(string name) => Record(new AnalyticsEvent(name, null, null));

    public void LogEvent(string name, string parameterName, string parameterValue) =>
        Record(new AnalyticsEvent(name, parameterName, parameterValue));

    private void Record(AnalyticsEvent e)
    {
        _events.Add(e);
        _log.Info(e.Parameter is null ? $"Analytics event {e.Name}" : $"Analytics event {e.Name} ({e.Parameter}={e.Value})");
        if (_path is null) return;
        try
        {
            var line = JsonSerializer.Serialize(new Dictionary<string, string?>
            {
                ["time"] = DateTime.UtcNow.ToString("O"),
                ["event"] = e.Name,
                ["parameter"] = e.Parameter,
                ["value"] = e.Value,
            });
            using var file = SafeDataFile.OpenAppend(_path);
            file.Write(System.Text.Encoding.UTF8.GetBytes(line + "\n"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Analytics event not written to {_path}: {ex.Message}");
        }
    }
}
