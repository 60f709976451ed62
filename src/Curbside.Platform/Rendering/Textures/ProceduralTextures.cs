using Curbside.Platform.Core;

namespace Curbside.Platform.Rendering.Textures;

/// <summary>
/// Textures drawn in code: building facades with window grids, asphalt, checkers, a soft round dot for
/// particles and sign pictures. Every texture is deterministic for its arguments (seeded noise), so the same
/// city looks the same in every run.
/// </summary>
public static class ProceduralTextures
{
    /// <summary>
    /// A facade tile of <paramref name="columns"/> × <paramref name="rows"/> window cells: light wall (white, so the
    /// material colour tints it), framed windows, a fraction of them lit. Meant to repeat; map one cell to one
    /// storey-by-bay of the building.
    /// </summary>
    /// <remarks>With <paramref name="glowMask"/>, lit windows are glass by day and carry alpha 0, the mask of the panes that glow at night.</remarks>
    public static Texture2D Facade(int columns = 4, int rows = 4, float litFraction = 0.25f, int seed = 1, int cellPixels = 32,
        Color? window = null, Color? litWindow = null, bool glowMask = false)
    {
        columns = Math.Clamp(columns, 1, 32);
        rows = Math.Clamp(rows, 1, 32);
        cellPixels = Math.Clamp(cellPixels, 8, 128);
        var tex = new Texture2D(columns * cellPixels, rows * cellPixels, "Facade");
        var glass = window ?? new Color(0.22f, 0.28f, 0.36f, 1f);
        var lit = litWindow ?? new Color(1f, 0.9f, 0.6f, 1f);
        var frame = new Color(0.55f, 0.55f, 0.55f, 1f);
        var rng = new Random(seed);
        int marginX = cellPixels / 5, marginTop = cellPixels / 5, marginBottom = cellPixels / 4;
        for (int r = 0; r < rows; r++)
        for (int c = 0; c < columns; c++)
        {
            int x0 = c * cellPixels, y0 = r * cellPixels;
            bool isLit = rng.NextDouble() < litFraction;
            float shade = 0.9f + (float)rng.NextDouble() * 0.1f;
            for (int y = 0; y < cellPixels; y++)
            for (int x = 0; x < cellPixels; x++)
            {
                float n = Hash(x0 + x, y0 + y, seed) * 0.06f;
                var wall = new Color(shade - n, shade - n, shade - n, 1f);
                bool inWindow = x >= marginX && x < cellPixels - marginX && y >= marginTop && y < cellPixels - marginBottom;
                bool inFrame = x >= marginX - 2 && x < cellPixels - marginX + 2 && y >= marginTop - 2 && y < cellPixels - marginBottom + 3;
                Color px;
                if (inWindow)
                {
                    // Glass gets a faint vertical gradient and a mullion down the middle.
                    float g = (float)(y - marginTop) / (cellPixels - marginTop - marginBottom);
                    if (glowMask)
                    {
                        // By day every pane is glass (the lit ones a touch warmer, curtains behind); alpha 0 marks
                        // the panes the shader lights after dark.
                        var pane = isLit ? Color.Lerp(glass, lit, 0.18f) : glass;
                        px = Color.Lerp(pane with { B = pane.B + 0.12f }, pane, g) with { A = isLit ? 0f : 1f };
                    }
                    else px = isLit ? Color.Lerp(lit, lit with { G = lit.G * 0.85f }, g) : Color.Lerp(glass with { B = glass.B + 0.12f }, glass, g);
                    if (x == cellPixels / 2) px = frame;
                }
                else if (inFrame)
                {
                    px = frame;
                }
                else
                {
                    px = wall;
                }
                tex.SetPixel(x0 + x, y0 + y, px);
            }
        }
        tex.MarkChanged();
        return tex;
    }

