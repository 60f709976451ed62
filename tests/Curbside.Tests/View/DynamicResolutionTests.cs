/*
 * These tests drive DynamicResolution on a virtual 1920x1080 display by ticking the engine with
 * chosen frame times, so its decisions depend on arithmetic rather than on the machine's speed.
 * Fixture loads a scene holding a label and the component, and Frames then plays a stretch of time
 * at a given rate. The decided size is read from the state kept for the engine, and the size
 * really in force from the display. That state outlives a scene, which is why one test loads a
 * second scene into the same run.
 */
using Curbside.Game.View;
using Curbside.Platform.Display;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;
using Curbside.Tests.Support;

namespace Curbside.Tests.View;

/// <summary>The measurer is fed its own frame times: a frame of 1/20 s is a scene running at 20 frames per second.</summary>
public class DynamicResolutionTests
{
    private sealed class Fixture : IDisposable
    {
        public Fixture() => Run = new TestRun(display: new VirtualDisplay(1920, 1080));
        public TestRun Run { get; }
        public DynamicResolution Dr { get; private set; } = null!;
        public DynamicResolutionState Shared => DynamicResolutionState.For(Run.Engine);
        /// <summary>
        /// Null until a render size has been applied, which lets a test tell a size merely decided
        /// from one in force.
        /// </summary>
        public Resolution? Applied => Run.Display.AppliedRenderSize;

        /// <summary>
        /// The author callback changes settings before the object joins the scene, so the component
        /// starts with them. Each call replaces Dr, while Shared stays with the engine.
        /// </summary>
        public void Load(Action<DynamicResolution>? author = null, string name = "Scene")
        {
            Run.LoadScene(name, b =>
            {
                var obj = new GameObject("Overlay");
                obj.AddComponent<Label>();
                Dr = obj.AddComponent<DynamicResolution>();
                author?.Invoke(Dr);
                b.Add(obj);
            });
        }

        public void Frames(int count, float fps)
        {
            // The simulated time is count / fps seconds: 60 frames at 20 fps are 3 s.
            for (int i = 0; i < count; i++) Run.Engine.Tick(1f / fps);
        }

        public void Dispose() => Run.Dispose();
    }

    [Fact]
    public void A_slow_first_scene_decides_82_percent_and_shows_it_only_when_the_next_scene_starts()
    {
        using var f = new Fixture();
        f.Load();
        f.Frames(60, 20f); // 3 seconds at 20 fps: one evaluation at 2 s
        // 82% of 1920x1080 is 1574.4 by 885.6, and both sides are truncated.
        Assert.Equal((1574, 885), (f.Shared.currentwidth, f.Shared.currentheight));
        Assert.True(f.Shared.resized);
        Assert.Null(f.Applied);
        Assert.Equal(0, f.Dr.InvokeRecursively);
        // Five more seconds at the same low rate must change nothing, because the count of
        // evaluations has reached 0.
        f.Frames(100, 20f);
        Assert.Equal((1574, 885), (f.Shared.currentwidth, f.Shared.currentheight));

        f.Load(name: "Next");
        f.Run.Step();
        // The refresh rate is taken from the applied value itself, so only width and height are
        // really compared.
        Assert.Equal(new Resolution(1574, 885, f.Applied!.Value.RefreshRate), f.Applied);
        Assert.Equal(0, f.Shared.lastSceneAvgFps);
        // Once evaluated, the next lowering takes 92%.
        f.Frames(50, 20f);
        // Truncation works on the already lowered size: 1448.08 by 814.2 becomes 1448x814.
        Assert.Equal(((int)(0.92f * 1574), (int)(0.92f * 885)), (f.Shared.currentwidth, f.Shared.currentheight));
    }

