/*
 * Builds the driving screen as one root whose PlayerUI component holds direct references to its
 * panels, so callers receive the complete tree from a single call.
 */
using Curbside.Game.Hud;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Content.Gameplay;

/// <summary>Makes the driving screen object "PlayerUI" with its panels.</summary>
public static class DrivingScreenFactory
{
    public static GameObject Build(Engine engine, RenderTexture minimap)
    {
        var root = new GameObject(PlayerUI.ObjectName);
        var ui = root.AddComponent<PlayerUI>();
        // Parents the panel to the root and sets its active state at once; only InGame starts
        // active, the rest stay hidden until switched on.
        GameObject Panel(string name, bool active)
        {
            var p = new GameObject(name, root);
            p.SetActive(active);
            return p;
        }
        ui.InGame = Panel("InGame", true);
        // InGame must already be assigned, as both arrow objects are parented to it and so hide
        // along with it.
        ui.VerticalArrows = new GameObject("VerticalArrows", ui.InGame).AddComponent<Curbside.Platform.UI.ArrowAxes>();
        ui.SteeringArrows = new GameObject("SteeringArrows", ui.InGame).AddComponent<Curbside.Platform.UI.ArrowAxes>();
        // Replaces the binding on this pair only; VerticalArrows keeps the component's default.
        ui.SteeringArrows.Binding = Curbside.Platform.UI.AxisBinding.Steering();
        ui.ContractStart = Panel("ContractStart", false);
        ui.ContractCompleted = Panel("ContractCompleted(Clone)", false);
        ui.ControlSelection = Panel("ControlSelection", false);
        ui.PauseMenu = Panel("PauseMenu", false);
        ui.CarCrashScreen = Panel("CarCrashScreen", false);
        ui.FuelRefillMenu = Panel("FuelRefillMenu", false);
        ui.FuelRefillMenu_FS = Panel("FuelRefillMenu_FS", false);
        ui.CarWashMenu = Panel("CarWashMenu", false);
        return root;
    }
}
