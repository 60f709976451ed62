/*
 * Checks how keyboard, pad and pointer move the focus between widgets, and when the focus gives
 * way to shortcuts, panels or driving controls. Each test builds a Grid, which lays out the
 * widgets, starts the UI and logs button presses by name. Input goes in through Tap, TapPad or the
 * fixture itself, and the result is read from the navigator and the log. The navigator has a
 * focused widget from the start, but shows it only after navigation, and several tests depend on
 * that difference.
 */
using Curbside.Platform.Core;
using Curbside.Platform.Input;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;

namespace Curbside.Tests.UI;

public class FocusTests
{
    /// <summary>A 2 × 2 grid of buttons (top left "A" bound to Enter) and a slider below; presses are logged.</summary>
    private sealed class Grid
    {
        public readonly UiFixture Ui = new();
        public readonly List<string> Log = new();
        public readonly Dictionary<string, Button> Buttons = new();
        public Slider Slider = null!;

        /// <summary>
        /// The author callback runs before the UI starts, so widgets it adds already exist when the
        /// first focus is chosen. The slider and the four buttons are built by then and can be used
        /// in it.
        /// </summary>
        public Grid(Action<Grid>? author = null)
        {
            Add("A", -200f, 150f, Key.Enter);
            Add("B", 200f, 150f, null);
            Add("C", -200f, 0f, null);
            Add("D", 200f, 0f, Key.Escape);
            Slider = UIBuild.Slider(Ui.Root, "Slider", null, 600f, 30f);
            Slider.GameObject.Place(0.5f, 0.5f, 0f, -150f, 600f, 30f);
            author?.Invoke(this);
            Ui.Start();
        }

        /// <summary>
        /// The position is an offset from the parent's centre, with y up. Names should be unique
        /// within a grid, since a repeated name replaces the earlier entry in Buttons while both
        /// buttons log the same text.
        /// </summary>
        public Button Add(string name, float x, float y, Key? key, GameObject? parent = null)
        {
            var b = UIBuild.Button(parent ?? Ui.Root, name, name, key);
            b.GameObject.Place(0.5f, 0.5f, x, y, 300f, 100f);
            b.OnClick.AddListener(() => Log.Add(name));
            Buttons[name] = b;
            return b;
        }

        public FocusNavigator Focus => Ui.Engine.GetSystem<UISystem>().Focus;

        public string? Focused => Focus.Focused?.Name;

        public void Tap(Key key)
        {
            Ui.Input.Tap(key);
            Ui.Host.Steps(2);
        }

        /// <summary>
        /// Press and release go into separate frames, so the button is seen as held for exactly one
        /// step.
        /// </summary>
        public void TapPad(PadButton button)
        {
            Ui.Input.PressPad(button);
            Ui.Host.Step();
            Ui.Input.ReleasePad(button);
            Ui.Host.Step();
        }
    }

    [Fact]
    public void The_focus_starts_on_the_enter_button_and_the_arrows_move_it_to_the_neighbour_that_way()
    {
        var g = new Grid();
        Assert.Equal("A", g.Focused);
        Assert.False(g.Focus.FocusVisible);
        g.Tap(Key.Right);
        Assert.Equal("B", g.Focused);
        Assert.True(g.Focus.FocusVisible);
        Assert.True(g.Buttons["B"].IsFocused);
        g.Tap(Key.Down);
        Assert.Equal("D", g.Focused);
        g.Tap(Key.Left);
        Assert.Equal("C", g.Focused);
        // The slider is centred, below and to the right of C, so a move down does not need a
        // widget straight below.
        g.Tap(Key.Down);
        Assert.Equal("Slider", g.Focused);
        // Nothing further down: the focus stays.
        g.Tap(Key.Down);
        Assert.Equal("Slider", g.Focused);
        Assert.Empty(g.Log);
    }

    [Fact]
    public void Enter_presses_the_shown_focus_only_and_before_any_navigation_keeps_its_shortcut()
    {
        var g = new Grid();
        g.Tap(Key.Enter);
        Assert.Equal(["A"], g.Log);
        // This first move makes the focus visible, and from then on Enter belongs to the focused
        // button.
        g.Tap(Key.Down);
        g.Tap(Key.Enter);
        // C pressed by the focus; A's own Enter shortcut stood aside.
        Assert.Equal(["A", "C"], g.Log);
    }

    [Fact]
    public void Tab_walks_the_widgets_in_reading_order_and_wraps_and_shift_tab_goes_back()
    {
        var g = new Grid();
        var seen = new List<string?>();
        for (int i = 0; i < 5; i++)
        {
            g.Tap(Key.Tab);
            seen.Add(g.Focused);
        }
        // Reading order is row by row, left to right: from A to B, then C, D, the slider and back
        // to A.
        Assert.Equal(["B", "C", "D", "Slider", "A"], seen);
        g.Ui.Input.Press(Key.LeftShift);
        g.Tap(Key.Tab);
        g.Ui.Input.Release(Key.LeftShift);
        Assert.Equal("Slider", g.Focused);
    }

    [Fact]
    public void The_pad_moves_with_the_dpad_presses_with_a_and_goes_back_with_b()
    {
        var g = new Grid();
        g.TapPad(PadButton.DpadDown);
        Assert.Equal("C", g.Focused);
        g.TapPad(PadButton.A);
        // Pad B does not press the focused C: it sets off D, the button bound to Escape.
        g.TapPad(PadButton.B);
        Assert.Equal(["C", "D"], g.Log);
    }

