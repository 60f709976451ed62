using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Navigation;
using Curbside.Platform.Physics;
using Curbside.Platform.Vehicles;

namespace Curbside.Game.Driving;

/// <summary>
/// The one road-following driver of the game: given a car and a destination it plans a route over the navigation
/// mesh's "Roads" area and returns, every frame, the throttle, brake, steering and handbrake that follow it. It
/// looks ahead along the route and keeps to the right-hand lane, slows for corners, for the destination and for
/// whatever moves in front of it, and when it cannot go on it tries another way: it backs out and plans again,
/// turns round in a few moves where the route lies behind it, or takes the lane to the left to get past what stands
/// in its own. The taxi's autopilot hands the result to the player's controls; police cars hand it to their car.
/// <para>
/// A plain object, one per car, called once a frame from its owner's update with <see cref="Drive"/>. It keeps its
/// own clocks from the frame times it is given, so frames in which the owner does not drive (a held car, a panel)
/// neither count as being stuck nor as making no progress.
/// </para>
/// </summary>
public sealed class RoadDriver
{
    /// <summary>Look this far along the route to tell which way it leaves the car (for turning round).</summary>
    private const float RouteHeadingDistance = 3f;

    /// <summary>Progress since the last recovery that proves the way is open again, so recoveries start over.</summary>
    private const float RecoveredDistance = 40f;

    /// <summary>A move of a turn in the road that has not got the car moving after this long has run into something.</summary>
    private const float MoveStallSeconds = 1.2f;

    /// <summary>Steps and reach of the search for the kerbs either side of the planned line (an avenue is 14 m wide).</summary>
    private const float EdgeSearchStep = 0.5f;
    private const float LaneSearchReach = 10f;

    /// <summary>A car that moved farther than this in one frame was put somewhere, not driven there.</summary>
    private const float TeleportDistance = 8f;

    /// <summary>Longest wait at the start of a move for the wheels to reach the new lock.</summary>
    private const float WheelSettleSeconds = 0.7f;

    /// <summary>Heading error under which a backing-out ends early: the nose points along the route again.</summary>
    private const float BackOutAlignedAngle = 35f;

    /// <summary>Cosine of the largest angle between the car and what stands ahead for that to count as going the same way.</summary>
    private const float SameWayDot = 0.5f;

    /// <summary>How many stretches of road it keeps out of the route at once, and how far it must get from them before they are let back in.</summary>
    private const int AvoidSlots = 4;
    private const float AvoidForgetDistance = 150f;

    /// <summary>How far along its heading it looks for the next stretch of road to keep out, and in what steps.</summary>
    private const float AvoidSearchDistance = 200f;
    private const float AvoidSearchStep = 4f;

    /// <summary>How far along the route it looks for turns to slow down for, and over how much of the way out of each it measures the turn.</summary>
    private const float TurnHorizon = 70f;
    private const float TurnWindow = 8f;

    /// <summary>Bends gentler than this (degrees) are taken at speed.</summary>
    private const float MinTurnAngle = 15f;

    /// <summary>The car is at the turn's speed this far before the planned corner, where the wheel starts to turn.</summary>
    private const float TurnEntryDistance = 8f;

    /// <summary>Detours tried in a row without getting any closer; after that it turns round instead.</summary>
    private const int MaxDetours = 3;

    private readonly RoadRoute _route = new();
    private Vector3[] _wayOn = new Vector3[16];
    private int _wayOnCount;
    private Vector3[] _scan = new Vector3[64];
    private readonly int[] _avoid = [-1, -1, -1, -1];
    private int _avoidNext;
    private Vector3 _avoidAddedAt;
    private bool _turnRoundWanted;
    private int _detours;
    private readonly RoadSensors _sensors = new();
    private Vector3? _destination;
    private Vector3 _plannedFor;
    private bool _planNow = true;
    private float _sincePlan;

    // Watchdogs, in driving time.
    private float _stuckTime;
    private float _bestRemaining = float.PositiveInfinity;
    private float _sinceProgress;
    private float _remainingAtRecovery = float.PositiveInfinity;
    private int _attempts;

    // Waiting behind something.
    private Rigidbody? _waitingFor;
    private Vector3 _waitingForAt;
    private float _waitTime;

    // The current manoeuvre.
    private DrivingManoeuvre _manoeuvre = DrivingManoeuvre.DM_Idle;
    private float _moveTime;
    private float _movedDistance;
    private Vector3 _lastPosition;
    private int _moves;
    private bool _moveForwards;
    private int _turnSide;
    private float _passLeft;

