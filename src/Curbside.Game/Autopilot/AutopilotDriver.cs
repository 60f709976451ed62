using System.Numerics;
using Curbside.Game.Core;
using Curbside.Game.Hud;
using Curbside.Game.Jobs;
using Curbside.Game.View;
using Curbside.Platform.Core;
using Curbside.Platform.Input;
using Curbside.Platform.Navigation;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;

namespace Curbside.Game.Autopilot;

/// <summary>
/// A driver bot that plays free mode through the same inputs a player uses: it moves a simulated pad's stick and
/// triggers (which the driving screen's arrow axes read), drives to the nearest offered pickup point, stops in it,
/// accepts the offer with the panel's key, follows the minimap route to the drop-off, stops, and continues.
/// It slows for corners and for anything in front of it, and backs out when stuck.
/// </summary>
public sealed class AutopilotDriver : Component
{
    // Under the city's 50 km/h limit, which fines a car that reaches it.
    public const float CruiseSpeed = 45f;
    private const float ReverseSeconds = 4f;

    /// <summary>How far the planned line keeps from the corners it turns round, in metres.</summary>
    public const float RoadClearance = 3f;

    /// <summary>Jobs to finish before <see cref="Finished"/> turns true; 0 means drive on for ever.</summary>
    public int JobsWanted;

    /// <summary>Logs the driver's view every second (for tuning the bot).</summary>
    public bool Trace = Environment.GetEnvironmentVariable("CURBSIDE_AUTOPILOT_TRACE") == "1";

    private readonly SimulatedInput _input = new();
    private readonly NavMeshPath _path = new();
    private readonly Vector3[] _corners = new Vector3[256];
    private int _cornerCount;
    private Transform? _goal;
    private double _nextPlanAt;
    private double _panelSeenAt = -1;
    private float _stuckTime;
    private float _reverseTime;
    private int _jobsAtStart = -1;

    public bool Finished { get; private set; }
    public int JobsDone { get; private set; }
    public string Phase
    {
        get => _phase;
        private set
        {
            if (_phase == value) return;
            _phase = value;
            Engine?.Log.Info($"Autopilot: {value}" + (_goal is null ? "" : $" ({_goal.GameObject.Name})"));
        }
    }

