/*
 * Checks the screen that DrivingScreen.Build puts together. Some tests inspect the built tree
 * without an engine: hidden panels, shortcuts on buttons, captions that carry the price constants.
 * The others run it in a HudScene and click or drag at window points, so they depend on a 1920 ×
 * 1080 layout. Clicks reach the HUD only once the opening fade has cleared, which is why those
 * tests step 200 frames first.
 */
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
        // The rotation panel is a surface for camera drags, so it must not count as a button and
        // need a key.
        Assert.Null(ui.RotationPanel!.GetComponent<Button>());
        // Inactive objects are included because the panels start hidden; without that their
        // buttons would go unchecked.
        var buttons = ui.GameObject.GetComponentsInChildren<Button>(includeInactive: true);
        Assert.All(buttons, b => Assert.True(b.Shortcut is not null, b.Name + " has no key"));
        // Only a button that displays its key must have a listener; one that hides the hint may be
        // without.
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
        // Ten frames in, the fader is still dark enough to take the click, so the indicator stays
        // off.
        Assert.Equal(IndicatorMode.IM_Off, s.Car!.IndicatorMode);

        s.Run.Step(200);
        // The same point as before: 960 − 200 = 760 across, and 42 + 100 / 2 = 92 up from the
        // bottom edge, subtracted from 1080 because y runs downwards.
        s.Input.Click(760f, 1080f - 92f);
        s.Run.Step(2);
        Assert.Equal(IndicatorMode.IM_Left, s.Car.IndicatorMode);
    }

    [Fact]
    public void The_control_chooser_leaves_the_hud_usable_beneath_it()
    {
        using var s = HudScene.Create();
        s.Run.Step(200);
        s.UI.OpenSettingMenu();
        s.Run.Step();
        // The chooser is open at this moment; if it covered the screen with something that takes
        // clicks, the indicator would stay off.
        s.Input.Click(760f, 1080f - 92f);
        s.Run.Step(2);
        Assert.Equal(IndicatorMode.IM_Left, s.Car!.IndicatorMode);
    }

    /// <summary>
    /// The names label the cases, but the "time-trial" prefix also matters: the test uses it to
    /// decide on extra set-up.
    /// </summary>
    public static TheoryData<string, float, float> Decorations => new()
    {
        // what, window point (1920 × 1080, from the top left)
        { "cash panel", 300f, 76f },
        { "coin", 76f, 76f },
        { "condition panel", 60f, 280f },
        { "speedometer", 960f, 988f },
        { "time-trial badge", 870f, 80f },
        { "time-trial clock", 1060f, 120f },
    };

    /// <summary>The read-outs take no pointer: a camera drag may start on any of them.</summary>
    [Theory]
    [MemberData(nameof(Decorations))]
    public void A_drag_that_starts_on_a_read_out_turns_the_camera(string what, float x, float y)
    {
        using var s = HudScene.Create();
        s.Run.Step(200);
        // The badge and clock are on screen only during a picked-up time trial. Without this
        // set-up the drag would start on empty screen and prove nothing.
        if (what.StartsWith("time-trial"))
        {
            s.GiveContract(type: Curbside.Game.Jobs.ContractType.TimeTrials);
            s.MM.CurrentPS = Curbside.Game.Jobs.PlayerState.PS_PickedUp;
            s.Run.Step();
            Assert.True(s.UI.TimeTrialsIndicator!.ActiveSelf);
        }
        s.Input.MoveTo(x, y);
        s.Input.PointerDown();
        s.Run.Step(2);
        // The panel behind the read-out being pressed shows that the read-out let the pointer
        // through.
        Assert.True(s.UI.RotationPanel!.IsPressed, what);
        s.Input.PointerUp();
    }

    [Fact]
    public void The_minimap_shows_the_picture_it_is_given()
    {
        var picture = new Curbside.Platform.Rendering.RenderTexture(64, 64, "Minimap");
        var ui = DrivingScreen.Build(picture);
        Assert.Same(picture, ui.Minimap!.GetComponent<Image>()!.RenderTexture);
    }

    /// <summary>
    /// Captions are built from the price constants, so changing a price moves the expected text
    /// with it and a caption typed by hand would fail.
    /// </summary>
    public static TheoryData<string, string, string> PriceButtons => new()
    {
        // panel, button, caption: the price on the button is the price taken
        { "crash", "ReviveCash", $"REPAIR  ${PlayerUI.RevivePrice}" },
        { "road refuel", "RefillCash", $"100 L  ${FuelRefillMenu.FuelPrice}" },
        { "station refuel", "FillUp", $"FILL UP  ${FuelRefillMenu.FuelPrice}" },
        { "car wash", "Wash", $"WASH  ${CarWashMenu.WashPrice}" },
    };

    [Theory]
    [MemberData(nameof(PriceButtons))]
    public void Every_paying_button_shows_its_price(string panel, string button, string caption)
    {
        var ui = DrivingScreen.Build();
        var root = panel switch
        {
            "crash" => ui.CarCrashScreen,
            "road refuel" => ui.FuelRefillMenu,
            "station refuel" => ui.FuelRefillMenu_FS,
            _ => ui.CarWashMenu,
        };
        // Single also fails when the name is missing or used twice within the panel.
        var b = root!.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.Name == button);
        Assert.Contains(b.GameObject.GetComponentsInChildren<Label>(includeInactive: true), l => l.Text == caption);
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
        // The centre is compared on the canvas, since the anchored position is relative to the
        // bar's own anchor. Half of 1920 × 1080 is (960, 540), compared to the nearest whole unit.
        var centre = rt.Node.CanvasCenter;
        Assert.Equal(960f, centre.X, 0);
        Assert.Equal(540f, centre.Y, 0);
        s.UI.MoveFuelBarToFromCenter();
        s.Run.Step(60);
        // Exact equality: a return that stopped slightly short would let the bar drift with
        // repeated calls.
        Assert.Equal(home, rt.AnchoredPosition);
        Assert.Equal(Vector2.One, rt.Scale);
    }
}
