using System.Numerics;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Physics;

/// <summary>
/// Joins the rigid body on this object to <see cref="ConnectedBody"/> at one shared point, like a shoulder or a hip:
/// the two may turn freely about the point within <see cref="SwingLimit"/> (how far the limb's axis may tilt from
/// where it started) and <see cref="TwistLimit"/> (how far it may turn about that axis). The physics world builds
/// the constraints once both bodies exist and drops them when either leaves; ragdolls are made of these.
/// </summary>
public sealed class BallSocketJoint : Component
{
    /// <summary>The body this one hangs from (the parent limb).</summary>
    public Rigidbody? ConnectedBody { get; set; }

    /// <summary>The shared point in this object's local space (metres).</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>The limb's axis in this object's local space, for the limits (along the bone).</summary>
    public Vector3 Axis { get; set; } = -Vector3.UnitY;

    /// <summary>Largest tilt of <see cref="Axis"/> from its starting direction, degrees (0 or less: no limit).</summary>
    public float SwingLimit { get; set; } = 60f;

    /// <summary>Largest turn about <see cref="Axis"/> either way, degrees (0 or less: no limit).</summary>
    public float TwistLimit { get; set; } = 30f;

    /// <summary>True while the physics world holds this joint's constraints.</summary>
    public bool IsBuilt => Built is not null;

    internal JointConstraints? Built { get; set; }
    internal PhysicsWorld? World { get; set; }
    internal bool Registered { get; set; }

    protected internal override void OnEnable() => Run.GetSystem<PhysicsWorld>().Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);
}
