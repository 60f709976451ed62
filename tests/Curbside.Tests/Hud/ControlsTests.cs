/*
 * Checks that keys, buttons and pointer events reach the car, the camera and the saved profile,
 * and that the screen's widgets show the result. Keys go in through HudScene.Input and need a
 * stepped frame to act, while calls such as SwitchCamera are checked at once. Most tests call
 * Settle before they begin; the opening-fade test leaves it out to see the fade from its first
 * frame. Face reads the picture on a light button, and Record the fader's alpha after each frame.
 */
using Curbside.Game.Hud;
using Curbside.Game.View;
using Curbside.Platform.Input;
using Curbside.Platform.Rendering;
using Curbside.Platform.UI;
using Curbside.Platform.Vehicles;
using PColor = Curbside.Platform.Core.Color;

namespace Curbside.Tests.Hud;

public class ControlsTests
{
    [Fact]
    public void Brake_arrow_brakes_and_the_hold_keeps_brake_and_steering_while_it_lasts()
    {
        using var s = HudScene.Create();
        s.Settle();
        var car = s.Car!;
        s.Input.Press(Key.S);
        s.Run.Step(30);
        Assert.Equal((1f, 0f, 0f), (car.Brake, car.Throttle, car.Handbrake));

        // Part-way pressures: brake and right steering ramp up for a few frames.
        s.Input.Release(Key.S);
        s.Run.Step(30);
        Assert.Equal((0f, 0f), (car.Brake, car.Throttle));
        s.Input.Press(Key.S);
        s.Input.Press(Key.D);
        // Ten frames stop both ramps part-way. At a full 0 or 1 the test could not tell a value
        // that is kept from one the hold sets itself.
        s.Run.Step(10);
        float brake = car.Brake, steer = car.Steering;
        Assert.InRange(brake, 0.3f, 0.95f);
        Assert.InRange(steer, 0.3f, 0.95f);

        // No frame runs between setting the hold and changing the keys, so the values kept are the
        // ones just read. The hold puts the handbrake at 1 and the throttle at 0 although W is
        // down.
        s.UI.IsBraking = true;
        s.Input.Release(Key.S);
        s.Input.Release(Key.D);
        s.Input.Press(Key.W);
        s.Input.Press(Key.A);
        s.Run.Step(40);
        Assert.Equal((1f, 0f), (car.Handbrake, car.Throttle));
        Assert.Equal(brake, car.Brake);
        Assert.Equal(steer, car.Steering);

        s.UI.IsBraking = false;
        // W and A have been down for the 40 held frames, so throttle and steering are near full
        // within two frames instead of ramping up from rest.
        s.Run.Step(2);
        Assert.Equal(0f, car.Handbrake);
        Assert.Equal(0f, car.Brake);
        Assert.True(car.Throttle > 0.9f);
        Assert.True(car.Steering < -0.9f);
    }

    [Theory]
    [InlineData(true, Key.Digit2, false)]
    [InlineData(false, Key.Digit1, true)]
    public void Choosing_a_layout_saves_the_choice_and_swaps_the_widgets_on_the_next_frame(bool wheelBefore, Key choice, bool wheelAfter)
    {
        using var s = HudScene.Create(p => p.IsSteeringControls = wheelBefore);
        s.Settle();
        Assert.Equal(wheelBefore, s.UI.SteeringWheel!.GameObject.ActiveSelf);
        Assert.Equal(!wheelBefore, s.UI.SteeringArrows!.GameObject.ActiveSelf);

        s.UI.OpenSettingMenu();
        s.Run.Step();
        Assert.True(s.UI.InGame!.ActiveSelf);
        s.Input.Tap(choice);
        s.Run.Step();
        Assert.False(s.UI.ControlSelection!.ActiveSelf);
        Assert.Equal(wheelAfter, s.Profile.IsSteeringControls);
        // Looks in the stored text, to show that the choice was saved and not only changed in
        // memory. The words are spelt out because a bool formats as True or False, while the XML
        // has lower case.
        Assert.Contains($"<IsSteeringControls>{(wheelAfter ? "true" : "false")}</IsSteeringControls>", s.Run.Engine.Prefs.GetString("SaveData"));
        s.Run.Step();
        Assert.Equal(wheelAfter, s.UI.SteeringWheel.GameObject.ActiveSelf);
        Assert.Equal(!wheelAfter, s.UI.SteeringArrows.GameObject.ActiveSelf);

        // The chosen widget steers the car; the wheel keeps its hint on show.
        s.Input.Press(Key.D);
        s.Run.Step(20);
        Assert.True(s.Car!.Steering > 0.2f, $"steering {s.Car.Steering}");
        if (wheelAfter) Assert.True(s.Child(s.UI.SteeringWheel.GameObject, "Hint")!.ActiveSelf);
    }

