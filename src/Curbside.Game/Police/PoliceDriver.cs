using System.Numerics;
using Curbside.Game.Driving;
using Curbside.Game.Traffic;
using Curbside.Platform.Navigation;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;

namespace Curbside.Game.Police;

/// <summary>
/// Drives a police car's <see cref="VehicleController"/> after its <see cref="AIController"/>'s planning object with
/// the game's one road driver (<see cref="RoadDriver"/>, police manners): the planning object runs ahead along the
/// roads and the driver follows it, with its lane keeping, following distance and ways out of a jam. Near the taxi
/// the car closes in at a little more than the taxi's speed; after touching the taxi (a ram, counted in
/// <see cref="PoliceCounters"/>) it backs off for a moment, and next to a standing taxi it stops, so no police car
/// shoves the taxi along the street. Without a target the car waits on its handbrake.
/// </summary>
public sealed class PoliceDriver : Component
{
    /// <summary>Seconds a police car holds back after ramming the taxi.</summary>
    public const float RamBackOff = 1.5f;

    /// <summary>Within this distance of the taxi the car keeps to the taxi's speed plus <see cref="ClosingSpeed"/>, metres.</summary>
    public float CloseInDistance = 18f;

    /// <summary>How much faster than the taxi the car closes in, km/h.</summary>
    public float ClosingSpeed = 12f;

    /// <summary>Within this distance of a taxi going slower than <see cref="StandingTaxiSpeed"/> the car stops rather than push it, metres.</summary>
    public float StandOffDistance = 7f;
    public float StandingTaxiSpeed = 8f;

    /// <summary>Logs the driver's view every second (for tuning).</summary>
    public bool Trace = Environment.GetEnvironmentVariable("CURBSIDE_POLICE_TRACE") == "1";

    /// <summary>
    /// Police manners on the road: nearer the centre line than a lane's middle, in the gap between the traffic that
    /// pulls over to the kerb for the siren and the traffic coming the other way (which does not make way: down the
    /// very middle of a two-lane street the car scrapes along every oncoming car and climbs onto it).
    /// </summary>
    public static readonly DriverModel Manners = DriverModel.Police with { LaneOffset = SirenLaneOffset };

    /// <summary>How far right of the road's centre line a police car keeps, metres (a car is 1.8 m wide, a lane 3.5 m).</summary>
    public const float SirenLaneOffset = 1f;

    private readonly RoadDriver _driver = new(Manners) { StopAtDestination = false };
    private readonly Vector3[] _plannerCorners = new Vector3[32];
    private AIController? _ai;
    private VehicleController? _car;
    private PoliceCounters? _counters;
    private Transform? _taxi;
    private VehicleController? _taxiCar;
    private int _section = -1;
    private double _backOffUntil = double.NegativeInfinity;
    private double _lastRamAt = double.NegativeInfinity;
    private double _nextRoadCheck;
    private float _stuck;
    private bool _reachedRoad;

    /// <summary>Seconds this car spent away from the "Roads" area while chasing along the streets (farther than <see cref="CloseQuarters"/> from the taxi).</summary>
    public float OffRoadSeconds { get; private set; }

    /// <summary>Seconds off the road at close quarters, boxing the taxi in (a kerb mounted beside it counts here).</summary>
    public float OffRoadNearTaxiSeconds { get; private set; }

    /// <summary>Within this distance of the taxi the chase is at close quarters, metres.</summary>
    public const float CloseQuarters = 15f;

    /// <summary>Seconds this car spent pursuing.</summary>
    public float PursuitSeconds { get; private set; }

    /// <summary>Longest stretch (seconds) the car stood still while it wanted to move.</summary>
    public float LongestStuck { get; private set; }

    /// <summary>The shared road driver at the wheel.</summary>
    public RoadDriver Driver => _driver;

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
        if (car is null || ai is null || !(dt > 0f)) return;
        var target = ai.CurrentTarget;
        var planner = ai.Planner;
        if (target is null || planner is null)
        {
            if (_driver.Destination is not null) _driver.ClearDestination();
            new DriverInputs(0f, 0f, 0f, 1f).ApplyTo(car);
            return;
        }
        if (target != _taxi)
        {
            _taxi = target;
            _taxiCar = target.GameObject.GetComponent<VehicleController>();
            // The taxi it is after never counts as something in the way to wait behind.
            _driver.IgnoredBody = _taxiCar?.Body ?? target.GameObject.GetComponent<Rigidbody>();
        }
        PursuitSeconds += dt;
        _driver.SetDestination(planner.Position);
        // The planning object's own way on to the taxi: the turns on it are slowed for before they are reached.
        if (ai.Agent is { } agent)
        {
            int corners = agent.GetPathCorners(_plannerCorners);
            _driver.SetWayOn(_plannerCorners.AsSpan(0, corners));
        }
        var inputs = _driver.Drive(car);

