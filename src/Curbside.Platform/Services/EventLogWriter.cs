using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Curbside.Platform.Storage;

namespace Curbside.Platform.Services;

/// <summary>
/// The local event log: one JSON object a line in a file of the data folder, written on a worker so that a slow
/// or full disk never holds up a frame. The queue is bounded: when the worker falls that far behind, new records
/// are dropped and counted rather than kept without limit. At <see cref="RotateBytes"/> the file becomes
/// NAME.1.jsonl (replacing the previous one) and a new file is started. A symbolic link in place of either file
/// is never written through: the log stops and says so.
/// </summary>
public sealed class EventLogWriter : IDisposable
{
    public const long RotateBytes = 10L * 1024 * 1024;
    public const int QueueCapacity = 4096;

    private readonly ConcurrentQueue<EventRecord> _queue = new();
    private readonly ManualResetEventSlim _idle = new(true);
    private readonly GameLog _log;
    private readonly long _rotateBytes;
    private int _queued;
    private int _pumping;
    private long _dropped;
    private bool _refused;
    private bool _warnedWrite;
    private bool _disposed;

    public EventLogWriter(string path, GameLog log, long rotateBytes = RotateBytes)
    {
        FilePath = Path.GetFullPath(path);
        RotatedPath = Path.ChangeExtension(FilePath, null) + ".1" + Path.GetExtension(FilePath);
        _log = log;
        _rotateBytes = Math.Max(1, rotateBytes);
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    public string FilePath { get; }
    public string RotatedPath { get; }

    /// <summary>Records dropped because the queue was full or the file could not be written.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>Queues one record; never waits for the disk.</summary>
    public void Append(EventRecord record)
    {
        if (_disposed) return;
        if (Interlocked.Increment(ref _queued) > QueueCapacity)
        {
            Interlocked.Decrement(ref _queued);
            if (Interlocked.Increment(ref _dropped) == 1)
                _log.Warning($"Event log {FilePath} is falling behind; records are being dropped.");
            return;
        }
        _queue.Enqueue(record);
        if (Interlocked.CompareExchange(ref _pumping, 1, 0) == 0)
        {
            _idle.Reset();
            ThreadPool.UnsafeQueueUserWorkItem(static w => w.Pump(), this, preferLocal: false);
        }
    }

    /// <summary>Waits until everything queued so far is on disk (tests, the end of a run).</summary>
    public bool Flush(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (_idle.Wait(until - DateTime.UtcNow) && _queue.IsEmpty && Volatile.Read(ref _pumping) == 0) return true;
            Thread.Sleep(1);
        }
        return _queue.IsEmpty;
    }

    public void Dispose()
    {
        if (_disposed) return;
        Flush(TimeSpan.FromSeconds(2));
        _disposed = true;
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
    }

    private void OnProcessExit(object? sender, EventArgs e) => Flush(TimeSpan.FromSeconds(2));

    // ---------------------------------------------------------------- worker

    private void Pump()
    {
        while (true)
        {
            FileStream? stream = null;
            try
            {
                while (_queue.TryDequeue(out var record))
                {
                    Interlocked.Decrement(ref _queued);
                    byte[] line = Serialize(record);
                    stream ??= Open();
                    if (stream is null)
                    {
                        Interlocked.Increment(ref _dropped);
                        continue;
                    }
                    if (stream.Length > 0 && stream.Length + line.Length > _rotateBytes)
                    {
                        stream.Dispose();
                        stream = Rotate() ? Open() : null;
                        if (stream is null)
                        {
                            Interlocked.Increment(ref _dropped);
                            continue;
                        }
                    }
                    stream.Write(line);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Interlocked.Increment(ref _dropped);
                if (!_warnedWrite)
                {
                    _warnedWrite = true;
                    _log.Warning($"Event log {FilePath} could not be written: {ex.Message}. The game goes on without it.");
                }
            }
            finally
            {
                stream?.Dispose();
            }
            Volatile.Write(ref _pumping, 0);
            // A record queued after the loop ended and before the flag cleared must still be written.
            if (_queue.IsEmpty || Interlocked.CompareExchange(ref _pumping, 1, 0) != 0)
            {
                if (_queue.IsEmpty) _idle.Set();
                return;
            }
        }
    }

    private FileStream? Open()
    {
        if (_refused) return null;
        if (SafeDataFile.IsLink(FilePath) || SafeDataFile.IsLink(RotatedPath))
        {
            Refuse();
            return null;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        try
        {
            // Refuses a link at the name, also one swapped in between the check above and the open.
            return SafeDataFile.OpenAppend(FilePath);
        }
        catch (IOException) when (SafeDataFile.IsLink(FilePath))
        {
            Refuse();
            return null;
        }
    }

    private void Refuse()
    {
        _refused = true;
        _log.Warning($"Event log not written: {FilePath} or {RotatedPath} is a symbolic link. Remove the link to keep the event log.");
    }

    private bool Rotate()
    {
        if (SafeDataFile.IsLink(RotatedPath))
        {
            _refused = true;
            _log.Warning($"Event log not rotated: {RotatedPath} is a symbolic link.");
            return false;
        }
        // Renaming replaces the old entry itself; it never writes into what it pointed at.
        File.Move(FilePath, RotatedPath, overwrite: true);
        return true;
    }

    private static byte[] Serialize(EventRecord r)
    {
        var buffer = new MemoryStream(128);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", r.Time.ToString("O"));
            w.WriteString("kind", r.Kind);
            w.WriteString("name", r.Name);
            if (r.Parameter is not null) w.WriteString("parameter", r.Parameter);
            if (r.Value is not null) w.WriteString("value", r.Value);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}
