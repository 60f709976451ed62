using System.Numerics;

namespace Curbside.Game.Content.City;

/// <summary>Direction helpers. Headings are yaw angles in degrees: 0 faces +z, 90 faces +x.</summary>
public static class CitySides
{
    public static Vector3 Outward(CitySide side) => side switch
    {
        CitySide.South => -Vector3.UnitZ,
        CitySide.East => Vector3.UnitX,
        CitySide.North => Vector3.UnitZ,
        _ => -Vector3.UnitX,
    };

    /// <summary>The yaw in degrees (0..360) of a direction on the ground.</summary>
    public static float Yaw(Vector3 direction)
    {
        float yaw = MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;
        return yaw < 0f ? yaw + 360f : yaw;
    }

    /// <summary>The ground direction of a yaw in degrees.</summary>
    public static Vector3 Direction(float yawDegrees)
    {
        float r = yawDegrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    /// <summary>The right-hand side of a ground direction (traffic keeps to the right).</summary>
    public static Vector3 RightOf(Vector3 direction) => new(direction.Z, 0f, -direction.X);
}
