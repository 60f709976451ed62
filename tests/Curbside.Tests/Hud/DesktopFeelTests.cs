/*
 * Checks how the driving controls feel at a desktop: on-screen arrows that hide while keys or a
 * pad drive, steering rates that follow speed, and the curve applied to a stick. The screen tests
 * build a HudScene, attach the component under test to the UI object, then feed simulated input
 * and step frames. Time is counted in frames, 60 to the second, so a step count is part of what is
 * asserted. The last test needs no screen: it calls the rate and curve functions directly, then
 * reads a stick through the engine's InputState.
 */
using Curbside.Game.Hud;
using Curbside.Platform.Input;
using Curbside.Platform.UI;

namespace Curbside.Tests.Hud;

public class DesktopFeelTests
{
    /// <summary>
    /// The caller has to dispose the run; the tests do it with a using on hud.Run, which is the one
    /// thing HudScene.Dispose does too.
    /// </summary>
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
        // 179 + 2 = 181 frames, just past the 180 that make three seconds, so the fade must have
        // begun.
        hud.Run.Step(2);
        Assert.True(ArrowsAlpha(hud) < 1f);
        // These two steps bracket the end of the fade: at 178 + FadeFrames a trace must still
        // show, and two frames later nothing may.
        hud.Run.Step(ControlsAutoHide.FadeFrames - 3);
        Assert.True(ArrowsAlpha(hud) > 0f);
        hud.Run.Step(2);
        Assert.Equal(0f, ArrowsAlpha(hud));
        Assert.True(fade.Hidden);
        // An invisible arrow that still took the pointer would swallow clicks, so hiding has to
        // switch off raycasts as well as alpha.
        Assert.False(hud.UI.SteeringArrows!.GetComponent<CanvasGroup>()!.BlocksRaycasts);
    }

    /// <summary>
    /// The rows place the movement threshold above 1.5 and at or below 2 pixels in one frame. A
    /// touch counts without any movement.
    /// </summary>
    [Theory]
    [InlineData("mouse move", 40f, true)]
    [InlineData("mouse move", 2f, true)]
    [InlineData("mouse jitter", 1.5f, false)]
    [InlineData("touch", 0f, true)]
    public void Moving_the_mouse_or_touching_brings_them_back_at_once(string how, float pixels, bool back)
    {
        var (hud, fade) = Scene();
        using var _ = hud.Run;
        hud.Input.Press(Key.D);
        hud.Run.Step(4 * 60);
        Assert.True(fade.Hidden);
        if (how == "touch") hud.Input.Click(5f, 5f);
        else hud.Input.MoveBy(pixels, 0f);
        // A single frame is allowed, so a gradual fade back in would fail here.
        hud.Run.Step();
        // A hand resting on the mouse moves it a pixel now and then: that does not count.
        Assert.Equal(!back, fade.Hidden);
        if (!back) return;
        Assert.Equal(1f, ArrowsAlpha(hud));
        Assert.True(hud.UI.VerticalArrows!.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        // Still driving on the keys: the count starts again.
        hud.Run.Step(2 * 60);
        // Had the count not been reset, the keys would now have been held for six seconds and the
        // arrows would be hidden again.
        Assert.Equal(1f, ArrowsAlpha(hud));
    }

    /// <summary>
    /// The 0.03 row keeps a trigger that does not rest exactly at zero from passing for driving.
    /// </summary>
    [Theory]
    [InlineData(PadAxis.LeftX, 0.9f, true)]
    [InlineData(PadAxis.LeftTrigger, 0.5f, true)]
    [InlineData(PadAxis.RightTrigger, 0.5f, true)]
    [InlineData(PadAxis.RightTrigger, 0.03f, false)]
    public void Standing_without_the_keys_or_a_pad_leaves_them_shown_and_a_stick_or_trigger_counts_as_driving(PadAxis axis, float value, bool hides)
    {
        var (hud, fade) = Scene();
        using var _ = hud.Run;
        // Ten seconds is more than three times the delay, so time alone must not hide the
        // controls; driving input has to start the count.
        hud.Run.Step(10 * 60);
        Assert.False(fade.Hidden);
        hud.Input.SetAxis(axis, value);
        hud.Run.Step(4 * 60);
        Assert.Equal(hides, fade.Hidden);
    }

    /// <summary>On the driving screen the arrows' and the wheel's key rates follow the taxi's share of its top speed.</summary>
    [Fact]
    public void Key_steering_rates_on_the_screen_follow_the_taxis_speed()
    {
        // No car is built in, so the taxi placed below is the only object tagged "Player". It
        // arrives after SteeringFeel has begun running, which makes the component cope with a late
        // spawn.
        using var hud = HudScene.Create(withCar: false);
        hud.UI.GameObject.AddComponent<SteeringFeel>();
        hud.Settle(5);
        var car = hud.PlaceTaxi(maxSpeed: 50f);
        hud.Run.Step(61);
        var arrows = hud.UI.SteeringArrows!;
        var wheel = hud.UI.SteeringWheel!;
        Assert.Equal((SteeringFeel.RiseAtRest, SteeringFeel.ReturnAtRest, SteeringFeel.WheelKeySpeedAtRest), (arrows.RiseSpeed, arrows.ReturnSpeed, wheel.KeySpeed));

        hud.Input.Press(Key.W);
        Assert.True(hud.Run.Host.StepUntil(() => car.CurrentSpeed > 12f, 600));
        // The rates depend on the share of top speed, not on the speed itself: 12 out of 50 is
        // 0.24.
        var (rise, back) = SteeringFeel.RatesAt(car.CurrentSpeed / car.MaxSpeed);
        Assert.InRange(arrows.RiseSpeed, rise - 0.15f, rise + 0.15f);
        Assert.InRange(arrows.ReturnSpeed, back - 0.15f, back + 0.15f);
        // The wheel is scaled by the same ratio as the arrows' rise rate, so the expected value
        // comes from the rate just read and not from a second speed sample.
        Assert.InRange(wheel.KeySpeed, SteeringFeel.WheelKeySpeedAtRest * arrows.RiseSpeed / SteeringFeel.RiseAtRest - 0.5f,
            SteeringFeel.WheelKeySpeedAtRest * arrows.RiseSpeed / SteeringFeel.RiseAtRest + 0.5f);

        // 35 out of 50 is a share of 0.7, and the full-speed rates are expected already: the
        // easing ends before top speed.
        Assert.True(hud.Run.Host.StepUntil(() => car.CurrentSpeed > 35f, 900));
        // One more frame lets the rates take in the speed that ended the wait.
        hud.Run.Step();
        Assert.Equal((SteeringFeel.RiseAtSpeed, SteeringFeel.ReturnAtSpeed), (arrows.RiseSpeed, arrows.ReturnSpeed));
        Assert.Equal(SteeringFeel.WheelKeySpeedAtRest * SteeringFeel.RiseAtSpeed / SteeringFeel.RiseAtRest, wheel.KeySpeed, 3);
    }

    [Fact]
    public void Keyboard_steering_eases_slower_at_speed_and_the_stick_curve_does_not_jump_to_full_lock()
    {
        var (rest, restBack) = SteeringFeel.RatesAt(0f);
        var (fast, fastBack) = SteeringFeel.RatesAt(1f);
        Assert.Equal(SteeringFeel.RiseAtRest, rest);
        Assert.Equal(SteeringFeel.RiseAtSpeed, fast);
        // Letting go must stay quicker than turning in, even at top speed, or the car would be
        // slow to straighten.
        Assert.True(restBack > fastBack && fastBack > fast);
        Assert.True(SteeringFeel.RatesAt(0.3f).Rise < rest && SteeringFeel.RatesAt(0.3f).Rise > fast);

        Assert.Equal(1f, AxisBinding.Curve(1f, AxisBinding.SteeringStickCurve));
        Assert.Equal(-1f, AxisBinding.Curve(-1f, AxisBinding.SteeringStickCurve));
        Assert.Equal(0f, AxisBinding.Curve(0f, AxisBinding.SteeringStickCurve));
        // Half a stick gives about a third of the lock; the ends and the centre above stay exact.
        Assert.InRange(AxisBinding.Curve(0.5f, AxisBinding.SteeringStickCurve), 0.3f, 0.36f);

        // Through the input state: inside the dead zone nothing, half a deflection past it well short of full lock.
        using var run = new Curbside.Tests.Support.TestRun();
        var input = new SimulatedInput();
        var state = run.Engine.GetSystem<InputState>();
        // The source is swapped before the first step, because the state is read only after a
        // frame has taken the new axis value in.
        state.Source = input;
        var steering = AxisBinding.Steering();
        input.SetAxis(PadAxis.LeftX, 0.15f);
        run.Step();
        Assert.Equal(0f, steering.Analog(state));
        input.SetAxis(PadAxis.LeftX, 0.6f);
        run.Step();
        // The same range as Curve(0.5) above, which shows that the dead zone is taken out before
        // the curve is applied.
        Assert.InRange(steering.Analog(state), 0.3f, 0.36f);
    }
}
