/*
 * Checks the on-screen driving controls: the arrow axis, the steering wheel and the camera drag
 * area. Each test builds one control on a fresh fixture, starts the UI, then feeds keys, pad or
 * pointer and steps frames while reading the control's value. Key and arrow input moves the value
 * over several frames, so tests look both just after a change and again once it has settled. The
 * settled values are mostly compared exactly, which means that a control must land on its limit or
 * on zero and not just come close.
 */
using System.Numerics;
using Curbside.Platform.Input;
using Curbside.Platform.UI;

namespace Curbside.Tests.UI;

public class DrivingWidgetTests
{
    [Fact]
    public void Arrow_axis_ramps_up_while_a_key_is_held_and_eases_back_to_zero_after_release()
    {
        var ui = new UiFixture();
        var axes = UIBuild.ArrowAxes(ui.Root, "VerticalArrows", vertical: true);
        ui.Start();

        ui.Input.Press(Key.W);
        ui.Host.Step();
        Assert.InRange(axes.Value, 0.01f, 0.99f);
        ui.Host.Steps(30);
        Assert.Equal(1f, axes.Value);

        ui.Input.Release(Key.W);
        var seen = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            ui.Host.Step();
            seen.Add(axes.Value);
        }
        Assert.True(seen[0] is > 0f and < 1f, "eases rather than snapping");
        // The samples equal their own descending sort only if the value does not rise at any
        // frame; equal neighbours are allowed.
        Assert.Equal(seen.OrderByDescending(v => v), seen);
        Assert.Equal(0f, seen[^1]);
    }

    [Fact]
    public void Holding_an_on_screen_arrow_drives_the_axis_its_way_and_reversing_passes_zero_at_once()
    {
        var ui = new UiFixture();
        var axes = UIBuild.ArrowAxes(ui.Root, "VerticalArrows", vertical: true);
        ui.Start();
        var down = axes.Buttons.Single(b => b.Direction < 0);

        ui.Input.Press(Key.Up);
        ui.Host.Steps(20);
        Assert.Equal(1f, axes.Value);
        // Letting go of Up and pressing the down arrow fall before the same step, so the axis goes
        // from 1 to below zero in one frame instead of ramping down through the positive range.
        ui.Input.Release(Key.Up);
        var p = ui.Pixel(down);
        ui.Input.MoveTo(p.X, p.Y);
        ui.Input.PointerDown();
        ui.Host.Step();
        Assert.InRange(axes.Value, -0.99f, -0.01f);
        ui.Host.Steps(20);
        Assert.Equal(-1f, axes.Value);
        Assert.True(down.IsPressed);
    }

    [Fact]
    public void Pad_trigger_sets_the_axis_directly()
    {
        var ui = new UiFixture();
        var axes = UIBuild.ArrowAxes(ui.Root, "VerticalArrows", vertical: true);
        ui.Start();
        // Half a pull on the left trigger gives -0.5 after a single frame, with no ramp.
        ui.Input.SetAxis(PadAxis.LeftTrigger, 0.5f);
        ui.Host.Step();
        Assert.Equal(-0.5f, axes.Value, 3);
    }

    [Fact]
    public void Dragging_the_wheel_a_quarter_turn_clockwise_steers_half_right_and_it_returns_to_centre()
    {
        var ui = new UiFixture();
        var wheel = UIBuild.SteeringWheel(ui.Root, "SteeringWheel", 400f);
        ui.Start();
        var centre = ui.Pixel(wheel);
        var rt = wheel.GetComponent<RectTransform>()!;

        // From the top of the rim round to the right side, in window pixels (y down).
        ui.Input.MoveTo(centre.X, centre.Y - 150f);
        ui.Input.PointerDown();
        ui.Host.Step();
        // Moves round the rim in nine steps of 10 degrees, so the wheel can follow the turn frame
        // by frame.
        for (int deg = 10; deg <= 90; deg += 10)
        {
            float a = deg * MathF.PI / 180f;
            // The angle is measured clockwise from the top: 0 gives the point 150 above the
            // centre, 90 the point 150 to its right.
            ui.Input.MoveTo(centre.X + 150f * MathF.Sin(a), centre.Y - 150f * MathF.Cos(a));
            ui.Host.Step();
        }
        Assert.Equal(0.5f, wheel.Value, 2);
        // Clockwise is negative rotation, so a quarter turn reads -90 while the value reads +0.5.
        Assert.Equal(-90f, rt.Rotation, 1);

        ui.Input.PointerUp();
        ui.Host.Step();
        Assert.InRange(wheel.Value, 0.01f, 0.49f);
        ui.Host.Steps(30);
        Assert.Equal(0f, wheel.Value);
        Assert.Equal(0f, rt.Rotation, 3);
    }

    [Fact]
    public void Steering_keys_turn_the_wheel_to_full_lock_and_release_centres_it()
    {
        var ui = new UiFixture();
        var wheel = UIBuild.SteeringWheel(ui.Root, "SteeringWheel");
        ui.Start();
        ui.Input.Press(Key.A);
        ui.Host.Steps(60);
        Assert.Equal(-1f, wheel.Value);
        ui.Input.Release(Key.A);
        ui.Host.Steps(60);
        Assert.Equal(0f, wheel.Value);
    }

    [Fact]
    public void Drag_area_reports_this_frames_drag_and_a_button_above_it_takes_the_pointer()
    {
        var ui = new UiFixture();
        var area = UIBuild.DragArea(ui.Root);
        // Built after the area and expected to lie above it, so a press on the button goes to the
        // button.
        var button = UIBuild.Button(ui.Root, "Camera", "CAM");
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Start();

        ui.Input.MoveTo(300f, 300f);
        ui.Input.PointerDown();
        ui.Host.Step();
        Assert.True(area.IsPressed);
        ui.Input.MoveTo(340f, 290f);
        ui.Host.Step();
        // Window y runs down but the delta runs up: moving from (300, 300) to (340, 290) gives
        // (40, 10).
        Assert.Equal(new Vector2(40f, 10f), area.Delta);
        // A frame without movement resets the delta to zero although the pointer is still held.
        ui.Host.Step();
        Assert.Equal(Vector2.Zero, area.Delta);
        ui.Input.PointerUp();
        ui.Host.Step();
        Assert.False(area.IsPressed);

        ui.Click(button);
        Assert.Equal(1, clicks);
        Assert.False(area.IsPressed);
    }
}
