using System.Runtime.InteropServices;
using System.Text;
using Curbside.Platform.Core;

namespace Curbside.Desktop.Hosting;

/// <summary>
/// What happens when an exception escapes the game loop: a text file in the data folder with the version, the scene,
/// the exception and the last log lines, and one plain sentence for the player naming that file. Nothing of the game
/// runs after it, so the stored profile stays as it was last saved.
/// </summary>
public sealed class CrashReport
{
    /// <summary>The exit code of a run that crashed (EX_SOFTWARE).</summary>
    public const int ExitCode = 70;

    public const string FilePrefix = "crash-";
    public const int LogLinesKept = 200;

    private CrashReport(string? path) => FilePath = path;

    /// <summary>Where the report went; null when no folder would take it (it went to the error stream instead).</summary>
    public string? FilePath { get; }

    /// <summary>The one sentence the player sees.</summary>
    public string PlayerMessage => FilePath is not null
        ? $"Curbside stopped after an unexpected error; a report was written to {FilePath}."
        : "Curbside stopped after an unexpected error; the report could not be saved and was printed above.";

    /// <summary>Runs the game loop; an exception escaping it is reported and the run ends with <see cref="ExitCode"/>.</summary>
    public static int Guard(Engine engine, string dataDir, Func<int> run)
    {
        using var watch = WatchOtherThreads(engine, dataDir);
        try
        {
            return run();
        }
        catch (Exception ex)
        {
            Handle(engine, dataDir, ex);
            return ExitCode;
        }
    }

    /// <summary>
    /// Until disposed, an exception that ends the process from another thread (the sound kit's worker, the
    /// remote-configuration client) is written down too; the runtime ends the process right after.
    /// </summary>
    public static IDisposable WatchOtherThreads(Engine engine, string dataDir) => new OtherThreadWatch(engine, dataDir);

    private sealed class OtherThreadWatch : IDisposable
    {
        private readonly Engine _engine;
        private readonly string _dataDir;

        public OtherThreadWatch(Engine engine, string dataDir)
        {
            _engine = engine;
            _dataDir = dataDir;
            AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        }

        public void Dispose() => AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;

        private void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
        {
            if (e.ExceptionObject is Exception ex) Handle(_engine, _dataDir, ex);
        }
    }

    /// <summary>Writes the report for <paramref name="ex"/>, tells the player on the error stream and returns it.</summary>
    public static CrashReport Handle(Engine engine, string dataDir, Exception ex)
    {
        string scene = engine.Scenes.ActiveScene.Name;
        string text = Format(ex, scene, engine.Log.RecentLines(), DateTime.UtcNow);
        string? path = TryWrite(dataDir, text) ?? TryWrite(Path.GetTempPath(), text);
        if (path is null) Console.Error.WriteLine(text);
        var report = new CrashReport(path);
        try
        {
            engine.Log.Error($"Crash: {ex.GetType().Name} in scene {scene}; report at {path ?? "(not saved)"}");
            engine.Log.Flush();
        }
        catch (Exception logFault) when (logFault is IOException or ObjectDisposedException)
        {
            // The report is what matters; a log that cannot take the last line changes nothing.
        }
        Console.Error.WriteLine(report.PlayerMessage);
        return report;
    }

    /// <summary>The report's text: a header of facts, the exception with its stack, then the log's last lines.</summary>
    public static string Format(Exception ex, string scene, IReadOnlyList<string> logLines, DateTime utc)
    {
        var sb = new StringBuilder();
        sb.AppendLine("Curbside crash report");
        sb.AppendLine($"Version: {GameVersion.Text}");
        sb.AppendLine($"Scene: {scene}");
        sb.AppendLine($"Time: {utc:yyyy-MM-dd HH:mm:ss} UTC");
        sb.AppendLine($"System: {RuntimeInformation.OSDescription} ({RuntimeInformation.RuntimeIdentifier}), {RuntimeInformation.FrameworkDescription}");
        sb.AppendLine();
        sb.AppendLine("Exception:");
        sb.AppendLine(ex.ToString());
        sb.AppendLine();
        int first = Math.Max(0, logLines.Count - LogLinesKept);
        sb.AppendLine($"Last {logLines.Count - first} log lines:");
        for (int i = first; i < logLines.Count; i++) sb.AppendLine(logLines[i]);
        return sb.ToString();
    }

    // A new file each time (crash-20261224-121530.txt, then -2, -3 ...), so an earlier report is never overwritten.
    private static string? TryWrite(string folder, string text)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string stem = Path.Combine(folder, $"{FilePrefix}{DateTime.Now:yyyyMMdd-HHmmss}");
            for (int n = 1; n < 100; n++)
            {
                string path = n == 1 ? stem + ".txt" : $"{stem}-{n}.txt";
                try
                {
                    using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                    using var writer = new StreamWriter(stream, new UTF8Encoding(false));
                    writer.Write(text);
                    return Path.GetFullPath(path);
                }
                catch (IOException) when (File.Exists(path))
                {
                    // Taken by an earlier crash in the same second: try the next name.
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }
}