    [Fact]
    public void Repeated_lowering_stops_at_69_percent_of_the_native_size()
    {
        using var f = new Fixture();
        f.Load(d => { d.InvokeRecursively = -1; d.OnlyOnSceneChange = false; });
        f.Frames(20 * 30, 20f);
        // The floor is 69% of the native size, 1324.8 by 745.2 truncated, and 30 s of slow frames
        // leave time for several lowerings to reach it.
        Assert.Equal((1324, 745), (f.Shared.currentwidth, f.Shared.currentheight));
        Assert.Equal(new Resolution(1324, 745, f.Applied!.Value.RefreshRate), f.Applied);
        Assert.Equal(60, f.Run.Engine.Screen.PreferredRefreshRate);
        Assert.Contains("resizing to 1324x745", f.Run.Engine.Log.RecentLines());
    }

    [Theory]
    [InlineData(29, false, 1920, 1920)] // exactly the lower limit does not lower
    [InlineData(28, false, 1920, 1574)]
    [InlineData(49, true, 1745, 1919)]  // exactly the upper limit raises, from below the native size, once resized
    [InlineData(48, true, 1745, 1745)]
    [InlineData(49, false, 1745, 1745)] // the first evaluation of a run never raises
    [InlineData(60, true, 1920, 1920)]  // never above the native size
    public void Limits_are_compared_with_the_scene_average(int average, bool resizedBefore, int startWidth, int expectedWidth)
    {
        using var f = new Fixture();
        f.Load(d => d.InvokeRecursively = 0);
        f.Run.Step();
        // The state is set after the first step because a scene start leaves the average at 0,
        // which would wipe out the value under test.
        f.Shared.resized = resizedBefore;
        f.Shared.currentwidth = startWidth;
        // Integer division truncates: a width of 1745 gives a height of 981. Raising that width by
        // a tenth gives 1919.5, hence the expected 1919.
        f.Shared.currentheight = startWidth * 1080 / 1920;
        f.Shared.lastSceneAvgFps = average;
        f.Dr.refreshResolution();
        Assert.Equal(expectedWidth, f.Shared.currentwidth);
        // Holds in all the cases, including those where the size stays as it was.
        Assert.True(f.Shared.resized);
    }

    [Fact]
    public void Nothing_measured_never_lowers_and_a_static_override_sets_half_size_and_never_evaluates()
    {
        using var f = new Fixture();
        f.Load(d => { d.StaticResolution = true; d.StartingRatioOverride = 0.5f; });
        f.Run.Step();
        Assert.Equal(new Resolution(960, 540, f.Applied!.Value.RefreshRate), f.Applied);
        // Twenty seconds at 10 fps would call for lowering if the size were not fixed.
        f.Frames(200, 10f);
        Assert.False(f.Dr.IsInvoking(nameof(DynamicResolution.refreshResolution)));

        using var g = new Fixture();
        g.Load();
        g.Run.Step();
        g.Dr.refreshResolution(); // average 0: nothing measured yet
        Assert.Equal(1920, g.Shared.currentwidth);
        Assert.True(g.Shared.resized);
    }

    [Fact]
    public void Evaluating_for_ever_keeps_the_call_scheduled_whether_or_not_anything_changes()
    {
        using var f = new Fixture();
        f.Load(d => d.InvokeRecursively = -1);
        // Nine seconds at 60 fps from the native size: there is nothing to lower and no room to
        // raise, yet the next call must stay pending.
        f.Frames(60 * 9, 60f);
        Assert.Equal(1920, f.Shared.currentwidth);
        Assert.True(f.Dr.IsInvoking(nameof(DynamicResolution.refreshResolution)));
    }

    [Fact]
    public void The_overlay_shows_the_measurements_sizes_and_mode()
    {
        using var f = new Fixture();
        f.Load();
        // Two seconds at 20 fps fill the averages, while the expected text still shows one
        // evaluation left and the native size.
        f.Frames(40, 20f);
        var text = f.Dr.GetComponent<Label>()!.Text;
        Assert.Equal("20 FPS - 20 Avg FPS\nResolution at next refresh: 1920x1080\nOriginal resolution: 1920x1080\n" +
            "Current res and modifier: 1920x1080 * 1\nMode: only at scene change 1 times\n      based on scene average", text);
    }
}
