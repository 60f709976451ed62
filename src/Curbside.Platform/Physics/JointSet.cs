using Jitter2;
using Jitter2.Dynamics.Constraints;

namespace Curbside.Platform.Physics;

/// <summary>
/// The joints of the physics world: builds each joint's constraints once both of its bodies exist, and forgets them
/// when a body leaves (the library drops a removed body's constraints itself). Few joints live at a time (the
/// ragdolls on the street), so plain lists serve.
/// </summary>
internal sealed class JointSet
{
    private readonly World _world;
    private readonly List<BallSocketJoint> _pending = new();
    private readonly List<BallSocketJoint> _built = new();

    public JointSet(World world) => _world = world;

    public bool HasPending => _pending.Count > 0;

    public int BuiltCount => _built.Count;

    public void Add(BallSocketJoint joint)
    {
        if (!_pending.Contains(joint)) _pending.Add(joint);
    }

    public void Remove(BallSocketJoint joint)
    {
        _pending.Remove(joint);
        if (joint.Built is { } c)
        {
            foreach (var part in c.Parts) _world.Remove(part);
            joint.Built = null;
            _built.Remove(joint);
        }
    }

    /// <summary>A body is about to leave the world: its joints lose their constraints and wait for it to come back.</summary>
    public void BodyLeaving(PhysicsBody body)
    {
        for (int i = _built.Count - 1; i >= 0; i--)
        {
            var joint = _built[i];
            var c = joint.Built!;
            if (c.A != body && c.B != body) continue;
            // The library removes the constraints together with the body.
            joint.Built = null;
            _built.RemoveAt(i);
            if (joint.Registered) _pending.Add(joint);
        }
    }

    /// <summary>Builds the joints whose two bodies are both in the world now.</summary>
    public void BuildPending()
    {
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var joint = _pending[i];
            if (joint.IsDestroyed || !joint.Registered)
            {
                _pending.RemoveAt(i);
                continue;
            }
            var a = joint.GetComponent<Rigidbody>()?.Body;
            var b = joint.ConnectedBody?.Body;
            if (a is null || b is null || a.Removed || b.Removed || a == b) continue;
            _pending.RemoveAt(i);
            joint.Built = Build(joint, a, b);
            _built.Add(joint);
        }
    }

    private JointConstraints Build(BallSocketJoint joint, PhysicsBody a, PhysicsBody b)
    {
        var t = joint.Transform;
        var anchor = ShapeFactory.ToJitter(t.TransformPoint(joint.Anchor));
        var axisWorld = t.TransformDirection(joint.Axis);
        if (axisWorld.LengthSquared() < 1e-8f) axisWorld = -System.Numerics.Vector3.UnitY;
        var axis = ShapeFactory.ToJitter(System.Numerics.Vector3.Normalize(axisWorld));
        var parts = new List<Constraint>(3);
        var socket = _world.CreateConstraint<BallSocket>(a.Jitter, b.Jitter);
        socket.Initialize(anchor);
        parts.Add(socket);
        if (joint.SwingLimit > 0f)
        {
            var cone = _world.CreateConstraint<ConeLimit>(a.Jitter, b.Jitter);
            cone.Initialize(axis, AngularLimit.FromDegree(0f, MathF.Min(179f, joint.SwingLimit)));
            parts.Add(cone);
        }
        if (joint.TwistLimit > 0f)
        {
            var twist = _world.CreateConstraint<TwistAngle>(a.Jitter, b.Jitter);
            float lim = MathF.Min(179f, joint.TwistLimit);
            twist.Initialize(axis, axis, AngularLimit.FromDegree(-lim, lim));
            parts.Add(twist);
        }
        return new JointConstraints(a, b, parts.ToArray());
    }
}
