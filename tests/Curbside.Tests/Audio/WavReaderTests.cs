/*
 * Checks WAV decoding with round trips, hand-built files, a stored ADPCM reference and damaged
 * input. Read throws InvalidDataException with a reason, whereas TryLoad turns a failure into null
 * and a log entry. Good files come from WavWriter or from Build, and the damaged ones are made by
 * slicing or patching a good one.
 */
using System.Buffers.Binary;
using Curbside.Platform.Audio;
using Curbside.Platform.Storage;

namespace Curbside.Tests.Audio;

public class WavReaderTests
{
    [Fact]
    public void WrittenClipReadsBackWithinOneStep()
    {
        // 2205 samples at 22050 Hz last the 0.1 s expected below.
        var samples = new float[2205];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.05f) * 0.9f;
        var clip = AudioClip.Create("tone", samples, 22050);

        var back = WavReader.Read(WavWriter.ToBytes(clip), "tone");

        Assert.Equal(22050, back.SampleRate);
        Assert.Equal(0.1f, back.Length, 5);
        for (int i = 0; i < samples.Length; i++) Assert.Equal(samples[i], back.Samples[i], 1e-4f);
    }

    /// <summary>
    /// 8-bit samples are unsigned around 128, so 0 reads as -1 and 128 as 0. The 24-bit pair is -1
    /// and 0.5, averaging -0.25; the float pair is 0.5 and -0.5, averaging 0.
    /// </summary>
    [Theory]
    [InlineData(8, false, new byte[] { 0, 128, 255, 128 }, -1f, 0f)]
    [InlineData(24, false, new byte[] { 0, 0, 0x80, 0, 0, 0x40 }, -0.25f, 0f)]   // stereo pairs are averaged
    [InlineData(32, true, new byte[] { 0, 0, 0, 0x3F, 0, 0, 0, 0xBF }, 0f, 0f)]
    public void ReadsOtherEncodingsAndFoldsStereo(int bits, bool isFloat, byte[] pcm, float first, float second)
    {
        int channels = bits == 8 ? 1 : 2;
        var clip = WavReader.Read(Build(bits, isFloat, channels, pcm), "x");
        Assert.Equal(first, clip.Samples[0], 3);
        // The stereo rows hold a single frame, so they have no second sample to compare.
        if (clip.Samples.Length > 1) Assert.Equal(second, clip.Samples[1], 3);
    }

    [Fact]
    public void ImaAdpcmDecodesLikeTheReferenceEncoder()
    {
        var clip = WavReader.Read(Convert.FromBase64String(AdpcmFixture.ImaWav), "chirp");
        var reference = Convert.FromBase64String(AdpcmFixture.ReferencePcm16);

        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(reference.Length / 2, clip.SampleCount);
        // The tolerance is far below one 16-bit step (1/32768, about 0.00003), so each decoded
        // sample must match the reference exactly.
        for (int i = 0; i < clip.SampleCount; i++)
            Assert.Equal(BinaryPrimitives.ReadInt16LittleEndian(reference.AsSpan(2 * i)) / 32768f, clip.Samples[i], 1e-6f);
    }

    [Theory]
    [InlineData("cut data")]
    [InlineData("cut header")]
    [InlineData("not riff")]
    [InlineData("no data")]
    [InlineData("unknown encoding")]
    public void BadFilesAreRefusedWithAReason(string fault)
    {
        var good = WavWriter.ToBytes(AudioFixture.Constant(0.01f, rate: 22050));
        // Each cut hits a different place: 100 bytes off the end leaves less data than the header
        // declares, 30 bytes stop inside the format chunk, and 36 stop just before the data chunk.
        byte[] bad = fault switch
        {
            "cut data" => good[..(good.Length - 100)],
            "cut header" => good[..30],
            "not riff" => "OggS"u8.ToArray().Concat(good[4..]).ToArray(),
            "no data" => good[..36],
            _ => WithFormat(good, 0x55),
        };
        var ex = Assert.Throws<InvalidDataException>(() => WavReader.Read(bad, "bad"));
        Assert.False(string.IsNullOrWhiteSpace(ex.Message));
    }

    [Fact]
    public void TryLoadLogsAndReturnsNullForMissingOrTruncatedFiles()
    {
        string dir = Directory.CreateTempSubdirectory("curbside-wav").FullName;
        try
        {
            var log = new GameLog(null, console: false);
            string path = Path.Combine(dir, "hey.wav");
            // 0.2 s at 22050 Hz is 4410 samples, so 500 bytes keep the header but lose most of the
            // data.
            File.WriteAllBytes(path, WavWriter.ToBytes(AudioFixture.Constant(0.2f, rate: 22050))[..500]);

            Assert.Null(WavReader.TryLoad(path, log));
            Assert.True(log.Contains("hey.wav"));
            Assert.Null(WavReader.TryLoad(Path.Combine(dir, "missing.wav"), log));
            Assert.True(log.Contains("not found"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Patches a copy, leaving the caller's array intact. Offset 20 is the format tag only when the
    /// format chunk directly follows the 12-byte RIFF header.
    /// </summary>
    private static byte[] WithFormat(byte[] wav, ushort format)
    {
        var copy = (byte[])wav.Clone();
        BinaryPrimitives.WriteUInt16LittleEndian(copy.AsSpan(20), format);
        return copy;
    }

    private static byte[] Build(int bits, bool isFloat, int channels, byte[] pcm)
    {
        // The header takes 44 bytes: 12 for RIFF, 24 for the format chunk and 8 for the data
        // chunk's name and size.
        var d = new byte[44 + pcm.Length];
        "RIFF"u8.CopyTo(d);
        // The RIFF size leaves out its own 8 bytes of name and size.
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(4), d.Length - 8);
        "WAVEfmt "u8.CopyTo(d.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(16), 16);
        // Format tag 3 means IEEE float and 1 means integer PCM.
        BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(20), (ushort)(isFloat ? 3 : 1));
        BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(22), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(24), 22050);
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(28), 22050 * channels * bits / 8);
        // Bytes per frame over all channels: 24-bit stereo gives 2 * 24 / 8 = 6.
        BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(32), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(34), (ushort)bits);
        "data"u8.CopyTo(d.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(40), pcm.Length);
        pcm.CopyTo(d.AsSpan(44));
        return d;
    }
}
