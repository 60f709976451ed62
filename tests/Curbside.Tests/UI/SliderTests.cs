/*
 * Drives a slider with pointer drags and from code, and compares its value, its parts and its
 * change events. Setup gives each test a fresh slider from -2 to 2, started at 0, and a list that
 * collects the notified values.
 */
using Curbside.Platform.UI;

namespace Curbside.Tests.UI;

public class SliderTests
{
    private static (UiFixture, Slider, List<float>) Setup(bool interactable = true)
    {
        var ui = new UiFixture();
        var slider = UIBuild.Slider(ui.Root, "Camber", width: 400f, height: 20f);
        slider.MinValue = -2f;
        slider.MaxValue = 2f;
        slider.Value = 0f;
        slider.Interactable = interactable;
        var changes = new List<float>();
        // Added after the starting value is set, so that assignment doesn't show up in the list.
        slider.OnValueChanged.AddListener(changes.Add);
        ui.Start();
        return (ui, slider, changes);
    }

    [Fact]
    public void Dragging_along_the_track_sets_the_value_and_moves_fill_and_handle()
    {
        var (ui, slider, changes) = Setup();
        // Three quarters along a range 4 wide is -2 + 0.75 × 4 = 1.
        ui.Drag(ui.Pixel(slider, 0.5f), ui.Pixel(slider, 0.75f));

        Assert.Equal(1f, slider.Value, 2);
        Assert.Equal(0.75f, slider.NormalizedValue, 2);
        Assert.Equal(0.75f, slider.FillRect!.AnchorMax.X, 2);
        Assert.Equal(0.75f, slider.HandleRect!.AnchorMin.X, 2);
        Assert.Equal(1f, changes[^1], 2);
    }

    [Fact]
    public void Dragging_past_the_end_clamps_to_the_range()
    {
        var (ui, slider, _) = Setup();
        // Fraction -3 lies three track widths left of the track's start; unclamped it would give
        // -2 - 3 × 4 = -14.
        ui.Drag(ui.Pixel(slider, 0.5f), ui.Pixel(slider, -3f));
        Assert.Equal(-2f, slider.Value);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_the_pointer_but_takes_values_from_code()
    {
        var (ui, slider, changes) = Setup(interactable: false);
        ui.Drag(ui.Pixel(slider, 0.5f), ui.Pixel(slider, 1f));
        Assert.Equal(0f, slider.Value);
        Assert.Empty(changes);

        slider.SetValueWithoutNotify(1.5f);
        Assert.Empty(changes);
        slider.Value = 0.5f;
        Assert.Equal([0.5f], changes);
    }
}
