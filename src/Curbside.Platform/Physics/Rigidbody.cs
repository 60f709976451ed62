using System.Numerics;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Physics;

/// <summary>
/// Makes its object's colliders (and those of its children without a rigid body of their own) move under physics.
/// A dynamic body writes its object's transform after each physics step; a kinematic one follows its transform (or
/// <see cref="MovePosition"/>/<see cref="MoveRotation"/>) and pushes dynamic bodies; objects with colliders and no
/// rigid body are static. Writing the transform of a dynamic body teleports it and keeps its velocity.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _linearDamping = 0.05f;
    private float _angularDamping = 0.05f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3? _centerOfMass;
    private RigidbodyConstraints _constraints;
    private CollisionDetectionMode _collisionDetection;

    /// <summary>Mass in kilograms (positive; anything else is refused with a log line).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Engine?.Log.Warning($"Rigidbody on '{GameObject?.Name}': mass {value} refused; it stays {_mass}.");
                return;
            }
            _mass = value;
            World?.OnMassChanged(this);
        }
    }

    /// <summary>A kinematic body follows its transform and is moved by nothing else.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            World?.OnMotionChanged(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; World?.OnMotionChanged(this); }
    }

    /// <summary>Fraction of linear velocity lost per second (air drag of a simple kind).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set => _linearDamping = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Fraction of angular velocity lost per second.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set => _angularDamping = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Linear velocity in world space, metres per second.</summary>
    public Vector3 Velocity
    {
        get => Body is { } b ? ShapeFactory.ToNumerics(b.Jitter.Velocity) : _velocity;
        set
        {
            if (!IsFinite(value)) return;
            _velocity = value;
            if (Body is { } b && !IsKinematic)
            {
                b.Jitter.Velocity = ShapeFactory.ToJitter(value);
                if (value != Vector3.Zero) b.Jitter.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in world space, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? ShapeFactory.ToNumerics(b.Jitter.AngularVelocity) : _angularVelocity;
        set
        {
            if (!IsFinite(value)) return;
            _angularVelocity = value;
            if (Body is { } b && !IsKinematic)
            {
                b.Jitter.AngularVelocity = ShapeFactory.ToJitter(value);
                if (value != Vector3.Zero) b.Jitter.SetActivationState(true);
            }
        }
    }

    /// <summary>
    /// Centre of mass in the object's local space. Until it is set it is the volume centre of the solid colliders;
    /// <see cref="ResetCenterOfMass"/> goes back to that.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass ?? (Body is { } b ? b.ComLocalScaled : Vector3.Zero);
        set
        {
            if (!IsFinite(value)) return;
            _centerOfMass = value;
            World?.OnCenterOfMassChanged(this);
        }
    }

    internal Vector3? ExplicitCenterOfMass => _centerOfMass;

    public void ResetCenterOfMass()
    {
        _centerOfMass = null;
        World?.OnCenterOfMassChanged(this);
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Body is { } b ? ShapeFactory.ToNumerics(b.Jitter.Position) : Transform.TransformPoint(CenterOfMass);

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; World?.OnMotionChanged(this); }
    }

    public CollisionDetectionMode CollisionDetection
    {
        get => _collisionDetection;
        set { _collisionDetection = value; World?.OnMotionChanged(this); }
    }

    /// <summary>
    /// Draws a dynamic body between its last two physics poses, so it moves smoothly at any frame rate; the transform
    /// then trails the simulation by up to one step. The vehicle controller turns it on for its car.
    /// </summary>
    public bool Interpolate { get; set; }

    /// <summary>True while the body rests and the physics world skips it.</summary>
    public bool IsSleeping => Body is { } b && !b.Jitter.IsActive;

    public void Sleep() => Body?.Jitter.SetActivationState(false);
    public void WakeUp() => Body?.Jitter.SetActivationState(true);

    /// <summary>Adds a force through the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || IsKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingForce += force * _mass; break;
            case ForceMode.Impulse: ApplyLinearImpulse(force); break;
            case ForceMode.VelocityChange: ApplyLinearImpulse(force * _mass); break;
        }
        Body?.Jitter.SetActivationState(true);
    }

    /// <summary>Adds a force in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Transform.TransformDirection(force), mode);

    /// <summary>Adds a force at a world point; off the centre of mass it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || !IsFinite(position) || IsKinematic) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode == ForceMode.VelocityChange ? ForceMode.Impulse : mode == ForceMode.Acceleration ? ForceMode.Force : mode);
    }

    /// <summary>Adds a torque in world space (newton-metres for <see cref="ForceMode.Force"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque) || IsKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingTorque += torque * _mass; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
        Body?.Jitter.SetActivationState(true);
    }

    /// <summary>Moves a kinematic body to a world position over the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector3 position)
    {
        if (IsFinite(position)) PendingMovePosition = position;
    }

    /// <summary>Turns a kinematic body to a world rotation over the next step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) && rotation.LengthSquared() > 1e-12f)
            PendingMoveRotation = Quaternion.Normalize(rotation);
    }

    /// <summary>World velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    internal PhysicsBody? Body { get; set; }
    internal PhysicsWorld? World { get; set; }
    internal bool Registered { get; set; }

    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal Vector3 PendingAngularImpulse;
    internal Vector3? PendingMovePosition;
    internal Quaternion? PendingMoveRotation;

    /// <summary>The velocities the body starts with when it is (re)built.</summary>
    internal Vector3 StoredVelocity { get => _velocity; set => _velocity = value; }
    internal Vector3 StoredAngularVelocity { get => _angularVelocity; set => _angularVelocity = value; }

    protected internal override void OnEnable() => Run.GetSystem<PhysicsWorld>().Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    private void ApplyLinearImpulse(Vector3 impulse)
    {
        if (Body is { } b)
        {
            var j = ShapeFactory.ToJitter(impulse);
            b.Jitter.ApplyImpulse(j, true);
        }
        else
        {
            _velocity += impulse / _mass;
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
