using System.Numerics;
using Curbside.Platform.Core;

namespace Curbside.Platform.Audio;

/// <summary>
/// The run's sound state. At the start of every frame it advances each enabled source's playback by the frame's
/// real time (or game time for sources that ask for it) times the source's pitch, and stops clips that are not
/// looping at their end. At the end of the frame, after the game has set volumes and moved objects, it computes
/// each voice's gain (volume × mixer group × master volume × distance) and pan, then hands the state to the
/// output. This state is the truth: the silent output renders nothing, a device output only makes it heard.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();
    private float _masterVolume = 1f;
    private IAudioOutput _output = new SilentAudioOutput();

    /// <summary>The listener volume, 0..1: the sound setting of the main menu (1 on, 0 off).</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>The output that renders the state; silent until a host installs a device output.</summary>
    public IAudioOutput Output
    {
        get => _output;
        set => _output = value ?? new SilentAudioOutput();
    }

    /// <summary>Enabled sources on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>The listener spatial sources are heard from: the most recently enabled one, or null.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    /// <summary>Voices sounding at the end of the last frame (clips and one-shots).</summary>
    public int AudibleVoiceCount { get; private set; }

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    internal void Register(AudioListener listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
    }

    internal void Unregister(AudioListener listener) => _listeners.Remove(listener);

    void IEngineSystem.BeforeUpdate(Engine engine) => Advance(engine.Time.UnscaledDeltaTime, engine.Time.TimeScale);

    void IEngineSystem.AfterLateUpdate(Engine engine)
    {
        UpdateMix(engine.Time.TimeScale);
        try
        {
            _output.Render(this);
        }
        catch (Exception ex)
        {
            engine.ReportException(ex, $"audio output {_output.Description}");
            engine.Log.Warning("Audio output failed; continuing with the silent output.");
            var failed = _output;
            _output = new SilentAudioOutput();
            try { failed.Dispose(); } catch (Exception) { /* already reported the failure */ }
        }
    }

    /// <summary>Moves every playing voice on by <paramref name="realSeconds"/> (scaled for game-time sources).</summary>
    internal void Advance(float realSeconds, float timeScale)
    {
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            double dt = realSeconds * (s.UseGameTime ? timeScale : 1f) * s.Pitch;
            if (dt <= 0) continue;
            s.MainVoice.Advance(dt);
            foreach (var v in s.OneShotVoices) v.Advance(dt);
        }
    }

    /// <summary>Starts sources waiting to play on activation, then computes gains, pans and rates.</summary>
    internal void UpdateMix(float timeScale)
    {
        var listener = Listener;
        Vector3 ears = listener?.Transform.Position ?? Vector3.Zero;
        Vector3 right = listener?.Transform.Right ?? Vector3.UnitX;
        int audible = 0;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (s.PlayOnAwakePending) s.Play();

            float distanceGain = 1f, pan = 0f;
            if (s.Spatial && listener is not null)
            {
                Vector3 offset = s.Transform.Position - ears;
                float d = offset.Length();
                distanceGain = DistanceGain(d, s.MinDistance, s.MaxDistance, s.Rolloff);
                if (d > 1e-3f) pan = Math.Clamp(Vector3.Dot(offset / d, right), -1f, 1f) * 0.8f;
            }
            s.DistanceGain = distanceGain;
            float group = s.OutputGroup?.Gain ?? 1f;
            float gain = s.Mute ? 0f : s.Volume * group * _masterVolume * distanceGain;
            s.EffectiveGain = gain;
            float rate = s.Pitch * (s.UseGameTime ? timeScale : 1f);

            Apply(s.MainVoice, gain, pan, rate, ref audible);
            foreach (var v in s.OneShotVoices) Apply(v, gain * v.VolumeScale, pan, rate, ref audible);
        }
        AudibleVoiceCount = audible;
    }

    private static void Apply(AudioVoice v, float gain, float pan, float rate, ref int audible)
    {
        v.Gain = gain;
        v.Pan = pan;
        v.Rate = rate;
        if (v.Audible) audible++;
    }

    /// <summary>Gain 0..1 of a spatial source at distance <paramref name="d"/>.</summary>
    public static float DistanceGain(float d, float min, float max, AudioRolloff rolloff)
    {
        if (max <= min) return d <= min ? 1f : 0f;
        if (d <= min) return 1f;
        if (d >= max) return 0f;
        if (rolloff == AudioRolloff.Linear) return 1f - (d - min) / (max - min);
        float g = min / d;
        float fadeStart = max - 0.1f * (max - min);
        if (d > fadeStart) g *= (max - d) / (max - fadeStart);
        return g;
    }
}
