using Curbside.Game.Core;
using Curbside.Game.Hud;
using Curbside.Game.Jobs;
using Curbside.Game.Vehicle;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;
using Curbside.Platform.Vehicles;

namespace Curbside.Game.Challenge;

/// <summary>
/// Sets up the challenge level in the driving scene, where the job cycle itself spawns nothing: it puts the taxi on
/// the level's spawn point with its condition (in time for the camera's opening move), offers the level's one
/// pickup and pins its contract when the taxi stops there, so the job then runs as any other. The scene authors
/// the level's city, its single spawn point and drop-off, and the pickup this component is given.
/// </summary>
public sealed class ChallengeSetup : Component
{
    /// <summary>The level's pickup point, authored inactive under a name that free mode's offer ignores.</summary>
    public PickupNPC? Pickup;

    public ChallengeLevel? Level;

    public MissionManager? CurrMM;

    /// <summary>With police watching, seconds of speeding that raise the wanted level by one step.</summary>
    public const float WatchedSpeedingSeconds = 3f;

    /// <summary>The wanted-level step a watched stretch of speeding costs.</summary>
    public const float WatchedSpeedingFelony = 0.5f;

    public const string TimeUpTitle = "TIME'S UP";
    public const string TimeUpHint = "Your client gave up waiting. Start the level again:";

    /// <summary>The level was lost on the clock; the crash panel offers the restart.</summary>
    public bool TimedOut { get; private set; }

    /// <summary>
    /// Sets the level up as the scene wakes (after the job cycle, whose object is this one's parent), so the taxi
    /// stands on its spawn point before any component looks for it in its first step, as in free mode.
    /// </summary>
    protected override void Awake()
    {
        var gm = GameManager.instance;
        if (Level is null || gm?.CurrMode != GameMode.GM_ChallengeMode) return;
        CurrMM = FindWithTag(MissionManager.SceneTag)?.GetComponent<MissionManager>();
        _ui = Find(PlayerUI.ObjectName)?.GetComponent<PlayerUI>();
        if (CurrMM is null) return;
        Run.Log.Info($"Challenge level {Level.Number}: {Level.Client} from {Level.Pickup} to {Level.DropOff}.");

        if (Level.Car is { } car) CurrMM.SelectedCar = car;
        CurrMM.SpawnPlayer_Random();
        _vehicle = CurrMM.Player?.GameObject.GetComponent<VehicleController>();
        _condition = CurrMM.Player?.GameObject.GetComponent<PlayerStatController>();
        if (_vehicle is not null) _vehicle.FuelLevel = Math.Clamp(Level.Fuel, 0f, 1f) * _vehicle.FuelCapacity;
        if (_condition is not null) _condition.Cleanliness = Math.Clamp(Level.Cleanliness, 0f, _condition.TotalCleanliness);

        if (Pickup is null) return;
        Pickup.OnTriggerEnterEvents.Add(PinContract);
        Pickup.GameObject.SetActive(true);
    }

    private bool _recorded;
    private float _speedingFor;
    private PlayerStatController? _condition;
    private VehicleController? _vehicle;
    private PlayerUI? _ui;

    protected override void Update()
    {
        RecordWhenPaid();
        if (Level is { Police: true }) WatchTheSpeed(Time.DeltaTime);
        if (TimedOut || Level is not { FailOnTimeout: true } || CurrMM is not { CurrentPS: PlayerState.PS_PickedUp } mm) return;
        if (mm.CurrPickup?.TypeOfContract is not { TypeOfContract: ContractType.TimeTrials } contract) return;
        if (mm.CurrentSeconds <= contract.TimeTrialsSecondsLimit) return;
        FailOnTime();
    }

    /// <summary>
    /// Police watching the level's streets: every few seconds at or above the speeding limit raise the wanted
    /// level a step, on top of the fine, so a player who races gets chased and one who keeps to the limit does not.
    /// </summary>
    private void WatchTheSpeed(float dt)
    {
        if (_vehicle is null || _condition is null) return;
        if (_vehicle.CurrentSpeed < _condition.OverspeedingLimit)
        {
            _speedingFor = 0f;
            return;
        }
        _speedingFor += dt;
        if (_speedingFor < WatchedSpeedingSeconds) return;
        _speedingFor = 0f;
        _condition.AddFelony(WatchedSpeedingFelony);
    }

    /// <summary>The level counts as finished when the result panel shows its job; the ride's time and pay are kept.</summary>
    private void RecordWhenPaid()
    {
        if (_recorded || Level is null || CurrMM is null) return;
        if (_ui?.ContractCompleted is not { ActiveSelf: true } || CurrMM.CurrPickup is not { } pickup) return;
        _recorded = true;
        Run.Log.Info($"Challenge level {Level.Number}: delivered in {CurrMM.CurrentSeconds:F1} s" +
            (Level.TimeLimit > 0f ? $" of {Level.TimeLimit:F0} s" : "") + $", {Time.TimeSinceLevelLoad:F0} s into the level.");
        ChallengeResults.For(Run).Record(Level.Number, CurrMM.CurrentSeconds, pickup.TypeOfContract.CurrentCashReward);
    }

    /// <summary>
    /// Ends a level lost on the clock: the car is held and the crash panel, which logs the failed level, opens
    /// with its restart only (a repair cannot bring the time back).
    /// </summary>
    public void FailOnTime()
    {
        TimedOut = true;
        Run.Log.Info($"Challenge level {Level?.Number}: the time ran out.");
        if (_ui is not { } ui) return;
        ui.IsBraking = true;
        if (ui.CarCrashScreen?.Transform is { } panel)
        {
            foreach (var label in panel.GameObject.GetComponentsInChildren<Label>(includeInactive: true))
            {
                if (label.GameObject.Name == "Hint") label.Text = TimeUpHint;
                else if (label.Text == MenuPanels.CrashTitle) label.Text = TimeUpTitle;
            }
            foreach (var name in MenuPanels.ReviveButtonNames) panel.FindDeep(name)?.GameObject.SetActive(false);
        }
        ui.OpenCarCrashMenu();
    }

    /// <summary>The level's own contract, written when the taxi stops at the pickup and before the offer opens.</summary>
    public void PinContract()
    {
        if (Level is null || Pickup is null) return;
        var c = Pickup.TypeOfContract;
        c.CurrentClientName = Level.Client;
        c.CurrentExpReward = Level.Xp;
        c.CurrentCashReward = Level.Cash;
        c.TypeOfContract = Level.Contract;
        c.TimeTrialsSecondsLimit = Level.TimeLimit;
        c.Brief = Level.Brief;
    }
}
