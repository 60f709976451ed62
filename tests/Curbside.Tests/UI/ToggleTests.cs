/*
 * Checks that a ToggleGroup switches the other toggle off when one comes on, and that
 * AllowSwitchOff decides whether a click may turn off the last one. The toggles are driven by hot
 * key first, then by pointer.
 */
using Curbside.Platform.Input;
using Curbside.Platform.UI;

namespace Curbside.Tests.UI;

public class ToggleTests
{
    [Theory]
    [InlineData(false, true)]  // a group that must keep one on
    [InlineData(true, false)]  // a group that may have none on
    public void Toggles_of_a_group_keep_at_most_one_on(bool allowSwitchOff, bool stillOnAfterSecondClick)
    {
        var ui = new UiFixture();
        var group = ui.Root.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var wheel = UIBuild.Toggle(ui.Root, "Wheel", "WHEEL", group);
        // Offsets 300 apart with widths of 200 keep the two from overlapping, so a click at one's
        // middle can't reach the other.
        wheel.GameObject.Place(0.5f, 0.5f, -150f, 0f, 200f, 60f);
        var arrows = UIBuild.Toggle(ui.Root, "Arrows", "ARROWS", group, Key.Digit2);
        arrows.GameObject.Place(0.5f, 0.5f, 150f, 0f, 200f, 60f);
        wheel.IsOn = true;
        ui.Start();

        ui.Input.Tap(Key.Digit2);
        ui.Host.Steps(2);
        Assert.Equal((false, true), (wheel.IsOn, arrows.IsOn));
        Assert.Equal(0f, wheel.OnGraphic!.Color.A);

        ui.Click(arrows);
        Assert.Equal(stillOnAfterSecondClick, arrows.IsOn);
        Assert.False(wheel.IsOn);
    }
}
