/*
 * Checks UITween, which moves a panel between a closed and an open state in position, scale and
 * opacity. The tests set the states and duration before Start, call Open, Close or Toggle, then
 * step the host by counted frames, 60 to a second. Timings are therefore frame counts, with a
 * frame or more to spare at the end.
 */
using System.Numerics;
using Curbside.Platform.UI;

namespace Curbside.Tests.UI;

public class TweenTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // the pause menu animates with the game's time stopped
    public void Open_and_close_reach_their_end_states_over_the_duration(float timeScale)
    {
        var ui = new UiFixture();
        var panel = UIBuild.Panel(ui.Root, "FuelBar");
        panel.GameObject.Place(0f, 1f, 40f, -40f, 300f, 40f);
        var tween = panel.GameObject.AddComponent<UITween>();
        tween.Duration = 0.5f;
        // No ClosedState is given here, and the panel is expected to close to where Place put it,
        // at scale one and full opacity.
        tween.OpenState = new UITweenState(new Vector2(800f, -500f), new Vector2(1.5f, 1.5f), 0.5f);
        ui.Start();
        ui.Engine.Time.TimeScale = timeScale;
        var rt = panel.GetComponent<RectTransform>()!;
        var group = panel.GetComponent<CanvasGroup>()!;
        Assert.Equal(new Vector2(40f, -40f), rt.AnchoredPosition);

        tween.Open();
        // Half of the 30 frames that 0.5 s takes, so the position must lie between 40 and 800. The
        // 16 frames after it make 31, one past the end.
        ui.Host.Steps(15);
        Assert.True(tween.IsAnimating);
        Assert.InRange(rt.AnchoredPosition.X, 41f, 799f);
        ui.Host.Steps(16);
        Assert.True(tween.IsOpen && tween.IsFinished);
        Assert.Equal(new Vector2(800f, -500f), rt.AnchoredPosition);
        Assert.Equal(new Vector2(1.5f, 1.5f), rt.Scale);
        Assert.Equal(0.5f, group.Alpha, 3);

        tween.Toggle();
        ui.Host.Steps(31);
        Assert.False(tween.IsOpen);
        Assert.True(tween.IsFinished);
        Assert.Equal(new Vector2(40f, -40f), rt.AnchoredPosition);
        Assert.Equal(Vector2.One, rt.Scale);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void Closing_midway_turns_back_from_where_it_is_and_can_deactivate_the_panel()
    {
        var ui = new UiFixture();
        var panel = UIBuild.Panel(ui.Root, "Pause");
        var tween = panel.GameObject.AddComponent<UITween>();
        tween.Duration = 1f;
        tween.Ease = TweenEase.Linear;
        tween.OpenState = new UITweenState(new Vector2(0f, 600f), Vector2.One);
        tween.DeactivateWhenClosed = true;
        int closed = 0;
        tween.OnClosed.AddListener(() => closed++);
        ui.Start();

        tween.Open();
        // Half of a linear 1 s move from 0 to 600, so y is near 300 here.
        ui.Host.Steps(30);
        float midway = panel.GetComponent<RectTransform>()!.AnchoredPosition.Y;
        tween.Close();
        ui.Host.Step();
        Assert.True(panel.GetComponent<RectTransform>()!.AnchoredPosition.Y < midway);
        // 31 frames after Close the panel is shut, although a full run takes 60: closing midway
        // needs only about the time already spent opening.
        ui.Host.Steps(30);
        Assert.Equal(1, closed);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_panel_faded_out_by_its_tween_lets_clicks_through_and_ignores_its_keys()
    {
        var ui = new UiFixture();
        var under = UIBuild.Button(ui.Root, "Horn", "HORN");
        var panel = UIBuild.Panel(ui.Root, "Offer");
        panel.GetComponent<RectTransform>()!.Stretch();
        var accept = UIBuild.Button(panel.GameObject, "Accept", "OK", Curbside.Platform.Input.Key.Enter);
        var tween = panel.GameObject.AddComponent<UITween>();
        tween.Duration = 0.1f;
        tween.ClosedState = new UITweenState(Vector2.Zero, Vector2.One, 0f);
        tween.OpenState = new UITweenState(Vector2.Zero, Vector2.One, 1f);
        var clicks = new List<string>();
        under.OnClick.AddListener(() => clicks.Add("under"));
        accept.OnClick.AddListener(() => clicks.Add("accept"));
        ui.Start();

        // The stretched panel covers the button but is closed at opacity 0, so the click reaches
        // the button below and Enter does nothing.
        ui.Click(under);
        ui.Input.Tap(Curbside.Platform.Input.Key.Enter);
        ui.Host.Steps(2);
        Assert.Equal(["under"], clicks);

        tween.Open();
        ui.Host.Steps(10);
        ui.Click(under);
        Assert.Equal(["under", "accept"], clicks);
    }
}