    public RoadDriver(DriverModel? model = null) => Model = model ?? DriverModel.Taxi;

    public DriverModel Model { get; set; }

    /// <summary>Whether it comes to rest at the destination (a pickup) or drives on into it (a chase).</summary>
    public bool StopAtDestination { get; set; } = true;

    /// <summary>A body that never counts as in the way (the car a police driver is after).</summary>
    public Rigidbody? IgnoredBody { get; set; }

    /// <summary>The "Roads" area mask the route is planned over.</summary>
    public int AreaMask { get; set; } = NavAreas.MaskOf(NavAreas.Roads);

    public Vector3? Destination => _destination;
    public DrivingManoeuvre Manoeuvre => _manoeuvre;
    public RoadRoute Route => _route;

    /// <summary>Straight-line distance to the destination over the ground, metres.</summary>
    public float DistanceToDestination { get; private set; } = float.PositiveInfinity;

    /// <summary>What is left of the route, plus the last bit from its end to a destination off the road, metres.</summary>
    public float RouteRemaining { get; private set; } = float.PositiveInfinity;

    /// <summary>The inputs of the last <see cref="Drive"/>.</summary>
    public DriverInputs Inputs { get; private set; }

    /// <summary>The speed it wanted in the last <see cref="Drive"/>, km/h.</summary>
    public float WantedSpeed { get; private set; }

    /// <summary>Ways tried in a row without getting any closer to the destination (0 while all goes well).</summary>
    public int FailedAttempts => _attempts;

    /// <summary>Recoveries started since it was made: backing out, turning round, passing.</summary>
    public int Recoveries { get; private set; }

    /// <summary>Name of what the look-ahead saw nearest in the last frame (for traces).</summary>
    public string LastObstacleName => _sensors.NearestBody?.GameObject.Name ?? "";

    /// <summary>What the look-ahead saw nearest in the last frame, or null (for traces).</summary>
    public Rigidbody? LastObstacle => _sensors.NearestBody;

    /// <summary>Routes planned since it was made.</summary>
    public int Plans { get; private set; }

    /// <summary>Hears one line for each manoeuvre it starts and why (for the autopilot's trace).</summary>
    public Action<string>? Log { get; set; }

    /// <summary>Sets where to go. A destination that moved far from the planned one is planned for on the next frame.</summary>
    public void SetDestination(Vector3 destination)
    {
        if (_destination is null || Flat(destination - _plannedFor).Length() > Model.ReplanDistance)
        {
            _planNow = true;
            if (_destination is null || Flat(destination - _plannedFor).Length() > RecoveredDistance) ResetWatchdogs();
        }
        _destination = destination;
    }

    /// <summary>No destination: the car is brought to rest.</summary>
    public void ClearDestination()
    {
        _destination = null;
        _wayOnCount = 0;
        _route.Clear();
        _manoeuvre = DrivingManoeuvre.DM_Idle;
        ResetWatchdogs();
    }

    /// <summary>Plans the route again on the next frame.</summary>
    public void Replan() => _planNow = true;

    /// <summary>Forgets every manoeuvre and watchdog: for a car that was moved (a revive, a spawn).</summary>
    public void Reset()
    {
        _manoeuvre = _destination is null ? DrivingManoeuvre.DM_Idle : DrivingManoeuvre.DM_Cruising;
        _planNow = true;
        ResetWatchdogs();
    }

    private void ResetWatchdogs()
    {
        _stuckTime = 0f;
        _bestRemaining = float.PositiveInfinity;
        _sinceProgress = 0f;
        _remainingAtRecovery = float.PositiveInfinity;
        _attempts = 0;
        _waitingFor = null;
        _waitTime = 0f;
        _passLeft = 0f;
        ForgetAvoided();
        _detours = 0;
    }

    private void ForgetAvoided()
    {
        Array.Fill(_avoid, -1);
        _turnRoundWanted = false;
    }

    /// <summary>Keeps the stretch of road at <paramref name="point"/> out of the next routes (not the one the car stands on).</summary>
    private bool Avoid(NavMesh mesh, Vector3 carPosition, Vector3 point)
    {
        if (!mesh.SamplePosition(point, 2f, AreaMask, out var hit)) return false;
        if (mesh.SamplePosition(carPosition, Model.SnapDistance, AreaMask, out var own) && own.Polygon == hit.Polygon) return false;
        if (Array.IndexOf(_avoid, hit.Polygon) >= 0) return true;
        _avoid[_avoidNext] = hit.Polygon;
        _avoidNext = (_avoidNext + 1) % AvoidSlots;
        _avoidAddedAt = carPosition;
        return true;
    }

