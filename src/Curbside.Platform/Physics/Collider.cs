using Curbside.Platform.Scenes;

namespace Curbside.Platform.Physics;

/// <summary>
/// The shape of an object for the physics world. A collider on an object without a <see cref="Rigidbody"/> in its
/// parent chain is static; otherwise it is one of the shapes of the nearest rigid body above it. Trigger colliders
/// report entry and exit instead of pushing bodies apart.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private float _friction = 0.6f;
    private float _bounciness;

    /// <summary>True for a trigger volume: it reports overlaps and never pushes.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.OnColliderModeChanged(this);
        }
    }

    /// <summary>Friction coefficient of the surface (the body takes the value of its first solid collider).</summary>
    public float Friction
    {
        get => _friction;
        set { _friction = MathF.Max(0f, value); World?.OnColliderMaterialChanged(this); }
    }

    /// <summary>Restitution 0..1 (the body takes the value of its first solid collider).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = Math.Clamp(value, 0f, 1f); World?.OnColliderMaterialChanged(this); }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Rigidbody;

    /// <summary>Identity within the physics world, used to key overlapping pairs.</summary>
    internal int PhysicsId { get; set; }

    /// <summary>The physics body holding this collider's shapes, while it is registered.</summary>
    internal PhysicsBody? Body { get; set; }

    internal PhysicsWorld? World { get; set; }

    /// <summary>The shapes built for this collider in its body.</summary>
    internal List<Jitter2.Collision.Shapes.RigidBodyShape> Shapes { get; } = new();

    /// <summary>Whether this collider is enabled on an active object and known to the world.</summary>
    internal bool Registered { get; set; }

    protected internal override void OnEnable() => Run.GetSystem<PhysicsWorld>().Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    /// <summary>Called by subclasses when their geometry changed at run time.</summary>
    protected void GeometryChanged() => World?.OnColliderGeometryChanged(this);

    /// <summary>Appends this collider's shapes, placed by <paramref name="toBody"/> (collider space to body space, scale included).</summary>
    internal abstract void BuildShapes(in System.Numerics.Matrix4x4 toBody, List<Jitter2.Collision.Shapes.RigidBodyShape> shapes);
}
