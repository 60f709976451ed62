namespace Curbside.Platform.Animation;

/// <summary>
/// The named pivots of a person the animator poses. A model names its pivot objects exactly like these values;
/// limbs hang down (−y) from their pivots and the spine and head rise up (+y).
/// </summary>
public enum HumanLimb
{
    Hips,
    Spine,
    Head,
    ArmL,
    ForearmL,
    ArmR,
    ForearmR,
    LegL,
    ShinL,
    LegR,
    ShinR,
}
