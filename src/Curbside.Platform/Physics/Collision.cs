using System.Numerics;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Physics;

/// <summary>A contact between two solid colliders as the receiving component sees it.</summary>
public sealed class Collision
{
    public Collision(Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity, Rigidbody? otherRigidbody = null)
    {
        Collider = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
        Rigidbody = otherRigidbody;
    }

    /// <summary>The other object's collider (on a car, the body collider child).</summary>
    public Collider Collider { get; }

    /// <summary>The other side's rigid body, or null when it is static.</summary>
    public Rigidbody? Rigidbody { get; }

    /// <summary>The object that was hit: the other rigid body's object if there is one (a car's tagged root), else the collider's.</summary>
    public GameObject GameObject => Rigidbody?.GameObject ?? Collider.GameObject;

    public Transform Transform => GameObject.Transform;

    /// <summary>World contact point (zero on exit).</summary>
    public Vector3 Point { get; }

    /// <summary>Contact normal pointing from the other collider towards the receiver (zero on exit).</summary>
    public Vector3 Normal { get; }

    /// <summary>The receiver's velocity minus the other's, measured just before they met (at exit, at parting).</summary>
    public Vector3 RelativeVelocity { get; }
}
