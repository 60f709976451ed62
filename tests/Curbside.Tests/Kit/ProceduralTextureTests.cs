/*
 * Generates small textures and reads their raw bytes, four to a pixel, to check repeatability,
 * size and coverage. Two helpers do the reading: one fetches the alpha of a pixel, the other
 * counts pixels that look like lit windows.
 */
using Curbside.Platform.Rendering;
using Curbside.Platform.Rendering.Textures;

namespace Curbside.Tests.Kit;

public class ProceduralTextureTests
{
    /// <summary>
    /// Rows are stored one after another with alpha as the fourth byte: (16, 16) in a 32-wide
    /// texture is (16·32 + 16)·4 + 3 = 2115.
    /// </summary>
    private static byte Alpha(Texture2D t, int x, int y) => t.Pixels[(y * t.Width + x) * 4 + 3];

    /// <summary>
    /// A pixel counts when its first channel is above 200 and its third below 190, which leaves out
    /// white and grey.
    /// </summary>
    private static int BrightWarmPixels(Texture2D t)
    {
        int n = 0;
        for (int i = 0; i < t.Pixels.Length; i += 4)
            if (t.Pixels[i] > 200 && t.Pixels[i + 2] < 190) n++;
        return n;
    }

    [Fact]
    public void Facade_is_repeatable_and_its_lit_share_follows_the_fraction()
    {
        Assert.Equal(ProceduralTextures.Facade(4, 4, 0.3f, 5).Pixels, ProceduralTextures.Facade(4, 4, 0.3f, 5).Pixels);
        Assert.Equal(0, BrightWarmPixels(ProceduralTextures.Facade(4, 4, 0f, 5)));
        Assert.True(BrightWarmPixels(ProceduralTextures.Facade(4, 4, 1f, 5)) > BrightWarmPixels(ProceduralTextures.Facade(4, 4, 0.3f, 5)));
        // Four columns at 32 pixels make 128.
        Assert.Equal(128, ProceduralTextures.Facade(4, 4, 0.5f, 1, 32).Width);
    }

    [Fact]
    public void Soft_dot_is_opaque_in_the_middle_and_clear_at_the_rim()
    {
        var dot = ProceduralTextures.SoftDot(32);
        Assert.True(Alpha(dot, 16, 16) > 230);
        Assert.Equal(0, Alpha(dot, 0, 0));
        Assert.Equal(0, Alpha(dot, 31, 16));
    }

    [Fact]
    public void Checker_alternates_cells()
    {
        // Four cells over 8 pixels are 2 pixels wide, so x = 2 starts the second cell, and a step
        // down as well returns to the first colour.
        var c = ProceduralTextures.Checker(8, 4);
        Assert.Equal(255, c.Pixels[0]);
        Assert.Equal(0, c.Pixels[(0 * 8 + 2) * 4]);
        Assert.Equal(255, c.Pixels[(2 * 8 + 2) * 4]);
    }

    [Theory]
    [InlineData(SignKind.NoEntry, true)]
    [InlineData(SignKind.Warning, true)]
    [InlineData(SignKind.Fuel, false)]
    public void Signs_fill_the_plate_and_leave_round_corners_clear(SignKind kind, bool clearCorner)
    {
        var s = ProceduralTextures.Sign(kind, 64);
        Assert.Equal(255, Alpha(s, 32, 40));
        // Tests both directions: a sign listed with false must have some alpha at (4, 4).
        Assert.Equal(clearCorner, Alpha(s, 4, 4) == 0);
    }
}
