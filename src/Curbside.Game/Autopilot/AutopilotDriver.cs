using System.Numerics;
using Curbside.Game.Core;
using Curbside.Game.Driving;
using Curbside.Game.Hud;
using Curbside.Game.Jobs;
using Curbside.Game.Stations;
using Curbside.Game.Vehicle;
using Curbside.Game.View;
using Curbside.Platform.Core;
using Curbside.Platform.Hosting;
using Curbside.Platform.Input;
using Curbside.Platform.Navigation;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;

namespace Curbside.Game.Autopilot;

/// <summary>
/// A driver bot that plays free mode through the same inputs a player uses: it moves a simulated pad's stick and
/// triggers (which the driving screen's arrow axes read), drives to the nearest offered pickup point, stops in it,
/// accepts the offer with the panel's key, drives the road route to the drop-off (the one the minimap draws), stops,
/// and continues. It looks after the taxi as a player would: fuel when the fuel-station marker pins, a wash when the
/// car-wash marker does, cash for every panel that asks (fuel, wash, revive), and a restart from the pause panel when
/// the police want it. The driving itself is the shared <see cref="RoadDriver"/>; this component chooses the goals,
/// lines up on service bays and works the panels.
/// </summary>
public sealed class AutopilotDriver : Component
{
    /// <summary>The speed at or above which the taxi is fined, until the car's own limit is known, km/h.</summary>
    public const float DefaultSpeedLimit = 50f;

    /// <summary>Failed ways to a pickup point after which the bot drives to another one, and for how long it keeps away.</summary>
    public const int GiveUpPickupAfter = 5;

    /// <summary>Ways tried in a row without getting closer after which the bot, wedged for good, restarts the visit.</summary>
    public const int RestartWhenWedgedAfter = 12;
    public const float ShunSeconds = 120f;

    /// <summary>The driving screen's pause key.</summary>
    private const Key PauseKey = Key.P;

    /// <summary>Speeds on the way into and out of a service bay, km/h.</summary>
    public const float BaySpeed = 12f;
    public const float BackOutSpeed = 6f;

    /// <summary>
    /// The car wash counts as on the way within this straight-line distance; farther off, a dirty taxi does up to
    /// <see cref="JobsBeforeWash"/> more jobs before it goes (the dirt costs nothing but looks).
    /// </summary>
    public const float WashNearDistance = 300f;
    public const int JobsBeforeWash = 2;

    /// <summary>Fuel share under which it goes for fuel even with a client aboard: the drive would not make it.</summary>
    public const float ReserveFuelShare = 0.15f;

    /// <summary>How far the planned line keeps from the corners it turns round, in metres (the route agent uses it too).</summary>
    public static float RoadClearance => DriverModel.Taxi.RoadClearance;

    /// <summary>Jobs to finish before <see cref="Finished"/> turns true; 0 means drive on for ever.</summary>
    public int JobsWanted;

    /// <summary>Watch adverts: double the cash where the result panel offers it, and revive or refuel by advert when short of cash.</summary>
    public bool UseAdverts;

    /// <summary>In a chase, drive away from the police (spawn point to spawn point) instead of restarting the scene.</summary>
    public bool FleeChases;

    /// <summary>Logs the driver's view every second (for tuning the bot).</summary>
    public bool Trace = Environment.GetEnvironmentVariable("CURBSIDE_AUTOPILOT_TRACE") == "1";

    private readonly SimulatedInput _input = new();
    private readonly RoadDriver _driver = new(DriverModel.Taxi);
    private MissionManager? _wedgedIn;
    private DriverModel _model = DriverModel.Taxi with { SpeedCap = DefaultSpeedLimit };
    private Transform? _goal;
    private double _panelSeenAt = -1;
    private int _jobsAtStart = -1;
    private bool _roadsDumped;
    private int _jobsWhenDirty = -1;
    private Transform? _shunned;
    private double _shunnedUntil;
    private float _lastHealth, _lastFelony;
    private ServiceBay? _fuelBay, _washBay, _backingOutOf, _bayLeft;

    /// <summary>The driving brain; its log lines go to the game log when tracing.</summary>
    public RoadDriver Driver => _driver;

    public bool Finished { get; private set; }

