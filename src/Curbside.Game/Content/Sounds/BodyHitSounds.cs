namespace Curbside.Game.Content.Sounds;

/// <summary>Soft, low thuds of a body thrown against a car: a dull thump, a slap and a tumbling bump.</summary>
internal static class BodyHitSounds
{
    /// <summary>Seed, thump pitch (Hz), thump decay (s) and slap share of each variant.</summary>
    public readonly record struct Recipe(uint Seed, float ThumpHz, float Decay, float Slap);

    public static readonly Recipe[] Hits =
    {
        new(11, 62f, 0.12f, 0.35f),
        new(22, 78f, 0.09f, 0.6f),
        new(33, 54f, 0.16f, 0.25f),
        new(44, 70f, 0.1f, 0.45f),
    };

    public const float Length = 0.5f;

    public static void Hit(float[] s, Recipe r)
    {
        var noise = new Noise(r.Seed);
        float lp = 0f, a = Synth.OnePole(600f);
        double phase = 0;
        // A second, smaller bump where the body lands.
        float second = 0.18f + noise.Unit() * 0.1f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            phase += r.ThumpHz * (1f + 0.8f * MathF.Exp(-t * 25f)) / Synth.Rate;
            lp += (noise.Next() - lp) * a;
            float thump = (Synth.Sine(phase) + lp * 1.5f) * Synth.Hit(t, 0.003f, r.Decay);
            float slap = noise.Next() * Synth.Hit(t, 0.001f, 0.025f) * r.Slap;
            float dt = t - second;
            float land = dt > 0f ? (Synth.Sine(dt * r.ThumpHz * 0.8f) + lp) * Synth.Hit(dt, 0.004f, r.Decay * 0.7f) * 0.45f : 0f;
            // Faded out over the last tenth of a second, so the clip ends in silence.
            float fade = MathF.Min(1f, (Length - t) / 0.1f);
            s[i] = Math.Clamp((thump + slap + land) * 0.8f * MathF.Max(0f, fade), -1f, 1f);
        }
    }
}