    private string _phase = "waiting";

    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        Run.GetSystem<InputState>().Source = _input;
    }

    protected override void Update()
    {
        _input.SetAxis(PadAxis.LeftX, 0f);
        _input.SetAxis(PadAxis.RightTrigger, 0f);
        _input.SetAxis(PadAxis.LeftTrigger, 0f);
        _input.Release(Key.Enter);
        _input.Release(Key.Digit2);

        var stats = GameManager.instance?.PlayerStats;
        var mm = FindWithTag(MissionManager.SceneTag)?.GetComponent<MissionManager>();
        var ui = Find(PlayerUI.ObjectName)?.GetComponent<PlayerUI>();
        var car = mm?.Player?.GameObject.GetComponent<VehicleController>();
        if (stats is null || mm is null || ui is null || car is null)
        {
            Phase = "waiting";
            return;
        }
        if (_jobsAtStart < 0) _jobsAtStart = stats.JobsDone;
        JobsDone = stats.JobsDone - _jobsAtStart;
        if (JobsWanted > 0 && JobsDone >= JobsWanted)
        {
            Finished = true;
            Phase = "done";
            return;
        }

        // The condition panels: the bot pays with cash for fuel, a wash or a revive.
        if (PressPanelKey(ui.CarCrashScreen, Key.Enter) || PressPanelKey(ui.FuelRefillMenu, Key.Enter)
            || PressPanelKey(ui.FuelRefillMenu_FS, Key.Enter) || PressPanelKey(ui.CarWashMenu, Key.Enter)) return;
        if (ui.InGame is { ActiveInHierarchy: false } && !(ui.ContractStart?.ActiveInHierarchy ?? false) && !(ui.ContractCompleted?.ActiveInHierarchy ?? false))
        {
            Phase = "waiting for the driving screen";
            return;
        }
        if (PressPanelKey(ui.ContractStart, Key.Enter) || PressPanelKey(ui.ContractCompleted, Key.Enter)) return;
        // The control chooser: the bot drives with the pad, so it takes the arrows (the second choice).
        if (ui.ControlSelection is { ActiveInHierarchy: true } && PressPanelKey(ui.ControlSelection, Key.Digit2)) return;
        if (ui.IsBraking)
        {
            Phase = "held";
            return;
        }

        var goal = ChooseGoal(mm, car.Transform.Position);
        if (goal is null)
        {
            Phase = "no goal";
            return;
        }
        Drive(car, goal, mm.CurrentPS == PlayerState.PS_PickedUp);
    }

    /// <summary>Presses a panel's key after a short look, as a player would.</summary>
    private bool PressPanelKey(GameObject? panel, Key key)
    {
        if (panel is null || !panel.ActiveInHierarchy) return false;
        Phase = "panel " + panel.Name;
        if (_panelSeenAt < 0) _panelSeenAt = Time.RealtimeSinceStartup;
        if (Time.RealtimeSinceStartup - _panelSeenAt > 1.2)
        {
            _input.Press(key);
            _panelSeenAt = -1;
        }
        return true;
    }

    private Transform? ChooseGoal(MissionManager mm, Vector3 from)
    {
        if (mm.CurrentPS == PlayerState.PS_PickedUp) return mm.CurrDropOff?.Transform;
        if (mm.CurrentPS != PlayerState.PS_NoPickup) return null;
        Transform? best = null;
        float bestDistance = float.MaxValue;
        foreach (var p in mm.Pickups)
        {
            if (!p.ActiveInHierarchy) continue;
            float d = Vector3.Distance(from, p.Transform.Position);
            if (d < bestDistance && d > 12f)
            {
                bestDistance = d;
                best = p.Transform;
            }
        }
        // Once close to the chosen point, keep it even inside the 12 m ring.
        if (_goal is not null && _goal.GameObject.ActiveInHierarchy && mm.Pickups.Contains(_goal.GameObject) && Vector3.Distance(from, _goal.Position) < 40f) return _goal;
        return best;
    }

    private void Drive(VehicleController car, Transform goal, bool followRoute)
    {
        var pos = car.Transform.Position;
        if (goal != _goal || Time.ScaledTime >= _nextPlanAt)
        {
            _goal = goal;
            _nextPlanAt = Time.ScaledTime + 1.0;
            Plan(pos, goal.Position, followRoute);
        }

        float dt = Time.DeltaTime;
        float speed = car.CurrentSpeed;
        float goalDistance = Vector3.Distance(Flat(pos), Flat(goal.Position));

        if (_reverseTime > 0f)
        {
            _reverseTime -= dt;
            // Reversing on the opposite lock swings the nose towards the route; stop once it points there.
            var routeAhead = Lookahead(pos, 10f);
            float heading = HeadingError(car, routeAhead);
            _input.SetAxis(PadAxis.LeftTrigger, 0.7f);
            _input.SetAxis(PadAxis.LeftX, MathF.Abs(heading) > 3f ? -MathF.Sign(heading) : 0f);
            if (_reverseTime < ReverseSeconds - 0.8f && MathF.Abs(heading) < 35f) _reverseTime = 0f;
            Phase = "backing out";
            return;
        }

        var aim = goalDistance < 14f ? goal.Position : Lookahead(pos, Math.Clamp(speed * 0.25f, 6f, 14f));
        float steer = SteerTowards(car, aim);
        float target = TargetSpeed(pos, goalDistance);
        // Tighter turns want slower speeds: full lock at walking pace, straight at cruise.
        target = MathF.Min(target, MathUtil.Lerp(CruiseSpeed, 9f, MathF.Abs(steer) * 1.4f));
        float clearance = ClearanceSpeed(car);
        target = MathF.Min(target, clearance);

        float error = target - speed;
        float throttle = 0f, brake = 0f;
        if (error > 0f) throttle = Math.Clamp(0.25f + error * 0.06f, 0f, 1f);
        else if (error < -3f && speed > 1.5f) brake = Math.Clamp(-error * 0.05f, 0.15f, 1f);
        _input.SetAxis(PadAxis.LeftX, steer);
        _input.SetAxis(PadAxis.RightTrigger, throttle);
        _input.SetAxis(PadAxis.LeftTrigger, brake);
        Phase = followRoute ? "to drop-off" : "to pickup";
        if (Trace && Time.FrameCount % 60 == 0)
            Run.Log.Info($"Autopilot trace: at {pos:F1} yaw {car.Transform.EulerAngles.Y:F0} {speed:F1} km/h, wants {target:F1}, steer {steer:F2}, goal {goalDistance:F0} m, aim {aim:F1}, {_cornerCount} corners");

        // Stuck against something: back out for a moment (a wait for traffic ahead is not being stuck).
        // A standoff with traffic that lasts is treated the same way, only later.
        bool blockedByTraffic = clearance < 3f;
        if (goalDistance > 3f && speed < 1.5f) _stuckTime += blockedByTraffic ? dt / 4f : dt;
        else _stuckTime = 0f;
        if (_stuckTime > 3f)
        {
            _stuckTime = 0f;
            _reverseTime = ReverseSeconds;
        }
    }

    /// <summary>Slows down towards the goal so the taxi comes to rest inside it.</summary>
    private static float TargetSpeed(Vector3 pos, float goalDistance)
    {
        if (goalDistance < 1.2f) return 0f;
        // v = sqrt(2 a d) with a gentle 2.2 m/s², in km/h.
        float stopping = MathF.Sqrt(2f * 2.2f * MathF.Max(0f, goalDistance - 1f)) * 3.6f;
        return MathF.Min(CruiseSpeed, MathF.Max(4f, stopping));
    }

    /// <summary>Speed that keeps a safe gap to whatever solid stands in front of the taxi.</summary>
    private float ClearanceSpeed(VehicleController car)
    {
        var physics = Run.FindSystem<PhysicsWorld>();
        if (physics is null) return CruiseSpeed;
        var t = car.Transform;
        var origin = t.Position + new Vector3(0f, 0.8f, 0f) + t.Forward * 2.6f;
        float nearest = float.MaxValue;
        for (int i = -1; i <= 1; i++)
        {
            var dir = Vector3.Normalize(t.Forward + t.Right * (0.12f * i));
            // Only moving things count (cars, people); walls and kerbs are the route's business.
            if (physics.Raycast(origin, dir, 25f, LayerMask.All, out var hit) && hit.Collider.AttachedRigidbody is not null)
                nearest = MathF.Min(nearest, hit.Distance);
        }
        if (nearest > 24f) return CruiseSpeed;
        return MathF.Max(0f, (nearest - 5f) * 2.2f);
    }

    private void Plan(Vector3 from, Vector3 to, bool followRoute)
    {
        _cornerCount = 0;
        if (followRoute && MinimapWaypointController.path.Length > 1)
        {
            var route = MinimapWaypointController.path;
            _cornerCount = Math.Min(route.Length, _corners.Length);
            Array.Copy(route, _corners, _cornerCount);
            return;
        }
        var nav = Run.GetSystem<NavigationSystem>();
        // Keep well off the kerbs at corners: a taxi is no pedestrian.
        var filter = new NavMeshQueryFilter(NavAreas.MaskOf(NavAreas.Roads)) { AgentRadius = RoadClearance, StartSnapDistance = 6f, EndSnapDistance = 6f };
        if (nav.ActiveMesh is { } mesh && mesh.CalculatePath(from, to, filter, _path)) _cornerCount = _path.GetCorners(_corners);
        if (Trace)
        {
            var sb = new System.Text.StringBuilder();
            for (int i = 0; i < _cornerCount; i++) sb.Append($" {_corners[i]:F1}");
            Run.Log.Info($"Autopilot trace: plan from {from:F1} to {to:F1}:{sb}");
        }
        if (_cornerCount == 0)
        {
            _corners[0] = from;
            _corners[1] = to;
            _cornerCount = 2;
        }
    }

    /// <summary>The point a given distance ahead along the planned path.</summary>
    private Vector3 Lookahead(Vector3 pos, float distance)
    {
        if (_cornerCount < 2) return _goal?.Position ?? pos;
        int seg = 0;
        float best = float.MaxValue;
        Vector3 closest = _corners[0];
        for (int i = 0; i < _cornerCount - 1; i++)
        {
            var p = ClosestOnSegment(Flat(_corners[i]), Flat(_corners[i + 1]), Flat(pos));
            float d = Vector3.DistanceSquared(p, Flat(pos));
            if (d < best)
            {
                best = d;
                seg = i;
                closest = p;
            }
        }
        float left = distance;
        var cursor = closest;
        for (int i = seg; i < _cornerCount - 1; i++)
        {
            var next = Flat(_corners[i + 1]);
            float len = Vector3.Distance(cursor, next);
            if (len >= left)
            {
                var dir = Vector3.Normalize(next - cursor);
                return KeepRight(cursor + dir * left, dir);
            }
            left -= len;
            cursor = next;
        }
        return Flat(_corners[_cornerCount - 1]);
    }

    /// <summary>
    /// Moves a point on the planned line over to the right-hand lane: as far right as the road allows, up to half
    /// a lane, keeping a metre from the kerb. Planned lines run down the middle of the road or hug corners.
    /// </summary>
    private Vector3 KeepRight(Vector3 point, Vector3 dir)
    {
        var mesh = Run.GetSystem<NavigationSystem>().ActiveMesh;
        if (mesh is null) return point;
        var right = new Vector3(dir.Z, 0f, -dir.X);
        int roads = NavAreas.MaskOf(NavAreas.Roads);
        ReadOnlySpan<float> offsets = [1.75f, 1.2f, 0.6f];
        foreach (float o in offsets)
        {
            var probe = point + right * (o + 1f);
            if (mesh.SamplePosition(probe, 0.05f, roads, out var hit) && Vector3.DistanceSquared(Flat(hit.Position), Flat(probe)) < 0.01f)
                return point + right * o;
        }
        return point;
    }

    private static float SteerTowards(VehicleController car, Vector3 point) => Math.Clamp(HeadingError(car, point) / 28f, -1f, 1f);

    /// <summary>Degrees the point lies to the right (positive) or left of the car's nose.</summary>
    private static float HeadingError(VehicleController car, Vector3 point)
    {
        var local = car.Transform.InverseTransformDirection(point - car.Transform.Position);
        return MathF.Atan2(local.X, local.Z) * MathUtil.Rad2Deg;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-6f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }
}
