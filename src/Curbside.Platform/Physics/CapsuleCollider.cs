using System.Numerics;

namespace Curbside.Platform.Physics;

/// <summary>A capsule standing along its object's y axis (people).</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.3f;
    public float Height { get; set; } = 1.8f;
}
