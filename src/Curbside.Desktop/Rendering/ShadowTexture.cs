using Raylib_cs;

namespace Curbside.Desktop.Rendering;

/// <summary>The soft-edged rounded box that car shadows are drawn with: white, with the darkness in its alpha.</summary>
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
}
