using System.Numerics;
using Curbside.Game.Core;
using Curbside.Game.Driving;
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
/// The driving itself is the shared <see cref="RoadDriver"/>; this component chooses the goals and works the panels.
/// </summary>
public sealed class AutopilotDriver : Component
{
    /// <summary>The speed at or above which the taxi is fined, until the car's own limit is known, km/h.</summary>
    public const float DefaultSpeedLimit = 50f;

    /// <summary>How far the planned line keeps from the corners it turns round, in metres (the route agent uses it too).</summary>
    public static float RoadClearance => DriverModel.Taxi.RoadClearance;

    /// <summary>Jobs to finish before <see cref="Finished"/> turns true; 0 means drive on for ever.</summary>
    public int JobsWanted;

    /// <summary>Logs the driver's view every second (for tuning the bot).</summary>
    public bool Trace = Environment.GetEnvironmentVariable("CURBSIDE_AUTOPILOT_TRACE") == "1";

    private readonly SimulatedInput _input = new();
    private readonly RoadDriver _driver = new(DriverModel.Taxi);
    private DriverModel _model = DriverModel.Taxi with { SpeedCap = DefaultSpeedLimit };
    private Transform? _goal;
    private double _panelSeenAt = -1;
    private int _jobsAtStart = -1;
    private bool _roadsDumped;

    /// <summary>The driving brain; its log lines go to the game log when tracing.</summary>
    public RoadDriver Driver => _driver;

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
        if (mm.CurrentPS == PlayerState.PS_Chase) return Getaway(mm, from);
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

    private void Drive(VehicleController car, Transform goal, bool toDropOff)
    {
        if (goal != _goal) _driver.Replan();
        _goal = goal;
        _driver.Model = _model;
        _driver.SetDestination(goal.Position);
        var inputs = _driver.Drive(car);
        _input.SetAxis(PadAxis.LeftX, inputs.Steering);
        _input.SetAxis(PadAxis.RightTrigger, inputs.Throttle);
        _input.SetAxis(PadAxis.LeftTrigger, inputs.Brake);
        Phase = (toDropOff ? "to drop-off" : "to pickup") + ManoeuvreNote(_driver.Manoeuvre);
        if (Trace && Time.FrameCount % 10 == 0)
        {
            if (!_roadsDumped) DumpRoads();
            var p = car.Transform.Position;
            Run.Log.Info($"Autopilot track: {p.X:F2} {p.Z:F2} {car.Transform.EulerAngles.Y:F0} {car.CurrentSpeed:F1} {_driver.Manoeuvre} {Time.ScaledTime:F1}");
        }
        if (Trace && Time.FrameCount % 60 == 0)
        {
            var pos = car.Transform.Position;
            Run.Log.Info($"Autopilot trace: at {pos:F1} yaw {car.Transform.EulerAngles.Y:F0} {car.CurrentSpeed:F1} km/h, wants {_driver.WantedSpeed:F1}, " +
                $"steer {inputs.Steering:F2}, {_driver.Manoeuvre}, goal {_driver.DistanceToDestination:F0} m, route {_driver.RouteRemaining:F0} m, {_driver.Route.Count} corners");
        }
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
