using System.Numerics;
using Curbside.Game.Traffic;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Roadside;

/// <summary>
/// On a pedestrian: when the taxi (tag "Player" or its body "PlayerCarBody") or a traffic car (tag "Traffic")
/// enters the pedestrian's trigger, a copy of <see cref="Ragdoll"/> takes the pedestrian's place, aligned with the
/// world axes, and the pedestrian's object is destroyed. The ragdoll's limbs start with the speed of what hit them.
/// </summary>
public sealed class PedestrianCollision : Component
{
    public const string PlayerTag = PlayerTracker.PlayerTag;
    public const string TrafficTag = TrafficManager.TrafficTag;

    /// <summary>
    /// Share of the hitting car's velocity the legs and the upper body take (the bumper takes the legs, so the body
    /// folds over the bonnet), the height that parts them, and the lift every limb gets, m/s.
    /// </summary>
    private const float LegShare = 1.05f;
    private const float UpperShare = 0.45f;
    private const float WaistHeight = 0.95f;
    private const float Lift = 2.4f;

    public Prefab? Ragdoll;

    private bool _hit;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_hit || !Hits(other.GameObject)) return;
        _hit = true;
        GameObject? copy = Ragdoll is null ? null : Instantiate(Ragdoll, Transform.Position, Quaternion.Identity);
        if (copy is not null) Throw(copy, HitVelocity(other));
        Destroy(GameObject);
    }

    /// <summary>Whether a body touching the pedestrian knocks them down.</summary>
    public static bool Hits(GameObject other) =>
        other.Tag == PlayerTag || other.Tag == TrafficTag || other.Name == Prop.PlayerBodyName;

    private static Vector3 HitVelocity(Collider other)
    {
        // Traffic cars move as kinematic bodies along their lanes; their speed is the driver's.
        if (other.GetComponentInParent<TrafficCar>() is { } car) return car.Transform.Forward * car.Speed;
        return other.AttachedRigidbody?.Velocity ?? Vector3.Zero;
    }

    private static void Throw(GameObject ragdoll, Vector3 velocity)
    {
        float floor = ragdoll.Transform.Position.Y;
        foreach (var rb in ragdoll.GetComponentsInChildren<Rigidbody>())
        {
            float share = rb.Transform.Position.Y - floor < WaistHeight ? LegShare : UpperShare;
            rb.Velocity = velocity * share + new Vector3(0f, Lift, 0f);
        }
    }
}
