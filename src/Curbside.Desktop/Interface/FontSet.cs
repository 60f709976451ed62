using Raylib_cs;

namespace Curbside.Desktop.Interface;

/// <summary>
/// The interface's fonts: a system TrueType face rasterised at a handful of pixel sizes on demand, so text
/// is drawn close to its native size and stays sharp at any window size. Falls back to Raylib's built-in
/// font when no TrueType font is found.
/// </summary>
public sealed class FontSet : IDisposable
{
    private static readonly int[] Sizes = [12, 14, 16, 18, 20, 23, 26, 30, 34, 40, 46, 54, 64, 76, 90, 108, 128, 160];

    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly Dictionary<(bool Bold, int Size), Font> _loaded = new();
    private readonly int[] _codepoints = BuildCodepoints();
    private readonly Dictionary<uint, Rectangle?> _solid = new();
    private const int SolidBlock = 0x25A0;

    public FontSet(Action<string>? log = null)
    {
        _regularPath = FontLocator.Find(bold: false);
        _boldPath = FontLocator.Find(bold: true) ?? _regularPath;
        log?.Invoke(_regularPath is null
            ? "Interface font: no TrueType font found, using the built-in font"
            : $"Interface font: {_regularPath} (bold {_boldPath})");
    }

    public bool HasTrueType => _regularPath is not null;

    /// <summary>The font to draw at <paramref name="pixelSize"/> and the size it was rasterised at.</summary>
    public Font Get(bool bold, float pixelSize)
    {
        string? path = bold ? _boldPath : _regularPath;
        if (path is null) return Raylib.GetFontDefault();
        int size = Sizes[^1];
        foreach (int s in Sizes)
        {
            if (s >= pixelSize) { size = s; break; }
        }
        if (_loaded.TryGetValue((bold, size), out var font)) return font;
        font = Raylib.LoadFontEx(path, size, _codepoints, _codepoints.Length);
        if (font.Texture.Id == 0)
        {
            font = Raylib.GetFontDefault();
        }
        else
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            ReleaseGlyphPictures(font);
        }
        _loaded[(bold, size)] = font;
        return font;
    }

    /// <summary>
    /// Frees the copy of each glyph's picture that Raylib keeps beside the atlas (for drawing text into images,
    /// which the interface never does): text is drawn from the atlas texture, and the large sizes' copies would
    /// otherwise hold megabytes for nothing. Unloading the font later frees the null pictures harmlessly.
    /// </summary>
    private static unsafe void ReleaseGlyphPictures(Font font)
    {
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    /// <summary>
    /// Makes shapes draw from a solid area of this font's atlas (its black-square glyph), so panels and the
    /// text on them share one texture and Raylib does not flush its batch between every panel and label.
    /// </summary>
    public void ShareWithShapes(Font font)
    {
        if (!_solid.TryGetValue(font.Texture.Id, out var rect))
        {
            rect = null;
            if (HasTrueType && Raylib.GetGlyphIndex(font, SolidBlock) > 0)
            {
                var r = Raylib.GetGlyphAtlasRec(font, SolidBlock);
                // Keep clear of the glyph's edges so bilinear sampling only sees opaque white.
                if (r.Width > 8 && r.Height > 8) rect = new Rectangle(r.X + 3, r.Y + 3, r.Width - 6, r.Height - 6);
            }
            _solid[font.Texture.Id] = rect;
        }
        if (rect is { } solid) Raylib.SetShapesTexture(font.Texture, solid);
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC,
            0x2190, 0x2191, 0x2192, 0x2193, 0x21BB, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF,
            0x2605, 0x2606, 0x2713, 0x2715, 0x2716, 0x266A, 0x266B, 0x26A0, 0x2699, 0x23F8, SolidBlock]);
        return [.. list];
    }

    public void Dispose()
    {
        var fallback = Raylib.GetFontDefault();
        foreach (var f in _loaded.Values)
            if (f.Texture.Id != fallback.Texture.Id) Raylib.UnloadFont(f);
        _loaded.Clear();
    }
}
