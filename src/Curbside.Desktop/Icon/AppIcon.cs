using System.Numerics;

namespace Curbside.Desktop.Icon;

/// <summary>
/// The game's application icon, painted in code: a yellow taxi seen from the side on a dark rounded tile.
/// The window sets it at start (<see cref="WindowIcon"/>) and tools/make-icons.sh writes it as PNG, ICO and ICNS
/// files for the release archives. Shapes are laid out on a unit square (x right, y down) and every pixel is
/// averaged over a grid of samples, so small sizes stay smooth.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes the release ships, in pixels (square).</summary>
    public static readonly int[] ReleaseSizes = { 16, 32, 48, 64, 128, 256, 512 };

    private const int SamplesPerAxis = 4;

    // ---- palette (straight RGBA fractions)
    private static readonly Vector4 TileTop = Rgb(0x2E, 0x36, 0x4A);
    private static readonly Vector4 TileBottom = Rgb(0x12, 0x16, 0x20);
    private static readonly Vector4 Road = Rgb(0x3A, 0x40, 0x4C);
    private static readonly Vector4 LaneMark = Rgb(0xD8, 0xD8, 0xD0);
    private static readonly Vector4 Shadow = new(0f, 0f, 0f, 0.45f);
    private static readonly Vector4 TaxiYellow = Rgb(0xFF, 0xC8, 0x1E);
    private static readonly Vector4 TaxiYellowShade = Rgb(0xE0, 0xA2, 0x00);
    private static readonly Vector4 Glass = Rgb(0x5C, 0x8F, 0xB8);
    private static readonly Vector4 GlassShine = Rgb(0x9C, 0xC8, 0xE6);
    private static readonly Vector4 Checker = Rgb(0x1C, 0x1C, 0x1C);
    private static readonly Vector4 RoofSign = Rgb(0xFF, 0xF4, 0xC0);
    private static readonly Vector4 Tyre = Rgb(0x18, 0x18, 0x1A);
    private static readonly Vector4 Hub = Rgb(0xB8, 0xBC, 0xC4);
    private static readonly Vector4 Headlight = Rgb(0xFF, 0xFB, 0xE0);
    private static readonly Vector4 TailLight = Rgb(0xE0, 0x2A, 0x20);

    // ---- layout on the unit square
    private const float TileMargin = 0.03f;
    private const float TileCorner = 0.18f;
    private const float WheelY = 0.70f, WheelRadius = 0.088f, HubRadius = 0.04f;
    private const float RearWheelX = 0.30f, FrontWheelX = 0.71f;

    /// <summary>The icon at <paramref name="size"/> × <paramref name="size"/> pixels as straight RGBA bytes, row by row from the top.</summary>
    public static byte[] Paint(int size)
    {
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size));
        var pixels = new byte[size * size * 4];
        const float step = 1f / SamplesPerAxis;
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                // Average premultiplied colour over the pixel's samples.
                Vector4 sum = Vector4.Zero;
                for (int sy = 0; sy < SamplesPerAxis; sy++)
                    for (int sx = 0; sx < SamplesPerAxis; sx++)
                    {
                        var p = new Vector2((px + (sx + 0.5f) * step) / size, (py + (sy + 0.5f) * step) / size);
                        var c = Sample(p);
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                sum /= SamplesPerAxis * SamplesPerAxis;
                int i = (py * size + px) * 4;
                float a = sum.W;
                pixels[i + 0] = ToByte(a > 0 ? sum.X / a : 0);
                pixels[i + 1] = ToByte(a > 0 ? sum.Y / a : 0);
                pixels[i + 2] = ToByte(a > 0 ? sum.Z / a : 0);
                pixels[i + 3] = ToByte(a);
            }
        }
        return pixels;
    }

    /// <summary>The colour at one point of the unit square, shapes painted back to front.</summary>
    private static Vector4 Sample(Vector2 p)
    {
        if (!InRoundedRect(p, TileMargin, TileMargin, 1 - TileMargin, 1 - TileMargin, TileCorner)) return Vector4.Zero;
        Vector4 c = Vector4.Lerp(TileTop, TileBottom, p.Y);

        // The road the taxi stands on, with a dashed lane mark.
        if (p.Y > 0.79f) c = Road;
        if (p.Y is > 0.855f and < 0.875f && (int)MathF.Floor((p.X - 0.05f) / 0.14f) % 2 == 0) c = LaneMark;
        if (InEllipse(p, new Vector2(0.505f, 0.79f), 0.40f, 0.035f)) c = Over(c, Shadow);

        // Cabin: a trapezoid with rounded top, windows inside split by the middle pillar.
        if (InCabin(p, 0f)) c = TaxiYellow;
        if (InCabin(p, 0.028f) && MathF.Abs(p.X - 0.505f) > 0.016f)
            c = p.Y < 0.43f && p.X - (0.47f - (p.Y - 0.36f) * 0.6f) < 0.06f && p.X > 0.36f ? GlassShine : Glass;

        // Roof sign.
        if (InRoundedRect(p, 0.44f, 0.285f, 0.57f, 0.345f, 0.015f)) c = RoofSign;

        // Body with a darker lower half, the checker band and the lamps.
        if (InRoundedRect(p, 0.10f, 0.50f, 0.91f, 0.71f, 0.06f))
        {
            c = p.Y > 0.635f ? TaxiYellowShade : TaxiYellow;
            if (p.Y is > 0.555f and < 0.605f && p.X is > 0.15f and < 0.86f)
            {
                int col = (int)MathF.Floor((p.X - 0.15f) / 0.025f);
                int row = p.Y < 0.58f ? 0 : 1;
                if ((col + row) % 2 == 0) c = Checker;
            }
            if (InRoundedRect(p, 0.875f, 0.525f, 0.915f, 0.565f, 0.012f)) c = Headlight;
            if (InRoundedRect(p, 0.095f, 0.525f, 0.125f, 0.57f, 0.01f)) c = TailLight;
        }

        // Wheels: the arch cut dark into the body, then tyre and hub.
        foreach (float wx in new[] { RearWheelX, FrontWheelX })
        {
            float d = Vector2.Distance(p, new Vector2(wx, WheelY));
            if (d < WheelRadius + 0.018f && p.Y < WheelY) c = Checker;
            if (d < WheelRadius) c = Tyre;
            if (d < HubRadius) c = Hub;
        }
        return c;
    }

    // The cabin outline shrunk by inset: bottom edge on the body, sloped windscreen at the front, steeper rear.
    private static bool InCabin(Vector2 p, float inset)
    {
        float top = 0.345f + inset, bottom = 0.52f - inset * 0.4f;
        if (p.Y < top || p.Y > bottom) return false;
        float t = (p.Y - top) / (0.52f - 0.345f);
        float rear = 0.37f - t * 0.07f + inset;
        float front = 0.63f + t * 0.12f - inset * 1.3f;
        return p.X > rear && p.X < front;
    }

    private static bool InRoundedRect(Vector2 p, float x0, float y0, float x1, float y1, float r)
    {
        if (p.X < x0 || p.X > x1 || p.Y < y0 || p.Y > y1) return false;
        float cx = Math.Clamp(p.X, x0 + r, x1 - r), cy = Math.Clamp(p.Y, y0 + r, y1 - r);
        return Vector2.DistanceSquared(p, new Vector2(cx, cy)) <= r * r;
    }

    private static bool InEllipse(Vector2 p, Vector2 centre, float rx, float ry)
    {
        float dx = (p.X - centre.X) / rx, dy = (p.Y - centre.Y) / ry;
        return dx * dx + dy * dy <= 1f;
    }

    // Alpha-blends a translucent colour over an opaque one.
    private static Vector4 Over(Vector4 under, Vector4 over)
    {
        var rgb = Vector3.Lerp(new Vector3(under.X, under.Y, under.Z), new Vector3(over.X, over.Y, over.Z), over.W);
        return new Vector4(rgb, under.W);
    }

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