    /// <summary>The screen looks for the taxi again about once a second, so a taxi placed later is driven and shown.</summary>
    [Fact]
    public void A_taxi_placed_after_the_screen_started_is_driven_and_its_speed_shown_within_a_second()
    {
        using var s = HudScene.Create(withCar: false);
        s.Settle(30);
        var car = s.PlaceTaxi();
        s.Input.Press(Key.W);
        // At 60 frames a second, 61 frames cover a whole search interval, wherever in it the taxi
        // was placed.
        s.Run.Step(61);
        Assert.True(car.Throttle > 0.9f, $"throttle {car.Throttle}");
        Assert.Same(car.Transform, s.UI.Minimap!.Player);
        Assert.True(s.Run.Host.StepUntil(() => car.CurrentSpeed > 30f, 900));
        Assert.InRange(int.Parse(s.UI.SpeedText!.Text), (int)car.CurrentSpeed - 2, (int)car.CurrentSpeed + 2);
        Assert.Equal(0, s.Run.Engine.ExceptionCount);
    }

    /// <summary>
    /// A key picks its mode only while the lights are off; with a mode on, the next key switches it
    /// off, whichever key it is. So Q then E ends off, and Q, Q, E goes left, off, right. Hazard
    /// lights all three faces.
    /// </summary>
    public static TheoryData<Key[], IndicatorMode, bool, bool, bool> LightCases => new()
    {
        { [Key.Q], IndicatorMode.IM_Left, true, false, false },
        { [Key.E], IndicatorMode.IM_Right, false, true, false },
        { [Key.X], IndicatorMode.IM_Hazard, true, true, true },
        { [Key.Q, Key.E], IndicatorMode.IM_Off, false, false, false },
        { [Key.E, Key.X], IndicatorMode.IM_Off, false, false, false },
        { [Key.X, Key.X], IndicatorMode.IM_Off, false, false, false },
        { [Key.Q, Key.Q, Key.E], IndicatorMode.IM_Right, false, true, false },
    };

    /// <summary>The picture on a light button: its child named "Face".</summary>
    private static Texture2D? Face(Button? button) =>
        button!.Transform.Children.Single(c => c.GameObject.Name == "Face").GameObject.GetComponent<Image>()!.Texture;

    [Theory]
    [MemberData(nameof(LightCases))]
    public void Indicator_keys_cycle_through_off_and_show_their_faces(Key[] keys, IndicatorMode mode, bool leftOn, bool rightOn, bool hazardOn)
    {
        using var s = HudScene.Create();
        s.Settle();
        foreach (var k in keys)
        {
            s.Input.Tap(k);
            s.Run.Step(2);
        }
        Assert.Equal(mode, s.Car!.IndicatorMode);
        Assert.Same(leftOn ? s.UI.TickerOn : s.UI.TickerOff, Face(s.UI.TickerLeft));
        Assert.Same(rightOn ? s.UI.TickerOn : s.UI.TickerOff, Face(s.UI.TickerRight));
        Assert.Same(hazardOn ? s.UI.EmergencyLightOn : s.UI.EmergencyLightOff, Face(s.UI.EmergencyLights));
    }

    [Fact]
    public void Headlights_go_off_low_high_off_with_one_flag_at_most()
    {
        using var s = HudScene.Create();
        s.Settle();
        var car = s.Car!;
        var seen = new List<(bool, bool, Texture2D?)>();
        for (int i = 0; i < 3; i++)
        {
            // Press acts without a frame, so the beams and the picture are read straight after it.
            s.UI.Headlights!.Press();
            seen.Add((car.LowBeam, car.HighBeam, Face(s.UI.Headlights)));
        }
        Assert.Equal(new[]
        {
            (true, false, s.UI.HeadlightsOn),
            (false, true, s.UI.HeadlightsHighbeam),
            (false, false, s.UI.HeadlightsOff),
        }, seen);
    }

