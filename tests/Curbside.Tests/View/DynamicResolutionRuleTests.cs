using Curbside.Game.View;
using Curbside.Platform.Display;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;
using Curbside.Tests.Support;

namespace Curbside.Tests.View;

/// <summary>
/// The resolution measurer's rules that decide what the player sees: the scene average across a slowdown, raising
/// capped at the native size and applied when the mode says, a static size that never moves, a hidden overlay.
/// </summary>
public class DynamicResolutionRuleTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly TestRun Run = new(display: new VirtualDisplay(1920, 1080));
        public DynamicResolution Dr = null!;
        public Label Text = null!;
        public DynamicResolutionState Shared => DynamicResolutionState.For(Run.Engine);

        public void Load(Action<DynamicResolution>? author = null, string name = "Scene")
        {
            Run.LoadScene(name, b =>
            {
                var obj = new GameObject("Overlay");
                Text = obj.AddComponent<Label>();
                Text.Text = "authored";
                Dr = obj.AddComponent<DynamicResolution>();
                author?.Invoke(Dr);
                b.Add(obj);
            });
        }

        public void Frames(float seconds, float fps)
        {
            for (int i = 0; i < (int)MathF.Round(seconds * fps); i++) Run.Engine.Tick(1f / fps);
        }

        public void Dispose() => Run.Dispose();
    }

    /// <summary>Once the rate drops, the average counts every frame since the scene started.</summary>
    [Fact]
    public void After_a_slowdown_the_scene_average_counts_the_fast_part_too()
    {
        using var f = new Fixture();
        f.Load(d => d.InvokeRecursively = 0);
        // Frame times of 1/32 and 1/16 s add up exactly, so the half-second measurements do not jitter.
        f.Frames(3f, 32f);
        Assert.InRange(f.Dr.CurrentAvgFps, 31, 32);
        f.Frames(3f, 16f);
        Assert.Equal(16, f.Dr.CurrentFps);
        // 96 + 48 frames in 6 s.
        Assert.InRange(f.Dr.CurrentAvgFps, 23, 24);
        Assert.Equal(f.Dr.CurrentAvgFps, f.Shared.lastSceneAvgFps);
    }

    [Theory]
    [InlineData(true, 1800, 1920, false)]
    [InlineData(false, 1800, 1920, true)]
    [InlineData(false, 1600, 1760, true)]
    public void Raising_stops_at_the_native_size_and_shows_at_once_only_when_changes_may_happen_during_the_scene(
        bool onlyOnSceneChange, int startWidth, int expectedWidth, bool appliedNow)
    {
        using var f = new Fixture();
        f.Load(d => { d.InvokeRecursively = 0; d.OnlyOnSceneChange = onlyOnSceneChange; });
        f.Run.Step();
        f.Shared.resized = true;
        f.Shared.currentwidth = startWidth;
        f.Shared.currentheight = startWidth * 1080 / 1920;
        f.Shared.lastSceneAvgFps = 60;
        f.Dr.refreshResolution();
        Assert.Equal(expectedWidth, f.Shared.currentwidth);
        Assert.Equal(appliedNow ? expectedWidth : null, f.Run.Display.AppliedRenderSize?.Width);
    }

    [Fact]
    public void A_static_size_never_follows_a_slow_scene()
    {
        using var f = new Fixture();
        f.Load(d => d.StaticResolution = true);
        f.Frames(12f, 10f);
        Assert.Equal((1920, 1080), (f.Shared.currentwidth, f.Shared.currentheight));
        Assert.Null(f.Run.Display.AppliedRenderSize);
    }

    [Fact]
    public void With_the_overlay_switched_off_its_text_is_empty_from_the_start_and_stays_empty()
    {
        using var f = new Fixture();
        f.Load(d => d.EnableText = false);
        f.Run.Step();
        Assert.Equal("", f.Text.Text);
        f.Frames(2f, 30f);
        f.Text.Text = "stale";
        f.Frames(1f, 30f);
        Assert.Equal("", f.Text.Text);
    }

    [Fact]
    public void Until_something_changes_the_size_is_evaluated_again_every_two_seconds_so_a_scene_that_slows_later_is_lowered()
    {
        using var f = new Fixture();
        f.Load();
        f.Frames(5f, 64f);
        Assert.Equal(1920, f.Shared.currentwidth);
        // The scene average falls below 29 about 13.5 s into the slow part (320 fast frames, then 16 a second).
        f.Frames(12f, 16f);
        Assert.Equal(1920, f.Shared.currentwidth);
        f.Frames(4f, 16f);
        // 92%: the run has been evaluated before (at 2 s), even though nothing changed then.
        Assert.Equal(1766, f.Shared.currentwidth);
    }

    [Fact]
    public void The_starting_ratio_applies_to_the_first_scene_of_a_run_only_and_switching_off_hides_the_measurer()
    {
        using var f = new Fixture();
        f.Load(d => { d.StaticResolution = true; d.StartingRatioOverride = 0.5f; });
        f.Run.Step();
        Assert.Equal(960, f.Run.Display.AppliedRenderSize!.Value.Width);
        f.Load(d => { d.StaticResolution = true; d.StartingRatioOverride = 0.5f; }, "Next");
        f.Run.Step();
        Assert.Equal(1920, f.Run.Display.AppliedRenderSize!.Value.Width);

        using var g = new Fixture();
        g.Load(d => d.DisableResolutionChangesAndEvaluation = true);
        g.Run.Step();
        Assert.False(g.Dr.GameObject.ActiveSelf);
        g.Frames(6f, 16f);
        Assert.Equal(1920, g.Shared.currentwidth);
    }
}
