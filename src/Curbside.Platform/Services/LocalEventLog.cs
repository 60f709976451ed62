using Curbside.Platform.Core;
using Curbside.Platform.Storage;

namespace Curbside.Platform.Services;

/// <summary>
/// The run's local event log, "events.jsonl" in the data folder (see <see cref="EventLogWriter"/>). The latest
/// records also stay in memory for tests and the run report. Call it from the main thread; the file is written
/// on a worker.
/// </summary>
public sealed class LocalEventLog : IEngineSystem, IDisposable
{
    public const string FileName = "events.jsonl";
    public const int KeptRecords = 10000;

    private readonly List<EventRecord> _recent = new();
    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);

    /// <param name="dataDirectory">Folder of the file; null keeps the records in memory only.</param>
    public LocalEventLog(string? dataDirectory, GameLog log)
    {
        if (dataDirectory is not null) Writer = new EventLogWriter(Path.Combine(dataDirectory, FileName), log);
    }

    /// <summary>The file writer, or null when nothing is written to disk.</summary>
    public EventLogWriter? Writer { get; }

    /// <summary>The latest records, oldest first (at most <see cref="KeptRecords"/>).</summary>
    public IReadOnlyList<EventRecord> Recent => _recent;

    /// <summary>How many records of a kind and name were appended in this run ("reward", "DoubleCoins").</summary>
    public int Count(string kind, string name) => _counts.TryGetValue(kind + "/" + name, out int n) ? n : 0;

    public void Append(string kind, string name, string? parameter = null, string? value = null)
    {
        var record = new EventRecord(DateTime.UtcNow, kind, name, parameter, value);
        if (_recent.Count >= KeptRecords) _recent.RemoveRange(0, KeptRecords / 2);
        _recent.Add(record);
        string key = kind + "/" + name;
        _counts[key] = _counts.TryGetValue(key, out int n) ? n + 1 : 1;
        Writer?.Append(record);
    }

    public void Dispose() => Writer?.Dispose();
}
