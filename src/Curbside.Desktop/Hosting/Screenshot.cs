using Raylib_cs;

namespace Curbside.Desktop.Hosting;

/// <summary>Saves what the window shows as a PNG at any path.</summary>
public static class Screenshot
{
    /// <summary>Throws <see cref="IOException"/> when the picture could not be written.</summary>
    public static void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path)) throw new IOException($"the picture could not be written to {path}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Takes the picture now and writes it on a worker thread, so encoding the file does not hold up the frame (the
    /// tour photographs the loading screen mid-load). The task fails with <see cref="IOException"/> when the picture
    /// could not be written.
    /// </summary>
    public static Task SaveInBackground(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var image = Raylib.LoadImageFromScreen();
        return Task.Run(() =>
        {
            try
            {
                if (!Raylib.ExportImage(image, path)) throw new IOException($"the picture could not be written to {path}");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        });
    }

    /// <summary>
    /// Saves a picture into the data folder (F12) under a name that did not exist: the name is taken by a file
    /// of the game's own first, so a link planted at a guessable name is never written through.
    /// </summary>
    public static string SaveInto(string folder)
    {
        Directory.CreateDirectory(folder);
        string path;
        using (Curbside.Platform.Storage.SafeDataFile.CreateUnique(folder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss}", ".png", out path))
        {
        }
        Save(path);
        return path;
    }
}
