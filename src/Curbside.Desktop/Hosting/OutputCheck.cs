namespace Curbside.Desktop.Hosting;

/// <summary>
/// Checks at start that the folders a run will write its results into (--report, --screenshots) can take a
/// file, so a run never plays for minutes and then fails at the end.
/// </summary>
public static class OutputCheck
{
    /// <summary>A line saying why <paramref name="path"/> cannot be written as the report, or null.</summary>
    public static string? ReportFile(string path)
    {
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full)) return $"--report {path} is a folder; give the name of a file to write.";
        return Writable(Path.GetDirectoryName(full) ?? ".", "--report", path);
    }

    /// <summary>A line saying why pictures cannot be written into <paramref name="folder"/>, or null.</summary>
    public static string? ScreenshotFolder(string folder) => Writable(Path.GetFullPath(folder), "--screenshots", folder);

    private static string? Writable(string folder, string option, string given)
    {
        try
        {
            Directory.CreateDirectory(folder);
            // A random name of its own: runs checking one folder at once never meet on the same probe, and
            // create-new refuses any existing name (a planted link included).
            string probe = Path.Combine(folder, $".curbside-write-check-{Guid.NewGuid():N}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
            }
            File.Delete(probe);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"{option} {given}: cannot write into {folder} ({ex.Message}).";
        }
    }
}
