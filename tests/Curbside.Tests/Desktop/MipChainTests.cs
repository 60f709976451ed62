/*
 * Checks the size and the contents of the mip chain, which holds the levels back to back from the
 * full image down to one pixel, 4 bytes a pixel.
 */
using Curbside.Desktop.Rendering;

namespace Curbside.Tests.Desktop;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(128, 128, 8)]
    [InlineData(5, 3, 3)]
    [InlineData(1, 16, 5)]
    public void A_full_chain_halves_each_side_rounding_down_to_one_pixel(int width, int height, int levels)
    {
        // For 5 x 3 the levels are 5 x 3, 2 x 1 and 1 x 1: 15 + 2 + 1 = 18 pixels, or 72 bytes.
        Assert.Equal(levels, MipChain.Levels(width, height));
        int bytes = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) bytes += w * h * 4;
        Assert.Equal(bytes, MipChain.Build(new byte[width * height * 4], width, height).Length);
    }

    [Fact]
    public void Each_level_averages_the_two_by_two_block_under_it_channel_by_channel()
    {
        // 4x2: the left block black and white in every channel, the right one red over transparent blue.
        byte[] px =
        [
            0, 0, 0, 0,        255, 255, 255, 255,   255, 0, 0, 255,   255, 0, 0, 255,
            255, 255, 255, 255, 0, 0, 0, 0,          0, 0, 255, 0,     0, 0, 255, 0,
        ];
        var chain = MipChain.Build(px, 4, 2);
        Assert.Equal(px, chain[..32]);
        // Level 1 is 2x1, level 2 is 1x1.
        Assert.Equal(new byte[] { 128, 128, 128, 128, 128, 0, 128, 128 }, chain[32..40]);
        // Averages the two pixels of level 1: green is (128 + 0) / 2 = 64, the others stay 128. In
        // level 1 itself, 510 / 4 = 127.5 was rounded up to 128.
        Assert.Equal(new byte[] { 128, 64, 128, 128 }, chain[40..44]);
    }
}