    /// <summary>The stretch of road the route takes next after the car's own: where it is blocked, it plans round it.</summary>
    private bool AvoidRouteAhead(NavMesh? mesh, VehicleController car)
    {
        var polygons = _route.Polygons;
        if (mesh is null || polygons.Length < 2) return false;
        var pos = car.Transform.Position;
        for (int i = 1; i < polygons.Length; i++)
        {
            if (mesh.ContainsXZ(polygons[i], pos.X, pos.Z)) continue;
            return Avoid(mesh, pos, mesh.GetPolygonCentroid(polygons[i]));
        }
        return false;
    }

    /// <summary>
    /// Keeps the road behind (or ahead of) the car out of the route: the nearest stretch along its heading that is not
    /// the one it stands on (a street is one stretch from junction to junction, so usually the junction there).
    /// </summary>
    private bool AvoidAlong(NavMesh? mesh, VehicleController car, bool ahead)
    {
        if (mesh is null) return false;
        var t = car.Transform;
        var dir = Flat(ahead ? t.Forward : -t.Forward);
        if (dir.LengthSquared() < 1e-4f) return false;
        dir = Vector3.Normalize(dir);
        for (float d = RoadSensors.HalfLength(car) + 2f; d <= AvoidSearchDistance; d += AvoidSearchStep)
        {
            var point = t.Position + dir * d;
            if (!_sensors.IsOnRoad(mesh, point)) return false;
            if (Avoid(mesh, t.Position, point)) return true;
        }
        return false;
    }

    /// <summary>One frame of driving: plans when due, watches its progress and returns the inputs for the car.</summary>
    public DriverInputs Drive(VehicleController car)
    {
        var engine = car.Engine;
        float dt = engine?.Time.DeltaTime ?? 0f;
        if (engine is null || dt <= 0f) return Inputs;
        var pos = car.Transform.Position;
        float step = Flat(pos - _lastPosition).Length();
        _lastPosition = pos;
        // Moved by the game (a revive at a spawn point, a pickup placing the car): start afresh from there.
        if (step > TeleportDistance) Reset();
        else _movedDistance += step;

        if (_destination is not { } destination)
        {
            _manoeuvre = DrivingManoeuvre.DM_Idle;
            WantedSpeed = 0f;
            return Inputs = Pedals(car, 0f, 0f);
        }
        if (_manoeuvre == DrivingManoeuvre.DM_Idle) _manoeuvre = DrivingManoeuvre.DM_Cruising;

        var mesh = engine.FindSystem<NavigationSystem>()?.ActiveMesh;
        _sincePlan += dt;
        if (_planNow || _sincePlan >= Model.ReplanInterval) Plan(mesh, pos, destination);

        DistanceToDestination = Flat(destination - pos).Length();
        RouteRemaining = _route.Remaining(pos) + Flat(destination - _route.End).Length();
        WatchProgress(car, dt);

        Inputs = _manoeuvre switch
        {
            DrivingManoeuvre.DM_BackingOut => BackOut(car, dt),
            DrivingManoeuvre.DM_TurningRound => TurnRound(car, dt),
            _ => Follow(car, mesh, destination, dt),
        };
        return Inputs;
    }

    // ---- planning

    private void Plan(NavMesh? mesh, Vector3 from, Vector3 to)
    {
        _planNow = false;
        _sincePlan = 0f;
        _plannedFor = to;
        Plans++;
        var filter = new NavMeshQueryFilter(AreaMask)
        {
            AgentRadius = Model.RoadClearance,
            StartSnapDistance = Model.SnapDistance,
            EndSnapDistance = Model.SnapDistance,
        };
        if (_avoid[0] >= 0 || _avoid[1] >= 0 || _avoid[2] >= 0 || _avoid[3] >= 0)
        {
            if (Flat(from - _avoidAddedAt).Length() > AvoidForgetDistance) ForgetAvoided();
            else
            {
                filter.AvoidPolygons = _avoid;
                if (_route.Plan(mesh, from, to, filter) && _route.IsComplete) return;
                // Shut in by what it avoids (a lot with one way out): let it all back in.
                ForgetAvoided();
                filter.AvoidPolygons = null;
            }
        }
        if (_route.Plan(mesh, from, to, filter)) return;
        // Off the road (knocked onto a pavement): plan from the nearest road point instead.
        filter.StartSnapDistance = filter.EndSnapDistance = Model.SnapDistance * 8f;
        _route.Plan(mesh, from, to, filter);
    }

