using Curbside.Platform.Core;

namespace Curbside.Game.View;

/// <summary>
/// What every <see cref="DynamicResolution"/> of one run shares and keeps across scene loads: the native size,
/// the size for the next refresh, the last scene's average and whether anything was resized or evaluated yet.
/// One per engine (a run), so parallel runs in one process do not share it.
/// </summary>
public sealed class DynamicResolutionState : IEngineSystem
{
    public float fpsMeasurePeriod;
    public int lastSceneAvgFps;
    public int originalwidth, originalheight;
    public int currentwidth, currentheight;

    /// <summary>The resolution has been changed or evaluated at least once this run.</summary>
    public bool resized { get; internal set; }

    /// <summary>Benchmarks and tools: every component switches itself off at set-up, as if authored so.</summary>
    public bool Suspended { get; set; }

    public static DynamicResolutionState For(Engine engine) => engine.GetSystem<DynamicResolutionState>();
}
