namespace Curbside.Platform.Timing;

/// <summary>
/// Scaled and real clocks of one run. The host hands in the real duration of each frame;
/// scaled time is that duration times <see cref="TimeScale"/>, capped by <see cref="MaximumDeltaTime"/>
/// so a stalled frame never turns into a huge simulation step.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Scaled duration of the current frame in seconds (0 while the time scale is 0).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real duration of the current frame in seconds, capped like the scaled one.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplier of scaled time; 0 stops scaled waits, scheduled calls and scaled clocks.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Scaled seconds since the run started.</summary>
    public double ScaledTime { get; private set; }

    /// <summary>Real seconds since the run started (the sum of the frames' real durations).</summary>
    public double RealtimeSinceStartup { get; private set; }

    /// <summary>Scaled seconds since the current scene finished loading.</summary>
    public float TimeSinceLevelLoad => (float)(ScaledTime - LevelLoadedAt);

    /// <summary>Frames completed since the run started.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Scaled seconds per fixed (physics) step.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Largest frame duration the clocks accept.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames per second the host aims for; -1 leaves it to the host.</summary>
    public int TargetFrameRate { get; set; } = -1;

    internal double LevelLoadedAt { get; private set; }

    /// <summary>True between the start and the end of a frame (false while code runs between frames).</summary>
    internal bool InFrame { get; private set; }

    private float? _nextFrameCap;

    /// <summary>Caps the next frame's duration once, below <see cref="MaximumDeltaTime"/>.</summary>
    internal void CapNextFrame(float seconds) => _nextFrameCap = seconds;

    internal void BeginFrame(float realDelta)
    {
        float cap = MaximumDeltaTime;
        if (_nextFrameCap is { } once)
        {
            cap = MathF.Min(cap, once);
            _nextFrameCap = null;
        }
        float dt = float.IsFinite(realDelta) && realDelta > 0f ? MathF.Min(realDelta, cap) : 0f;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * _timeScale;
        ScaledTime += DeltaTime;
        RealtimeSinceStartup += dt;
        InFrame = true;
    }

    internal void EndFrame()
    {
        FrameCount++;
        InFrame = false;
    }

    internal void MarkLevelLoaded() => LevelLoadedAt = ScaledTime;
}
