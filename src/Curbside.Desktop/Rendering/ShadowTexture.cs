using Raylib_cs;

namespace Curbside.Desktop.Rendering;

/// <summary>
/// Soft textures of light and shade on the ground, white with the strength in their alpha: the rounded box car
/// shadows are drawn with, and the pool of the headlights.
/// </summary>
internal static class ShadowTexture
{
    private const int Size = 64;
    private const float Corner = 0.35f, Soft = 0.3f;

    public static unsafe Texture2D RoundedBox()
    {
        var image = Raylib.GenImageColor(Size, Size, new Color(255, 255, 255, 0));
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            // Signed distance to a rounded box filling the square, in units of half the square.
            float u = MathF.Abs((x + 0.5f) / Size * 2f - 1f), v = MathF.Abs((y + 0.5f) / Size * 2f - 1f);
            float inner = 1f - Soft - Corner;
            float dx = MathF.Max(u - inner, 0f), dy = MathF.Max(v - inner, 0f);
            float d = MathF.Sqrt(dx * dx + dy * dy) - Corner;
            float a = Math.Clamp(1f - (d + Soft) / Soft, 0f, 1f);
            a = a * a * (3f - 2f * a);
            Raylib.ImageDrawPixel(ref image, x, y, new Color((byte)255, (byte)255, (byte)255, (byte)(a * 255f)));
        }
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return tex;
    }

    /// <summary>
    /// The headlights' pool: u across (soft at both sides), v from the near edge (0) to the far one (1), bright
    /// just ahead of the car and fading out towards the end of the beam.
    /// </summary>
    public static unsafe Texture2D LightPool()
    {
        var image = Raylib.GenImageColor(Size, Size, new Color(255, 255, 255, 0));
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float u = (x + 0.5f) / Size, v = (y + 0.5f) / Size;
            float across = Math.Clamp(MathF.Min(u, 1f - u) / 0.22f, 0f, 1f);
            across = across * across * (3f - 2f * across);
            float start = Math.Clamp(v / 0.12f, 0f, 1f);
            float along = start * MathF.Pow(1f - v, 1.1f);
            Raylib.ImageDrawPixel(ref image, x, y, new Color((byte)255, (byte)255, (byte)255, (byte)(Math.Clamp(across * along, 0f, 1f) * 255f)));
        }
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return tex;
    }
}