    // ---- following the route

    private DriverInputs Follow(VehicleController car, NavMesh? mesh, Vector3 destination, float dt)
    {
        var pos = car.Transform.Position;
        float speed = car.CurrentSpeed;
        bool arriving = StopAtDestination && DistanceToDestination < Model.DirectAimDistance;

        // The route leaves behind the car: turn round first (one sweep where the road is wide, more where not).
        if (!arriving && MathF.Abs(RouteHeadingError(car)) > Model.TurnRoundAngle)
        {
            // Rather than turn in the road, drive on and come round another way, unless turning is the point.
            if (!_turnRoundWanted && _detours < MaxDetours && AvoidAlong(mesh, car, ahead: false))
            {
                _detours++;
                Plan(mesh, pos, destination);
                RouteRemaining = _route.Remaining(pos) + Flat(destination - _route.End).Length();
                _bestRemaining = RouteRemaining;
                _sinceProgress = 0f;
                Log?.Invoke($"driving on to come round another way ({_route.Remaining(pos):F0} m)");
            }
            if (MathF.Abs(RouteHeadingError(car)) > Model.TurnRoundAngle)
            {
                if (speed <= Model.ManoeuvreSpeed + 2f) return StartTurnRound(car, "the route lies behind");
                WantedSpeed = 0f;
                return Pedals(car, 0f, 0f);
            }
        }

        float look = Math.Clamp(speed * Model.LookaheadPerKmh, Model.LookaheadMin, Model.LookaheadMax);
        var ahead = _route.PointAhead(pos, look, out var dir);
        float laneOffset = _passLeft > 0f ? -Model.LaneOffset : Model.LaneOffset;
        var aim = DistanceToDestination < Model.DirectAimDistance ? Flat(destination) : KeepLane(mesh, ahead, dir, laneOffset);
        float heading = HeadingError(car, aim);

        // The destination lies just behind: back into it rather than go round the block.
        if (arriving && MathF.Abs(heading) > 120f && speed < Model.ManoeuvreSpeed)
        {
            WantedSpeed = Model.ManoeuvreSpeed;
            _manoeuvre = DrivingManoeuvre.DM_Arriving;
            return ReverseTowards(car, aim, Model.ManoeuvreSpeed);
        }

        float steer = Math.Clamp(heading / Model.FullLockAngle, -1f, 1f);
        float target = Model.CruiseSpeed;
        if (StopAtDestination) target = MathF.Min(target, ArrivalSpeed(DistanceToDestination));
        target = MathF.Min(target, Lerp(Model.CruiseSpeed, Model.CornerSpeed, MathF.Abs(steer) * Model.CornerSlowdown));
        target = MathF.Min(target, TurnsAheadSpeed(pos));

        float obstacle = _sensors.ObstacleAhead(car, aim, Model.ProbeLength, Model.ProbeSpread, !Model.IgnoreStaticObstacles, IgnoredBody);
        float followSpeed = float.IsFinite(obstacle) ? MathF.Max(0f, (obstacle - Model.FollowGap) * Model.FollowGain) : float.PositiveInfinity;
        target = MathF.Min(target, followSpeed);
        WantedSpeed = target;

        if (_passLeft > 0f) _passLeft -= speed / 3.6f * dt;
        _manoeuvre = _passLeft > 0f ? DrivingManoeuvre.DM_Passing
            : arriving ? DrivingManoeuvre.DM_Arriving
            : followSpeed < Model.StuckSpeed ? DrivingManoeuvre.DM_Waiting
            : DrivingManoeuvre.DM_Cruising;

        var inputs = Pedals(car, target, steer);
        WatchStanding(car, followSpeed, dt);
        return _manoeuvre is DrivingManoeuvre.DM_BackingOut or DrivingManoeuvre.DM_TurningRound ? Inputs : inputs;
    }

