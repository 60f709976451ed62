namespace Curbside.Game.Content.Sounds;

/// <summary>Generators of the car's own sounds: engine, tyres, horn, indicator, doors and the police siren.</summary>
internal static class CarSounds
{
    public const float EngineHumLength = 1f;

    /// <summary>
    /// Idle-to-cruise engine drone at pitch 1: a 55 Hz fundamental with firing-order harmonics, a slow rumble and
    /// a little exhaust noise. Every partial completes whole cycles in one second, so the loop is seamless and the
    /// car can bend the pitch freely.
    /// </summary>
    public static void EngineHum(float[] target) => Synth.RenderLoop(target, 0.1f, s =>
    {
        var noise = new Noise(11);
        float lp = 0f, a = Synth.OnePole(400f);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Synth.Rate;
            // Four cylinders fire twice per turn: a pulse train at 110 Hz shapes the drone.
            float firing = 0.55f + 0.45f * Synth.Sine(t * 110);
            float tone = 0.5f * Synth.SawBl(t * 55, 55.0 / Synth.Rate) + 0.3f * Synth.Sine(t * 110) + 0.18f * Synth.Pulse(t * 165, 165.0 / Synth.Rate, 0.3f) + 0.1f * Synth.Sine(t * 220);
            float wobble = 1f + 0.08f * Synth.Sine(t * 3);
            lp += (noise.Next() - lp) * a;
            s[i] = (tone * firing * wobble + lp * 0.6f) * 0.8f;
        }
        // The filters settle within the cross-fade, which hides their start.
        Synth.LowPass(s, 2200f);
        Synth.HighPass(s, 30f);
        Synth.Normalize(s, 0.7f);
    });

    /// <summary>Tyre screech loop: a wavering squeal near 1 kHz over band-passed hiss.</summary>
    public static void Skid(float[] target) => Synth.RenderLoop(target, 0.15f, s =>
    {
        var noise = new Noise(23);
        var bp = new Synth.BandPass();
        var bp2 = new Synth.BandPass();
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float f = 950f + 120f * MathF.Sin(t * 17f) + 60f * MathF.Sin(t * 41f + 1f) + 40f * noise.Next();
            phase += f / Synth.Rate;
            float squeal = Synth.Sine(phase) * (0.7f + 0.3f * MathF.Sin(t * 29f));
            float hiss = bp.Step(noise.Next(), 2600f, 1.2f);
            float rub = bp2.Step(noise.Next(), 1900f + 300f * MathF.Sin(t * 9f), 6f);
            s[i] = squeal * 0.45f + hiss * 0.5f + rub * 0.5f;
        }
        Synth.Normalize(s, 0.65f);
    });

    /// <summary>Two-note car horn (a major third apart), buzzy and band-limited like a small trumpet speaker.</summary>
    public static void Horn(float[] s)
    {
        float length = s.Length / (float)Synth.Rate;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float env = Synth.Gate(t, 0.015f, 0.06f, length);
            float x = Synth.Pulse(t * 392.0, 392.0 / Synth.Rate, 0.42f) * 0.5f + Synth.Pulse(t * 494.0, 494.0 / Synth.Rate, 0.38f) * 0.5f;
            s[i] = x * env;
        }
        Synth.LowPass(s, 2400f);
        Synth.LowPass(s, 3000f);
        Synth.HighPass(s, 250f);
        Synth.FadeTail(s, 0.03f);
        Synth.Normalize(s, 0.7f);
    }

    /// <summary>The relay click of the indicator; the "tock" is a lower, softer copy.</summary>
    public static void Tick(float[] s, bool tock)
    {
        var noise = new Noise(tock ? 37u : 31u);
        float f = tock ? 1700f : 2300f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float env = Synth.Hit(t, 0.0005f, 0.006f);
            s[i] = (Synth.Sine(t * f) * 0.6f + noise.Next() * 0.4f) * env + Synth.Sine(t * 420.0) * Synth.Hit(t, 0.001f, 0.012f) * 0.4f;
        }
        Synth.Normalize(s, tock ? 0.4f : 0.5f);
    }

    /// <summary>Door opening: the handle's latch clicking free, then a short hinge creak.</summary>
    public static void DoorOpen(float[] s)
    {
        var noise = new Noise(41);
        var bp = new Synth.BandPass();
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float latch = (noise.Next() * 0.7f + Synth.Sine(t * 1100.0) * 0.3f) * Synth.Hit(t, 0.001f, 0.012f)
                        + noise.Next() * Synth.Hit(t - 0.05f, 0.001f, 0.01f) * 0.6f;
            float creakT = t - 0.09f;
            float creak = 0f;
            if (creakT > 0f)
            {
                phase += (180f + 90f * creakT + 25f * MathF.Sin(creakT * 60f)) / Synth.Rate;
                float rasp = Synth.Frac(phase) < 0.12 ? 1f : 0f;
                creak = bp.Step(rasp, 900f, 3f) * Synth.Gate(creakT, 0.03f, 0.12f, 0.35f) * 0.9f;
            }
            s[i] = latch + creak;
        }
        Synth.FadeTail(s, 0.05f);
        Synth.Normalize(s, 0.6f);
    }

    /// <summary>Door closing: a padded body thump and the latch catching.</summary>
    public static void DoorClose(float[] s)
    {
        var noise = new Noise(43);
        float lp = 0f, a = Synth.OnePole(300f);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            phase += (95f - 40f * MathF.Min(t * 8f, 1f)) / Synth.Rate;
            lp += (noise.Next() - lp) * a;
            float thump = (Synth.Sine(phase) * 0.8f + lp * 1.5f) * Synth.Hit(t, 0.002f, 0.07f);
            float latch = (noise.Next() * 0.6f + Synth.Sine(t * 1800.0) * 0.4f) * Synth.Hit(t - 0.012f, 0.0005f, 0.01f) * 0.5f;
            float rattle = noise.Next() * Synth.Hit(t - 0.03f, 0.004f, 0.05f) * 0.12f;
            s[i] = thump + latch + rattle;
        }
        Synth.Normalize(s, 0.8f);
    }

    public const float SirenLength = 4f;

    /// <summary>
    /// Police wail loop: a tone sweeping 650 to 1350 Hz and back twice in the loop, with a touch of growl. The
    /// sweep is tuned so the loop holds a whole number of cycles and joins without a click.
    /// </summary>
    public static void Siren(float[] s)
    {
        int n = s.Length;
        double Freq(int i)
        {
            double t = i / (double)Synth.Rate;
            double p = t / (SirenLength / 2) * Math.PI * 2;
            return 1000 - 350 * Math.Cos(p);
        }
        double cycles = 0;
        for (int i = 0; i < n; i++) cycles += Freq(i) / Synth.Rate;
        double k = Math.Round(cycles) / cycles;
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double step = Freq(i) * k / Synth.Rate;
            float x = Synth.Triangle(phase) * 0.6f + Synth.Pulse(phase, step, 0.5f) * 0.25f + Synth.Sine(phase * 2) * 0.15f;
            s[i] = x;
            phase += step;
        }
        Synth.Normalize(s, 0.6f);
    }
}
