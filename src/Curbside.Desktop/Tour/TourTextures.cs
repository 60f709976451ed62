using Curbside.Platform.Core;
using Raylib_cs;
using Color = Curbside.Platform.Core.Color;
using Texture2D = Curbside.Platform.Rendering.Texture2D;

namespace Curbside.Desktop.Tour;

/// <summary>Textures drawn in code for the render test scenes.</summary>
public static class TourTextures
{
    /// <summary>A two-colour checkerboard of <paramref name="cells"/> × <paramref name="cells"/> squares.</summary>
    public static Texture2D Checker(int size, int cells, Color a, Color b, string name = "Checker")
    {
        var t = new Texture2D(size, size, name);
        int cell = Math.Max(1, size / Math.Max(1, cells));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
        t.MarkChanged();
        return t;
    }

    /// <summary>Diagonal stripes, for showing a scrolling texture offset.</summary>
    public static Texture2D Stripes(int size, Color a, Color b, string name = "Stripes")
    {
        var t = new Texture2D(size, size, name);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, ((x + y) / (size / 4)) % 2 == 0 ? a : b);
        t.MarkChanged();
        return t;
    }

    /// <summary>A sign: text on a coloured board with a border and an arrow pointing right, so a mirrored view shows at once.</summary>
    public static unsafe Texture2D Sign(string text, Color board, Color ink, int width = 256, int height = 128)
    {
        var img = Raylib.GenImageColor(width, height, ToRl(board));
        Raylib.ImageDrawRectangleLines(ref img, new Rectangle(4, 4, width - 8, height - 8), 6, ToRl(ink));
        int size = 30;
        int tw = Raylib.MeasureText(text, size);
        Raylib.ImageDrawText(ref img, text, (width - tw) / 2, 24, size, ToRl(ink));
        // Arrow to the right: a shaft and a head.
        int ay = height - 38;
        Raylib.ImageDrawRectangle(ref img, width / 2 - 60, ay - 6, 90, 12, ToRl(ink));
        Raylib.ImageDrawTriangle(ref img, new System.Numerics.Vector2(width / 2 + 30, ay - 22), new System.Numerics.Vector2(width / 2 + 30, ay + 22),
            new System.Numerics.Vector2(width / 2 + 66, ay), ToRl(ink));
        var t = new Texture2D(width, height, "Sign " + text);
        var colors = Raylib.LoadImageColors(img);
        for (int i = 0; i < width * height; i++)
        {
            t.Pixels[i * 4] = colors[i].R;
            t.Pixels[i * 4 + 1] = colors[i].G;
            t.Pixels[i * 4 + 2] = colors[i].B;
            t.Pixels[i * 4 + 3] = colors[i].A;
        }
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(img);
        t.MarkChanged();
        return t;
    }

    private static Raylib_cs.Color ToRl(Color c) => new((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255));
}