    /// <summary>
    /// The speed from which the car can still brake to the speed of each turn of the route ahead: √(v² + 2·a·d),
    /// with v the turn's speed (<see cref="DriverModel.TurnSpeed"/> for a right angle, more for a gentler bend) and d
    /// the way left to it. The steering alone slows the car only once the turn is within the look-ahead, which
    /// from a fast straight is too late: the car runs wide into the other lane or onto the kerb.
    /// </summary>
    private float TurnsAheadSpeed(Vector3 position)
    {
        // The way ahead: from the car's place on the route to its end, then on along the way the destination goes.
        var corners = _route.Corners;
        if (corners.Length < 2) return float.PositiveInfinity;
        int seg = _route.Locate(position, out var cursor);
        int n = corners.Length - seg + Math.Max(0, _wayOnCount - 1);
        if (_scan.Length < n) _scan = new Vector3[n * 2];
        _scan[0] = cursor;
        int count = 1;
        for (int i = seg + 1; i < corners.Length; i++) _scan[count++] = corners[i];
        for (int i = 1; i < _wayOnCount; i++) _scan[count++] = RoadRoute.Flat(_wayOn[i]);
        var way = _scan.AsSpan(0, count);

        float along = 0f, limit = float.PositiveInfinity;
        for (int i = 1; i < way.Length - 1 && along < TurnHorizon; i++)
        {
            along += Vector3.Distance(way[i - 1], way[i]);
            var wayIn = way[i] - way[i - 1];
            if (wayIn.LengthSquared() < 1e-4f) continue;
            // A turn round a corner is often planned as two or three short bends: take them together.
            var wayOut = RoadRoute.Walk(way, i, TurnWindow) - way[i];
            if (wayOut.LengthSquared() < 1e-4f) continue;
            float cos = Vector3.Dot(Vector3.Normalize(wayIn), Vector3.Normalize(wayOut));
            float angle = MathF.Acos(Math.Clamp(cos, -1f, 1f)) * MathUtil.Rad2Deg;
            if (angle < MinTurnAngle) continue;
            float turnSpeed = Lerp(Model.CruiseSpeed, Model.TurnSpeed, angle / 90f) / 3.6f;
            float d = MathF.Max(0f, along - TurnEntryDistance);
            limit = MathF.Min(limit, MathF.Sqrt(turnSpeed * turnSpeed + 2f * Model.TurnBraking * d) * 3.6f);
        }
        return limit;
    }

    /// <summary>
    /// The way the destination itself goes on from where it is (a police car's planning object runs ahead along the
    /// roads to the taxi): the driver slows for the turns on it as for those of its own route. Copied; empty clears it.
    /// </summary>
    public void SetWayOn(ReadOnlySpan<Vector3> corners)
    {
        if (_wayOn.Length < corners.Length) _wayOn = new Vector3[corners.Length * 2];
        corners.CopyTo(_wayOn);
        _wayOnCount = corners.Length;
    }

    /// <summary>Slows down towards a destination so the car comes to rest inside it: v = √(2·a·d).</summary>
    private float ArrivalSpeed(float distance)
    {
        if (distance < Model.ArrivalRadius) return 0f;
        float stopping = MathF.Sqrt(2f * Model.ArrivalDeceleration * MathF.Max(0f, distance - 1f)) * 3.6f;
        return MathF.Min(Model.CruiseSpeed, MathF.Max(Model.ApproachSpeed, stopping));
    }

    /// <summary>Throttle and brake that bring the speed to <paramref name="target"/>, never up to the speed cap.</summary>
    private DriverInputs Pedals(VehicleController car, float target, float steer)
    {
        float speed = car.CurrentSpeed;
        bool rollingBack = car.ForwardSpeed < -0.5f;
        target = MathF.Min(target, Model.SpeedCap - Model.SpeedCapMargin);
        float error = target - speed;
        float throttle = 0f, brake = 0f;
        if (rollingBack) throttle = target > 0f ? Model.ThrottleBase : 0.5f;
        else if (error > 0f) throttle = Math.Clamp(Model.ThrottleBase + error * Model.ThrottleGain, 0f, 1f);
        else if (error < -Model.BrakeDeadband && speed > Model.StuckSpeed) brake = Math.Clamp(-error * Model.BrakeGain, Model.BrakeMin, 1f);
        // The cap is a hard line: off the throttle short of it, on the brake just under it.
        if (speed >= Model.SpeedCap - Model.SpeedCapMargin) throttle = 0f;
        if (speed >= Model.SpeedCap - 1f) brake = MathF.Max(brake, 0.3f);
        return new DriverInputs(throttle, brake, steer);
    }

