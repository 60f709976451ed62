using System.Buffers.Binary;
using System.Text;

namespace Curbside.Desktop.Icon;

/// <summary>
/// Writes the icon in the files each desktop looks for: PNGs (Linux desktop entries), an ICO (Windows) and an
/// ICNS (macOS). Both containers hold PNG images, which every current version of those systems reads.
/// </summary>
public static class IconFiles
{
    public const string BaseName = "curbside";

    // ICNS type codes for PNG images of 16 to 1024 pixels.
    private static readonly (int Size, string Type)[] IcnsTypes = { (16, "icp4"), (32, "icp5"), (64, "icp6"), (128, "ic07"), (256, "ic08"), (512, "ic09") };
    private static readonly int[] IcoSizes = { 16, 32, 48, 64, 128, 256 };

    /// <summary>Writes curbside-SIZE.png for every release size, curbside.png (256), curbside.ico and curbside.icns into <paramref name="folder"/>.</summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var pngs = AppIcon.ReleaseSizes.ToDictionary(s => s, s => PngEncoder.Encode(AppIcon.Paint(s), s, s));
        var written = new List<string>();
        void Write(string name, byte[] bytes)
        {
            string path = Path.Combine(folder, name);
            File.WriteAllBytes(path, bytes);
            written.Add(path);
        }
        foreach (var (size, png) in pngs) Write($"{BaseName}-{size}.png", png);
        Write($"{BaseName}.png", pngs[256]);
        Write($"{BaseName}.ico", Ico(IcoSizes.Select(s => (s, pngs[s]))));
        Write($"{BaseName}.icns", Icns(IcnsTypes.Select(t => (t.Type, pngs[t.Size]))));
        return written;
    }

    /// <summary>An ICO file whose entries are PNG images.</summary>
    public static byte[] Ico(IEnumerable<(int Size, byte[] Png)> images)
    {
        var list = images.ToList();
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0);          // reserved
        w.Write((ushort)1);          // type: icon
        w.Write((ushort)list.Count);
        int offset = 6 + 16 * list.Count;
        foreach (var (size, png) in list)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 means 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);        // palette colours
            w.Write((byte)0);        // reserved
            w.Write((ushort)1);      // colour planes
            w.Write((ushort)32);     // bits per pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in list) w.Write(png);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>An ICNS file (big-endian lengths) holding PNG images under their type codes.</summary>
    public static byte[] Icns(IEnumerable<(string Type, byte[] Png)> images)
    {
        var list = images.ToList();
        int total = 8 + list.Sum(i => 8 + i.Png.Length);
        var bytes = new byte[total];
        Encoding.ASCII.GetBytes("icns").CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), total);
        int at = 8;
        foreach (var (type, png) in list)
        {
            Encoding.ASCII.GetBytes(type).CopyTo(bytes, at);
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(bytes, at + 8);
            at += 8 + png.Length;
        }
        return bytes;
    }
}
