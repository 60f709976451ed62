using System.Numerics;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Physics;

/// <summary>What a line or ray test hit first.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    /// <summary>World point where the ray met the surface.</summary>
    public Vector3 Point { get; }

    /// <summary>Surface normal at the point (unit length; zero when the ray started inside the collider).</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the ray origin to the point.</summary>
    public float Distance { get; }

    public Collider Collider { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