    /// <summary>
    /// Moves a point on the planned line into the lane on one side of the road's centre line (right when
    /// <paramref name="offset"/> is positive, the lane to the left for passing): the road's edges either side of the
    /// point give its centre line, the lane's middle is <paramref name="offset"/> beyond it, and the point never
    /// comes nearer a kerb than <see cref="DriverModel.KerbMargin"/>. Planned lines run down the middle of the road or
    /// hug the corners they turn round, which on a wide avenue is the far side of it.
    /// </summary>
    private Vector3 KeepLane(NavMesh? mesh, Vector3 point, Vector3 dir, float offset)
    {
        if (mesh is null || dir == Vector3.Zero || offset == 0f) return point;
        var right = new Vector3(dir.Z, 0f, -dir.X);
        float toRight = EdgeDistance(mesh, point, right, LaneSearchReach);
        float toLeft = EdgeDistance(mesh, point, -right, LaneSearchReach);
        // Open ground on a side (a junction's mouth, a lot): no centre line to go by, only the kerb on the other.
        float centre = toRight < LaneSearchReach && toLeft < LaneSearchReach ? (toRight - toLeft) * 0.5f : 0f;
        float shift = Math.Clamp(centre + offset, -(toLeft - Model.KerbMargin), toRight - Model.KerbMargin);
        if (toLeft + toRight < 2f * Model.KerbMargin) shift = centre;
        return point + right * shift;
    }

    /// <summary>How far the road goes from a point in a direction, within <paramref name="reach"/> (0 when the point is off the road).</summary>
    private float EdgeDistance(NavMesh mesh, Vector3 point, Vector3 direction, float reach)
    {
        if (!_sensors.IsOnRoad(mesh, point)) return 0f;
        for (float d = EdgeSearchStep; d <= reach; d += EdgeSearchStep)
            if (!_sensors.IsOnRoad(mesh, point + direction * d)) return d - EdgeSearchStep;
        return reach;
    }

    // ---- watching for trouble

    /// <summary>The route has to get shorter: when it has not for a while, something is wrong whatever the car does.</summary>
    private void WatchProgress(VehicleController car, float dt)
    {
        if (RouteRemaining < _bestRemaining - Model.ProgressDistance || !float.IsFinite(_bestRemaining))
        {
            if (float.IsFinite(_bestRemaining)) _detours = 0;
            _bestRemaining = RouteRemaining;
            _sinceProgress = 0f;
        }
        else _sinceProgress += dt;
        if (_remainingAtRecovery - RouteRemaining > RecoveredDistance)
        {
            _attempts = 0;
            _detours = 0;
            _remainingAtRecovery = float.PositiveInfinity;
        }
        bool there = StopAtDestination && DistanceToDestination < Model.ArrivalRadius * 3f;
        if (_sinceProgress > Model.ProgressSeconds && !there && _manoeuvre is not (DrivingManoeuvre.DM_BackingOut or DrivingManoeuvre.DM_TurningRound))
        {
            _sinceProgress = 0f;
            _bestRemaining = RouteRemaining;
            StartRecovery(car, $"no progress in {Model.ProgressSeconds:F0} s");
        }
    }

    /// <summary>Standing still while wanting to go: stuck against something, or waiting behind something that does not move.</summary>
    private void WatchStanding(VehicleController car, float followSpeed, float dt)
    {
        bool behindSomething = followSpeed < 3f;
        if (behindSomething && car.CurrentSpeed < Model.StuckSpeed && _sensors.NearestBody is { } body)
        {
            var at = body.Transform.Position;
            if (body != _waitingFor || Flat(at - _waitingForAt).Length() > 1f)
            {
                _waitingFor = body;
                _waitingForAt = at;
                _waitTime = 0f;
            }
            _waitTime += dt;
            // Only something standing the same way is passed; one facing the car is oncoming and waits for it.
            bool sameWay = Vector3.Dot(body.Transform.Forward, car.Transform.Forward) > SameWayDot;
            if (_waitTime > Model.PassAfterSeconds && _passLeft <= 0f && sameWay)
            {
                _waitTime = 0f;
                StartPassing(car, "standing behind " + body.GameObject.Name);
                return;
            }
        }
        else
        {
            _waitingFor = null;
            _waitTime = 0f;
        }

        bool wantsToGo = DistanceToDestination > Model.ArrivalRadius * 2.5f || !StopAtDestination;
        if (wantsToGo && car.CurrentSpeed < Model.StuckSpeed) _stuckTime += behindSomething ? dt / Model.TrafficPatience : dt;
        else _stuckTime = 0f;
        if (_stuckTime > Model.StuckSeconds)
        {
            _stuckTime = 0f;
            StartRecovery(car, "stuck");
        }
    }

