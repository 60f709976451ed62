using Curbside.Game.Core;
using Curbside.Game.Hud;
using Curbside.Game.Jobs;
using Curbside.Platform.Scenes;
using Curbside.Platform.Core;
using Curbside.Platform.UI;
using Curbside.Platform.Vehicles;

namespace Curbside.Desktop.Tour;

/// <summary>
/// Tour stops of the driving screen over the showcase street: driving with the HUD and minimap, the control
/// chooser, the contract offer and result, the crash panel and the cutscene box. A stand-in job cycle holds a
/// sample time-trial contract, so the clock and the panels fill themselves.
/// </summary>
public static class HudTour
{
    private static PlayerUI? _ui;
    private static (int Cash, int Xp, bool Wheel) _profile;

    public static IEnumerable<TourStop> Stops =>
    [
        new("hud-driving", c =>
        {
            RenderTestScenes.Register(c.Engine);
            c.LoadSceneNow(RenderTestScenes.Showcase);
            if (GameManager.instance?.PlayerStats is { } stats)
            {
                _profile = (stats.Cash, stats.CurrentXP, stats.IsSteeringControls);
                stats.Cash = 12345;
                stats.CurrentXP = 4620;
                stats.IsSteeringControls = true;
            }
            // A parked stand-in car, so the light buttons have lamps to switch.
            var car = new GameObject("TourCar") { Tag = "Player" };
            car.Transform.Position = new System.Numerics.Vector3(0f, -50f, 0f);
            car.AddComponent<VehicleController>();
            c.Engine.Spawn(car);
            if (car.GetComponent<VehicleController>()!.Body is { } body) body.IsKinematic = true;
            _ui = DrivingScreen.Build(RenderTestScenes.ShowcaseMinimap);
            c.Engine.Spawn(_ui.GameObject);
            // A time-trial job under way, so the clock shows.
            var jobs = new GameObject("TourJobs") { Tag = MissionManager.SceneTag };
            var mm = jobs.AddComponent<MissionManager>();
            c.Engine.Spawn(jobs);
            var pickup = new GameObject("Pickup_TimeTrials").AddComponent<PickupNPC>();
            pickup.TypeOfContract = new ContractDetails
            {
                TypeOfContract = ContractType.TimeTrials,
                TimeTrialsSecondsLimit = 80f,
                CurrentClientName = "Margaret Okafor",
                CurrentExpReward = 120,
                CurrentCashReward = 300,
            };
            mm.CurrPickup = pickup;
            mm.CurrentPS = PlayerState.PS_PickedUp;
            mm.CurrentSeconds = 36f;
            _ui.CurrMM = mm;
            _ui.FuelBar!.Transform.GetChild(0).GameObject.GetComponent<Image>()!.FillAmount = 0.7f;
            _ui.HealthBar!.Transform.GetChild(0).GameObject.GetComponent<Image>()!.FillAmount = 0.25f;
            _ui.CopCounter!.Transform.GetChild(0).GameObject.GetComponent<Image>()!.FillAmount = 0.4f;
            _ui.SpeedText!.Text = "57";
        }, 150),
        new("hud-alert-and-lights", c =>
        {
            if (_ui is null) return;
            _ui.ShowAlertBar("Accident -$3", PlayerUI.Red, 2f, new System.Numerics.Vector3(0f, 250f, 0f));
            _ui.SwitchLeftTicker();
            _ui.SwitchHeadlights();
        }, 20),
        new("hud-controls", c =>
        {
            if (_ui is null) return;
            _ui.SwitchLeftTicker();
            _ui.SwitchEmergencyTicker();
            _ui.SwitchHeadlights();
            _ui.OpenSettingMenu();
        }, 30),
        new("hud-contract-offer", c =>
        {
            if (_ui is null) return;
            _ui.ControlSelection!.SetActive(false);
            if (_ui.CurrMM is { } mm) mm.CurrentPS = PlayerState.PS_NoPickup;
            _ui.OpenContractStart();
        }, 30),
        new("hud-contract-result", c =>
        {
            if (_ui is null) return;
            _ui.CloseContractStart();
            if (_ui.CurrMM is { } mm) mm.CurrentSeconds = 187.4f;
            _ui.OpenContractCompleted();
        }, 60),
        new("hud-crash", c =>
        {
            if (_ui is null) return;
            _ui.CloseContractCompleted();
            _ui.OpenCarCrashMenu();
        }, 30),
        new("hud-cutscene", c =>
        {
            if (_ui is null) return;
            _ui.CloseCarCrashMenu();
            _ui.ShowCutsceneBox("PICK UP YOUR FIRST CUSTOMER", 4f, false);
            // The stops after these play a real job: hand the profile back as it was.
            if (GameManager.instance?.PlayerStats is { } stats)
                (stats.Cash, stats.CurrentXP, stats.IsSteeringControls) = _profile;
        }, 30),
    ];
}
