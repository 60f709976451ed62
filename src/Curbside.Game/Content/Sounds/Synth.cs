namespace Curbside.Game.Content.Sounds;

/// <summary>
/// Small building blocks of the sound kit: oscillators, envelopes, filters and buffer helpers. Everything works on
/// plain float buffers at <see cref="Rate"/> and is deterministic.
/// </summary>
internal static class Synth
{
    /// <summary>Sample rate of every synthesised clip: plenty for car sounds and chiptune, half the memory of 44.1 kHz.</summary>
    public const int Rate = 22050;

    public const float Tau = MathF.PI * 2f;

    public static float Sine(double phase) => MathF.Sin((float)(Frac(phase) * Tau));

    public static float Square(double phase, float duty = 0.5f) => Frac(phase) < duty ? 1f : -1f;

    public static float Saw(double phase) => (float)(2.0 * Frac(phase) - 1.0);

    public static float Triangle(double phase)
    {
        float p = (float)Frac(phase);
        return p < 0.5f ? 4f * p - 1f : 3f - 4f * p;
    }

    public static double Frac(double x) => x - Math.Floor(x);

    /// <summary>
    /// Band-limited pulse: the square with its edges smoothed over one sample (polynomial band-limited steps), so
    /// high notes do not fold back into a hiss of aliases. <paramref name="cyclesPerSample"/> is frequency / rate.
    /// </summary>
    public static float Pulse(double phase, double cyclesPerSample, float duty = 0.5f)
    {
        double t = Frac(phase);
        float x = t < duty ? 1f : -1f;
        x += Blep(t, cyclesPerSample);
        x -= Blep(Frac(t + 1.0 - duty), cyclesPerSample);
        return x;
    }

    /// <summary>Band-limited rising saw, -1..1.</summary>
    public static float SawBl(double phase, double cyclesPerSample)
    {
        double t = Frac(phase);
        return (float)(2.0 * t - 1.0) - Blep(t, cyclesPerSample);
    }

    private static float Blep(double t, double dt)
    {
        if (dt <= 0) return 0f;
        if (t < dt)
        {
            double x = t / dt;
            return (float)(x + x - x * x - 1.0);
        }
        if (t > 1.0 - dt)
        {
            double x = (t - 1.0) / dt;
            return (float)(x * x + x + x + 1.0);
        }
        return 0f;
    }

    /// <summary>Attack then exponential decay: 0 at t=0, 1 at the end of the attack, e^-1 after <paramref name="decay"/> more seconds.</summary>
    public static float Hit(float t, float attack, float decay)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>Attack, hold at 1, release to 0 at <paramref name="length"/>.</summary>
    public static float Gate(float t, float attack, float release, float length)
    {
        if (t < 0f || t >= length) return 0f;
        if (t < attack) return t / attack;
        float left = length - t;
        return left < release ? left / release : 1f;
    }

    /// <summary>Coefficient of a one-pole low-pass with the given corner frequency.</summary>
    public static float OnePole(float cutoffHz) => 1f - MathF.Exp(-Tau * cutoffHz / Rate);

    /// <summary>One-pole low-pass in place.</summary>
    public static void LowPass(float[] s, float cutoffHz)
    {
        float a = OnePole(cutoffHz), y = 0f;
        for (int i = 0; i < s.Length; i++) s[i] = y += (s[i] - y) * a;
    }

    /// <summary>One-pole high-pass in place.</summary>
    public static void HighPass(float[] s, float cutoffHz)
    {
        float a = OnePole(cutoffHz), y = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            y += (s[i] - y) * a;
            s[i] -= y;
        }
    }

    /// <summary>Fades the last <paramref name="seconds"/> to silence, so a ringing tail never ends in a click.</summary>
    public static void FadeTail(float[] s, float seconds)
    {
        int n = Math.Min(s.Length, (int)(seconds * Rate));
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            s[s.Length - 1 - i] *= k * k;
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public static void Normalize(float[] s, float peak)
    {
        float max = 0f;
        foreach (var x in s) max = MathF.Max(max, MathF.Abs(x));
        if (max < 1e-6f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>
    /// Renders <paramref name="render"/> over the loop length plus a tail and folds the tail over the head with a
    /// cross-fade, so the clip loops without a click whatever it holds (noise, random events).
    /// </summary>
    public static void RenderLoop(float[] target, float fadeSeconds, Action<float[]> render)
    {
        int n = target.Length;
        int fade = Math.Min(n / 2, (int)(fadeSeconds * Rate));
        var work = new float[n + fade];
        render(work);
        for (int i = 0; i < n; i++) target[i] = work[i];
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            target[i] = work[i] * k + work[n + i] * (1f - k);
        }
    }

    /// <summary>Frequency of a note: MIDI number 69 is A at 440 Hz.</summary>
    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>
    /// A state-variable band-pass in its trapezoidal form, stepped one sample at a time (for swept or resonant
    /// noises). Stable at any cutoff and resonance; the peak gain is about <c>q</c>.
    /// </summary>
    public struct BandPass
    {
        private float _ic1, _ic2;

        public float Step(float x, float cutoffHz, float q)
        {
            float g = MathF.Tan(MathF.PI * Math.Clamp(cutoffHz, 20f, Rate * 0.45f) / Rate);
            float k = 1f / MathF.Max(0.3f, q);
            float a1 = 1f / (1f + g * (g + k));
            float a2 = g * a1;
            float a3 = g * a2;
            float v3 = x - _ic2;
            float v1 = a1 * _ic1 + a2 * v3;
            float v2 = _ic2 + a2 * _ic1 + a3 * v3;
            _ic1 = 2f * v1 - _ic1;
            _ic2 = 2f * v2 - _ic2;
            return v1;
        }
    }
}
