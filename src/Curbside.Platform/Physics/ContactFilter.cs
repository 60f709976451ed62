using Jitter2.Collision;

namespace Curbside.Platform.Physics;

/// <summary>
/// Decides which shape pairs may touch: never a trigger (the world tests trigger overlaps itself, so triggers
/// never push), never layers told to ignore each other, never a collider on its way out.
/// </summary>
internal sealed class ContactFilter : IBroadPhaseFilter
{
    private readonly PhysicsWorld _world;

    public ContactFilter(PhysicsWorld world) => _world = world;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        var ca = a.Owner;
        var cb = b.Owner;
        if (ca.IsTrigger || cb.IsTrigger) return false;
        if (ca.IsDestroyed || cb.IsDestroyed) return false;
        return _world.LayersCollide(ca.GameObject.Layer, cb.GameObject.Layer);
    }
}
