using System.Numerics;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Physics;

/// <summary>
/// Makes its object's colliders move under physics. Kinematic bodies follow their transform and push
/// dynamic ones; objects with colliders and no rigid body are static.
/// </summary>
public sealed class Rigidbody : Component
{
    public float Mass { get; set; } = 1f;
    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;
    public float LinearDamping { get; set; } = 0.05f;
    public float AngularDamping { get; set; } = 0.05f;
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
}
