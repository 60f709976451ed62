namespace Curbside.Game.Content.Sounds;

/// <summary>Generators of the service and interface sounds: cash register, fuel pump, car wash, clicks.</summary>
internal static class ServiceSounds
{
    /// <summary>Cash register: the drawer's mechanical clack, a bright bell and a few coins.</summary>
    public static void KaChing(float[] s)
    {
        var noise = new Noise(61);
        var bp = new Synth.BandPass();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float clack = bp.Step(noise.Next(), 1400f, 2f) * (Synth.Hit(t, 0.001f, 0.02f) + Synth.Hit(t - 0.06f, 0.001f, 0.015f) * 0.7f) * 1.6f;
            float bt = t - 0.1f;
            float bell = 0f;
            if (bt > 0f)
            {
                // Bell partials: a struck bell is inharmonic; these ratios ring bright without sounding sour.
                bell = Synth.Sine(bt * 2093.0) * MathF.Exp(-bt * 3f)
                     + Synth.Sine(bt * 2093.0 * 2.76) * MathF.Exp(-bt * 6f) * 0.5f
                     + Synth.Sine(bt * 2093.0 * 4.07) * MathF.Exp(-bt * 11f) * 0.2f
                     + Synth.Sine(bt * 2637.0) * MathF.Exp(-bt * 3.5f) * 0.6f;
                bell *= MathF.Min(bt * 800f, 1f);
            }
            float coins = 0f;
            for (int k = 0; k < 4; k++)
            {
                float ct = t - 0.16f - k * 0.045f;
                if (ct > 0f) coins += Synth.Sine(ct * (4200.0 + k * 530)) * MathF.Exp(-ct * 40f) * 0.35f;
            }
            s[i] = clack + bell * 0.5f + coins;
        }
        Synth.FadeTail(s, 0.2f);
        Synth.Normalize(s, 0.75f);
    }

    /// <summary>Soft interface click.</summary>
    public static void Click(float[] s)
    {
        var noise = new Noise(71);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            s[i] = (Synth.Sine(t * 1500.0) * 0.7f + noise.Next() * 0.2f) * Synth.Hit(t, 0.0008f, 0.008f)
                 + Synth.Sine(t * 700.0) * Synth.Hit(t, 0.001f, 0.015f) * 0.3f;
        }
        Synth.Normalize(s, 0.5f);
    }

    /// <summary>Fuel pump loop: the pump motor's hum and the gurgle of fuel running into the tank.</summary>
    public static void FuelPump(float[] target) => Synth.RenderLoop(target, 0.2f, s =>
    {
        var noise = new Noise(81);
        var gurgle = new Synth.BandPass();
        float lp = 0f, a = Synth.OnePole(700f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float motor = Synth.Sine(t * 120.0) * 0.4f + Synth.Saw(t * 240.0) * 0.12f + Synth.Sine(t * 360.0) * 0.08f;
            motor *= 0.85f + 0.15f * MathF.Sin(t * Synth.Tau * 7f);
            lp += (noise.Next() - lp) * a;
            float flow = gurgle.Step(noise.Next(), 500f + 250f * MathF.Sin(t * 13f) + 150f * MathF.Sin(t * 31f), 4f) * 0.5f;
            s[i] = motor + lp * 0.4f + flow;
        }
        Synth.Normalize(s, 0.55f);
    });

    /// <summary>The click of the pump nozzle when the tank is full.</summary>
    public static void PumpDone(float[] s)
    {
        var noise = new Noise(83);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            s[i] = (noise.Next() * 0.5f + Synth.Sine(t * 900.0) * 0.5f) * Synth.Hit(t, 0.0008f, 0.015f)
                 + Synth.Sine(t * 2600.0) * Synth.Hit(t - 0.004f, 0.0005f, 0.03f) * 0.4f;
        }
        Synth.Normalize(s, 0.6f);
    }

    /// <summary>Car-wash loop: high-pressure spray hiss with splashing and falling drops.</summary>
    public static void CarWash(float[] target) => Synth.RenderLoop(target, 0.3f, s =>
    {
        var noise = new Noise(91);
        var spray = new Synth.BandPass();
        var splash = new Synth.BandPass();
        float env = 0f, dropEnv = 0f, dropHz = 2000f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float hiss = spray.Step(noise.Next(), 4200f + 600f * MathF.Sin(t * 2.3f), 0.8f);
            // Splashes: noise whose level jumps up at random and dies away.
            if (noise.Unit() < 0.0009f) env = 0.6f + noise.Unit() * 0.4f;
            env *= 0.9993f;
            float sp = splash.Step(noise.Next(), 900f + 500f * env, 1.5f) * env;
            // Drops: short pings off the bodywork.
            if (noise.Unit() < 0.0004f) { dropEnv = 0.4f; dropHz = 1500f + noise.Unit() * 2000f; }
            dropEnv *= 0.997f;
            float drop = Synth.Sine(t * dropHz) * dropEnv;
            s[i] = hiss * 0.6f + sp * 0.9f + drop;
        }
        Synth.LowPass(s, 7000f);
        Synth.Normalize(s, 0.55f);
    });
}
