using System.Numerics;
using Curbside.Game.Traffic;
using Curbside.Platform.Navigation;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;

namespace Curbside.Game.Police;

/// <summary>
/// Drives a police car's <see cref="VehicleController"/> after its <see cref="AIController"/>'s planning object:
/// the planning object leaves a trail of points along the roads as it runs ahead, and the car follows that trail
/// with the game's road driver, so it turns where the plan turns and never cuts across blocks. Near the taxi it
/// closes in at a little more than the taxi's speed; after touching the taxi (a ram, counted in
/// <see cref="PoliceCounters"/>) it backs off for a moment instead of pushing, so no police car shoves the taxi
/// along the street. Without a target the car waits on its handbrake.
/// </summary>
public sealed class PoliceDriver : Component
{
    /// <summary>Metres between two points of the trail.</summary>
    public const float TrailSpacing = 1.5f;

    /// <summary>Seconds a police car holds back after ramming the taxi.</summary>
    public const float RamBackOff = 1.5f;

    /// <summary>Within this distance of the taxi the car matches the taxi's speed plus <see cref="ClosingSpeed"/>, metres.</summary>
    public float CloseInDistance = 18f;

    /// <summary>How much faster than the taxi the car closes in, km/h.</summary>
    public float ClosingSpeed = 12f;

    /// <summary>Top pursuit speed, km/h.</summary>
    public float PursuitSpeed = 90f;

    /// <summary>Within this distance of a standing taxi the car stops beside it rather than pushing it, metres.</summary>
    public float StandOffDistance = 6.5f;

    private const int TrailCapacity = 96;
    private const float JumpDistance = 40f;
    private readonly Vector3[] _trail = new Vector3[TrailCapacity];
    private int _trailCount;
    private readonly Vector3[] _route = new Vector3[TrailCapacity + 2];

    private AIController? _ai;
    private VehicleController? _car;
    private PoliceCounters? _counters;
    private int _section = -1;
    private double _backOffUntil = double.NegativeInfinity;
    private double _lastRamAt = double.NegativeInfinity;
    private double _nextRoadCheck;

    /// <summary>Seconds this car spent away from the "Roads" area while pursuing.</summary>
    public float OffRoadSeconds { get; private set; }

    /// <summary>Seconds this car spent pursuing.</summary>
    public float PursuitSeconds { get; private set; }

    /// <summary>Longest stretch (seconds) the car stood still while it wanted to move.</summary>
    public float LongestStuck { get; private set; }

    /// <summary>Points of the trail still ahead of the car.</summary>
    public int TrailLength => _trailCount;

    /// <summary>Logs the driver's view every second (for tuning).</summary>
    public bool Trace = Environment.GetEnvironmentVariable("CURBSIDE_POLICE_TRACE") == "1";

    public RoadDriverView View => _view;
    private readonly RoadDriverView _view = new();

    protected override void Awake()
    {
        _ai = GetComponent<AIController>();
        _car = GetComponent<VehicleController>();
        _counters = Run.GetSystem<PoliceCounters>();
        _section = Run.Profiler.Section("Police");
    }

    protected override void Update()
    {
        var mark = Run.Profiler.Begin();
        try
        {
            Step(Time.DeltaTime);
        }
        finally
        {
            Run.Profiler.End(_section, mark);
        }
    }

