using Curbside.Platform.Core;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;

namespace Curbside.Game.Hud;

/// <summary>The driving screen: HUD, driving controls and the in-game panels, on the object named "PlayerUI".</summary>
public sealed class PlayerUI : Component
{
    public const string ObjectName = "PlayerUI";

    public GameObject? PauseMenu;
    public GameObject? InGame;
    public GameObject? CarCrashScreen;
    public GameObject? ControlSelection;
    public GameObject? ContractStart;
    public GameObject? ContractCompleted;
    public GameObject? FuelRefillMenu;
    public GameObject? FuelRefillMenu_FS;
    public GameObject? CarWashMenu;
    public DragArea? RotationPanel;
    public bool IsBraking;
    public ArrowAxes? VerticalArrows;
    public ArrowAxes? SteeringArrows;
    private Curbside.Platform.Vehicles.VehicleController? _vehicle;

    protected override void Update()
    {
        _vehicle ??= FindWithTag("Player")?.GetComponent<Curbside.Platform.Vehicles.VehicleController>();
        if (_vehicle is null) return;
        float throttle = VerticalArrows?.Value ?? 0f;
        if (IsBraking) { _vehicle.Handbrake = 1f; _vehicle.Throttle = 0f; return; }
        _vehicle.Handbrake = 0f;
        if (throttle < 0f) { _vehicle.Brake = -throttle; _vehicle.Throttle = 0f; }
        else { _vehicle.Brake = 0f; _vehicle.Throttle = throttle; }
        _vehicle.Steering = SteeringArrows?.Value ?? 0f;
    }

    public void OpenContractStart() { InGame?.SetActive(false); ContractStart?.SetActive(true); }
    public void CloseContractStart() { InGame?.SetActive(true); ContractStart?.SetActive(false); }
    public void OpenContractCompleted() { InGame?.SetActive(false); ContractCompleted?.SetActive(true); }
    public void CloseContractCompleted() { InGame?.SetActive(true); ContractCompleted?.SetActive(false); }
    public void OpenSettingMenu() => ControlSelection?.SetActive(true);
    public void ShowCutsceneBox(string Text, float Delay, bool SwitchCameraState) { }
    public void UpdateCashAmount(bool HasIncreased, int Amount, float Multiplier, string Violation) { }
    public void ShowAlertBar(string Message, Color BarColor, float DestroyDelay, System.Numerics.Vector3 BarPosition) { }
}
