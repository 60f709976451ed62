namespace Curbside.Platform.Audio;

/// <summary>
/// Mixes the audio system's voices into interleaved stereo float frames at a fixed output rate. Each voice keeps a
/// render cursor that follows the platform's playback position: it is re-read on every new play or seek and when
/// the two drift further apart than the output's buffering explains (a stalled frame, a device that ran dry).
/// Gain and pan glide across a block so volume changes do not click. Works on buffers the caller owns and
/// allocates nothing, so a device output can call it every frame.
/// </summary>
public sealed class AudioRenderer
{
    /// <summary>Render cursor may run this far ahead of the platform position (it renders ahead by the buffered audio).</summary>
    public const double MaxLeadSeconds = 0.25;

    /// <summary>Render cursor may lag this far behind before it jumps to the platform position.</summary>
    public const double MaxLagSeconds = 0.06;

    /// <summary>A voice that stops or pauses fades out over this many output frames instead of cutting off with a click.</summary>
    public const int FadeOutFrames = 256;

    public AudioRenderer(int outputRate)
    {
        if (outputRate < 8000 || outputRate > 192000) throw new ArgumentOutOfRangeException(nameof(outputRate));
        OutputRate = outputRate;
    }

    public int OutputRate { get; }

    /// <summary>Cursor jumps made to follow the platform (after plays and seeks, drift corrections).</summary>
    public int Resyncs { get; private set; }

    /// <summary>Fills <paramref name="stereo"/> (left, right, left, right...) with the mix of every audible voice.</summary>
    public void Render(AudioSystem system, Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0) return;
        var sources = system.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            MixVoice(s.MainVoice, stereo, frames);
            foreach (var v in s.OneShotVoices) MixVoice(v, stereo, frames);
        }
        for (int i = 0; i < stereo.Length; i++) stereo[i] = SoftClip(stereo[i]);
    }

    private void MixVoice(AudioVoice v, Span<float> stereo, int frames)
    {
        if (!v.Audible)
        {
            if (v.RenderedAudible)
            {
                v.RenderedAudible = false;
                if (v.Clip is { Length: > 0 } c && v.RenderedGain > 0f)
                    Mix(v, c, stereo, Math.Min(frames, FadeOutFrames), v.RenderedGain, 0f, v.RenderedPan, v.RenderedPan);
                v.RenderedGain = 0f;
            }
            return;
        }
        var clip = v.Clip!;
        double length = clip.Length;
        if (length <= 0) return;
        v.RenderedAudible = true;

        if (v.RenderedStartCount != v.StartCount)
        {
            v.RenderedStartCount = v.StartCount;
            v.RenderTime = v.Time;
            v.RenderedGain = v.Gain;
            v.RenderedPan = v.Pan;
            Resyncs++;
        }
        else
        {
            double lead = v.RenderTime - v.Time;
            if (v.Loop)
            {
                lead %= length;
                if (lead > length / 2) lead -= length;
                else if (lead < -length / 2) lead += length;
            }
            if (lead > MaxLeadSeconds * Math.Max(1f, v.Rate) || lead < -MaxLagSeconds * Math.Max(1f, v.Rate))
            {
                v.RenderTime = v.Time;
                Resyncs++;
            }
        }

        if (!v.Loop && v.RenderTime >= length) return;

        float g0 = v.RenderedGain, g1 = v.Gain;
        float p0 = v.RenderedPan, p1 = v.Pan;
        v.RenderedGain = g1;
        v.RenderedPan = p1;
        // A long clip still being synthesised plays silent meanwhile: no frame waits for a song.
        if ((g0 <= 0f && g1 <= 0f) || !clip.ReadyToMix())
        {
            AdvanceCursor(v, frames, length);
            return;
        }

        Mix(v, clip, stereo, frames, g0, g1, p0, p1);
    }

    /// <summary>Adds <paramref name="frames"/> frames of the voice from its render cursor, gliding gain and pan, and moves the cursor on.</summary>
    private void Mix(AudioVoice v, AudioClip clip, Span<float> stereo, int frames, float g0, float g1, float p0, float p1)
    {
        double length = clip.Length;
        double rate = clip.SampleRate;
        double step = v.Rate * rate / OutputRate;
        double pos = v.RenderTime * rate;
        float inv = 1f / frames;
        var samples = clip.Samples;
        int n = samples.Length;
        bool loop = v.Loop;
        for (int f = 0; f < frames; f++)
        {
            float k = f * inv;
            float g = g0 + (g1 - g0) * k;
            float pan = p0 + (p1 - p0) * k;
            float x;
            if (loop)
            {
                if (pos >= n) pos -= n * Math.Floor(pos / n);
                x = Interpolate(samples, pos, true);
            }
            else
            {
                if (pos >= n) break;
                x = Interpolate(samples, pos, false);
            }
            x *= g;
            stereo[2 * f] += x * MathF.Min(1f, 1f - pan);
            stereo[2 * f + 1] += x * MathF.Min(1f, 1f + pan);
            pos += step;
        }
        v.RenderTime = pos / rate;
        if (loop && v.RenderTime >= length) v.RenderTime %= length;
    }

    private void AdvanceCursor(AudioVoice v, int frames, double length)
    {
        double t = v.RenderTime + v.Rate * frames / (double)OutputRate;
        v.RenderTime = v.Loop ? t % length : t;
    }

    private static float Interpolate(float[] s, double position, bool loop)
    {
        int i = (int)position;
        float frac = (float)(position - i);
        float a = s[i];
        int j = i + 1;
        float b = j < s.Length ? s[j] : loop ? s[0] : 0f;
        return a + (b - a) * frac;
    }

    /// <summary>Linear up to 0.8, then a gentle knee toward 1 so a pile-up of sounds never wraps or cracks.</summary>
    internal static float SoftClip(float x)
    {
        float a = MathF.Abs(x);
        if (a <= 0.8f) return x;
        float y = 0.8f + 0.2f * MathF.Tanh((a - 0.8f) / 0.2f);
        return x < 0 ? -y : y;
    }
}
