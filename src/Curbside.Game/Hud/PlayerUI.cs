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

    public void OpenContractStart() { InGame?.SetActive(false); ContractStart?.SetActive(true); }
    public void CloseContractStart() { InGame?.SetActive(true); ContractStart?.SetActive(false); }
    public void OpenContractCompleted() { InGame?.SetActive(false); ContractCompleted?.SetActive(true); }
    public void CloseContractCompleted() { InGame?.SetActive(true); ContractCompleted?.SetActive(false); }
    public void OpenSettingMenu() => ControlSelection?.SetActive(true);
    public void ShowCutsceneBox(string Text, float Delay, bool SwitchCameraState) { }
    public void UpdateCashAmount(bool HasIncreased, int Amount, float Multiplier, string Violation) { }
    public void ShowAlertBar(string Message, Color BarColor, float DestroyDelay, System.Numerics.Vector3 BarPosition) { }
}