        var pos = car.Transform.Position;
        float distance = Flat(target.Position - pos).Length();
        float taxiSpeed = _taxiCar?.CurrentSpeed ?? 0f;
        float cap = float.PositiveInfinity;
        if (distance < CloseInDistance) cap = taxiSpeed + ClosingSpeed;
        if ((distance < StandOffDistance && taxiSpeed < StandingTaxiSpeed) || Time.ScaledTime < _backOffUntil) cap = 0f;
        inputs = Limit(inputs, car, cap);
        inputs.ApplyTo(car);

        TrackRoad(pos, distance);
        _stuck = cap > 5f && car.CurrentSpeed < 2f && _driver.WantedSpeed > 5f ? _stuck + dt : 0f;
        LongestStuck = MathF.Max(LongestStuck, _stuck);
        if (Trace && Time.FrameCount % 10 == 0)
            Run.Log.Info($"Police track {Name}: {pos.X:F2} {pos.Z:F2} {car.Transform.EulerAngles.Y:F0} {car.CurrentSpeed:F1} {_driver.Manoeuvre} {Time.ScaledTime:F1}");
        if (Trace && Time.FrameCount % 60 == 0)
            Run.Log.Info($"Police trace {Name}: at {pos:F1} {car.CurrentSpeed:F0} km/h wants {_driver.WantedSpeed:F0} cap {cap:F0}, steer {inputs.Steering:F2}, " +
                $"{_driver.Manoeuvre}, planner {Vector3.Distance(pos, planner.Position):F0} m, taxi {distance:F0} m, off-road {OffRoadSeconds:F1} s" +
                (_driver.LastObstacle is { } near ? $", ahead {near.GameObject.Name} at {near.Transform.Position:F1}" : ""));
    }

    /// <summary>Holds the car under a speed (km/h) while it is going forwards; the driver's steering and reversing stay as they are.</summary>
    private static DriverInputs Limit(DriverInputs inputs, VehicleController car, float cap)
    {
        if (!float.IsFinite(cap) || car.ForwardSpeed < 0f || inputs.Throttle <= 0f && car.CurrentSpeed <= cap) return inputs;
        float speed = car.CurrentSpeed;
        if (speed < cap) return inputs;
        float brake = cap <= 0f ? (speed > 1f ? 0.8f : 0f) : Math.Clamp((speed - cap) * 0.06f, 0.1f, 1f);
        return inputs with { Throttle = 0f, Brake = brake };
    }

    private void TrackRoad(Vector3 pos, float taxiDistance)
    {
        const float every = 0.5f;
        if (Time.ScaledTime < _nextRoadCheck) return;
        _nextRoadCheck = Time.ScaledTime + every;
        var mesh = Run.GetSystem<NavigationSystem>().ActiveMesh;
        if (mesh is null) return;
        bool onRoad = mesh.SamplePosition(pos, 1.5f, NavAreas.MaskOf(NavAreas.Roads), out _);
        // A car parked on the pavement is not off the road until it has been on it.
        if (onRoad) _reachedRoad = true;
        else if (_reachedRoad && taxiDistance <= CloseQuarters) OffRoadNearTaxiSeconds += every;
        else if (_reachedRoad)
        {
            OffRoadSeconds += every;
            if (Trace) Run.Log.Info($"Police trace {Name}: off the road at {pos:F1}, {_driver.Manoeuvre}");
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_ai?.CurrentTarget is not { } taxi || collision.GameObject.Transform.Root != taxi.Root) return;
        // One contact is one ram, however long the cars stay touching.
        if (Time.ScaledTime - _lastRamAt < RamBackOff) return;
        _lastRamAt = Time.ScaledTime;
        _backOffUntil = Time.ScaledTime + RamBackOff;
        if (_counters is not null) _counters.Rams++;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