    [Fact]
    public void A_held_stick_moves_once_then_repeats_after_the_delay()
    {
        var g = new Grid(grid =>
        {
            for (int i = 0; i < 4; i++) grid.Add("Row" + i, -200f, -300f - i * 110f, null);
        });
        // From C at (-200, 0), Row0 lies 300 straight below, while the slider is 150 below but 200
        // to the side.
        g.Focus.Focus(g.Buttons["C"]);
        g.Ui.Input.SetAxis(PadAxis.LeftY, -1f);
        g.Ui.Host.Step();
        // Straight down beats the slider, nearer but off to the side.
        Assert.Equal("Row0", g.Focused);
        // Held for less than the delay: no second move.
        g.Ui.Host.Steps((int)(FocusNavigator.RepeatDelay * 60f) - 3);
        Assert.Equal("Row0", g.Focused);
        // With N frames in the delay, the stick has been held for N - 2 so far; eight more make N
        // + 6, enough for the first repeat but not for a second.
        g.Ui.Host.Steps(8);
        Assert.Equal("Row1", g.Focused);
        g.Ui.Input.SetAxis(PadAxis.LeftY, 0f);
        g.Ui.Host.Step();
        Assert.Equal("Row1", g.Focused);
    }

    [Fact]
    public void Left_and_right_change_a_focused_slider_instead_of_moving()
    {
        var g = new Grid();
        g.Slider.Value = 0.5f;
        g.Focus.Focus(g.Slider);
        g.Tap(Key.Right);
        Assert.Equal(0.5f + FocusNavigator.SliderStep, g.Slider.Value, 4);
        // The first tap left undoes the step right and the second goes one step below 0.5, so each
        // tap counts once although it spans two frames.
        g.Tap(Key.Left);
        g.Tap(Key.Left);
        Assert.Equal(0.5f - FocusNavigator.SliderStep, g.Slider.Value, 4);
        Assert.Equal("Slider", g.Focused);
    }

    [Fact]
    public void A_backdrop_over_the_screen_keeps_the_focus_on_what_lies_above_it()
    {
        Button ok = null!;
        var g = new Grid(grid =>
        {
            var dim = UIBuild.Rect(grid.Ui.Root, "Backdrop");
            dim.Stretch();
            dim.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.5f);
            // Ok has no Enter shortcut, yet it gets the first focus ahead of A, because A lies
            // under the backdrop.
            ok = grid.Add("Ok", 0f, 300f, null, dim.GameObject);
        });
        Assert.Equal("Ok", g.Focused);
        foreach (var key in new[] { Key.Down, Key.Left, Key.Tab })
        {
            g.Tap(key);
            Assert.Equal("Ok", g.Focused);
        }
        Assert.Equal(1, g.Focus.CandidateCount);
    }

    [Fact]
    public void An_open_panel_card_holds_the_focus_and_a_new_card_starts_on_its_own_default()
    {
        GameObject panel = null!;
        var g = new Grid(grid =>
        {
            var card = UIBuild.Panel(grid.Ui.Root, "Card");
            // The card spans y 300 to 460, above the grid's top edge at 200, so it covers none of
            // the other buttons. The focus stays inside because the card is open, not because the
            // rest is hidden.
            card.GameObject.Place(0.5f, 0.5f, 0f, 380f, 900f, 160f);
            var tween = card.GameObject.AddComponent<UITween>();
            tween.StartOpen = true;
            grid.Add("Yes", 200f, 0f, Key.Enter, card.GameObject);
            grid.Add("No", -200f, 0f, null, card.GameObject);
            panel = card.GameObject;
        });
        Assert.Equal("Yes", g.Focused);
        g.Tap(Key.Left);
        Assert.Equal("No", g.Focused);
        g.Tap(Key.Down);
        Assert.Equal("No", g.Focused);
        // Once the card is inactive, the next frame hands the focus back to the grid's own Enter
        // button.
        panel.SetActive(false);
        g.Ui.Host.Step();
        Assert.Equal("A", g.Focused);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void While_driving_widgets_are_active_and_no_panel_is_open_the_arrows_are_left_to_the_car(float pedalAlpha)
    {
        var g = new Grid(grid =>
        {
            var pedals = UIBuild.ArrowAxes(grid.Ui.Root, "Pedals", vertical: true);
            pedals.GameObject.Place(1f, 0f, -100f, 100f, 150f, 324f);
            // With alpha 0 the pedals cannot be seen but are still active, and the arrows must
            // stay with the car in that case too.
            pedals.GameObject.AddComponent<CanvasGroup>().Alpha = pedalAlpha;
        });
        Assert.Null(g.Focused);
        g.Tap(Key.Right);
        Assert.Null(g.Focused);
        Assert.False(g.Buttons["B"].IsFocused);
        // Only navigation is held back; with no focus at all, Enter still reaches A through its
        // shortcut.
        g.Tap(Key.Enter);
        Assert.Equal(["A"], g.Log);
    }

    [Fact]
    public void The_pointer_hides_the_ring_and_takes_the_focus_with_it()
    {
        var g = new Grid();
        g.Tap(Key.Right);
        Assert.True(g.Focus.FocusVisible);
        var p = g.Ui.Pixel(g.Buttons["C"]);
        g.Ui.Input.MoveTo(p.X, p.Y);
        g.Ui.Host.Steps(2);
        Assert.False(g.Focus.FocusVisible);
        Assert.Equal("C", g.Focused);
        // The navigator's focus is on C, but the button reports IsFocused only while the focus is
        // shown.
        Assert.False(g.Buttons["C"].IsFocused);
    }
}
