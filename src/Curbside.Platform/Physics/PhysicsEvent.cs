using System.Numerics;

namespace Curbside.Platform.Physics;

internal enum PhysicsEventKind
{
    TriggerEnter,
    TriggerExit,
    CollisionEnter,
    CollisionExit,
}

/// <summary>
/// A contact change found during a step, delivered to both sides once the step is over. For collisions the normal
/// points from <see cref="B"/> towards <see cref="A"/> and the velocity is A's minus B's at the point.
/// </summary>
internal readonly record struct PhysicsEvent(
    PhysicsEventKind Kind, Collider A, Collider B, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
