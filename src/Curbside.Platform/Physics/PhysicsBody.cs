using System.Numerics;
using Curbside.Platform.Scenes;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Curbside.Platform.Physics;

/// <summary>
/// One body of the physics world: a static collider on its own, or a rigid body with every collider that moves with it.
/// The body's frame is its owner object's position and rotation; the physics body sits at the centre of mass.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(RigidBody jitter, GameObject owner, Rigidbody? rigidbody)
    {
        Jitter = jitter;
        Owner = owner;
        Rigidbody = rigidbody;
        jitter.Tag = this;
    }

    public RigidBody Jitter { get; }
    public GameObject Owner { get; }

    /// <summary>Null for a static body.</summary>
    public Rigidbody? Rigidbody { get; }

    public List<Collider> Colliders { get; } = new();
    public List<RigidBodyShape> Shapes { get; } = new();

    /// <summary>Centre of mass in the owner's frame (position and rotation, world units).</summary>
    public Vector3 ComOffset { get; set; }

    /// <summary>Centre of mass in the owner's local space (scale undone).</summary>
    public Vector3 ComLocalScaled { get; set; }

    /// <summary>Owner pose as last read from or written to its transform.</summary>
    public Vector3 SyncedPosition { get; set; }
    public Quaternion SyncedRotation { get; set; } = Quaternion.Identity;
    public Vector3 SyncedScale { get; set; } = Vector3.One;

    /// <summary>Owner pose before the last step, for drawing a dynamic body between steps.</summary>
    public Vector3 PreviousPosition { get; set; }
    public Quaternion PreviousRotation { get; set; } = Quaternion.Identity;

    /// <summary>The in-between pose last written to the transform, while it stands there.</summary>
    public bool ShowsInterpolatedPose { get; set; }
    public Vector3 WrittenPosition { get; set; }
    public Quaternion WrittenRotation { get; set; } = Quaternion.Identity;

    /// <summary>Velocity before the current step (for the impact speed of new contacts).</summary>
    public Vector3 PreStepVelocity { get; set; }

    /// <summary>Set when a kinematic body was moved by MovePosition/MoveRotation and its transform must follow.</summary>
    public bool WriteBack { get; set; }

    public bool Removed { get; set; }

    public bool IsStatic => Rigidbody is null;
    public bool IsKinematic => Rigidbody is { IsKinematic: true };
    public bool IsDynamic => Rigidbody is { IsKinematic: false };

    /// <summary>Owner position for a given physics pose (the inverse of placing the centre of mass).</summary>
    public Vector3 OwnerPosition(Vector3 comPosition, Quaternion rotation) => comPosition - Vector3.Transform(ComOffset, rotation);

    public Vector3 ComPosition(Vector3 ownerPosition, Quaternion rotation) => ownerPosition + Vector3.Transform(ComOffset, rotation);

    public override string ToString() => $"{Owner.Name} ({(IsStatic ? "static" : IsKinematic ? "kinematic" : "dynamic")})";
}
