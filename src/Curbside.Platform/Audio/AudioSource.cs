using Curbside.Platform.Scenes;

namespace Curbside.Platform.Audio;

/// <summary>
/// Plays a clip from a scene object. <see cref="Play"/> starts the clip from the beginning, <see cref="PlayOneShot"/>
/// lays a clip over whatever plays without stopping it. The audio system advances the playback position every
/// frame and stops a clip that is not looping at its end, so <see cref="IsPlaying"/> and <see cref="Time"/> behave
/// the same with or without a sound device.
/// By default a source runs on real time: the pause menu sets the time scale to 0 and lowers the in-game group
/// instead of stopping sounds, so the radio and the engine keep going quietly behind it. A source with
/// <see cref="UseGameTime"/> follows the time scale instead and stands still at 0.
/// Disabling or destroying the source's object stops it.
/// </summary>
public sealed class AudioSource : Component
{
    public const int MaxOneShots = 8;

    private readonly AudioVoice _main = new();
    private AudioVoice[]? _oneShots;
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private AudioSystem? _system;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the current clip.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            _main.Stop();
            _main.Time = 0;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback speed, 1 is normal; 0..4. The engine hum drives this from the car's revs.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 4f) : 1f;
    }

    public bool Loop
    {
        get => _main.Loop;
        set => _main.Loop = value;
    }

    /// <summary>Silences the source while it keeps playing (its position still advances).</summary>
    public bool Mute { get; set; }

    /// <summary>Starts the clip when the source becomes active (at the end of that frame, so a clip set in the same frame plays).</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Follow the time scale (stand still while paused) instead of real time.</summary>
    public bool UseGameTime { get; set; }

    /// <summary>The mixer group this source plays into; null plays straight into the master volume.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>Fade with distance from the listener and pan left or right of it.</summary>
    public bool Spatial { get; set; }

    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    /// <summary>Within this distance a spatial source plays at full volume.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsFinite(value) ? Math.Max(0.01f, value) : 1f;
    }

    /// <summary>Beyond this distance a spatial source is silent.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsFinite(value) ? Math.Max(0.02f, value) : 500f;
    }

    /// <summary>True while the clip or a one-shot sounds (paused counts as not playing).</summary>
    public bool IsPlaying
    {
        get
        {
            if (_main.Playing && !_main.Paused) return true;
            if (_oneShots is null) return false;
            foreach (var v in _oneShots)
                if (v.Playing) return true;
            return false;
        }
    }

    /// <summary>Paused by <see cref="Pause"/> and not yet resumed.</summary>
    public bool IsPaused => _main.Playing && _main.Paused;

    /// <summary>Playback position of the clip in seconds; setting it seeks (clamped to the clip).</summary>
    public new float Time
    {
        get => (float)_main.Time;
        set
        {
            float length = _clip?.Length ?? 0f;
            float t = float.IsFinite(value) ? Math.Clamp(value, 0f, length) : 0f;
            _main.Seek(t);
        }
    }

    /// <summary>The clip's own voice (for outputs and the audio system).</summary>
    public AudioVoice MainVoice => _main;

    /// <summary>Distance gain (0..1) the audio system computed at the end of the last frame.</summary>
    public float DistanceGain { get; internal set; } = 1f;

    /// <summary>Volume × group × master × distance (0 when muted), computed at the end of each frame.</summary>
    public float EffectiveGain { get; internal set; }

    /// <summary>
    /// Starts the clip from the beginning; does nothing without a clip, or (with a warning, once) on an inactive
    /// object or a disabled source. A source built detached may be started before its object is spawned.
    /// </summary>
    public void Play()
    {
        PlayOnAwakePending = false;
        if (_clip is null || !CanPlay()) return;
        _main.Start(_clip, _main.Loop, 1f, 0);
    }

    /// <summary>Stops the clip and the one-shots; the position returns to 0.</summary>
    public void Stop()
    {
        PlayOnAwakePending = false;
        _main.Stop();
        _main.Time = 0;
        if (_oneShots is not null)
            foreach (var v in _oneShots) v.Stop();
    }

    /// <summary>Holds the clip at its position; <see cref="UnPause"/> or <see cref="Play"/> continue or restart it.</summary>
    public void Pause()
    {
        if (_main.Playing) _main.Paused = true;
    }

    public void UnPause()
    {
        if (_main.Playing) _main.Paused = false;
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once over whatever this source plays, at <paramref name="volumeScale"/> of the
    /// source's volume. With all one-shot slots busy the one nearest its end gives way.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !CanPlay()) return;
        _oneShots ??= CreateOneShots();
        AudioVoice? slot = null;
        double bestLeft = double.MaxValue;
        foreach (var v in _oneShots)
        {
            if (!v.Playing) { slot = v; break; }
            double left = (v.Clip?.Length ?? 0) - v.Time;
            if (left < bestLeft) { bestLeft = left; slot = v; }
        }
        float scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f;
        slot!.Start(clip, false, scale, 0);
    }

    /// <summary>The one-shot voices (empty until the first one-shot).</summary>
    public ReadOnlySpan<AudioVoice> OneShotVoices => _oneShots;

    internal bool PlayOnAwakePending { get; set; }

    protected internal override void OnEnable()
    {
        _system = Engine?.GetSystem<AudioSystem>();
        _system?.Register(this);
        if (PlayOnAwake) PlayOnAwakePending = true;
    }

    protected internal override void OnDisable()
    {
        Stop();
        _system?.Unregister(this);
        _system = null;
    }

    private bool _warnedInactive;

    private bool CanPlay()
    {
        if (Engine is not { } engine || IsActiveAndEnabled) return true;
        if (!_warnedInactive)
        {
            _warnedInactive = true;
            engine.Log.Warning($"Audio source on '{GameObject.Name}' cannot play: its object is inactive or the source is disabled.");
        }
        return false;
    }

    private static AudioVoice[] CreateOneShots()
    {
        var voices = new AudioVoice[MaxOneShots];
        for (int i = 0; i < voices.Length; i++) voices[i] = new AudioVoice();
        return voices;
    }
}
