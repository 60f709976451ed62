using Curbside.Platform.Audio;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Content.Sounds;

/// <summary>
/// Drives a car's engine hum from its speed and throttle: the pitch climbs through five gears and drops back at
/// each change, the level rises with throttle. The car sets <see cref="SpeedFraction"/> (speed ÷ top speed) and
/// <see cref="Throttle"/> every frame; this plays <see cref="SoundKit.EngineHum"/> in a loop on the object's
/// audio source (one is added if missing) and glides toward the target pitch and volume.
/// </summary>
public sealed class EngineAudio : Component
{
    public const int Gears = 5;

    private AudioSource? _source;

    /// <summary>Current speed ÷ maximum speed, 0..1.</summary>
    public float SpeedFraction { get; set; }

    /// <summary>Accelerator, 0..1.</summary>
    public float Throttle { get; set; }

    /// <summary>Volume at idle and flat out with full throttle.</summary>
    public float IdleVolume { get; set; } = 0.35f;
    public float FullVolume { get; set; } = 0.8f;

    /// <summary>How quickly pitch and volume follow (per second).</summary>
    public float Response { get; set; } = 8f;

    /// <summary>The mixer group of the hum (the in-game group, normally).</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    public AudioSource? Source => _source;

    /// <summary>Pitch of the hum for a speed fraction and throttle: 0.6 at idle, up to about 2.4 at the top of each gear.</summary>
    public static float PitchFor(float speedFraction, float throttle)
    {
        float f = Math.Clamp(float.IsFinite(speedFraction) ? speedFraction : 0f, 0f, 1f);
        float th = Math.Clamp(float.IsFinite(throttle) ? throttle : 0f, 0f, 1f);
        float geared = f * Gears;
        int gear = Math.Min(Gears - 1, (int)geared);
        float inGear = geared - gear;
        // Low gears rev quickly through a wide range; high gears start higher and climb less.
        float bottom = 0.6f + 0.12f * gear;
        float top = 2.0f + 0.08f * gear;
        float pitch = bottom + (top - bottom) * inGear;
        return pitch + 0.15f * th;
    }

    protected override void Awake()
    {
        _source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        if (Engine is { } engine) _source.Clip = SoundKit.For(engine).EngineHum;
        _source.Loop = true;
        _source.Spatial = true;
        _source.MinDistance = 3f;
        _source.MaxDistance = 120f;
        _source.Pitch = PitchFor(0f, 0f);
        _source.Volume = IdleVolume;
    }

    protected override void OnEnable()
    {
        if (_source is null) return;
        if (OutputGroup is not null) _source.OutputGroup = OutputGroup;
        if (!_source.IsPlaying) _source.Play();
    }

    protected override void Update()
    {
        if (_source is null) return;
        if (OutputGroup is not null) _source.OutputGroup = OutputGroup;
        if (!_source.IsPlaying) _source.Play();
        float k = Math.Min(1f, Response * Time.UnscaledDeltaTime);
        float th = Math.Clamp(Throttle, 0f, 1f);
        float targetVolume = IdleVolume + (FullVolume - IdleVolume) * Math.Max(th, Math.Clamp(SpeedFraction, 0f, 1f) * 0.6f);
        _source.Pitch += (PitchFor(SpeedFraction, th) - _source.Pitch) * k;
        _source.Volume += (targetVolume - _source.Volume) * k;
    }
}
