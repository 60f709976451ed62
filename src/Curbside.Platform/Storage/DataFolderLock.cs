using System.Text;

namespace Curbside.Platform.Storage;

/// <summary>
/// One copy of the game per data folder: the first copy holds an exclusive lock on "curbside.lock" for its whole
/// run; a second copy finds the folder in use and must not write anything there. The lock is the operating
/// system's, so it goes with the process, even when the process is killed.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "curbside.lock";

    private readonly FileStream? _stream;

    private DataFolderLock(DataFolderLockState state, FileStream? stream, string message)
    {
        State = state;
        _stream = stream;
        Message = message;
    }

    public DataFolderLockState State { get; }

    /// <summary>What happened, in words for the player (empty when the lock is held).</summary>
    public string Message { get; }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>, creating the folder when missing. A folder that cannot hold
    /// the lock file (read-only, not a folder) gives <see cref="DataFolderLockState.Unavailable"/>: the game
    /// may run, its saves will fail and say so.
    /// </summary>
    public static DataFolderLock Acquire(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // A planted link must not make the game create or lock a file elsewhere; the link itself goes.
            if (SafeDataFile.IsLink(path)) File.Delete(path);
            // Unbuffered: on a full disk the process id fails to go in at once, and nothing is left to flush later.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            try
            {
                stream.SetLength(0);
                stream.Write(Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n"));
            }
            catch (IOException)
            {
                // The process id is only a hint for the message of a second copy.
            }
            return new DataFolderLock(DataFolderLockState.Held, stream, "");
        }
        catch (IOException) when (File.Exists(path) && !Directory.Exists(path) && IsLockedByOther(path, out string? owner))
        {
            string who = owner is null ? "another copy of Curbside" : $"another copy of Curbside (process {owner})";
            return new DataFolderLock(DataFolderLockState.InUse, null,
                $"The data folder {folder} is in use by {who}. Close it first, or give this one its own folder with --data-dir.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(DataFolderLockState.Unavailable, null,
                $"The data folder {folder} cannot be written ({ex.Message}); progress will not be saved.");
        }
    }

    private static bool IsLockedByOther(string path, out string? owner)
    {
        owner = null;
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            return false;
        }
        catch (IOException)
        {
            try
            {
                using var read = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                using var reader = new StreamReader(read);
                var line = reader.ReadLine()?.Trim();
                if (!string.IsNullOrEmpty(line) && line.Length <= 10 && line.All(char.IsAsciiDigit)) owner = line;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        try
        {
            _stream?.Dispose();
        }
        catch (IOException)
        {
            // Releasing the lock cannot fail in a way that matters: the lock goes with the handle.
        }
    }
}
