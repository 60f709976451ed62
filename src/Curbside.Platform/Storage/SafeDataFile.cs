using System.Runtime.InteropServices;

namespace Curbside.Platform.Storage;

/// <summary>
/// Writing files in the data folder so that nothing planted there can redirect a write. New files are created
/// under names that did not exist (create-new refuses any existing name, a link included), and a file that
/// replaces another is moved into place by a rename, which replaces a link at that name instead of writing
/// through it. Every caller that writes in the data folder (preferences, log, backups, event log) goes through here.
/// </summary>
public static class SafeDataFile
{
    private const string TemporarySuffix = ".tmp";

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/> atomically: a fresh temporary file is
    /// written and flushed to disk, renamed over the old file, and the folder is flushed so the rename itself
    /// survives a power cut. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        string folder = FolderOf(path);
        var stream = CreateTemporary(path, out string tmp);
        try
        {
            using (stream)
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        FlushFolder(folder);
    }

    /// <summary>
    /// A new, empty file at <paramref name="path"/> open for writing (the log of a run): made under a fresh name
    /// and renamed into place, so an old file or a link at the name is replaced, never written through.
    /// </summary>
    public static FileStream CreateReplacing(string path)
    {
        // Others may read it while it grows (a log followed with tail).
        var stream = CreateTemporary(path, out string tmp, FileShare.Read);
        try
        {
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            stream.Dispose();
            TryDelete(tmp);
            throw;
        }
        return stream;
    }

    /// <summary>
    /// Creates a file that did not exist, "STEM-N SUFFIX" with the first free N from 1, and returns it open.
    /// An existing name (file or link) is never reused.
    /// </summary>
    public static FileStream CreateUnique(string folder, string stem, string suffix, out string path)
    {
        for (int n = 1; ; n++)
        {
            path = Path.Combine(folder, $"{stem}-{n:D3}{suffix}");
            try
            {
                return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
            }
            catch (IOException) when (n < 1000 && Exists(path))
            {
                // Taken (by an earlier backup or by anything else): try the next number.
            }
        }
    }

    /// <summary>
    /// Opens <paramref name="path"/> to add to its end (an event log), creating it when missing. A link at the
    /// name is refused with an <see cref="IOException"/>, so a planted link never receives the game's lines.
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        if (IsLink(path)) throw new IOException($"{path} is a link; the game does not write through links in its data folder.");
        if (!File.Exists(path)) return CreateReplacing(path);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        // A link swapped in between the check and the open is caught here.
        if (IsLink(path))
        {
            stream.Dispose();
            throw new IOException($"{path} is a link; the game does not write through links in its data folder.");
        }
        return stream;
    }

    /// <summary>
    /// Opens a file for reading only when it is a regular file: a pipe planted at the name would block the start
    /// forever, and a device would feed endless data. Throws <see cref="IOException"/> for anything else.
    /// </summary>
    public static FileStream OpenRegularForReading(string path)
    {
        if (OperatingSystem.IsWindows() || !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()))
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        const int ReadOnly = 0;
        int nonBlocking = OperatingSystem.IsLinux() ? 0x800 : 0x4;
        int fd = open(path, ReadOnly | nonBlocking);
        // On failure the ordinary open gives its own, well-worded exception (permission denied, not found...).
        if (fd < 0) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var stream = new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true), FileAccess.Read);
        if (!stream.CanSeek)
        {
            stream.Dispose();
            throw new IOException("it is not a regular file (a pipe or a device)");
        }
        return stream;
    }

    /// <summary>True when the name is a symbolic link (dangling or not) or another reparse point.</summary>
    public static bool IsLink(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.LinkTarget is not null || (info.Exists && info.Attributes.HasFlag(FileAttributes.ReparsePoint));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>True when anything (a file, a folder, a link, even a dangling one) holds the name.</summary>
    public static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || IsLink(path);

    /// <summary>Removes the temporary files a killed run left beside <paramref name="path"/>.</summary>
    public static void DeleteStaleTemporaries(string path)
    {
        try
        {
            foreach (var tmp in Directory.EnumerateFiles(FolderOf(path), Path.GetFileName(path) + ".*" + TemporarySuffix))
                TryDelete(tmp);
            TryDelete(path + TemporarySuffix);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Flushes a folder's entries to disk, so a rename into it is durable. Done on Linux and macOS; Windows
    /// journals renames itself.
    /// </summary>
    public static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = open(folder, 0);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>Deletes a file quietly (a leftover temporary, an old backup).</summary>
    public static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path) || IsLink(path)) File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    // A fresh random name beside the target, created with create-new so it can never be an existing file or link
    // (two copies of the game, or a planted name, cannot share it). The name comes from a random GUID: drawn from
    // the system's secure source like the crypto generator, without loading the crypto library (megabytes of
    // resident memory) for it.
    private static FileStream CreateTemporary(string path, out string tmp, FileShare share = FileShare.None)
    {
        for (int attempt = 0; ; attempt++)
        {
            tmp = $"{path}.{Guid.NewGuid().ToString("N")[..16]}{TemporarySuffix}";
            try
            {
                return new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, share);
            }
            catch (IOException) when (attempt < 8 && Exists(tmp))
            {
            }
        }
    }

    private static string FolderOf(string path) => Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int close(int fd);
}
