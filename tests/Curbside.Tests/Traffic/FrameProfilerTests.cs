/*
 * Checks the profiler's statistics with times fed in by hand, and its allocation counts with real
 * Begin and End pairs. In both tests figures gather per section until EndFrame closes the frame.
 */
using Curbside.Platform.Diagnostics;

namespace Curbside.Tests.Traffic;

public class FrameProfilerTests
{
    [Fact]
    public void Sections_add_up_per_frame_and_give_mean_percentile_max_and_sums_after_the_warm_up()
    {
        var p = new FrameProfiler { WarmupFrames = 2 };
        int a = p.Section("A"), b = p.Section("B");
        int sum = p.DefineSum("A+B", "A", "B");
        Assert.Equal(a, p.Section("A"));
        // Warm-up frames are closed but not filed.
        p.Add(a, 40);
        p.EndFrame();
        p.Add(a, 40);
        p.EndFrame();
        // 100 frames: A takes 1 ms in 98 of them and 10 ms in two; B 0.5 ms, given in two pieces.
        for (int f = 0; f < 100; f++)
        {
            p.Add(a, f < 2 ? 10 : 1);
            p.Add(b, 0.25);
            p.Add(b, 0.25);
            p.EndFrame();
        }
        // Frames includes the two warm-up frames, but the mean divides by 100 and the 40 ms values
        // must not appear in the maximum.
        Assert.Equal(102, p.Frames);
        Assert.Equal((2 * 10 + 98 * 1) / 100.0, p.Mean(a), 6);
        Assert.Equal(10, p.Max(a), 6);
        // With 98 of 100 frames at 1 ms, the 0.98 percentile still falls among them and 0.99 lands
        // on the 10 ms pair. Results are only as fine as a bin, hence the tolerances.
        Assert.InRange(p.Percentile(a, 0.98), 1, 1 + 1.01 * FrameProfiler.BinWidth);
        Assert.InRange(p.Percentile(a, 0.99), 10 - FrameProfiler.BinWidth, 10);
        Assert.InRange(p.Percentile(b, 0.99), 0.5, 0.5 + 1.01 * FrameProfiler.BinWidth);
        Assert.Equal(p.Mean(a) + p.Mean(b), p.Mean(sum), 6);
        // The sum is formed per frame: 10 + 0.5 in the slow frames.
        Assert.Equal(10.5, p.Max(sum), 6);

        p.Reset();
        Assert.Equal(0, p.Mean(a));
        Assert.Equal(-1, p.Find("missing"));
    }

    [Fact]
    public void Timing_a_section_allocates_nothing_and_counts_what_the_section_allocates()
    {
        var p = new FrameProfiler { WarmupFrames = 0 };
        int quiet = p.Section("Quiet"), noisy = p.Section("Noisy");
        object? keep = null;
        for (int f = 0; f < 3; f++)
        {
            var m = p.Begin();
            // An empty section must stay at zero bytes although the same frame allocates an array
            // in the other.
            p.End(quiet, m);
            m = p.Begin();
            keep = new byte[1000];
            p.End(noisy, m);
            p.EndFrame();
        }
        Assert.NotNull(keep);
        Assert.Equal(0, p.TotalBytes(quiet));
        Assert.True(p.BytesPerFrame(noisy) >= 1000);
    }
}
