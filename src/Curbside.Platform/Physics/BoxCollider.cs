using System.Numerics;

namespace Curbside.Platform.Physics;

/// <summary>A box collider centred at <see cref="Center"/> in its object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
}
