/*
 * Checks delayed calls, coroutine waits and the engine clocks against scaled and real time. Setup
 * hands most tests a running engine and one probe whose journal collects the names of the calls
 * made on it. A test then schedules something, advances whole frames of 1/60 s with run.Step and
 * counts journal entries, so each delay translates into an exact frame number. Changing TimeScale
 * between steps separates what follows scaled time from what follows real time.
 */
using Curbside.Platform.Scenes;
using Curbside.Tests.Support;

namespace Curbside.Tests.Platform;

public class TimingTests
{
    /// <summary>
    /// The caller owns the returned run and has to dispose it. The journal comes back empty, so
    /// counts start from the test's own first frame.
    /// </summary>
    private static (TestRun Run, Probe Probe) Setup()
    {
        var run = new TestRun();
        Probe probe = null!;
        run.LoadScene("T", b =>
        {
            var obj = new GameObject("probe");
            probe = obj.AddComponent<Probe>();
            b.Add(obj);
        });
        // One frame gets the start-up calls over with; clearing the journal before it would leave
        // them in the counts.
        run.Step();
        probe.Journal.Clear();
        return (run, probe);
    }

    /// <summary>
    /// Entries are a label, a dot and the call's name. Setup assigns no label, so a ping is matched
    /// as ".Ping", and the comparison is exact.
    /// </summary>
    private static int Count(Probe p, string what) => p.Journal.Count(j => j == "." + what);

    [Fact]
    public void Scheduled_call_by_name_fires_after_its_scaled_delay_and_only_once()
    {
        var (run, probe) = Setup();
        using var _ = run;
        probe.Invoke("Ping", 0.5f);
        Assert.True(probe.IsInvoking("Ping"));

        run.Step(29); // 29/60 s < 0.5 s
        Assert.Equal(0, Count(probe, "Ping"));
        // The 30th frame brings the clock to 30/60 = 0.5 s, the delay asked for.
        run.Step(1);
        Assert.Equal(1, Count(probe, "Ping"));
        Assert.False(probe.IsInvoking("Ping"));
        run.Step(60);
        Assert.Equal(1, Count(probe, "Ping"));
    }

    [Fact]
    public void Time_scale_zero_holds_scheduled_calls_while_frames_still_run()
    {
        var (run, probe) = Setup();
        using var _ = run;
        probe.Invoke("Ping", 0.1f);
        run.Engine.Time.TimeScale = 0f;
        run.Step(120);
        Assert.Equal(0, Count(probe, "Ping"));
        Assert.True(probe.IsInvoking("Ping"));
        Assert.Equal(120, Count(probe, "Update"));

        run.Engine.Time.TimeScale = 1f;
        // None of the 0.1 s delay was used up while time stood still, so it takes the full 6/60 s
        // from here.
        run.Step(6);
        Assert.Equal(1, Count(probe, "Ping"));
    }

    [Fact]
    public void Cancel_removes_a_pending_call_and_repeating_calls_repeat()
    {
        var (run, probe) = Setup();
        using var _ = run;
        probe.Invoke("Ping", 0.2f);
        probe.CancelInvoke("Ping");
        Assert.False(probe.IsInvoking("Ping"));
        run.Step(30);
        Assert.Equal(0, Count(probe, "Ping"));

        probe.InvokeRepeating("Ping", 0f, 0.25f);
        // A repeat is due every 15 frames, so 61 frames cover the call at 1.0 s but stay well
        // short of the sixth at 1.25 s.
        run.Step(61); // fires at 0, .25, .5, .75, 1.0
        Assert.Equal(5, Count(probe, "Ping"));
        probe.CancelInvoke();
        run.Step(60);
        Assert.Equal(5, Count(probe, "Ping"));
    }

    [Fact]
    public void Unknown_method_name_is_logged_not_thrown()
    {
        var (run, probe) = Setup();
        using var _ = run;
        probe.Invoke("NoSuchMethod", 0f);
        // Checked before any frame runs: the unknown name is turned down by Invoke itself and
        // nothing is left pending.
        Assert.False(probe.IsInvoking("NoSuchMethod"));
        Assert.True(run.Engine.Log.Contains("NoSuchMethod"));
    }

    [Fact]
    public void Scaled_wait_stands_still_at_time_scale_zero_but_real_wait_does_not()
    {
        var (run, probe) = Setup();
        using var _ = run;
        probe.StartCoroutine(probe.WaitScaled(1f));
        probe.StartCoroutine(probe.WaitReal(1f));
        run.Engine.Time.TimeScale = 0f;
        // 59/60 s is just short of the real wait; the next single frame completes it despite the
        // zero time scale.
        run.Step(59);
        Assert.Equal(0, Count(probe, "Real"));
        run.Step(1);
        Assert.Equal(1, Count(probe, "Real"));
        run.Step(120);
        Assert.Equal(0, Count(probe, "Scaled"));

        run.Engine.Time.TimeScale = 1f;
        // The scaled wait still has its whole second ahead after 180 frames at scale zero, hence a
        // full 60 frames.
        run.Step(60);
        Assert.Equal(1, Count(probe, "Scaled"));
    }

    [Fact]
    public void Sequence_runs_to_its_first_wait_at_once_then_once_per_frame_and_stops_when_deactivated()
    {
        var (run, probe) = Setup();
        using var _ = run;
        probe.StartCoroutine(probe.EveryFrame());
        Assert.Equal(1, Count(probe, "Tick"));
        run.Step(3);
        // One tick from StartCoroutine itself and one for each of the three frames.
        Assert.Equal(4, Count(probe, "Tick"));

        probe.GameObject.SetActive(false);
        // Switching the object back on does not revive the coroutine, so the count stays at 4.
        probe.GameObject.SetActive(true);
        run.Step(5);
        Assert.Equal(4, Count(probe, "Tick"));
    }

    [Fact]
    public void A_sequence_that_deactivates_its_own_object_ends_cleanly()
    {
        var (run, probe) = Setup();
        using var _ = run;
        probe.StartCoroutine(probe.DeactivateSelf());
        run.Step(3);
        Assert.False(probe.GameObject.ActiveSelf);
        Assert.Equal(1, Count(probe, "AfterDeactivate"));
        Assert.Equal(0, run.Engine.ExceptionCount);
    }

    [Fact]
    public void Scaled_clock_and_level_clock_follow_the_time_scale()
    {
        var (run, _) = Setup();
        using var __ = run;
        var t = run.Engine.Time;
        // Setup has already run a frame, so both clocks are measured as differences from here.
        // Sixty frames at half speed add 1 s of real time and 0.5 s of scaled time.
        double real0 = t.RealtimeSinceStartup, scaled0 = t.ScaledTime;
        t.TimeScale = 0.5f;
        run.Step(60);
        Assert.Equal(1.0, t.RealtimeSinceStartup - real0, 3);
        Assert.Equal(0.5, t.ScaledTime - scaled0, 3);
        Assert.Equal(1f / 120f, t.DeltaTime, 5);
        Assert.Equal(1f / 60f, t.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void A_stalled_frame_is_capped()
    {
        using var run = new TestRun();
        run.Engine.Tick(2f);
        // Compared with the engine's own limit, not a number, so the test holds for any cap below
        // the 2 s passed in.
        Assert.Equal(run.Engine.Time.MaximumDeltaTime, run.Engine.Time.DeltaTime, 5);
    }
}
