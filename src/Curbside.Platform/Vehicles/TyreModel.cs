namespace Curbside.Platform.Vehicles;

/// <summary>
/// How a <see cref="VehicleController"/>'s tyres grip: the slip-angle curve of the side force, how a locked tyre
/// slides, when a tyre shows a skid, and how a wheel in the air spins down. The friction coefficient itself is the
/// car's <see cref="VehicleController.Grip"/>; forces here are shares of it. Angles in radians, speeds in m/s.
/// </summary>
public sealed record TyreModel
{
    // ---- side grip

    /// <summary>Slip angle of the most side grip; below it the grip rises along a parabola from none.</summary>
    public float PeakSlipAngle { get; init; } = 0.14f;

    /// <summary>Share of the full grip lost for every peak angle of slip past the peak.</summary>
    public float PastPeakFalloff { get; init; } = 0.08f;

    /// <summary>The least share of the full grip a tyre keeps however far past the peak it slips.</summary>
    public float PastPeakFloor { get; init; } = 0.85f;

    /// <summary>Slip angles are measured against at least this forward speed, so a creeping car does not see huge angles.</summary>
    public float SlipReferenceSpeed { get; init; } = 3f;

    /// <summary>
    /// Share of the force that would stop a tyre's sliding within one step that the tyre may use, so friction brings
    /// the contact to rest without pushing it back the other way.
    /// </summary>
    public float StopShare { get; init; } = 0.9f;

    // ---- a locked (handbraked) tyre

    /// <summary>Sliding friction of a locked tyre, as a share of the full grip.</summary>
    public float LockedFriction { get; init; } = 0.8f;

    /// <summary>A locked tyre skids once it slides faster than this, fully at <see cref="LockedFullSkidSpeed"/>.</summary>
    public float LockedSkidSpeed { get; init; } = 1.5f;
    public float LockedFullSkidSpeed { get; init; } = 8f;

    // ---- a rolling tyre's skid

    /// <summary>A rolling tyre starts to skid at this slip angle and skids fully <see cref="SkidSlipRange"/> further.</summary>
    public float SkidSlipAngle { get; init; } = 0.12f;
    public float SkidSlipRange { get; init; } = 0.25f;

    /// <summary>The skid grows with the forward speed up to this speed.</summary>
    public float FullSkidSpeed { get; init; } = 5f;

    // ---- off the ground

    /// <summary>Share of its spin a wheel in the air keeps from one physics step to the next.</summary>
    public float AirborneSpinKept { get; init; } = 0.98f;

    /// <summary>The tyres every car has unless it is given others.</summary>
    public static TyreModel Standard { get; } = new();

    /// <summary>Share of the full grip a tyre gives sideways at a slip angle: rises to a peak, then eases off.</summary>
    public float SideGrip(float slipAngle)
    {
        float t = MathF.Abs(slipAngle) / PeakSlipAngle;
        return t < 1f ? t * (2f - t) : MathF.Max(PastPeakFloor, 1f - PastPeakFalloff * (t - 1f));
    }
}
