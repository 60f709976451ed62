/*
 * Checks how a UI button turns pointer and keyboard input into clicks, states and handler calls.
 * Setup builds a fixture with one 300 by 80 button at the centre, bound to Enter, and a log that
 * gains "click" for each click event. A test then gives input through the fixture, lets frames run
 * and reads the log or the button's state. Where a test sets raw input itself, it takes effect
 * when the host steps, so the number of steps before an assertion is part of what is checked.
 */
using Curbside.Platform.Core;
using Curbside.Platform.Input;
using Curbside.Platform.UI;

namespace Curbside.Tests.UI;

public class ButtonTests
{
    private static (UiFixture Ui, Button Button, List<string> Log) Setup(Action<UiFixture, Button>? author = null)
    {
        var ui = new UiFixture();
        var button = UIBuild.Button(ui.Root, "Accept", "ACCEPT", Key.Enter);
        button.GameObject.Place(0.5f, 0.5f, 0f, 0f, 300f, 80f);
        var log = new List<string>();
        button.OnClick.AddListener(() => log.Add("click"));
        // Runs after the log listener is attached but before the UI starts, so listeners added
        // here are called after the log's own.
        author?.Invoke(ui, button);
        ui.Start();
        return (ui, button, log);
    }

    [Fact]
    public void A_press_and_release_on_the_button_clicks_once()
    {
        var (ui, button, log) = Setup();
        ui.Click(button);
        ui.Host.Steps(3);
        Assert.Equal(["click"], log);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_still_clicks_on_that_frame()
    {
        var (ui, button, log) = Setup();
        var p = ui.Pixel(button);
        ui.Input.ZeroLengthClick(p.X, p.Y);
        ui.Host.Step();
        Assert.Equal(["click"], log);
        // Extra frames show that the same click is not raised a second time later on.
        ui.Host.Steps(3);
        Assert.Equal(["click"], log);
        Assert.False(ui.Engine.GetSystem<InputState>().IsDown(PointerButton.Left));
    }

    [Theory]
    [InlineData("button")]
    [InlineData("group")]
    public void A_button_that_is_not_interactable_does_not_click(string lockedBy)
    {
        var (ui, button, log) = Setup((ui, b) =>
        {
            if (lockedBy == "button") b.Interactable = false;
            else ui.Root.AddComponent<CanvasGroup>().Interactable = false;
        });
        ui.Click(button);
        ui.Input.Tap(Key.Enter);
        ui.Host.Steps(2);
        Assert.Empty(log);
        Assert.Equal(SelectionState.Disabled, button.State);
    }

    [Fact]
    public void Releasing_away_from_the_button_cancels_the_click()
    {
        var (ui, button, log) = Setup();
        // The release point is near a window corner, far outside the centred button.
        ui.Drag(ui.Pixel(button), new System.Numerics.Vector2(50f, 50f));
        Assert.Empty(log);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void The_shortcut_key_clicks_on_press_and_shows_the_pressed_look_while_held()
    {
        var (ui, button, log) = Setup();
        ui.Input.Press(Key.Enter);
        ui.Host.Step();
        Assert.Equal(["click"], log);
        Assert.Equal(SelectionState.Pressed, button.State);
        // The key is still down here, so a single log entry afterwards means that holding does not
        // repeat the click.
        ui.Host.Steps(5);
        Assert.Single(log);
        ui.Input.Release(Key.Enter);
        ui.Host.Step();
        Assert.Equal(SelectionState.Normal, button.State);
        Assert.Equal("Enter", button.ShortcutText);
    }

    [Fact]
    public void A_failing_listener_is_reported_and_the_others_still_run()
    {
        // Listeners run in the order they were added: the log's, this throwing one, then "after"
        // below, which is reached only if the exception does not end the round.
        var (ui, button, log) = Setup((_, b) => b.OnClick.AddListener(() => throw new InvalidOperationException("boom")));
        button.OnClick.AddListener(() => log.Add("after"));
        ui.Click(button);
        Assert.Equal(["click", "after"], log);
        Assert.Equal(1, ui.Engine.ExceptionCount);
    }

    /// <summary>A button face that brightens while held and dims on release, like the HUD's light buttons.</summary>
    private sealed class PressDimmer : Curbside.Platform.Scenes.Component, IPointerDownHandler, IPointerUpHandler
    {
        public bool Pressed;
        public void OnPointerDown(PointerEventData e) { Pressed = true; GetComponent<Image>()!.SetAlpha(0.9f); }
        public void OnPointerUp(PointerEventData e) { Pressed = false; GetComponent<Image>()!.SetAlpha(0.4f); }
    }

    [Fact]
    public void Pointer_down_and_up_reach_a_handler_on_the_button_keeping_its_colour()
    {
        PressDimmer? dimmer = null;
        var (ui, button, _) = Setup((_, b) =>
        {
            b.GetComponent<Image>()!.Color = Color.White;
            dimmer = b.GameObject.AddComponent<PressDimmer>();
        });
        var image = button.GetComponent<Image>()!;
        var p = ui.Pixel(button);
        ui.Input.MoveTo(p.X, p.Y);
        ui.Input.PointerDown();
        ui.Host.Step();
        Assert.True(dimmer!.Pressed);
        Assert.Equal(new Color(1f, 1f, 1f, 0.9f), image.Color);
        ui.Input.PointerUp();
        // Several frames pass so that a colour written after the release by the button's own state
        // change would show up in the last assertion.
        ui.Host.Steps(3);
        Assert.False(dimmer.Pressed);
        Assert.Equal(new Color(1f, 1f, 1f, 0.4f), image.Color);
    }
}
