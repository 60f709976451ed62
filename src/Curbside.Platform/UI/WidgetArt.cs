using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;

namespace Curbside.Platform.UI;

/// <summary>Textures for interface widgets, drawn in code with smooth (supersampled) edges.</summary>
public static class WidgetArt
{
    private static Texture2D? _wheel;

    /// <summary>A sporty three-spoke steering wheel, seen from the driver, top marker in yellow.</summary>
    public static Texture2D SteeringWheel() => _wheel ??= Paint(256, "SteeringWheel", WheelAt);

    private static Color WheelAt(Vector2 p)
    {
        // p runs −1..1 with y up.
        float r = p.Length();
        var rim = new Color(0.13f, 0.14f, 0.17f, 1f);
        var rimLight = new Color(0.30f, 0.32f, 0.38f, 1f);
        var spoke = new Color(0.22f, 0.23f, 0.28f, 1f);
        var hub = new Color(0.10f, 0.11f, 0.13f, 1f);
        if (r <= 0.96f && r >= 0.76f)
        {
            float angle = MathF.Atan2(p.X, p.Y) * 180f / MathF.PI;
            if (MathF.Abs(angle) < 7f) return UITheme.Accent;
            // A lighter band along the middle of the rim gives it some roundness.
            float band = 1f - MathF.Abs((r - 0.86f) / 0.10f);
            return Color.Lerp(rim, rimLight, Math.Clamp(band, 0f, 1f) * 0.8f);
        }
        if (r < 0.27f) return r < 0.2f ? hub : spoke;
        if (r < 0.78f)
        {
            // Spokes to the left, the right and down.
            if (MathF.Abs(p.Y) < 0.09f + 0.05f * (1f - r)) return spoke;
            if (p.Y < 0f && MathF.Abs(p.X) < 0.10f + 0.05f * (1f - r)) return spoke;
        }
        return Color.Clear;
    }

    /// <summary>Paints a square texture from a shape function over (−1..1)², 4×4 samples a pixel.</summary>
    public static Texture2D Paint(int size, string name, Func<Vector2, Color> shape)
    {
        var tex = new Texture2D(size, size, name) { Repeat = false, Smooth = true };
        const int n = 4;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (int sy = 0; sy < n; sy++)
            for (int sx = 0; sx < n; sx++)
            {
                var p = new Vector2(
                    ((x + (sx + 0.5f) / n) / size) * 2f - 1f,
                    1f - ((y + (sy + 0.5f) / n) / size) * 2f);
                var c = shape(p);
                r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
            }
            // Un-premultiply so edges keep their colour and only lose alpha.
            var col = a > 0f ? new Color(r / a, g / a, b / a, a / (n * n)) : Color.Clear;
            tex.SetPixel(x, y, col);
        }
        tex.MarkChanged();
        return tex;
    }
}
