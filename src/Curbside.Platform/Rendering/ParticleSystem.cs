using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Rendering;

/// <summary>
/// Emits and moves small camera-facing quads: pickup and checkpoint markers, the water jets of a car wash.
/// Particles live in world space in a buffer made once (<see cref="MaxParticles"/>), simulated in the engine's
/// frame step with scaled time, so the headless host and the window see the same particles. A new
/// <see cref="StartColor"/> applies to particles born after the change.
/// </summary>
public sealed class ParticleSystem : Component
{
    private const float Gravity = 9.81f;

    private Particle[] _particles = new Particle[256];
    private int _count;
    private float _emitDebt;
    private float _time;
    private uint _rng;
    private bool _seeded;
    private Bounds _bounds = Bounds.Empty;

    public Color StartColor { get; set; } = Color.White;
    /// <summary>Seconds each particle lives.</summary>
    public float StartLifetime { get; set; } = 2f;
    /// <summary>Speed at birth, world units per second.</summary>
    public float StartSpeed { get; set; } = 2f;
    /// <summary>Edge length of each quad at birth, world units.</summary>
    public float StartSize { get; set; } = 0.4f;
    /// <summary>Share of random slowdown at birth, 0 (all at <see cref="StartSpeed"/>) .. 1.</summary>
    public float SpeedVariation { get; set; } = 0.3f;
    /// <summary>Particles born per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;
    /// <summary>Multiplier of the world's gravity (9.81 down); 0 floats, 1 falls like a stone.</summary>
    public float GravityModifier { get; set; }
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 15f;
    public float Radius { get; set; } = 0.5f;
    public bool Looping { get; set; } = true;
    /// <summary>Seconds of emission of one play when not looping.</summary>
    public float Duration { get; set; } = 5f;
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>Size at death as a share of the birth size.</summary>
    public float EndSizeScale { get; set; } = 1f;
    /// <summary>Whether particles fade to transparent over their life.</summary>
    public bool FadeOut { get; set; } = true;
    /// <summary>Adds light instead of covering (glows, sparks).</summary>
    public bool Additive { get; set; }
    /// <summary>
    /// Fades each particle out towards its left and right sides. For a material whose texture is scrolled
    /// sideways across the particles: such a texture repeats, so it has no sides of its own to fade at.
    /// </summary>
    public bool SoftSides { get; set; }
    /// <summary>The renderer's material: its "_MainTex" (with offset) and colour tint the quads; null draws soft dots.</summary>
    public Material? Material { get; set; }
    /// <summary>Seed of this system's own random draws (its particles never disturb the game's random sequence).</summary>
    public uint RandomSeed { get; set; }

    /// <summary>Capacity of the particle buffer; changing it clears the particles.</summary>
    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            int n = Math.Clamp(value, 1, 100_000);
            if (n == _particles.Length) return;
            _particles = new Particle[n];
            _count = 0;
        }
    }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a one-shot play has run out and its particles died.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while new particles are being born.</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>Playing or still showing particles.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    public int ParticleCount => _count;

    /// <summary>The live particles (valid until the next simulation step).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Seconds since the current play began.</summary>
    public float PlayTime => _time;

    /// <summary>World-space box around the live particles (empty when there are none).</summary>
    public Bounds Bounds => _bounds;

    /// <summary>Starts (or restarts) emitting; particles still alive stay.</summary>
    public void Play()
    {
        IsPlaying = true;
        IsEmitting = true;
        _time = 0f;
        _emitDebt = 0f;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> removes them at once.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        IsEmitting = false;
        if (clear) Clear();
    }

    public void Clear()
    {
        _count = 0;
        _bounds = Bounds.Empty;
    }

    /// <summary>Births <paramref name="count"/> particles now, playing or not (as far as the buffer has room).</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn();
    }

    /// <summary>Advances the particles by <paramref name="dt"/> seconds (the frame step calls this with scaled time).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f || !float.IsFinite(dt)) return;
        Vector3 gravity = new(0f, -Gravity * GravityModifier, 0f);
        var bounds = Bounds.Empty;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            bounds = bounds.Encapsulate(p.Position);
            i++;
        }

        if (IsEmitting)
        {
            _time += dt;
            float emitTime = dt;
            if (!Looping && _time >= Duration)
            {
                emitTime = MathF.Max(0f, dt - (_time - Duration));
                IsEmitting = false;
            }
            _emitDebt += MathF.Max(0f, EmissionRate) * emitTime;
            while (_emitDebt >= 1f)
            {
                _emitDebt -= 1f;
                if (_count >= _particles.Length) continue;
                Spawn();
                bounds = bounds.Encapsulate(_particles[_count - 1].Position);
            }
            if (_emitDebt > _particles.Length) _emitDebt = 0f;
        }
        else if (IsPlaying && !Looping && _count == 0)
        {
            IsPlaying = false;
        }
        _bounds = bounds.IsEmpty ? bounds : new Bounds(bounds.Min - new Vector3(StartSize), bounds.Max + new Vector3(StartSize));
    }

    protected internal override void OnEnable()
    {
        RenderWorld.For(Run).Add(this);
        if (PlayOnAwake)
        {
            Clear();
            Play();
        }
    }

    protected internal override void OnDisable() => Engine?.FindSystem<RenderWorld>()?.Remove(this);

    protected internal override void Update() => Simulate(Time.DeltaTime);

    private void Spawn()
    {
        Vector3 localPos, localDir;
        if (Shape == ParticleShape.Sphere)
        {
            localDir = RandomUnitVector();
            localPos = localDir * Radius * MathF.Cbrt(Next01());
        }
        else
        {
            // A point on the disc; the further out, the more its direction leans out, up to the cone angle.
            float angle = Next01() * MathF.Tau;
            float rho = MathF.Sqrt(Next01());
            var radial = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
            localPos = radial * Radius * rho;
            float tilt = Math.Clamp(ConeAngle, 0f, 90f) * MathUtil.Deg2Rad * (Radius > 1e-4f ? rho : Next01());
            localDir = radial * MathF.Sin(tilt) + Vector3.UnitZ * MathF.Cos(tilt);
        }
        var t = Transform;
        float speed = StartSpeed * (1f - Math.Clamp(SpeedVariation, 0f, 1f) * Next01());
        _particles[_count++] = new Particle
        {
            Position = t.TransformPoint(localPos),
            Velocity = Vector3.Normalize(t.TransformDirection(localDir)) * speed,
            Color = StartColor,
            Size = StartSize,
            Age = 0f,
            Lifetime = MathF.Max(0.01f, StartLifetime),
        };
    }

    private Vector3 RandomUnitVector()
    {
        float z = Next01() * 2f - 1f;
        float a = Next01() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private float Next01()
    {
        if (!_seeded)
        {
            _seeded = true;
            _rng = RandomSeed != 0 ? RandomSeed : StableHash(GameObject.Name);
            if (_rng == 0) _rng = 0x9E3779B9u;
        }
        // xorshift32: small, fast and the same on every machine.
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng >> 8) * (1f / 16777216f);
    }

    private static uint StableHash(string s)
    {
        uint h = 2166136261u;
        foreach (char c in s) h = (h ^ c) * 16777619u;
        return h;
    }
}
