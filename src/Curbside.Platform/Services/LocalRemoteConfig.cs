using System.Globalization;
using System.Text.Json;
using Curbside.Platform.Storage;

namespace Curbside.Platform.Services;

/// <summary>
/// Remote configuration read from "remote-config.json" in the data folder, a flat JSON object of keys and values
/// ({"campaign_mode_unlocked": false}), on a worker thread, with the statuses a remote service reports. Nothing is
/// fetched from any network. A missing, oversized or unreadable file is a failed fetch (reason error); a value of
/// the wrong type for its default, or anything but a flat object, is a failed fetch (reason invalid). Either way
/// the defaults stay in force and the reason goes to the diagnostic log.
/// </summary>
public sealed class LocalRemoteConfig : IRemoteConfigClient
{
    public const string FileName = "remote-config.json";
    public const int MaxFileBytes = 64 * 1024;
    private const string NoFile = " does not exist";

    private readonly object _gate = new();
    private readonly GameLog _log;
    private readonly Dictionary<string, object> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, object>? _fetched;
    private Dictionary<string, object> _active = new(StringComparer.Ordinal);
    private Task _tail = Task.CompletedTask;
    private FetchInfo _info = new(LastFetchStatus.Pending, FetchFailureReason.Error, DateTime.MinValue, DateTime.MinValue);

    /// <param name="dataDirectory">Folder of the file; null means there is never a file to fetch.</param>
    public LocalRemoteConfig(string? dataDirectory, GameLog log)
    {
        _log = log;
        FilePath = dataDirectory is null ? null : Path.Combine(dataDirectory, FileName);
    }

    public string? FilePath { get; }

    public FetchInfo Info
    {
        get { lock (_gate) return _info; }
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Serial(() => DependencyStatus.Available);

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults) => Serial(() =>
    {
        lock (_gate)
            foreach (var (key, value) in defaults) _defaults[key] = value;
        return true;
    });

    public Task FetchAsync(TimeSpan cacheExpiration) => Serial(() =>
    {
        lock (_gate)
        {
            if (cacheExpiration > TimeSpan.Zero && _info.LastFetchStatus == LastFetchStatus.Success
                && DateTime.UtcNow - _info.FetchTime < cacheExpiration) return true;
            _info = _info with { LastFetchStatus = LastFetchStatus.Pending };
        }
        var (values, reason, why) = ReadFile();
        lock (_gate)
        {
            if (values is not null)
            {
                _fetched = values;
                _info = _info with { LastFetchStatus = LastFetchStatus.Success, FetchTime = DateTime.UtcNow };
                return true;
            }
            _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = reason };
        }
        // No file is the usual case on a player's machine: worth a line, not a warning.
        if (why.EndsWith(NoFile, StringComparison.Ordinal)) _log.Info($"Remote configuration: {why}; the defaults stay in force.");
        else _log.Warning($"Remote configuration: {why}; the defaults stay in force.");
        throw new RemoteConfigException(why);
    });

    public Task<bool> ActivateAsync() => Serial(() =>
    {
        lock (_gate)
        {
            if (_fetched is null) return false;
            var next = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var (key, value) in _fetched)
            {
                // Defaults may have arrived after the fetch read the file: check the types again.
                if (_defaults.TryGetValue(key, out var d) && !SameKind(d, value))
                {
                    _log.Warning($"Remote configuration: '{key}' is not a {KindName(d)}; its default stays in force.");
                    continue;
                }
                next[key] = value;
            }
            bool changed = next.Count != _active.Count || next.Any(kv => !_active.TryGetValue(kv.Key, out var old) || !Equals(old, kv.Value));
            _active = next;
            _fetched = null;
            return changed;
        }
    });

    public object? GetValue(string key)
    {
        lock (_gate)
            return _active.TryGetValue(key, out var v) ? v : _defaults.TryGetValue(key, out var d) ? d : null;
    }

    /// <summary>
    /// Runs the client's calls one after another on a worker, in the order they were made, as a service client's
    /// own queue does: defaults registered before a fetch are known to that fetch.
    /// </summary>
    private Task<T> Serial<T>(Func<T> work)
    {
        lock (_gate)
        {
            var next = _tail.ContinueWith(_ => work(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            _tail = next;
            return next;
        }
    }

    // ---------------------------------------------------------------- the file

    private (Dictionary<string, object>? Values, FetchFailureReason Reason, string Why) ReadFile()
    {
        if (FilePath is null) return (null, FetchFailureReason.Error, "no data folder to read remote values from");
        byte[] bytes;
        try
        {
            var info = new FileInfo(FilePath);
            if (!info.Exists) return (null, FetchFailureReason.Error, FilePath + NoFile);
            if (info.Length > MaxFileBytes) return (null, FetchFailureReason.Error, $"{FilePath} is larger than {MaxFileBytes / 1024} KB");
            // Only a regular file: a pipe planted at the name would never end the fetch.
            using var stream = SafeDataFile.OpenRegularForReading(FilePath);
            // The length is read again as the file is read, in case it grew in between.
            var buffer = new byte[MaxFileBytes + 1];
            int total = 0, n;
            while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            if (total > MaxFileBytes) return (null, FetchFailureReason.Error, $"{FilePath} is larger than {MaxFileBytes / 1024} KB");
            bytes = buffer[..total];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (null, FetchFailureReason.Error, $"{FilePath} could not be read ({ex.Message})");
        }
        try
        {
            return Parse(bytes, FilePath);
        }
        catch (InvalidOperationException ex)
        {
            // Text values that are not valid UTF-8 surface only when read.
            return (null, FetchFailureReason.Error, $"{FilePath} is not readable JSON ({ex.Message})");
        }
    }

    /// <summary>Reads a flat JSON object of booleans, numbers and strings, checked against the defaults.</summary>
    internal (Dictionary<string, object>? Values, FetchFailureReason Reason, string Why) Parse(ReadOnlySpan<byte> bytes, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException ex)
        {
            return (null, FetchFailureReason.Error, $"{source} is not readable JSON ({ex.Message})");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return (null, FetchFailureReason.Invalid, $"{source} does not hold a JSON object of keys and values");
            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                object? value = p.Value.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    JsonValueKind.String => p.Value.GetString()!,
                    JsonValueKind.Number => p.Value.TryGetInt64(out long l) ? l : p.Value.GetDouble(),
                    _ => null,
                };
                if (value is null) return (null, FetchFailureReason.Invalid, $"'{p.Name}' in {source} is not a boolean, number or text");
                object? d;
                lock (_gate) _defaults.TryGetValue(p.Name, out d);
                if (d is not null && !SameKind(d, value))
                    return (null, FetchFailureReason.Invalid, $"'{p.Name}' in {source} is not a {KindName(d)}");
                values[p.Name] = value;
            }
            return (values, FetchFailureReason.Error, "");
        }
    }

    private static bool SameKind(object a, object b) => KindName(a) == KindName(b);

    private static string KindName(object v) => v switch
    {
        bool => "boolean",
        string => "text",
        int or long or float or double or decimal => "number",
        _ => v.GetType().Name,
    };

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"LocalRemoteConfig({FilePath})");
}