    /// <summary>The highest speed the bot has driven at, km/h (it keeps under the speeding limit).</summary>
    public float TopSpeed { get; private set; }
    public int JobsDone { get; private set; }
    public string Phase
    {
        get => _phase;
        private set
        {
            if (_phase == value) return;
            _phase = value;
            Engine?.Log.Info($"Autopilot: {value}" + (_goal is null ? "" : $" ({_goal.GameObject.Name})") + (Trace ? $" at {Time.ScaledTime:F1} s" : ""));
        }
    }

    private string _phase = "waiting";

    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        _driver.Log = line => Run.Log.Info("Autopilot: " + line);
        Run.GetSystem<InputState>().Source = _input;
    }

    protected override void Update()
    {
        _input.SetAxis(PadAxis.LeftX, 0f);
        _input.SetAxis(PadAxis.RightTrigger, 0f);
        _input.SetAxis(PadAxis.LeftTrigger, 0f);
        _input.Release(Key.Enter);
        _input.Release(Key.Digit2);
        _input.Release(Key.R);
        _input.Release(MenuPanels.AdvertKey);
        _input.Release(PauseKey);
        _input.Release(MenuPanels.RestartKey);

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

        // Short of cash, the bot first tries an advert for the revive or the road refuel; Enter then closes the
        // card once the reward is earned, or pays with cash when no advert came.
        if (AdvertPanel(ui, stats) is { } adPanel)
        {
            PressPanelKey(adPanel, MenuPanels.AdvertKey);
            if (_panelSeenAt < 0) _advertAsked = true;
            return;
        }
        if (ui.CarCrashScreen is not { ActiveInHierarchy: true } && ui.FuelRefillMenu is not { ActiveInHierarchy: true }) _advertAsked = false;
        // The condition panels: the bot pays with cash for fuel, a wash or a revive.
        if (PressPanelKey(ui.CarCrashScreen, CrashPanelKey(ui)) || PressPanelKey(ui.FuelRefillMenu, Key.Enter)
            || PressPanelKey(ui.FuelRefillMenu_FS, Key.Enter) || PressPanelKey(ui.CarWashMenu, Key.Enter)) return;
        // A chase has no way out but a new visit of the driving scene: restart it from the pause panel.
        if (mm.CurrentPS == PlayerState.PS_Chase && !FleeChases)
        {
            if (PressPanelKey(ui.PauseMenu, MenuPanels.RestartKey)) return;
            Phase = "wanted: pausing to restart";
            _input.Press(PauseKey);
            return;
        }
        // Wedged for good (every way tried over and over without getting closer): start the visit again from the
        // pause panel, as a stuck player would. The new visit's job cycle ends it.
        if (_wedgedIn is null && _driver.FailedAttempts >= RestartWhenWedgedAfter && !FleeChases)
        {
            _wedgedIn = mm;
            Run.Log.Info($"Autopilot: wedged after {_driver.FailedAttempts} tries; restarting the visit");
        }
        if (_wedgedIn is not null)
        {
            if (_wedgedIn == mm)
            {
                if (PressPanelKey(ui.PauseMenu, MenuPanels.RestartKey)) return;
                Phase = "wedged: pausing to restart";
                _input.Press(PauseKey);
                return;
            }
            _wedgedIn = null;
            _driver.Reset();
        }
        if (ui.InGame is { ActiveInHierarchy: false } && !(ui.ContractStart?.ActiveInHierarchy ?? false) && !(ui.ContractCompleted?.ActiveInHierarchy ?? false))
        {
            Phase = "waiting for the driving screen";
            return;
        }
        // While the double-cash advert can be asked for, the bot asks; Enter then closes the advert card once its
        // reward is earned, and continues from the panel after that.
        if (UseAdverts && ui.ContractCompleted?.GetComponent<ContractCompleted>()?.DoubleCoinsButton is { Interactable: true } && PressPanelKey(ui.ContractCompleted, Key.R)) return;
        if (PressPanelKey(ui.ContractStart, Key.Enter) || PressPanelKey(ui.ContractCompleted, Key.Enter)) return;
        // The control chooser: the bot drives with the pad, so it takes the arrows (the second choice).
        if (ui.ControlSelection is { ActiveInHierarchy: true } && PressPanelKey(ui.ControlSelection, Key.Digit2)) return;
        if (ui.IsBraking)
        {
            Phase = "held";
            return;
        }

        var errand = ServiceGoal(mm, car);
        if (LeaveBay(car, errand)) return;
        if (errand is not null)
        {
            var bay = BayOf(errand);
            var point = bay?.NextWaypoint(car.Transform.Position) ?? errand.Position;
            bool inLane = bay is not null && point == bay.Centre;
            Drive(car, errand, point, stop: bay is null || inLane, errand.GameObject.Name == FuelStation.ObjectName ? "to fuel station" : "to car wash",
                slow: bay is not null && Vector3.Distance(car.Transform.Position, bay.Centre) < ServiceBay.AtBayDistance + 10f);
            return;
        }
        var goal = ChooseGoal(mm, car.Transform.Position);
        if (goal is null)
        {
            Phase = "no goal";
            return;
        }
        string purpose = mm.CurrentPS switch { PlayerState.PS_PickedUp => "to drop-off", PlayerState.PS_Chase => "getting away", _ => "to pickup" };
        Drive(car, goal, goal.Position, stop: true, purpose, slow: false);
    }

    /// <summary>The bay of a service point's trigger, worked out once per trigger object.</summary>
    private ServiceBay? BayOf(Transform trigger)
    {
        if (_fuelBay?.Trigger == trigger) return _fuelBay;
        if (_washBay?.Trigger == trigger) return _washBay;
        var bay = ServiceBay.Of(trigger.GameObject, Run.GetSystem<NavigationSystem>().ActiveMesh);
        if (trigger.GameObject.Name == FuelStation.ObjectName) _fuelBay = bay;
        else _washBay = bay;
        return bay;
    }

    /// <summary>
    /// After a refuel or a wash the taxi stands in the bay between the pumps or the wash's walls, facing in: it backs
    /// straight out along the bay before it turns for the road.
    /// </summary>
    private bool LeaveBay(VehicleController car, Transform? errand)
    {
        var pos = car.Transform.Position;
        // Backed out already: the turn for the road may nose back towards the bay, which is no reason to back again.
        if (_bayLeft is not null && (_bayLeft.Trigger == errand || Vector3.Distance(pos, _bayLeft.Centre) > ServiceBay.AtBayDistance + 6f)) _bayLeft = null;
        for (int i = 0; i < 2; i++)
        {
            var bay = i == 0 ? _fuelBay : _washBay;
            if (bay is null || bay == _bayLeft || bay.Trigger.GameObject.IsDestroyed || bay.Trigger == errand) continue;
            if (!bay.IsIn(pos))
            {
                if (_backingOutOf == bay) _bayLeft = bay;
                if (_backingOutOf == bay) _backingOutOf = null;
                continue;
            }
            _backingOutOf = bay;
            // Reversing, the tail goes the way the wheel is turned: aim it at the line-up point.
            var local = car.Transform.InverseTransformDirection(bay.Centre + bay.Outward * ServiceBay.BackOutToDistance - pos);
            float tailError = MathF.Atan2(local.X, -local.Z) * MathUtil.Rad2Deg;
            float steer = Math.Clamp(tailError / _model.FullLockAngle, -1f, 1f);
            bool rollingOn = car.ForwardSpeed > 0.5f;
            float pedal = rollingOn ? 1f : car.CurrentSpeed > BackOutSpeed ? 0f : car.CurrentSpeed > BackOutSpeed * 0.7f ? 0.25f : 0.5f;
            _input.SetAxis(PadAxis.LeftX, steer);
            _input.SetAxis(PadAxis.LeftTrigger, pedal);
            _driver.Reset();
            Phase = "backing out of the bay";
            return true;
        }
        return false;
    }

    /// <summary>
    /// The taxi's own needs, as a player reads them off the minimap: the fuel station when its marker is pinned (low
    /// fuel), the car wash when its marker is. A client aboard is driven home first unless the tank would not last.
    /// </summary>
    private Transform? ServiceGoal(MissionManager mm, VehicleController car)
    {
        if (car.GetComponent<PlayerStatController>() is not { } condition) return null;
        bool aboard = mm.CurrentPS == PlayerState.PS_PickedUp;
        float fuelShare = car.FuelCapacity > 0f ? car.FuelLevel / car.FuelCapacity : 1f;
        bool lowFuel = MarkerPinned(condition, PlayerStatController.FuelStationMarker) || fuelShare <= PlayerStatController.LowFuelShare;
        if (lowFuel && (!aboard || fuelShare <= ReserveFuelShare) && Find(FuelStation.ObjectName) is { ActiveInHierarchy: true } station)
            return station.Transform;
        bool dirty = MarkerPinned(condition, PlayerStatController.CarWashMarker);
        if (!dirty) _jobsWhenDirty = -1;
        else if (_jobsWhenDirty < 0) _jobsWhenDirty = JobsDone;
        if (mm.CurrentPS == PlayerState.PS_NoPickup && dirty && Find(CarWash.ObjectName) is { ActiveInHierarchy: true } wash)
        {
            // Between jobs: at once when the wash is on the way, else after a couple more jobs at the latest.
            bool near = Vector3.Distance(car.Transform.Position, wash.Transform.Position) < WashNearDistance;
            if (near || _goal == wash.Transform || JobsDone - _jobsWhenDirty >= JobsBeforeWash) return wash.Transform;
        }
        return null;
    }

    private static bool MarkerPinned(PlayerStatController condition, string tag)
    {
        foreach (var marker in condition.allBlips)
            if (marker.MarkerTag == tag) return marker.PinToBorder;
        return false;
    }

    /// <summary>Cash under which the bot watches an advert rather than pay for a revive or fuel (the dearer price).</summary>
    public const int AdvertWhenCashBelow = 150;

    private bool _advertAsked;

    /// <summary>The crash or road refuel panel to ask an advert on, when adverts are in use, cash is short and none was asked yet.</summary>
    private GameObject? AdvertPanel(PlayerUI ui, SaveData stats)
    {
        if (!UseAdverts || _advertAsked || stats.Cash >= AdvertWhenCashBelow) return null;
        if (ui.CarCrashScreen is { ActiveInHierarchy: true }) return ui.CarCrashScreen;
        if (ui.FuelRefillMenu is { ActiveInHierarchy: true }) return ui.FuelRefillMenu;
        return null;
    }

    /// <summary>Presses a panel's key after a short look, as a player would.</summary>
    /// <summary>Revive with cash where the crash panel offers it; a challenge level lost on the clock offers only the restart.</summary>
    private static Key CrashPanelKey(PlayerUI ui) =>
        ui.CarCrashScreen is { ActiveInHierarchy: true } panel
        && panel.Transform.FindDeep(MenuPanels.ReviveButtonNames[1]) is { GameObject.ActiveSelf: false }
            ? MenuPanels.RestartKey
            : Key.Enter;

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

    /// <summary>With the police after it the bot drives from spawn point to spawn point, each a few blocks off.</summary>
    private Transform? Getaway(MissionManager mm, Vector3 from)
    {
        const float near = 25f, wanted = 300f;
        if (_goal is not null && mm.Spawnpoints.Contains(_goal) && Vector3.Distance(from, _goal.Position) > near) return _goal;
        Transform? best = null;
        float bestScore = float.MaxValue;
        foreach (var sp in mm.Spawnpoints)
        {
            float score = MathF.Abs(Vector3.Distance(from, sp.Position) - wanted);
            if (sp != _goal && score < bestScore)
            {
                bestScore = score;
                best = sp;
            }
        }
        return best;
    }

    private Transform? ChooseGoal(MissionManager mm, Vector3 from)
    {
        if (mm.CurrentPS == PlayerState.PS_PickedUp) return mm.CurrDropOff?.Transform;
        if (mm.CurrentPS == PlayerState.PS_Chase) return Getaway(mm, from);
        if (mm.CurrentPS != PlayerState.PS_NoPickup) return null;
        Transform? best = null;
        float bestDistance = float.MaxValue;
        // A pickup it keeps failing to reach (a blocked street) is left for another for a while.
        if (_goal is not null && mm.Pickups.Contains(_goal.GameObject) && _driver.FailedAttempts >= GiveUpPickupAfter)
        {
            _shunned = _goal;
            _shunnedUntil = Time.ScaledTime + ShunSeconds;
            _goal = null;
            _driver.Reset();
            Run.Log.Info($"Autopilot: giving up on {_shunned.GameObject.Name} for now");
        }
        foreach (var p in mm.Pickups)
        {
            if (!p.ActiveInHierarchy || (p.Transform == _shunned && Time.ScaledTime < _shunnedUntil)) continue;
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

    private void Drive(VehicleController car, Transform goal, Vector3 destination, bool stop, string purpose, bool slow)
    {
        if (car.GetComponent<PlayerStatController>() is { } condition && condition.OverspeedingLimit != _model.SpeedCap)
            _model = DriverModel.Taxi with { SpeedCap = condition.OverspeedingLimit };
        if (goal != _goal) _driver.Replan();
        _goal = goal;
        _driver.Model = slow ? _model with { CruiseSpeed = BaySpeed } : _model;
        _driver.StopAtDestination = stop;
        _driver.SetDestination(destination);
        var inputs = _driver.Drive(car);
        _input.SetAxis(PadAxis.LeftX, inputs.Steering);
        _input.SetAxis(PadAxis.RightTrigger, inputs.Throttle);
        _input.SetAxis(PadAxis.LeftTrigger, inputs.Brake);
        Phase = purpose + ManoeuvreNote(_driver.Manoeuvre);
        TopSpeed = MathF.Max(TopSpeed, car.CurrentSpeed);
        // On the taxi whether tracing or not, so a traced run replays an untraced one exactly.
        if (car.GetComponent<KnockTrace>() is null)
        {
            var knocks = car.GameObject.AddComponent<KnockTrace>();
            knocks.Driver = _driver;
            knocks.Logging = Trace;
        }
        if (Trace && car.GetComponent<PlayerStatController>() is { } hurt)
        {
            if (hurt.CurrentFelony != _lastFelony)
                Run.Log.Info($"Autopilot wanted: {hurt.CurrentFelony} {_driver.Manoeuvre} {purpose} {car.CurrentSpeed:F1} km/h at {car.Transform.Position:F1} near {_driver.LastObstacleName} t {Time.ScaledTime:F1}");
            _lastFelony = hurt.CurrentFelony;
            if (hurt.Health < _lastHealth - 1e-4f)
                Run.Log.Info($"Autopilot hit: {_driver.Manoeuvre} {purpose} {car.CurrentSpeed:F1} km/h at {car.Transform.Position:F1} near {_driver.LastObstacleName} t {Time.ScaledTime:F1}");
            _lastHealth = hurt.Health;
        }
        if (Trace && Time.FrameCount % 10 == 0)
        {
            if (!_roadsDumped) DumpRoads();
            var p = car.Transform.Position;
            Run.Log.Info($"Autopilot track: {p.X:F2} {p.Z:F2} {car.Transform.EulerAngles.Y:F0} {car.CurrentSpeed:F1} {_driver.Manoeuvre} {Time.ScaledTime:F1} {purpose}");
        }
        if (Trace && Time.FrameCount % 60 == 0)
        {
            var pos = car.Transform.Position;
            Run.Log.Info($"Autopilot trace: at {pos:F1} yaw {car.Transform.EulerAngles.Y:F0} {car.CurrentSpeed:F1} km/h, wants {_driver.WantedSpeed:F1}, " +
                $"steer {inputs.Steering:F2}, {_driver.Manoeuvre}, goal {_driver.DistanceToDestination:F0} m, route {_driver.RouteRemaining:F0} m, {_driver.Route.Count} corners" +
                (_driver.LastObstacle is { } near ? $", ahead {near.GameObject.Name} at {near.Transform.Position:F1} yaw {near.Transform.EulerAngles.Y:F0}" : ""));
        }
    }

    /// <summary>The bot's own figures for the run report.</summary>
    public void AddToReport(RunReport report)
    {
        report.Set("autopilotJobs", JobsDone);
        report.Set("autopilotTopSpeed", Math.Round(TopSpeed, 2));
        report.Set("autopilotRecoveries", _driver.Recoveries);
    }

    /// <summary>Writes the road polygons to "roads.txt" in the data folder, to draw the bot's track over them.</summary>
    private void DumpRoads()
    {
        _roadsDumped = true;
        if (Run.GetSystem<NavigationSystem>().ActiveMesh is not { } mesh || Run.DataDirectory is not { } dir) return;
        using var w = new StreamWriter(Path.Combine(dir, "roads.txt"));
        for (int i = 0; i < mesh.PolygonCount; i++)
        {
            if (mesh.GetPolygonArea(i) != NavAreas.Roads) continue;
            for (int v = 0; v < mesh.GetPolygonVertexCount(i); v++)
            {
                var c = mesh.GetPolygonVertex(i, v);
                w.Write($"{c.X:F2},{c.Z:F2} ");
            }
            w.WriteLine();
        }
    }

    private static string ManoeuvreNote(DrivingManoeuvre m) => m switch
    {
        DrivingManoeuvre.DM_BackingOut => ", backing out",
        DrivingManoeuvre.DM_TurningRound => ", turning round",
        DrivingManoeuvre.DM_Passing => ", passing",
        _ => "",
    };
}
