using Raylib_cs;

namespace Curbside.Desktop.Hosting;

/// <summary>Saves what the window shows as a PNG at any path.</summary>
public static class Screenshot
{
    public static void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
