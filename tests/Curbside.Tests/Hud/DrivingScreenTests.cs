using System.Numerics;
using Curbside.Game.Hud;
using Curbside.Platform.UI;
using Curbside.Platform.Vehicles;

namespace Curbside.Tests.Hud;

public class DrivingScreenTests
{
    [Fact]
    public void Built_screen_starts_on_the_hud_with_every_panel_hidden_and_keys_on_every_button()
    {
        var ui = DrivingScreen.Build();
        Assert.Equal(PlayerUI.ObjectName, ui.Name);
        Assert.NotNull(ui.GetComponent<Canvas>());
        Assert.True(ui.InGame!.ActiveSelf);
        foreach (var panel in new[] { ui.PauseMenu, ui.CarCrashScreen, ui.ControlSelection, ui.ContractStart, ui.ContractCompleted,
                     ui.FuelRefillMenu, ui.FuelRefillMenu_FS, ui.CarWashMenu })
            Assert.False(panel!.ActiveSelf, panel.Name);
        Assert.Equal(ContractCompleted.ObjectName, ui.ContractCompleted!.Name);
        Assert.Equal("0", ui.CashText!.Text);
        Assert.Null(ui.RotationPanel!.GetComponent<Button>());
        var buttons = ui.GameObject.GetComponentsInChildren<Button>(includeInactive: true);
        Assert.All(buttons, b => Assert.True(b.Shortcut is not null, b.Name + " has no key"));
        Assert.All(buttons.Where(b => b.ShowShortcut), b => Assert.True(b.OnClick.ListenerCount > 0, b.Name + " does nothing"));
    }

    [Fact]
    public void A_transparent_fader_lets_clicks_reach_the_hud_and_a_black_one_stops_them()
    {
        using var s = HudScene.Create();
        s.Run.Step(10);
        // Left indicator: 200 left of centre, its bottom 42 above the bottom edge, 100 across (1920 × 1080 window).
        s.Input.Click(760f, 1080f - 92f);
        s.Run.Step(2);
        Assert.Equal(IndicatorMode.IM_Off, s.Car!.IndicatorMode);

        s.Run.Step(200);
        s.Input.Click(760f, 1080f - 92f);
        s.Run.Step(2);
        Assert.Equal(IndicatorMode.IM_Left, s.Car.IndicatorMode);
    }

    [Fact]
    public void Fuel_bar_moves_to_the_middle_and_back_on_alternate_calls()
    {
        using var s = HudScene.Create();
        s.Settle();
        var rt = s.UI.FuelBar!.GetComponent<RectTransform>()!;
        var home = rt.AnchoredPosition;
        s.UI.MoveFuelBarToFromCenter();
        s.Run.Step(60);
        Assert.Equal(new Vector2(2f, 2f), rt.Scale);
        var centre = rt.Node.CanvasCenter;
        Assert.Equal(960f, centre.X, 0);
        Assert.Equal(540f, centre.Y, 0);
        s.UI.MoveFuelBarToFromCenter();
        s.Run.Step(60);
        Assert.Equal(home, rt.AnchoredPosition);
        Assert.Equal(Vector2.One, rt.Scale);
    }
}
