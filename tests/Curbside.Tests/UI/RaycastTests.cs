/*
 * Checks which element a click reaches when interface objects overlap. The tests build on
 * UiFixture's canvas, attach listeners that count or record clicks, call Start so that layout
 * exists, then click at a pixel and compare what the listeners saw. Build order matters, because a
 * later sibling covers an earlier one.
 */
using Curbside.Platform.Core;
using Curbside.Platform.UI;

namespace Curbside.Tests.UI;

public class RaycastTests
{
    [Theory]
    [InlineData(0f, false, true)]   // invisible overlay that lets the pointer through
    [InlineData(0f, true, false)]   // invisible but catching: blocks (this is how the drag area works)
    [InlineData(0.8f, false, true)] // visible decoration marked as not a target
    public void An_image_over_a_button_blocks_it_only_as_a_raycast_target(float alpha, bool raycastTarget, bool expectClick)
    {
        var ui = new UiFixture();
        var button = UIBuild.Button(ui.Root, "Under", "GO");
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var cover = UIBuild.Rect(ui.Root, "Cover").Stretch().GameObject.AddComponent<Image>();
        cover.Color = Color.Black.WithAlpha(alpha);
        cover.RaycastTarget = raycastTarget;
        ui.Start();

        ui.Click(button);

        Assert.Equal(expectClick ? 1 : 0, clicks);
    }

    [Fact]
    public void A_screen_fader_blocks_while_dark_and_lets_clicks_through_once_clear()
    {
        var ui = new UiFixture();
        var button = UIBuild.Button(ui.Root, "Under", "GO");
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var fader = UIBuild.Fader(ui.Root);
        ui.Start();

        fader.SetColor(Color.Black);
        ui.Host.Step();
        ui.Click(button);
        Assert.Equal(0, clicks);

        // 0.5 s is 30 frames at 60 a second, so 40 steps leave a margin before the fade is checked
        // as over.
        fader.FadeTo(0f, 0.5f);
        ui.Host.Steps(40);
        Assert.False(fader.IsFading);
        ui.Click(button);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_later_sibling_and_the_higher_canvas_are_on_top()
    {
        var ui = new UiFixture();
        var below = UIBuild.Button(ui.Root, "Below", "A");
        var above = UIBuild.Button(ui.Root, "Above", "B");
        var overlay = UIBuild.Canvas("Overlay", sortOrder: 5);
        var top = UIBuild.Button(overlay, "Top", "C");
        top.GameObject.Place(0f, 0f, 0f, 0f, 100f, 100f);
        var hits = new List<string>();
        below.OnClick.AddListener(() => hits.Add("below"));
        above.OnClick.AddListener(() => hits.Add("above"));
        top.OnClick.AddListener(() => hits.Add("top"));
        ui.Engine.Spawn(overlay);
        ui.Start();

        ui.Click(above);
        // ui.Click converts through the fixture's own canvas, so the button on the overlay is
        // clicked by raw pixel instead. Window y runs down from the top: 1080 - 1030 = 50 puts the
        // point 50 px above the bottom, inside the 100 × 100 button in that corner.
        ui.Input.Click(50f, 1030f);
        ui.Host.Steps(2);

        Assert.Equal(["above", "top"], hits);
    }
}
