/*
 * Checks the painted icon by sampling a few pixels, and the written PNG, ICO and ICNS files by
 * reading their headers straight from the bytes, with no image library involved.
 */
using System.Buffers.Binary;
using Curbside.Desktop.Icon;
using Curbside.Tests.Support;

namespace Curbside.Tests.Desktop;

public class IconTests
{
    /// <summary>
    /// Takes positions as fractions of the side, from 0 up to but not including 1. At size 128 the
    /// point (0.75, 0.53) is column 96, row 67, so its bytes start at (67 * 128 + 96) * 4 = 34688.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) At(byte[] rgba, int size, float x, float y)
    {
        int i = ((int)(y * size) * size + (int)(x * size)) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    [Fact]
    public void The_icon_is_a_yellow_taxi_on_a_dark_tile_with_clear_corners()
    {
        const int size = 128;
        var rgba = AppIcon.Paint(size);
        Assert.Equal(0, At(rgba, size, 0.005f, 0.005f).A);          // outside the rounded tile
        var tile = At(rgba, size, 0.5f, 0.15f);
        Assert.True(tile.A == 255 && tile.R < 70 && tile.G < 70 && tile.B < 90, $"tile {tile}");
        var body = At(rgba, size, 0.75f, 0.53f);                      // the bonnet
        Assert.True(body.R > 200 && body.G > 150 && body.B < 80, $"body {body}");
    }

    [Fact]
    public void Icon_files_are_well_formed_png_ico_and_icns()
    {
        using var dir = new TempDir();
        IconFiles.WriteAll(dir.Path);
        foreach (int s in AppIcon.ReleaseSizes)
        {
            var png = File.ReadAllBytes(Path.Combine(dir.Path, $"curbside-{s}.png"));
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
            Assert.Equal(s, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));   // IHDR width
            Assert.Equal(s, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));   // IHDR height
        }

        var ico = File.ReadAllBytes(Path.Combine(dir.Path, "curbside.ico"));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.True(count >= 4);
        for (int i = 0; i < count; i++)
        {
            // An ICO file has a 6-byte header and then 16 bytes per entry, with the image length
            // at byte 8 of the entry and its file offset at byte 12.
            int length = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(6 + 16 * i + 8));
            int offset = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(6 + 16 * i + 12));
            Assert.True(offset + length <= ico.Length);
            Assert.Equal(0x89, ico[offset]);
        }

        var icns = File.ReadAllBytes(Path.Combine(dir.Path, "curbside.icns"));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        // Entries follow the 8-byte file header. Each stores its length, own header included, at
        // its byte 4, so adding the lengths must land exactly on the end of the file.
        int at = 8, entries = 0;
        while (at < icns.Length)
        {
            at += BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            entries++;
        }
        Assert.Equal(icns.Length, at);
        Assert.Equal(6, entries);
    }
}
