using System.Numerics;
using Curbside.Game.Traffic;
using Curbside.Platform.Navigation;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;

namespace Curbside.Game.Vehicle;

/// <summary>
/// The scene's wanted-level events, on the taxi: things a driver does knowingly, never a graze in traffic.
/// Ramming a police car at <see cref="RamSpeed"/> or more raises the wanted level by <see cref="RamFelony"/>;
/// running a pedestrian down on the pavement at <see cref="RunDownSpeed"/> or more raises it by
/// <see cref="RunDownFelony"/> (someone caught crossing the road is an accident, not an offence).
/// The chase that follows lasts until the driving scene is loaded again (the pause panel's restart).
/// </summary>
public sealed class RoadOffences : Component
{
    public const string PoliceTag = "Police";

    /// <summary>Impact speed, km/h, at which hitting a police car counts as ramming it.</summary>
    public float RamSpeed = 20f;
    public float RamFelony = 1f;

    /// <summary>The taxi's speed, km/h, at which hitting a pedestrian counts as running them down.</summary>
    public float RunDownSpeed = 30f;
    public float RunDownFelony = 0.5f;

    /// <summary>How near road has to be, metres, for a person to count as on the road.</summary>
    public const float RoadTolerance = 0.5f;

    /// <summary>Seconds after an offence in which the same kind of contact does not count again (one crash, one offence).</summary>
    public float RepeatGuard = 1.5f;

    private PlayerStatController? _stats;
    private VehicleController? _car;
    private double _lastRamAt = double.NegativeInfinity, _lastRunDownAt = double.NegativeInfinity;

    protected override void Start()
    {
        _stats = GetComponent<PlayerStatController>();
        _car = GetComponent<VehicleController>();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Tag != PoliceTag) return;
        OnPoliceHit(collision.RelativeVelocity.Length() * 3.6f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != PedestrianManager.PedestrianTag) return;
        OnPedestrianHit(_car?.CurrentSpeed ?? 0f, !OnRoad(other.Transform.Position));
    }

    /// <summary>True where the navigation mesh has road within half a metre of <paramref name="point"/>.</summary>
    private bool OnRoad(Vector3 point) =>
        Run.GetSystem<NavigationSystem>().ActiveMesh is { } mesh && mesh.SamplePosition(point, RoadTolerance, NavAreas.MaskOf(NavAreas.Roads), out _);

    /// <summary>A police car was hit at <paramref name="impactKmh"/>.</summary>
    public void OnPoliceHit(float impactKmh)
    {
        if (impactKmh < RamSpeed || Time.ScaledTime - _lastRamAt < RepeatGuard) return;
        _lastRamAt = Time.ScaledTime;
        _stats?.AddFelony(RamFelony);
    }

    /// <summary>A pedestrian was hit by the taxi going at <paramref name="speedKmh"/>, on the pavement or on the road.</summary>
    public void OnPedestrianHit(float speedKmh, bool onPavement)
    {
        if (!onPavement || speedKmh < RunDownSpeed || Time.ScaledTime - _lastRunDownAt < RepeatGuard) return;
        _lastRunDownAt = Time.ScaledTime;
        _stats?.AddFelony(RunDownFelony);
    }
}
