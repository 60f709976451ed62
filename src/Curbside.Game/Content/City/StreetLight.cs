using System.Numerics;

namespace Curbside.Game.Content.City;

/// <summary>A street light: the foot of its pole on the pavement and the heading (yaw, degrees) its arm reaches out over the road.</summary>
public readonly record struct StreetLight(Vector3 Position, float ArmHeading, float Height)
{
    /// <summary>How far behind the kerb the pole stands, in metres.</summary>
    public const float KerbSetback = 0.6f;

    /// <summary>How far out along the arm the lamp hangs from the pole, in metres.</summary>
    public const float LampReach = 1.6f;
}
