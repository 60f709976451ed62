using Jitter2.Dynamics;

namespace Curbside.Platform.Physics;

/// <summary>One contact pair of shapes as the physics library reports it, with the colliders it joins.</summary>
internal sealed class ContactRecord
{
    public Arbiter Arbiter = null!;

    /// <summary>The collider of the arbiter's first body.</summary>
    public Collider A = null!;

    /// <summary>The collider of the arbiter's second body.</summary>
    public Collider B = null!;

    /// <summary>True once the pair exchanged an impulse (a predicted contact that never closes stays false).</summary>
    public bool Touching;

    /// <summary>A's velocity minus B's before the step in which they met, so the report shows the impact speed.</summary>
    public System.Numerics.Vector3 Approach;
}
