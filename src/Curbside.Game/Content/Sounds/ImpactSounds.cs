namespace Curbside.Game.Content.Sounds;

/// <summary>Generators of collision sounds: a thump of the body, crunching panels, clanking metal, breaking glass.</summary>
internal static class ImpactSounds
{
    /// <summary>How a crash variant is mixed: body thump, crunch noise, metal ring and glass in some proportion.</summary>
    public readonly record struct Recipe(uint Seed, float Thump, float Crunch, float Metal, float Glass, float ThumpHz);

    public static readonly Recipe[] Crashes =
    {
        new(101, 1.0f, 0.8f, 0.3f, 0.0f, 70f),   // heavy body hit
        new(202, 0.6f, 0.6f, 1.0f, 0.0f, 90f),   // metal on metal
        new(303, 0.5f, 0.7f, 0.3f, 0.9f, 80f),   // lamp glass breaking
        new(404, 0.9f, 0.3f, 0.2f, 0.0f, 55f),   // dull bump into a barrier
        new(505, 0.7f, 1.0f, 0.6f, 0.3f, 65f),   // crunch
    };

    public static void Crash(float[] s, Recipe r)
    {
        var noise = new Noise(r.Seed);
        var crunchBp = new Synth.BandPass();
        float lp = 0f, a = Synth.OnePole(900f);
        // Metal: a few inharmonic partials with their own decays.
        Span<float> metalHz = stackalloc float[5];
        Span<float> metalDecay = stackalloc float[5];
        for (int k = 0; k < 5; k++)
        {
            metalHz[k] = 420f * (1f + k * 1.37f + noise.Unit() * 0.3f);
            metalDecay[k] = 0.12f + noise.Unit() * 0.25f;
        }
        // Glass: random tiny pings spread over the first half second.
        const int pings = 14;
        Span<float> pingAt = stackalloc float[pings];
        Span<float> pingHz = stackalloc float[pings];
        for (int k = 0; k < pings; k++)
        {
            pingAt[k] = 0.01f + noise.Unit() * noise.Unit() * 0.5f;
            pingHz[k] = 2500f + noise.Unit() * 4500f;
        }
        double thumpPhase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            thumpPhase += r.ThumpHz * (1f + 1.5f * MathF.Exp(-t * 30f)) / Synth.Rate;
            lp += (noise.Next() - lp) * a;
            float thump = (Synth.Sine(thumpPhase) + lp * 2f) * Synth.Hit(t, 0.002f, 0.09f);

            // Crunch: noise in bursts, its band drifting down as the panel folds.
            float bursts = 0.5f + 0.5f * MathF.Sin(t * 90f + noise.Next() * 0.5f);
            float crunch = crunchBp.Step(noise.Next(), 1800f - 900f * MathF.Min(t * 3f, 1f), 1.5f) * bursts * Synth.Hit(t, 0.001f, 0.16f) * 2f;

            float metal = 0f;
            for (int k = 0; k < 5; k++) metal += Synth.Sine(t * metalHz[k]) * MathF.Exp(-t / metalDecay[k]);
            metal *= Synth.Hit(t, 0.002f, 10f) * 0.3f;

            float glass = 0f;
            for (int k = 0; k < pings; k++)
            {
                float dt = t - pingAt[k];
                if (dt > 0f && dt < 0.08f) glass += Synth.Sine(dt * pingHz[k]) * MathF.Exp(-dt * 60f);
            }
            glass += noise.Next() * Synth.Hit(t, 0.001f, 0.05f) * 0.5f;

            s[i] = thump * r.Thump + crunch * r.Crunch + metal * r.Metal + glass * r.Glass * 0.5f;
        }
        Synth.HighPass(s, 35f);
        Synth.FadeTail(s, 0.25f);
        Synth.Normalize(s, 0.85f);
    }
}
