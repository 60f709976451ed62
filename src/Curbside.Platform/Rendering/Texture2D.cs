namespace Curbside.Platform.Rendering;

/// <summary>A texture drawn in code: RGBA bytes, row by row from the top. Bump <see cref="Version"/> after editing pixels.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "Texture")
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Name = name;
        Pixels = new byte[Width * Height * 4];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public bool Smooth { get; set; } = true;
    public bool Repeat { get; set; } = true;

    /// <summary>Smaller copies for distant surfaces (fine repeating detail such as window grids shimmers without them).</summary>
    public bool Mipmaps { get; set; }
    public int Version { get; private set; }

    public void SetPixel(int x, int y, Core.Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    public void MarkChanged() => Version++;

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
