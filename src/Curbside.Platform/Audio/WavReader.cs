/*
 * Turns the bytes of a sound file into an AudioClip in one forward pass. TryLoad reads the file
 * and hands its bytes to Read, which walks the chunks, remembers what the format and fact chunks
 * say, and returns as soon as it reaches the data chunk. The payload then goes to ImaAdpcm.Decode
 * or to the local Decode, which mixes each frame through ReadSample. No state is kept between
 * calls.
 */
using System.Buffers.Binary;
using Curbside.Platform.Storage;

namespace Curbside.Platform.Audio;

/// <summary>
/// Reads RIFF/WAVE files into mono clips: integer PCM of 8, 16, 24 or 32 bits, 32-bit float (plain or in the
/// extensible header) and 4-bit IMA ADPCM, which keeps the voice lines at a quarter of their 16-bit size.
/// Several channels are averaged into one. A malformed or truncated file raises
/// <see cref="InvalidDataException"/> with the reason; <see cref="TryLoad"/> turns that into a log line.
/// </summary>
public static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatImaAdpcm = 0x11;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Loads a file; on any failure logs why and returns null.</summary>
    public static AudioClip? TryLoad(string path, GameLog? log, string? name = null)
    {
        try
        {
            // A missing file gets its own message here; one that vanishes before the read raises
            // an IOException, which the filter below catches.
            if (!File.Exists(path))
            {
                log?.Warning($"Sound file not found: {path}");
                return null;
            }
            return Read(File.ReadAllBytes(path), name ?? Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            log?.Warning($"Sound file unreadable: {path}: {ex.Message}");
            return null;
        }
    }

    public static AudioClip Read(ReadOnlySpan<byte> data, string name)
    {
        // Bytes 4 to 7, the RIFF size, are not read: every later bound comes from data.Length.
        if (data.Length < 12 || !Tag(data, 0, "RIFF") || !Tag(data, 8, "WAVE"))
            throw new InvalidDataException("not a RIFF/WAVE file");

        int pos = 12;
        bool haveFormat = false;
        ushort format = 0, channels = 0, bits = 0, blockAlign = 0, samplesPerBlock = 0;
        int rate = 0;
        // Stays -1 when no usable fact chunk precedes the data, so the ADPCM decoder can tell "not
        // given" from a count of 0.
        long factSamples = -1;
        // Each chunk is a 4-byte tag, a 4-byte size and a body. Fewer than 8 leftover bytes end
        // the walk.
        while (pos + 8 <= data.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 4)..]);
            int body = pos + 8;
            if (Tag(data, pos, "fmt "))
            {
                if (size < 16 || body + 16 > data.Length) throw new InvalidDataException("format chunk is cut short");
                var f = data.Slice(body, 16);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    if (size < 40 || body + 26 > data.Length) throw new InvalidDataException("extensible format chunk is cut short");
                    // The real encoding is the first two bytes of the sub-format GUID, at offset
                    // 24; it replaces the extensible code so that later tests see plain PCM or
                    // float.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 24)..]);
                }
                if (format == FormatImaAdpcm)
                {
                    if (size < 20 || body + 20 > data.Length) throw new InvalidDataException("ADPCM format chunk is cut short");
                    samplesPerBlock = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 18)..]);
                }
                haveFormat = true;
            }
            else if (Tag(data, pos, "fact") && size >= 4 && body + 4 <= data.Length)
            {
                factSamples = BinaryPrimitives.ReadUInt32LittleEndian(data[body..]);
            }
            else if (Tag(data, pos, "data"))
            {
                if (!haveFormat) throw new InvalidDataException("data chunk before the format chunk");
                // Widening to long keeps a size near 4 GB from wrapping past the test; once it
                // passes, the cast to int below cannot overflow.
                if (body + (long)size > data.Length) throw new InvalidDataException($"data chunk is cut short ({data.Length - body} of {size} bytes)");
                var payload = data.Slice(body, (int)size);
                return format == FormatImaAdpcm
                    ? ImaAdpcm.Decode(payload, name, channels, rate, blockAlign, samplesPerBlock, factSamples)
                    : Decode(payload, name, format, channels, rate, bits, blockAlign);
            }
            // Chunk bodies are padded to an even length: with body 20 and size 5, the next chunk
            // starts at 26, not 25. The data chunk returns earlier, so its pad byte may be absent.
            long next = body + (long)size + (size & 1);
            if (next > data.Length) throw new InvalidDataException($"chunk '{TagText(data, pos)}' is cut short");
            pos = (int)next;
        }
        throw new InvalidDataException(haveFormat ? "no data chunk" : "no format chunk");
    }

    private static AudioClip Decode(ReadOnlySpan<byte> pcm, string name, ushort format, ushort channels, int rate, ushort bits, ushort blockAlign)
    {
        if (channels == 0 || channels > 8) throw new InvalidDataException($"unsupported channel count {channels}");
        if (rate < 1000 || rate > 192000) throw new InvalidDataException($"unsupported sample rate {rate}");
        bool isFloat = format == FormatFloat;
        // Together with the channel check this keeps frameBytes between 1 and 32, so the division
        // below never meets zero.
        if (!(format == FormatPcm && bits is 8 or 16 or 24 or 32) && !(isFloat && bits == 32))
            throw new InvalidDataException($"unsupported encoding (format {format}, {bits} bits)");
        int bytes = bits / 8;
        int frameBytes = bytes * channels;
        if (blockAlign != 0 && blockAlign != frameBytes) throw new InvalidDataException($"block size {blockAlign} does not match {channels} x {bits} bits");

        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 2 frames
        // and leave 2 bytes unread.
        int frames = pcm.Length / frameBytes;
        var samples = new float[frames];
        float scale = 1f / channels;
        for (int f = 0; f < frames; f++)
        {
            float sum = 0f;
            int o = f * frameBytes;
            for (int c = 0; c < channels; c++, o += bytes)
                sum += ReadSample(pcm.Slice(o, bytes), bits, isFloat);
            float x = sum * scale;
            // Math.Clamp passes NaN through, so a non-finite mix becomes silence first; one NaN
            // channel therefore silences its whole frame.
            samples[f] = float.IsFinite(x) ? Math.Clamp(x, -1f, 1f) : 0f;
        }
        return AudioClip.Create(name, samples, rate);
    }

    /// <summary>
    /// Scales to -1..1 by the type's negative limit. 8-bit WAV is unsigned with 128 as silence, so
    /// 0 gives -1. For 24 bits, shifting left then right by 8 copies the sign bit down: FF FF FF
    /// becomes -1, not 16777215. Float samples may exceed the range until Decode clamps them.
    /// </summary>
    private static float ReadSample(ReadOnlySpan<byte> b, ushort bits, bool isFloat) => bits switch
    {
        8 => (b[0] - 128) / 128f,
        16 => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
        24 => ((b[0] | (b[1] << 8) | (b[2] << 16)) << 8 >> 8) / 8388608f,
        _ => isFloat ? BinaryPrimitives.ReadSingleLittleEndian(b) : BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
    };

    /// <summary>
    /// Case and spaces count, as in "fmt "; a tag running past the end is simply no match.
    /// </summary>
    private static bool Tag(ReadOnlySpan<byte> d, int at, string tag) =>
        at + 4 <= d.Length && d[at] == tag[0] && d[at + 1] == tag[1] && d[at + 2] == tag[2] && d[at + 3] == tag[3];

    /// <summary>
    /// Used for error text only: bytes outside printable ASCII show as '?', keeping control
    /// characters out of the log.
    /// </summary>
    private static string TagText(ReadOnlySpan<byte> d, int at)
    {
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++) c[i] = at + i < d.Length && d[at + i] is >= 32 and < 127 ? (char)d[at + i] : '?';
        return new string(c);
    }
}
