using Curbside.Platform.Storage;

namespace Curbside.Platform.Services;

/// <summary>
/// Analytics that stay on this machine: each event is a record of kind "event" in the local event log and a line
/// in the diagnostic log; nothing is sent anywhere. Events are also kept in memory for tests and the run report.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsClient
{
    public const int KeptEvents = 10000;

    private readonly GameLog _log;
    private readonly LocalEventLog? _eventLog;
    private readonly List<AnalyticsEvent> _events = new();

    public LocalAnalytics(LocalEventLog? eventLog, GameLog log)
    {
        _log = log;
        _eventLog = eventLog;
    }

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public void LogEvent(string name) => Record(new AnalyticsEvent(name, null, null));

    public void LogEvent(string name, string parameterName, string parameterValue) =>
        Record(new AnalyticsEvent(name, parameterName, parameterValue));

    private void Record(AnalyticsEvent e)
    {
        if (_events.Count >= KeptEvents) _events.RemoveRange(0, KeptEvents / 2);
        _events.Add(e);
        _log.Info(e.Parameter is null ? $"Analytics event {e.Name}" : $"Analytics event {e.Name} ({e.Parameter}={e.Value})");
        _eventLog?.Append("event", e.Name, e.Parameter, e.Value);
    }
}
