using System.Text;

namespace Curbside.Platform.Storage;

/// <summary>
/// The diagnostic log: each line goes to the console and to "curbside.log" in the data folder,
/// and the most recent lines stay in memory so tests and the run report can read them.
/// </summary>
public sealed class GameLog
{
    public const string FileName = "curbside.log";
    private const int KeptLines = 4000;

    private readonly object _gate = new();
    private readonly Queue<string> _recent = new();
    private readonly StreamWriter? _file;
    private readonly bool _console;

    public GameLog(string? dataDirectory, bool console = true)
    {
        _console = console;
        if (dataDirectory is null) return;
        try
        {
            Directory.CreateDirectory(dataDirectory);
            FilePath = Path.Combine(dataDirectory, FileName);
            // A fresh file renamed into place: an old log, or a link planted at the name, is replaced, never written through.
            _file = new StreamWriter(SafeDataFile.CreateReplacing(FilePath), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            FilePath = null;
            Console.Error.WriteLine($"Log file not available in {dataDirectory}: {ex.Message}");
        }
    }

    public string? FilePath { get; }

    /// <summary>Raised for every line (the window's console overlay, tests).</summary>
    public event Action<LogLevel, string>? LineWritten;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Exception(Exception ex, string where) =>
        Write(LogLevel.Error, $"Exception in {where}: {ex.GetType().Name}: {ex.Message}{Environment.NewLine}{ex.StackTrace}");

    /// <summary>The lines kept in memory, oldest first.</summary>
    public string[] RecentLines()
    {
        lock (_gate) return _recent.ToArray();
    }

    public bool Contains(string text)
    {
        lock (_gate)
        {
            foreach (var line in _recent)
                if (line.Contains(text, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>Pushes buffered lines to the file; a full or vanished disk is reported once, never thrown.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            try
            {
                _file?.Flush();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                NoteFileFailure(ex);
            }
        }
    }

    /// <summary>Why the log file stopped taking lines (a full disk), or null while it works.</summary>
    public string? FileFailure { get; private set; }

    private void NoteFileFailure(Exception ex)
    {
        if (FileFailure is not null) return;
        FileFailure = ex.Message;
        if (_console) Console.Error.WriteLine($"The log file {FilePath} stopped taking lines ({ex.Message}); the console still has them.");
    }

    private void Write(LogLevel level, string message)
    {
        // Lines may come from the remote-configuration client's threads.
        lock (_gate)
        {
            _recent.Enqueue(message);
            if (_recent.Count > KeptLines) _recent.Dequeue();
            string line = level == LogLevel.Info ? message : $"{level.ToString().ToUpperInvariant()}: {message}";
            if (_console) Console.WriteLine(line);
            try
            {
                _file?.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {line}");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // A full disk must not stop the game; the console still has the line.
                NoteFileFailure(ex);
            }
        }
        LineWritten?.Invoke(level, message);
    }
}