    /// <summary>Tries another way, a different one each time until the car gets going again.</summary>
    private void StartRecovery(VehicleController car, string why)
    {
        _attempts++;
        if (!float.IsFinite(_remainingAtRecovery)) _remainingAtRecovery = RouteRemaining;
        _planNow = true;
        bool wasPassing = _passLeft > 0f;
        _passLeft = 0f;
        bool sameWayAhead = _sensors.NearestBody is { } body && Vector3.Dot(body.Transform.Forward, car.Transform.Forward) > SameWayDot;
        var mesh = car.Engine?.FindSystem<NavigationSystem>()?.ActiveMesh;
        int step = (_attempts - 1) % 3;
        if (MathF.Abs(RouteHeadingError(car)) > Model.TurnRoundAngle) StartTurnRound(car, why);
        else if (step == 0) StartBackOut(car, why);
        // Take the other lane past something standing the same way, or past whatever it ran into that is no car.
        else if (step == 1 && !wasPassing && (sameWayAhead || _sensors.NearestBody is null)) StartPassing(car, why);
        else if (AvoidRouteAhead(mesh, car) || AvoidAlong(mesh, car, ahead: true))
        {
            // The way ahead is shut: plan round it, which starts by turning round here.
            _turnRoundWanted = true;
            if (_destination is { } destination) Plan(mesh, car.Transform.Position, destination);
            Log?.Invoke($"the road ahead is blocked, planning round it ({why}, attempt {_attempts})");
            if (MathF.Abs(RouteHeadingError(car)) > Model.TurnRoundAngle) StartTurnRound(car, why);
            else StartBackOut(car, why);
        }
        else StartBackOut(car, why);
    }

    // ---- backing out

    private void StartBackOut(VehicleController car, string why)
    {
        Recoveries++;
        _manoeuvre = DrivingManoeuvre.DM_BackingOut;
        _moveTime = 0f;
        _movedDistance = 0f;
        Log?.Invoke($"backing out ({why}, attempt {_attempts})");
    }

    /// <summary>Reverses on the lock that swings the nose towards the route, until it points there or there is no more room.</summary>
    private DriverInputs BackOut(VehicleController car, float dt)
    {
        _moveTime += dt;
        float heading = RouteHeadingError(car);
        bool aligned = _moveTime > 0.8f && MathF.Abs(heading) < BackOutAlignedAngle;
        bool far = _movedDistance >= Model.BackOutDistance;
        bool noRoom = _moveTime > 0.5f && _sensors.Room(car, false, 0, Model.ManoeuvreRoom + 0.5f) < Model.ManoeuvreRoom;
        if (aligned || far || noRoom || _moveTime > Model.BackOutSeconds)
        {
            _manoeuvre = DrivingManoeuvre.DM_Cruising;
            _planNow = true;
            return Pedals(car, 0f, 0f);
        }
        WantedSpeed = Model.ManoeuvreSpeed;
        float steer = MathF.Abs(heading) > 3f ? -MathF.Sign(heading) : 0f;
        return ReverseInputs(car, steer, Model.ManoeuvreSpeed * 1.5f);
    }

    // ---- turning round

    private DriverInputs StartTurnRound(VehicleController car, string why)
    {
        Recoveries++;
        _manoeuvre = DrivingManoeuvre.DM_TurningRound;
        float heading = RouteHeadingError(car);
        // Turn towards the side the route lies on; straight behind, across the road to the left.
        _turnSide = MathF.Abs(heading) > 170f ? -1 : MathF.Sign(heading);
        if (_turnSide == 0) _turnSide = -1;
        _moves = 0;
        StartMove(forwards: true);
        Log?.Invoke($"turning round to the {(_turnSide < 0 ? "left" : "right")} ({why})");
        return TurnRound(car, 0f);
    }

    private void StartMove(bool forwards)
    {
        _moves++;
        _moveForwards = forwards;
        _moveTime = 0f;
        _movedDistance = 0f;
    }

