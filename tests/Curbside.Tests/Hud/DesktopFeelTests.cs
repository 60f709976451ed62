using Curbside.Game.Hud;
using Curbside.Platform.Input;
using Curbside.Platform.UI;

namespace Curbside.Tests.Hud;

public class DesktopFeelTests
{
    private static (HudScene Hud, ControlsAutoHide Fade) Scene()
    {
        var hud = HudScene.Create();
        var fade = hud.UI.GameObject.AddComponent<ControlsAutoHide>();
        hud.Settle(5);
        return (hud, fade);
    }

    private static float ArrowsAlpha(HudScene hud) => hud.UI.VerticalArrows!.GetComponent<CanvasGroup>()!.Alpha;

    [Fact]
    public void The_on_screen_controls_fade_out_after_3_seconds_of_keyboard_driving_over_20_frames()
    {
        var (hud, fade) = Scene();
        using var _ = hud.Run;
        hud.Input.Press(Key.W);
        hud.Run.Step(179); // just under 3 s at 60 frames a second
        Assert.Equal(1f, ArrowsAlpha(hud));
        hud.Run.Step(2);
        Assert.True(ArrowsAlpha(hud) < 1f);
        hud.Run.Step(ControlsAutoHide.FadeFrames - 3);
        Assert.True(ArrowsAlpha(hud) > 0f);
        hud.Run.Step(2);
        Assert.Equal(0f, ArrowsAlpha(hud));
        Assert.True(fade.Hidden);
        Assert.False(hud.UI.SteeringArrows!.GetComponent<CanvasGroup>()!.BlocksRaycasts);
    }

    [Theory]
    [InlineData("mouse move")]
    [InlineData("touch")]
    public void Moving_the_mouse_or_touching_brings_them_back_at_once(string how)
    {
        var (hud, fade) = Scene();
        using var _ = hud.Run;
        hud.Input.Press(Key.D);
        hud.Run.Step(4 * 60);
        Assert.True(fade.Hidden);
        if (how == "mouse move") hud.Input.MoveBy(40f, 0f);
        else hud.Input.Click(5f, 5f);
        hud.Run.Step();
        Assert.Equal(1f, ArrowsAlpha(hud));
        Assert.True(hud.UI.VerticalArrows!.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        // Still driving on the keys: the count starts again.
        hud.Run.Step(2 * 60);
        Assert.Equal(1f, ArrowsAlpha(hud));
    }

    [Fact]
    public void Standing_without_the_keys_or_a_pad_leaves_them_shown_and_a_stick_counts_as_driving()
    {
        var (hud, fade) = Scene();
        using var _ = hud.Run;
        hud.Run.Step(10 * 60);
        Assert.False(fade.Hidden);
        hud.Input.SetAxis(PadAxis.LeftX, 0.9f);
        hud.Run.Step(4 * 60);
        Assert.True(fade.Hidden);
    }

    [Fact]
    public void Keyboard_steering_eases_slower_at_speed_and_the_stick_curve_does_not_jump_to_full_lock()
    {
        var (rest, restBack) = SteeringFeel.RatesAt(0f);
        var (fast, fastBack) = SteeringFeel.RatesAt(1f);
        Assert.Equal(SteeringFeel.RiseAtRest, rest);
        Assert.Equal(SteeringFeel.RiseAtSpeed, fast);
        Assert.True(restBack > fastBack && fastBack > fast);
        Assert.True(SteeringFeel.RatesAt(0.3f).Rise < rest && SteeringFeel.RatesAt(0.3f).Rise > fast);

        Assert.Equal(1f, AxisBinding.Curve(1f, AxisBinding.SteeringStickCurve));
        Assert.Equal(-1f, AxisBinding.Curve(-1f, AxisBinding.SteeringStickCurve));
        Assert.Equal(0f, AxisBinding.Curve(0f, AxisBinding.SteeringStickCurve));
        Assert.InRange(AxisBinding.Curve(0.5f, AxisBinding.SteeringStickCurve), 0.3f, 0.36f);

        // Through the input state: inside the dead zone nothing, half a deflection past it well short of full lock.
        using var run = new Curbside.Tests.Support.TestRun();
        var input = new SimulatedInput();
        var state = run.Engine.GetSystem<InputState>();
        state.Source = input;
        var steering = AxisBinding.Steering();
        input.SetAxis(PadAxis.LeftX, 0.15f);
        run.Step();
        Assert.Equal(0f, steering.Analog(state));
        input.SetAxis(PadAxis.LeftX, 0.6f);
        run.Step();
        Assert.InRange(steering.Analog(state), 0.3f, 0.36f);
    }
}
