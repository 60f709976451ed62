using System.Runtime.InteropServices;

namespace Curbside.Platform.Storage;

/// <summary>
/// Keeps every text the game sets aside (an unreadable preferences file, an unreadable profile) in a file of its
/// own in the data folder: "KIND.unreadable-TIME-N[.ext]", a name never used before, so no backup ever overwrites
/// another. Each kind keeps its newest <see cref="KeptPerKind"/> backups; older ones are removed first.
/// </summary>
public sealed class BackupShelf
{
    /// <summary>Backups kept of each kind; the oldest beyond this are removed.</summary>
    public const int KeptPerKind = 20;

    public const string Marker = ".unreadable-";

    public BackupShelf(string? folder) => Folder = folder;

    /// <summary>Folder the backups go to; null when the run keeps everything in memory.</summary>
    public string? Folder { get; }

    /// <summary>Raised before each write; tests use it to simulate a full or failing disk.</summary>
    public Func<Exception?>? WriteFault { get; set; }

    /// <summary>
    /// Keeps <paramref name="text"/> exactly, as UTF-16 with a byte-order mark (the profile's own encoding, and
    /// lossless for any string). Returns the backup's path. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when it cannot be written.
    /// </summary>
    public string KeepText(string kind, string extension, string text)
    {
        using var stream = Create(kind, extension, out string path);
        stream.Write([0xFF, 0xFE]);
        stream.Write(MemoryMarshal.AsBytes(text.AsSpan()));
        stream.Flush(flushToDisk: true);
        Prune(kind);
        return path;
    }

    /// <summary>Keeps a byte-for-byte copy of the file at <paramref name="source"/>; returns the backup's path.</summary>
    public string KeepCopyOf(string source, string kind)
    {
        using (var from = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        using (var to = Create(kind, "", out string path))
        {
            from.CopyTo(to);
            to.Flush(flushToDisk: true);
            Prune(kind);
            return path;
        }
    }

    /// <summary>The backups of one kind, oldest first.</summary>
    public List<string> List(string kind)
    {
        if (Folder is null || !Directory.Exists(Folder)) return new List<string>();
        var files = Directory.GetFiles(Folder, kind + Marker + "*").Where(p => !SafeDataFile.IsLink(p)).ToList();
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    private FileStream Create(string kind, string extension, out string path)
    {
        if (Folder is null) throw new IOException("the run keeps no files");
        if (WriteFault?.Invoke() is { } fault) throw fault;
        Directory.CreateDirectory(Folder);
        // The time makes names sort oldest first; the number keeps two backups within a millisecond apart.
        return SafeDataFile.CreateUnique(Folder, $"{kind}{Marker}{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}", extension, out path);
    }

    private void Prune(string kind)
    {
        var files = List(kind);
        for (int i = 0; i < files.Count - KeptPerKind; i++) SafeDataFile.TryDelete(files[i]);
    }
}