    private void Step(float dt)
    {
        var car = _car;
        var ai = _ai;
        if (car is null || ai is null) return;
        var target = ai.CurrentTarget;
        var planner = ai.Planner;
        if (target is null || planner is null || !(dt > 0f))
        {
            Hold(car);
            return;
        }
        car.Handbrake = 0f;
        PursuitSeconds += dt;
        var pos = car.Transform.Position;
        RecordTrail(planner.Position);
        DropPassed(pos);

        int n = 0;
        _route[n++] = pos;
        for (int i = 0; i < _trailCount; i++) _route[n++] = _trail[i];
        if (n == 1) _route[n++] = planner.Position;

        var toTarget = Flat(target.Position - pos);
        float distance = toTarget.Length();
        float taxiSpeed = target.GameObject.GetComponent<VehicleController>()?.CurrentSpeed ?? 0f;
        float wanted = PursuitSpeed;
        if (distance < CloseInDistance) wanted = MathF.Min(wanted, taxiSpeed + ClosingSpeed);
        bool standOff = distance < StandOffDistance && taxiSpeed < 8f;
        if (standOff || Time.ScaledTime < _backOffUntil) wanted = 0f;

        _view.Drive(car, _route, n, wanted, dt, Run);
        if (standOff) car.Brake = MathF.Max(car.Brake, 0.6f);

        TrackRoad(pos, dt);
        if (Trace && Time.FrameCount % 60 == 0)
            Run.Log.Info($"Police trace {Name}: at {pos:F1} {car.CurrentSpeed:F0} km/h wants {wanted:F0}, steer {car.Steering:F2}, trail {_trailCount}, planner {planner.Position:F1} ({Vector3.Distance(pos, planner.Position):F0} m), taxi {distance:F0} m, off-road {OffRoadSeconds:F1} s");
        LongestStuck = MathF.Max(LongestStuck, _view.StuckSeconds);
    }

    private static void Hold(VehicleController car)
    {
        car.Throttle = 0f;
        car.Brake = 0f;
        car.Steering = 0f;
        car.Handbrake = 1f;
    }

    /// <summary>Adds the planning object's place to the trail each time it has moved on by a trail spacing.</summary>
    private void RecordTrail(Vector3 planner)
    {
        // The planning object was moved (the car was sent in from elsewhere): the old trail leads nowhere.
        if (_trailCount > 0 && Vector3.DistanceSquared(Flat(_trail[_trailCount - 1]), Flat(planner)) > JumpDistance * JumpDistance) _trailCount = 0;
        if (_trailCount > 0 && Vector3.DistanceSquared(Flat(_trail[_trailCount - 1]), Flat(planner)) < TrailSpacing * TrailSpacing) return;
        if (_trailCount == TrailCapacity)
        {
            // A planning object far ahead (the car held up): keep the near end, where the car drives next.
            Array.Copy(_trail, 1, _trail, 0, TrailCapacity - 1);
            _trailCount--;
        }
        _trail[_trailCount++] = planner;
    }

    /// <summary>Forgets the trail points the car has passed: those it stands on, and those whose next stretch it is already along.</summary>
    private void DropPassed(Vector3 pos)
    {
        int drop = 0;
        var p = Flat(pos);
        while (drop < _trailCount)
        {
            var a = Flat(_trail[drop]);
            if (Vector3.DistanceSquared(a, p) < 4f) { drop++; continue; }
            if (drop + 1 >= _trailCount) break;
            var b = Flat(_trail[drop + 1]);
            if (Vector3.Dot(p - a, b - a) <= 0f) break;
            drop++;
        }
        if (drop == 0) return;
        Array.Copy(_trail, drop, _trail, 0, _trailCount - drop);
        _trailCount -= drop;
    }

    private void TrackRoad(Vector3 pos, float dt)
    {
        if (Time.ScaledTime < _nextRoadCheck) return;
        const float every = 0.5f;
        _nextRoadCheck = Time.ScaledTime + every;
        var mesh = Run.GetSystem<NavigationSystem>().ActiveMesh;
        if (mesh is null) return;
        if (!mesh.SamplePosition(pos, 1.5f, NavAreas.MaskOf(NavAreas.Roads), out _)) OffRoadSeconds += every;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Tag != PlayerTracker.PlayerTag && collision.GameObject.GetComponentInParent<Vehicle.PlayerStatController>() is null) return;
        // One contact is one ram, however long the cars stay touching.
        if (Time.ScaledTime - _lastRamAt < RamBackOff) return;
        _lastRamAt = Time.ScaledTime;
        _backOffUntil = Time.ScaledTime + RamBackOff;
        if (_counters is not null) _counters.Rams++;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
