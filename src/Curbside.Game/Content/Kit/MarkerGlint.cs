using Curbside.Platform.Core;
using Curbside.Platform.Rendering;

namespace Curbside.Game.Content.Kit;

/// <summary>
/// The texture of a pickup marker's particles: a soft horizontal bar crossed by bright glints that repeat along u.
/// The pickup point scrolls the texture offset along u, so the glints run across every particle as it rises.
/// </summary>
public static class MarkerGlint
{
    public const int Size = 64;
    private const int GlintsPerTile = 2;
    private const float BaseGlow = 0.35f;

    private static Texture2D? _texture;

    /// <summary>One texture for every marker; each marker takes its own material so its offset is its own.</summary>
    public static Texture2D Texture => _texture ??= Build();

    public static Material NewMaterial(Color tint) =>
        new("PickupMarker", tint, MaterialKind.Unlit) { MainTex = Texture };

    private static Texture2D Build()
    {
        // Repeats along u (the scrolled axis); soft at the top and bottom so a particle has no hard edge.
        var tex = new Texture2D(Size, Size, "MarkerGlint") { Repeat = true };
        float c = (Size - 1) * 0.5f;
        for (int y = 0; y < Size; y++)
        {
            float dv = MathF.Abs(y - c) / c;
            float vFall = Math.Clamp(1f - dv, 0f, 1f);
            vFall = vFall * vFall * (3f - 2f * vFall);
            for (int x = 0; x < Size; x++)
            {
                float phase = x / (float)Size * GlintsPerTile * MathF.Tau;
                float glint = MathF.Pow(0.5f + 0.5f * MathF.Cos(phase), 6f);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, vFall * (BaseGlow + (1f - BaseGlow) * glint)));
            }
        }
        tex.MarkChanged();
        return tex;
    }
}
