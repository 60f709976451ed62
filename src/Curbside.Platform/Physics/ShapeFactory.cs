using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Curbside.Platform.Physics;

/// <summary>Conversions between the game's row-vector math and the physics library's column-vector math.</summary>
internal static class ShapeFactory
{
    /// <summary>Wraps a primitive centred at <paramref name="center"/> (collider space) into the body's frame.</summary>
    public static ColliderShape Place(RigidBodyShape primitive, Vector3 center, in Matrix4x4 toBody, Collider owner)
    {
        JVector translation = Vector3.Transform(center, toBody);
        return new ColliderShape(primitive, translation, Linear(toBody), owner);
    }

    /// <summary>The 3 × 3 part of a row-vector matrix as a column-vector matrix (its transpose).</summary>
    public static JMatrix Linear(in Matrix4x4 m) =>
        new(m.M11, m.M21, m.M31,
            m.M12, m.M22, m.M32,
            m.M13, m.M23, m.M33);

    public static Vector3 ToNumerics(in JVector v) => new(v.X, v.Y, v.Z);
    public static JVector ToJitter(in Vector3 v) => new(v.X, v.Y, v.Z);
    public static Quaternion ToNumerics(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static JQuaternion ToJitter(in Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