    /// <summary>
    /// Forward on full lock towards the route until the kerb or a wall is near, back on the opposite lock, forward
    /// again: each move turns the car further, and it is done once the nose points along the route.
    /// </summary>
    private DriverInputs TurnRound(VehicleController car, float dt)
    {
        _moveTime += dt;
        float heading = RouteHeadingError(car);
        if (MathF.Abs(heading) < Model.TurnRoundDoneAngle)
        {
            _manoeuvre = DrivingManoeuvre.DM_Cruising;
            _planNow = true;
            return Pedals(car, 0f, 0f);
        }
        bool stalled = _moveTime > MoveStallSeconds + WheelSettleSeconds && _movedDistance < 0.3f;
        bool noRoom = _sensors.Room(car, _moveForwards, 0, Model.ManoeuvreRoom + 0.5f) < Model.ManoeuvreRoom;
        if ((noRoom && _moveTime > 0.3f) || stalled || _moveTime > Model.ManoeuvreMoveSeconds)
        {
            if (_moves >= Model.ManoeuvreMaxMoves)
            {
                _manoeuvre = DrivingManoeuvre.DM_Cruising;
                Log?.Invoke("turning round gave up");
                // A way tried that did not get the car going, like any other: turning round that keeps failing (the
                // car wedged where it can move neither way) must add up to giving the goal up, not go on for ever.
                _attempts++;
                if (!float.IsFinite(_remainingAtRecovery)) _remainingAtRecovery = RouteRemaining;
                StartBackOut(car, "turning round gave up");
                return Pedals(car, 0f, 0f);
            }
            Log?.Invoke($"move {_moves} {(_moveForwards ? "forward" : "back")} ended ({(stalled ? "stalled" : noRoom ? "no room: " + _sensors.RoomLimit : "too long")}) after {_movedDistance:F1} m, heading {heading:F0}, at {car.Transform.Position:F1}");
            StartMove(!_moveForwards);
        }
        WantedSpeed = Model.ManoeuvreSpeed;
        // Turn the wheel to the new lock before moving off: each move is short and wants all of it.
        float lockWanted = _moveForwards ? _turnSide : -_turnSide;
        if (!WheelsAtLock(car, lockWanted) && _moveTime < WheelSettleSeconds)
        {
            _movedDistance = 0f;
            return new DriverInputs(0f, 0f, lockWanted);
        }
        if (_moveForwards)
        {
            if (car.ForwardSpeed < -0.5f) return new DriverInputs(0.5f, 0f, _turnSide);
            return Pedals(car, Model.ManoeuvreSpeed, _turnSide);
        }
        return ReverseInputs(car, -_turnSide, Model.ManoeuvreSpeed);
    }

    private static bool WheelsAtLock(VehicleController car, float lockWanted)
    {
        if (car.Wheels.Count == 0) return true;
        float angle = car.Wheels[0].SteerAngle;
        return MathF.Sign(angle) == MathF.Sign(lockWanted) && MathF.Abs(angle) > car.MaxSteerAngle * 0.8f;
    }

    // ---- passing

    private void StartPassing(VehicleController car, string why)
    {
        Recoveries++;
        _passLeft = Model.PassDistance;
        _manoeuvre = DrivingManoeuvre.DM_Passing;
        Log?.Invoke($"taking the lane to the left ({why})");
    }

    // ---- reversing

    /// <summary>Backs the car up with the given steering, no faster than <paramref name="maxSpeed"/>.</summary>
    private static DriverInputs ReverseInputs(VehicleController car, float steer, float maxSpeed)
    {
        // Still rolling forwards: the brake stops the car first, then engages reverse.
        if (car.ForwardSpeed > 0.5f) return new DriverInputs(0f, 1f, steer);
        if (car.CurrentSpeed > maxSpeed) return new DriverInputs(0.3f, 0f, steer);
        return new DriverInputs(0f, car.CurrentSpeed > maxSpeed * 0.7f ? 0.3f : 0.7f, steer);
    }

    /// <summary>Backs the car towards a point behind it: in reverse the tail goes the way the wheel is turned.</summary>
    private DriverInputs ReverseTowards(VehicleController car, Vector3 point, float maxSpeed)
    {
        var local = car.Transform.InverseTransformDirection(point - car.Transform.Position);
        float tailError = MathF.Atan2(local.X, -local.Z) * MathUtil.Rad2Deg;
        return ReverseInputs(car, Math.Clamp(tailError / Model.FullLockAngle, -1f, 1f), maxSpeed);
    }

    // ---- geometry

    /// <summary>
    /// Degrees the route's way on lies to the right (positive) or left of the nose: the direction of the route a few
    /// metres beyond the point nearest the car, so a turn at a junction just ahead does not read as lying behind.
    /// </summary>
    private float RouteHeadingError(VehicleController car)
    {
        var pos = car.Transform.Position;
        _route.PointAhead(pos, RouteHeadingDistance, out var dir);
        if (dir == Vector3.Zero) return HeadingError(car, _route.End);
        var local = car.Transform.InverseTransformDirection(dir);
        return MathF.Atan2(local.X, local.Z) * MathUtil.Rad2Deg;
    }

    /// <summary>Degrees a point lies to the right (positive) or left of the car's nose.</summary>
    public static float HeadingError(VehicleController car, Vector3 point)
    {
        var local = car.Transform.InverseTransformDirection(point - car.Transform.Position);
        return MathF.Atan2(local.X, local.Z) * MathUtil.Rad2Deg;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
