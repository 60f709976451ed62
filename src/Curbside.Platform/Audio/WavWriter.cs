/*
 * Builds the whole file in memory, a 44-byte header followed by two bytes per sample. ToBytes does
 * the work and Write only stores its result on disk.
 */
using System.Buffers.Binary;

namespace Curbside.Platform.Audio;

/// <summary>Writes a clip as a mono 16-bit PCM WAVE file (for listening to synthesised sounds and for tests).</summary>
public static class WavWriter
{
    public static byte[] ToBytes(AudioClip clip)
    {
        var s = clip.Samples;
        var data = new byte[44 + s.Length * 2];
        var d = data.AsSpan();
        Ascii(d, 0, "RIFF");
        // This size leaves out the tag and the field itself, 8 bytes in all: 100 samples make 244
        // bytes, so 236 is written.
        BinaryPrimitives.WriteInt32LittleEndian(d[4..], data.Length - 8);
        Ascii(d, 8, "WAVE");
        Ascii(d, 12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(d[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(d[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(d[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(d[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(d[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(d[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(d[34..], 16);
        Ascii(d, 36, "data");
        BinaryPrimitives.WriteInt32LittleEndian(d[40..], s.Length * 2);
        for (int i = 0; i < s.Length; i++)
        {
            // NaN and infinities become silence, and clamping keeps the scaled value within the
            // range of a short: 2.0 is written as 32767, not wrapped round.
            float x = float.IsFinite(s[i]) ? Math.Clamp(s[i], -1f, 1f) : 0f;
            BinaryPrimitives.WriteInt16LittleEndian(d[(44 + 2 * i)..], (short)MathF.Round(x * 32767f));
        }
        return data;
    }

    public static void Write(string path, AudioClip clip) => File.WriteAllBytes(path, ToBytes(clip));

    private static void Ascii(Span<byte> d, int at, string tag)
    {
        for (int i = 0; i < tag.Length; i++) d[at + i] = (byte)tag[i];
    }
}
