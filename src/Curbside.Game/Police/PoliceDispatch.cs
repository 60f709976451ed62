using Curbside.Game.Traffic;
using Curbside.Game.Vehicle;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Police;

/// <summary>
/// The driving scene's police radio (on "Police"): each time the taxi's wanted level reaches a new whole level
/// (the chase begins or heats up), every police car of the scene is sent after the taxi with
/// <see cref="AIController.SetTargetAsPlayer"/>. A car too far away to give chase (or one that had switched
/// itself off) is first brought to a lane <see cref="RespondMinDistance"/> to <see cref="RespondMaxDistance"/>
/// from the taxi, out of its sight, and switched on. Nothing calls off a pursuit; a car that loses the taxi
/// switches itself off.
/// </summary>
public sealed class PoliceDispatch : Component
{
    public List<AIController> Cars = new();

    /// <summary>The lanes responding cars are brought to.</summary>
    public TrafficNetwork? Network;

    public float RespondMinDistance = 110f;
    public float RespondMaxDistance = 200f;

    private readonly Random _rng = new(4242);
    private readonly PlayerTracker _player = new();
    private PlayerStatController? _stats;
    private int _level;
    private int _frame;

    /// <summary>Whole wanted levels answered so far.</summary>
    public int CallsAnswered { get; private set; }

    protected override void Update()
    {
        CountPursuers();
        var taxi = _player.Refresh(Run, ++_frame);
        if (taxi is null) return;
        if (_stats is null || _stats.IsDestroyed || _stats.Transform != taxi)
        {
            _stats = taxi.GameObject.GetComponent<PlayerStatController>();
            _level = 0;
        }
        if (_stats is null) return;
        int level = (int)_stats.CurrentFelony;
        if (level <= _level) return;
        _level = level;
        CallsAnswered++;
        foreach (var car in Cars)
        {
            if (car is null || car.IsDestroyed) continue;
            float far = car.ShouldDisableAtDistance ? car.DisableDistance * 0.8f : RespondMaxDistance;
            if (!car.GameObject.ActiveSelf || System.Numerics.Vector3.Distance(car.Transform.Position, taxi.Position) > far) BringNear(car, taxi.Position);
            if (!car.GameObject.ActiveSelf) car.GameObject.SetActive(true);
            car.SetTargetAsPlayer();
        }
    }

    /// <summary>Notes how many cars pursue this frame, for the run report.</summary>
    private void CountPursuers()
    {
        int n = 0;
        foreach (var car in Cars)
            if (car is { IsDestroyed: false, IsPursuing: true }) n++;
        var counters = Run.GetSystem<PoliceCounters>();
        if (n > counters.MostPursuing) counters.MostPursuing = n;
        if (n > 0 && n == Cars.Count) counters.AllPursuingSeconds += Time.DeltaTime;
    }

    /// <summary>Whether another police car stands within a few car lengths of a spot.</summary>
    private bool NearAnotherCar(AIController car, System.Numerics.Vector3 spot)
    {
        const float clear = 15f;
        foreach (var other in Cars)
        {
            if (other == car || other is null || other.IsDestroyed) continue;
            var d = other.Transform.Position - spot;
            if (d.X * d.X + d.Z * d.Z < clear * clear) return true;
        }
        return false;
    }

    /// <summary>Puts a car on a lane within responding distance of the taxi where the taxi's driver cannot see it appear.</summary>
    private void BringNear(AIController car, System.Numerics.Vector3 taxi)
    {
        var net = Network;
        if (net is null || net.LaneCount == 0) return;
        var physics = Run.GetSystem<Curbside.Platform.Physics.PhysicsWorld>();
        for (int attempt = 0; attempt < 200; attempt++)
        {
            int lane = _rng.Next(net.LaneCount);
            float stop = net.StopDistance(lane);
            if (stop < 30f) continue;
            float s = 10f + (float)_rng.NextDouble() * (stop - 20f);
            net.Evaluate(lane, s, out var p, out var heading);
            var d = p - taxi;
            float dist = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            if (dist < RespondMinDistance || dist > RespondMaxDistance) continue;
            if (attempt < 150 && !TrafficManager.HiddenFrom(physics, taxi, p)) continue;
            if (NearAnotherCar(car, p)) continue;
            // Facing the taxi's way, so the car sets off rather than turns round in the road.
            if (attempt < 180 && System.Numerics.Vector3.Dot(heading, d) > 0f) continue;
            car.MoveTo(p + new System.Numerics.Vector3(0f, 0.3f, 0f), TrafficManager.YawRotation(heading));
            return;
        }
    }
}