    [Fact]
    public void Camera_button_toggles_interior_and_leaves_the_cutscene_for_the_interior()
    {
        using var s = HudScene.Create();
        s.Settle();
        s.Input.Tap(Key.C);
        s.Run.Step();
        Assert.Equal(CarCameraState.CCS_Interior, s.Cam.CS);
        s.UI.SwitchCamera();
        Assert.Equal(CarCameraState.CCS_Exterior, s.Cam.CS);
        s.Cam.CS = CarCameraState.CCS_Cutscene;
        // Of the three states tried here only the interior leads to the exterior; the cutscene
        // goes to the interior.
        s.UI.SwitchCamera();
        Assert.Equal(CarCameraState.CCS_Interior, s.Cam.CS);
    }

    [Fact]
    public void Opening_fade_holds_black_two_real_seconds_then_clears_in_twenty_frames_even_when_paused()
    {
        using var s = HudScene.Create();
        // Time is stopped before the first frame, so the fade has to run on real time. The 160
        // frames hold about 120 of black, 20 of clearing and 20 already clear.
        s.Run.Engine.Time.TimeScale = 0f;
        var alphas = Record(s, 160);
        // The fade has ended at alpha 0 by now, so alpha is set to 1 to compare the colour alone.
        Assert.Equal(PlayerUI.Black, s.UI.Fader!.Color with { A = 1f });
        int black = alphas.TakeWhile(a => a == 1f).Count();
        Assert.InRange(black, 119, 121);
        Assert.Equal(Enumerable.Range(1, 20).Select(i => 1f - i / 20f), alphas.Skip(black).Take(20));
        Assert.All(alphas.Skip(black + 20), a => Assert.Equal(0f, a));
        Assert.True(s.UI.Fader.GameObject.ActiveSelf);
        // The fader stays active over the screen, so it must not catch clicks meant for the
        // buttons beneath.
        Assert.False(s.UI.Fader.RaycastTarget);
    }

    [Fact]
    public void Revive_fade_darkens_in_ten_frames_holds_two_seconds_and_clears_in_twenty()
    {
        using var s = HudScene.Create();
        s.Settle();
        s.UI.PlayFadeOnOff(2f);
        // The call itself takes the first step, to 0.1, which Record would miss because it reads
        // only after a frame.
        var alphas = new List<float> { s.UI.Fader!.Color.A };
        alphas.AddRange(Record(s, 170));
        Assert.Equal(Enumerable.Range(1, 10).Select(i => i / 10f), alphas.Take(10));
        int black = alphas.Skip(10).TakeWhile(a => a == 1f).Count();
        Assert.InRange(black, 119, 121);
        Assert.Equal(Enumerable.Range(1, 20).Select(i => 1f - i / 20f), alphas.Skip(10 + black).Take(20));
        Assert.True(s.UI.Fader.RaycastTarget == false);
    }

    private static List<float> Record(HudScene s, int frames)
    {
        var list = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            s.Run.Step();
            list.Add(s.UI.Fader!.Color.A);
        }
        return list;
    }

    [Fact]
    public void Fixed_button_is_bright_while_held_and_dimmed_after()
    {
        using var s = HudScene.Create();
        s.Settle();
        var horn = s.UI.Horn!.GetComponent<FixedButton>()!;
        // White at full alpha gives a known start, as only alpha should change: 0.9 on pressing,
        // before a frame runs, and 0.4 within five frames of letting go.
        horn.ButtonImage!.Color = PColor.White;
        horn.OnPointerDown(new PointerEventData());
        Assert.True(horn.Pressed);
        Assert.Equal(new PColor(1f, 1f, 1f, 0.9f), horn.ButtonImage.Color);
        horn.OnPointerUp(new PointerEventData());
        s.Run.Step(5);
        Assert.False(horn.Pressed);
        Assert.Equal(new PColor(1f, 1f, 1f, 0.4f), horn.ButtonImage.Color);
    }
}
