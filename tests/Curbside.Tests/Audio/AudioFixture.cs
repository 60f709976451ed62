using Curbside.Platform.Audio;
using Curbside.Platform.Core;
using Curbside.Platform.Hosting;
using Curbside.Platform.Scenes;

namespace Curbside.Tests.Audio;

/// <summary>A headless engine with one audio source, stepped at 1/60 s.</summary>
internal sealed class AudioFixture
{
    public AudioFixture()
    {
        Engine = new Engine(new EngineOptions { LogToConsole = false });
        Host = new HeadlessHost(Engine);
        Audio = Engine.GetSystem<AudioSystem>();
        Object = Engine.Spawn(new GameObject("speaker"));
        Source = Object.AddComponent<AudioSource>();
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public AudioSystem Audio { get; }
    public GameObject Object { get; }
    public AudioSource Source { get; }

    /// <summary>A clip of constant value, so rendered output can be checked sample by sample.</summary>
    public static AudioClip Constant(float seconds, float value = 0.5f, int rate = 48000)
    {
        var s = new float[(int)MathF.Round(seconds * rate)];
        Array.Fill(s, value);
        return AudioClip.Create("constant", s, rate);
    }

    /// <summary>A clip whose sample i holds i / count, so the rendered value tells the read position.</summary>
    public static AudioClip Ramp(float seconds, int rate = 48000)
    {
        int n = (int)MathF.Round(seconds * rate);
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = i / (float)n;
        return AudioClip.Create("ramp", s, rate);
    }
}
