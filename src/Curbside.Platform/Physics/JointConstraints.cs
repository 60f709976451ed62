using Jitter2.Dynamics.Constraints;

namespace Curbside.Platform.Physics;

/// <summary>The library constraints built for one <see cref="BallSocketJoint"/> and the two bodies they join.</summary>
internal sealed class JointConstraints
{
    public JointConstraints(PhysicsBody a, PhysicsBody b, Constraint[] parts)
    {
        A = a;
        B = b;
        Parts = parts;
    }

    public PhysicsBody A { get; }
    public PhysicsBody B { get; }
    public Constraint[] Parts { get; }
}
