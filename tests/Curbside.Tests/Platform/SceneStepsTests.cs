/*
 * Checks stepwise scene loading, where a builder yields SceneLoadStep values and the engine takes
 * them over several frames. Steps supplies a scene of three steps whose middle one runs on a
 * worker held by a gate, and its shared journal records build stages and the probe's lifecycle
 * calls in one order. Tests register such a builder under a name, start the load, and drive frames
 * with run.Step or Engine.Tick until the operation is done. The old scene has to stay active until
 * the new one is whole, or for good if the build throws.
 */
using Curbside.Platform.Scenes;
using Curbside.Tests.Support;

namespace Curbside.Tests.Platform;

public class SceneStepsTests
{
    /// <summary>A scene of three steps (one on a worker that waits for a gate) with a probe object added in the second.</summary>
    private static IEnumerable<SceneLoadStep> Steps(SceneBuilder b, List<string> journal, ManualResetEventSlim gate, bool fail = false)
    {
        // As an iterator this body runs piece by piece: nothing before a yield executes until the
        // loader asks for that step, so the journal shows how far the build has got.
        journal.Add("build 1");
        yield return SceneLoadStep.Finished("first", 0.25f);
        var o = new GameObject("Built");
        var p = o.AddComponent<Probe>();
        p.Journal = journal;
        p.Label = "Built";
        b.Add(o);
        // The ten second limit keeps a gate that is not opened from blocking the worker for good.
        yield return SceneLoadStep.InBackground("worker", 0.75f, () => gate.Wait(TimeSpan.FromSeconds(10)));
        // Thrown after the object was added to the builder, so the failure test can show that a
        // half-built scene leaves nothing behind.
        if (fail) throw new InvalidOperationException("no city today");
        journal.Add("build 3");
        yield return SceneLoadStep.Finished("last", 1f);
    }

    /// <summary>Steps until the load is done; worker steps finish in wall-clock time, so the bound is in seconds.</summary>
    internal static bool StepUntilDone(TestRun run, SceneLoadOperation op, Action? afterFrame = null, double seconds = 20)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!op.IsDone && clock.Elapsed.TotalSeconds < seconds)
        {
            run.Step();
            afterFrame?.Invoke();
            // Frames here take almost no real time, so a short sleep lets the worker thread get on
            // instead of spinning through thousands of frames.
            if (!op.IsDone) Thread.Sleep(1);
        }
        return op.IsDone;
    }

    [Fact]
    public void An_asynchronous_load_builds_a_step_a_frame_waits_for_the_worker_and_switches_only_when_whole()
    {
        using var run = new TestRun();
        var journal = new List<string>();
        using var gate = new ManualResetEventSlim();
        run.LoadScene("Menu", b => b.Add("MenuThing"));
        run.Engine.Scenes.RegisterSteps("Next", b => Steps(b, journal, gate));
        var op = run.Engine.Scenes.LoadSceneAsync("Next");

        var progress = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            run.Step();
            progress.Add(op.Progress);
        }
        // Held by the worker: the first step's fraction only, the old scene still on, the new object asleep.
        Assert.Equal(0.25f * SceneLoadOperation.ReadyProgress, op.Progress, 4);
        Assert.Equal("Menu", run.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(["build 1"], journal);
        Assert.NotNull(run.Engine.Find("MenuThing"));

        gate.Set();
        // The callback also runs after the frame that completes the load, which is how the final 1
        // gets recorded. Fractions below that are scaled by 0.9: 0.25 gives 0.225, 0.75 gives
        // 0.675 and 1 gives 0.9.
        Assert.True(StepUntilDone(run, op, () => progress.Add(op.Progress)));
        Assert.Equal("Next", run.Engine.Scenes.ActiveScene.Name);
        Assert.Null(run.Engine.Find("MenuThing"));
        // Awake and OnEnable come after the last build stage, although the object was added in the
        // second step: objects wake at the switch.
        Assert.Equal(["build 1", "build 3", "Built.Awake", "Built.OnEnable"], journal);
        // The bar rises through the steps' own fractions, never back.
        Assert.Equal([0.225f, 0.675f, 0.9f, 1f], progress.Select(f => MathF.Round(f, 3)).Distinct());
        Assert.Equal(progress.OrderBy(f => f), progress);
        run.Step();
        Assert.Contains("Built.Start", journal);
    }

    [Fact]
    public void A_failed_build_reports_its_error_and_leaves_the_scene_on_display_as_it_was()
    {
        using var run = new TestRun();
        var journal = new List<string>();
        // Created open, so the worker step returns at once and the load runs on to the throw.
        using var gate = new ManualResetEventSlim(true);
        run.LoadScene("Menu", b => b.Add("MenuThing"));
        run.Engine.Scenes.RegisterSteps("Next", b => Steps(b, journal, gate, fail: true));
        var op = run.Engine.Scenes.LoadSceneAsync("Next");
        Assert.True(StepUntilDone(run, op), $"progress {op.Progress}, step {op.LastStep}");

        Assert.True(op.Failed);
        Assert.Contains("no city today", op.Error);
        Assert.Equal("Menu", run.Engine.Scenes.ActiveScene.Name);
        Assert.NotNull(run.Engine.Find("MenuThing"));
        Assert.Null(run.Engine.Find("Built"));
        Assert.DoesNotContain("Built.Awake", journal);
        run.Step(3);
        // The build's exception is handed over through the operation's Error and is not counted as
        // an engine exception, even some frames later.
        Assert.Equal(0, run.Engine.ExceptionCount);
    }

    /// <summary>Counts the fixed steps it takes part in.</summary>
    private sealed class StepCounter : Component
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }

    private static IEnumerable<SceneLoadStep> CounterScene(SceneBuilder b)
    {
        b.Add("Counter").AddComponent<StepCounter>();
        yield return SceneLoadStep.Finished("counter", 1f);
    }

    [Fact]
    public void The_first_frame_after_a_switch_takes_one_fixed_step_however_long_the_frame_that_switched_was()
    {
        using var run = new TestRun();
        run.Engine.Scenes.RegisterSteps("Next", CounterScene);
        var op = run.Engine.Scenes.LoadSceneAsync("Next");
        // Long frames throughout (a fifth of a second, twelve fixed steps' worth).
        for (int i = 0; i < 20 && !op.IsDone; i++) run.Engine.Tick(0.2f);
        // Without this check a load that ran out of its 20 frames would show up as a missing
        // Counter object below.
        Assert.True(op.IsDone);
        var counter = run.Engine.Find("Counter")!.GetComponent<StepCounter>()!;
        run.Engine.Tick(0.2f);
        Assert.Equal(1, counter.Steps);
        // Only once: the frame after that catches up on its own length as ever.
        run.Engine.Tick(0.2f);
        // One step from the first frame plus 0.2 s × 60 = 12 from this one.
        Assert.Equal(13, counter.Steps);
    }

    [Fact]
    public void Loading_a_stepped_scene_at_once_runs_every_step_and_waits_for_the_worker()
    {
        using var run = new TestRun();
        var journal = new List<string>();
        // Must be open beforehand: LoadSceneNow blocks this thread, so a later Set could not be
        // reached and the worker would sit out its full wait.
        using var gate = new ManualResetEventSlim(true);
        run.Engine.Scenes.RegisterSteps("Next", b => Steps(b, journal, gate));
        run.Engine.Scenes.LoadSceneNow("Next");
        Assert.Equal(["build 1", "build 3", "Built.Awake", "Built.OnEnable"], journal);
    }
}
