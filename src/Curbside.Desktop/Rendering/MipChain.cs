namespace Curbside.Desktop.Rendering;

/// <summary>
/// The smaller pictures of a texture for trilinear filtering, each the box-filtered half of the one before, down to
/// one pixel. Made on the CPU so a texture's first upload does not ask the driver to generate them: a software
/// driver compiles a program for that on first use, a frame-long stall in the middle of a scene load.
/// </summary>
public static class MipChain
{
    /// <summary>Number of levels of a full chain for a picture of this size (the picture itself included).</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>
    /// RGBA8 pixels of every level, largest first and back to back, each level's size halved and rounded down
    /// (never below one), in the layout the GPU upload expects.
    /// </summary>
    public static byte[] Build(byte[] rgba, int width, int height)
    {
        int total = 0;
        for (int w = width, h = height, i = 0; i < Levels(width, height); i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += w * h * 4;
        var chain = new byte[total];
        Array.Copy(rgba, chain, width * height * 4);
        int src = 0, srcW = width, srcH = height;
        int dst = width * height * 4;
        while (srcW > 1 || srcH > 1)
        {
            int w = Math.Max(1, srcW / 2), h = Math.Max(1, srcH / 2);
            for (int y = 0; y < h; y++)
            {
                // A side of one pixel is sampled twice; an odd side's last pixel is left out, as halving rounds down.
                int y0 = Math.Min(2 * y, srcH - 1), y1 = Math.Min(2 * y + 1, srcH - 1);
                for (int x = 0; x < w; x++)
                {
                    int x0 = Math.Min(2 * x, srcW - 1), x1 = Math.Min(2 * x + 1, srcW - 1);
                    int a = src + (y0 * srcW + x0) * 4, b = src + (y0 * srcW + x1) * 4;
                    int c = src + (y1 * srcW + x0) * 4, d = src + (y1 * srcW + x1) * 4;
                    int o = dst + (y * w + x) * 4;
                    for (int k = 0; k < 4; k++)
                        chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            src = dst;
            dst += w * h * 4;
            srcW = w;
            srcH = h;
        }
        return chain;
    }
}
