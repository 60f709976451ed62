namespace Curbside.Game.Content.Sounds;

/// <summary>
/// Stand-in for a missing voice file: a mumble with one vowel-like syllable per word of the line, on a falling
/// pitch (higher for the female voice), so a passenger still audibly says something of about the right length.
/// </summary>
internal static class VoiceFallback
{
    // Formant pairs (Hz) of a few vowels: a, e, o, i, u.
    private static readonly (float F1, float F2)[] Vowels = { (750f, 1200f), (500f, 1800f), (450f, 850f), (300f, 2200f), (350f, 700f) };

    public static float Length(string text) => 0.12f + Words(text) * 0.24f;

    public static void Render(float[] s, string text, bool female, uint seed)
    {
        var noise = new Noise(seed);
        int words = Words(text);
        float basePitch = female ? 210f : 118f;
        bool question = text.TrimEnd().EndsWith('?');
        double phase = 0;
        var f1 = new Synth.BandPass();
        var f2 = new Synth.BandPass();
        float total = s.Length / (float)Synth.Rate;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate - 0.06f;
            int w = Math.Clamp((int)(t / 0.24f), 0, words - 1);
            float local = t - w * 0.24f;
            float env = t < 0f ? 0f : Synth.Gate(local, 0.03f, 0.07f, 0.2f);
            float progress = Math.Clamp(t / MathF.Max(0.1f, total), 0f, 1f);
            float contour = question ? 1f + 0.25f * progress * progress : 1.12f - 0.22f * progress;
            phase += basePitch * contour * (1f + 0.02f * MathF.Sin(t * 31f)) / Synth.Rate;
            // Glottal buzz: a narrow pulse rich in harmonics, shaped by two vowel formants.
            float buzz = Synth.Frac(phase) < 0.08 ? 1f : -0.087f;
            var (a, b) = Vowels[(w * 3 + (int)(seed % 5)) % Vowels.Length];
            float voiced = f1.Step(buzz + noise.Next() * 0.05f, a, 6f) + 0.6f * f2.Step(buzz, b, 8f);
            s[i] = voiced * env;
        }
        Synth.HighPass(s, 90f);
        Synth.Normalize(s, 0.6f);
    }

    private static int Words(string text) => Math.Max(1, text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length);
}