    /// <summary>Dark grey road surface with fine grain and a few lighter specks; repeats seamlessly.</summary>
    public static Texture2D Asphalt(int size = 128, int seed = 7, float brightness = 0.3f)
    {
        size = Math.Clamp(size, 8, 1024);
        var tex = new Texture2D(size, size, "Asphalt");
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float coarse = ValueNoise(x, y, size, 16, seed);
            float fine = Hash(x, y, seed + 1);
            float v = brightness + (coarse - 0.5f) * 0.06f + (fine - 0.5f) * 0.08f;
            if (fine > 0.985f) v += 0.15f;
            tex.SetPixel(x, y, new Color(v, v, v * 1.02f, 1f));
        }
        tex.MarkChanged();
        return tex;
    }

    /// <summary>A checker board of <paramref name="cells"/> × <paramref name="cells"/> squares.</summary>
    public static Texture2D Checker(int size = 64, int cells = 8, Color? a = null, Color? b = null)
    {
        size = Math.Clamp(size, 2, 1024);
        cells = Math.Clamp(cells, 1, size);
        var ca = a ?? Color.White;
        var cb = b ?? Color.Black;
        var tex = new Texture2D(size, size, "Checker") { Smooth = false };
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
            tex.SetPixel(x, y, ((x * cells / size) + (y * cells / size)) % 2 == 0 ? ca : cb);
        tex.MarkChanged();
        return tex;
    }

    /// <summary>A white dot whose alpha falls smoothly from the middle to the rim (particles, glows, markers).</summary>
    public static Texture2D SoftDot(int size = 64)
    {
        size = Math.Clamp(size, 4, 512);
        var tex = new Texture2D(size, size, "SoftDot") { Repeat = false };
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
            float a = Math.Clamp(1f - d, 0f, 1f);
            a = a * a * (3f - 2f * a);
            tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
        }
        tex.MarkChanged();
        return tex;
    }

    /// <summary>A sign picture: shapes only, no lettering. Transparent outside the plate.</summary>
    public static Texture2D Sign(SignKind kind, int size = 64)
    {
        size = Math.Clamp(size, 16, 512);
        var tex = new Texture2D(size, size, "Sign_" + kind) { Repeat = false };
        var red = new Color(0.8f, 0.08f, 0.08f, 1f);
        var blue = new Color(0.1f, 0.3f, 0.75f, 1f);
        var white = Color.White;
        var black = new Color(0.08f, 0.08f, 0.08f, 1f);
        var yellow = new Color(1f, 0.8f, 0.1f, 1f);
        float s = size;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Pixel centre in -1..1, y up.
            float u = (x + 0.5f) / s * 2f - 1f;
            float v = 1f - (y + 0.5f) / s * 2f;
            float r = MathF.Sqrt(u * u + v * v);
            Color px = Color.Clear;
            switch (kind)
            {
                case SignKind.NoEntry:
                    if (r < 0.95f) px = MathF.Abs(v) < 0.18f && MathF.Abs(u) < 0.65f ? white : red;
                    break;
                case SignKind.SpeedLimit:
                    if (r < 0.95f) px = r > 0.72f ? red : white;
                    if (r < 0.5f && MathF.Abs(u) < 0.08f && MathF.Abs(v) < 0.4f) px = black;
                    break;
                case SignKind.Arrow:
                    if (r < 0.95f)
                    {
                        px = blue;
                        bool shaft = MathF.Abs(v) < 0.14f && u > -0.6f && u < 0.15f;
                        bool head = u >= 0.05f && u < 0.65f && MathF.Abs(v) < (0.65f - u) * 0.8f;
                        if (shaft || head) px = white;
                    }
                    break;
                case SignKind.Warning:
                {
                    // Upward triangle with a red rim and an exclamation bar.
                    float edge = TriangleDistance(u, v);
                    if (edge > 0f) px = edge < 0.2f ? red : white;
                    if (edge > 0.2f && MathF.Abs(u) < 0.07f && ((v > -0.2f && v < 0.35f) || (v > -0.42f && v < -0.3f))) px = black;
                    break;
                }
                case SignKind.Fuel:
                    if (MathF.Abs(u) < 0.92f && MathF.Abs(v) < 0.92f)
                    {
                        px = blue;
                        bool body = u > -0.45f && u < 0.15f && v > -0.6f && v < 0.55f;
                        bool window = u > -0.35f && u < 0.05f && v > 0.15f && v < 0.45f;
                        bool hose = (u > 0.15f && u < 0.45f && MathF.Abs(v - 0.3f) < 0.06f) || (MathF.Abs(u - 0.4f) < 0.06f && v > -0.3f && v < 0.3f);
                        if ((body && !window) || hose) px = white;
                    }
                    break;
                case SignKind.CarWash:
                    if (MathF.Abs(u) < 0.92f && MathF.Abs(v) < 0.92f)
                    {
                        px = blue;
                        // Three water drops above a car outline.
                        for (int i = -1; i <= 1; i++)
                        {
                            float du = u - i * 0.38f, dv = v - 0.45f;
                            if (du * du + dv * dv < 0.02f || (dv > 0f && dv < 0.25f && MathF.Abs(du) < 0.14f * (1f - dv / 0.25f))) px = white;
                        }
                        if ((v > -0.45f && v < -0.15f && MathF.Abs(u) < 0.7f) || (v >= -0.15f && v < 0.05f && MathF.Abs(u) < 0.38f)) px = white;
                        if (v > -0.6f && v <= -0.45f && (MathF.Abs(u - 0.42f) < 0.12f || MathF.Abs(u + 0.42f) < 0.12f)) px = white;
                    }
                    break;
                case SignKind.Taxi:
                    if (MathF.Abs(u) < 0.95f && MathF.Abs(v) < 0.6f)
                    {
                        px = yellow;
                        if (MathF.Abs(v) < 0.3f && MathF.Abs(v) > 0.05f)
                            px = (((int)MathF.Floor((u + 1f) * 6f) + (v > 0 ? 0 : 1)) & 1) == 0 ? black : yellow;
                    }
                    break;
                case SignKind.Parking:
                    if (MathF.Abs(u) < 0.92f && MathF.Abs(v) < 0.92f)
                    {
                        px = blue;
                        // A white bay outline seen from above with a car-sized block in it.
                        bool bay = (MathF.Abs(u) < 0.6f && MathF.Abs(v) < 0.7f) && !(MathF.Abs(u) < 0.48f && v > -0.58f);
                        bool car = MathF.Abs(u) < 0.3f && v > -0.4f && v < 0.45f;
                        if (bay || car) px = white;
                    }
                    break;
            }
            tex.SetPixel(x, y, px);
        }
        tex.MarkChanged();
        return tex;
    }

    /// <summary>Signed distance-like value inside an upward triangle (positive inside, 0 at the rim).</summary>
    private static float TriangleDistance(float u, float v)
    {
        // Triangle with corners (0, 0.9), (-0.95, -0.75), (0.95, -0.75).
        float bottom = v + 0.75f;
        float side = (0.9f - v) * 0.575f - MathF.Abs(u);
        return MathF.Min(bottom, side * 1.15f);
    }

    /// <summary>Hash of a pixel position and seed in 0..1.</summary>
    private static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>Smooth value noise with a period of <paramref name="size"/> pixels (tiles seamlessly).</summary>
    private static float ValueNoise(int x, int y, int size, int cell, int seed)
    {
        int cells = Math.Max(1, size / cell);
        float fx = (float)x / cell, fy = (float)y / cell;
        int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
        float tx = fx - ix, ty = fy - iy;
        tx = tx * tx * (3f - 2f * tx);
        ty = ty * ty * (3f - 2f * ty);
        float a = Hash(ix % cells, iy % cells, seed), b = Hash((ix + 1) % cells, iy % cells, seed);
        float c = Hash(ix % cells, (iy + 1) % cells, seed), d = Hash((ix + 1) % cells, (iy + 1) % cells, seed);
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }
}
