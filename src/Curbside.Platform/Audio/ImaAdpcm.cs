/*
 * Turns the block data of a mono or stereo ADPCM clip into a mono float clip. Decode checks the
 * layout, sizes the output and walks the blocks, while Step turns each 4-bit code into the next
 * sample. The predictor and step index carry over from code to code per channel and are reloaded
 * from every block header, so no block depends on the one before it. Malformed layouts or headers
 * throw InvalidDataException.
 */
namespace Curbside.Platform.Audio;

/// <summary>
/// Decoder of IMA ADPCM in WAVE files: blocks that start with a 16-bit sample and a step index per channel, then
/// 4-bit codes, low nibble first; stereo blocks interleave the channels four bytes at a time.
/// </summary>
internal static class ImaAdpcm
{
    /// <summary>
    /// Indexed by a code's low three bits: magnitudes 0 to 3 shrink the step by one entry, larger
    /// ones grow it by 2 to 8.
    /// </summary>
    private static readonly int[] IndexStep = { -1, -1, -1, -1, 2, 4, 6, 8 };

    private static readonly short[] StepSize =
    {
        7, 8, 9, 10, 11, 12, 13, 14, 16, 17, 19, 21, 23, 25, 28, 31, 34, 37, 41, 45, 50, 55, 60, 66, 73, 80, 88, 97,
        107, 118, 130, 143, 157, 173, 190, 209, 230, 253, 279, 307, 337, 371, 408, 449, 494, 544, 598, 658, 724, 796,
        876, 963, 1060, 1166, 1282, 1411, 1552, 1707, 1878, 2066, 2272, 2499, 2749, 3024, 3327, 3660, 4026, 4428, 4871,
        5358, 5894, 6484, 7132, 7845, 8630, 9493, 10442, 11487, 12635, 13899, 15289, 16818, 18500, 20350, 22385, 24623,
        27086, 29794, 32767,
    };

    public static AudioClip Decode(ReadOnlySpan<byte> data, string name, ushort channels, int rate, ushort blockAlign, ushort samplesPerBlock, long totalSamples)
    {
        if (channels is not (1 or 2)) throw new InvalidDataException($"ADPCM with {channels} channels is not supported");
        if (rate < 1000 || rate > 192000) throw new InvalidDataException($"unsupported sample rate {rate}");
        int header = 4 * channels;
        if (blockAlign <= header || (blockAlign - header) % (4 * channels) != 0) throw new InvalidDataException($"bad ADPCM block size {blockAlign}");
        // Two codes per byte, plus the header's own sample: a 256-byte mono block gives (256 - 4)
        // * 2 + 1 = 505 samples, as does a 512-byte stereo block per channel.
        int perBlock = (blockAlign - header) * 2 / channels + 1;
        if (samplesPerBlock != 0 && samplesPerBlock != perBlock) throw new InvalidDataException($"ADPCM block of {blockAlign} bytes cannot hold {samplesPerBlock} samples");

        // Integer division drops an incomplete block at the end of the data.
        int blocks = data.Length / blockAlign;
        long count = (long)blocks * perBlock;
        // A negative total means no limit; otherwise it trims the surplus samples that fill up the
        // last block.
        if (totalSamples >= 0 && totalSamples < count) count = totalSamples;
        var output = new float[count];
        Span<int> predictor = stackalloc int[2];
        Span<int> index = stackalloc int[2];
        // Scales 16-bit values to -1..1 and averages the channels, which are summed into one
        // output slot.
        float mix = 1f / (32768f * channels);

        for (int b = 0; b < blocks; b++)
        {
            var block = data.Slice(b * blockAlign, blockAlign);
            long first = (long)b * perBlock;
            for (int c = 0; c < channels; c++)
            {
                predictor[c] = (short)(block[4 * c] | (block[4 * c + 1] << 8));
                index[c] = block[4 * c + 2];
                if (index[c] > 88) throw new InvalidDataException($"bad ADPCM step index {index[c]}");
            }
            if (first < count)
            {
                float sum = 0f;
                for (int c = 0; c < channels; c++) sum += predictor[c];
                output[first] = sum * mix;
            }
            // After the header: groups of 4 bytes per channel, each holding 8 samples of that channel.
            int groups = (blockAlign - header) / (4 * channels);
            for (int g = 0; g < groups; g++)
            {
                for (int c = 0; c < channels; c++)
                {
                    int at = header + (g * channels + c) * 4;
                    for (int k = 0; k < 8; k++)
                    {
                        int code = (block[at + k / 2] >> ((k & 1) * 4)) & 0xF;
                        int sample = Step(code, ref predictor[c], ref index[c]);
                        long o = first + 1 + g * 8 + k;
                        if (o < count) output[o] += sample * mix;
                    }
                }
            }
        }
        return AudioClip.Create(name, output, rate);
    }

    private static int Step(int code, ref int predictor, ref int index)
    {
        // Read before the index moves, so a code is scaled by the current step. At index 8 (step
        // 16), code 5 gives 2 + 16 + 4 = 22, and the index becomes 12.
        int step = StepSize[index];
        int diff = step >> 3;
        if ((code & 4) != 0) diff += step;
        if ((code & 2) != 0) diff += step >> 1;
        if ((code & 1) != 0) diff += step >> 2;
        // Bit 3 is the sign; diff is never negative, so each direction needs only one limit.
        predictor = (code & 8) != 0 ? Math.Max(-32768, predictor - diff) : Math.Min(32767, predictor + diff);
        index = Math.Clamp(index + IndexStep[code & 7], 0, 88);
        return predictor;
    }
}
