/*
 * Checks the order of component callbacks, scene switches, delayed destruction and object lookup.
 * Each test loads scenes on its own TestRun, steps frames by hand and then reads the engine's
 * state or a journal. Probe components write "Label.Event" entries into the list they are given;
 * sharing one list among several objects shows their calls in true order.
 */
using Curbside.Platform.Scenes;
using Curbside.Tests.Support;

namespace Curbside.Tests.Platform;

public class LifecycleTests
{
    [Fact]
    public void Every_object_of_a_scene_exists_before_any_wakes_and_all_wake_before_any_starts()
    {
        using var run = new TestRun();
        var journal = new List<string>();
        GameObject? seenFromAwake = null;
        run.LoadScene("S", b =>
        {
            var a = new GameObject("A");
            a.AddComponent<Probe>().Journal = journal;
            a.GetComponent<Probe>()!.Label = "A";
            var finder = a.AddComponent<FindOnAwake>();
            finder.Target = "B";
            // A wakes first and looks for B, so a result other than null proves that B was already
            // in the scene.
            finder.Found = o => seenFromAwake = o;
            b.Add(a);
            var bObj = new GameObject("B");
            var pb = bObj.AddComponent<Probe>();
            pb.Journal = journal;
            pb.Label = "B";
            b.Add(bObj);
        });
        Assert.NotNull(seenFromAwake);
        // Awake and OnEnable run as a pair for each object during the load itself; Start waits for
        // the first step.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable" }, journal);
        run.Step();
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "A.Start", "B.Start", "A.Update", "B.Update" }, journal);
    }

    [Fact]
    public void Scene_load_destroys_the_old_scene_but_keeps_surviving_objects()
    {
        using var run = new TestRun();
        var journal = new List<string>();
        Probe Make(SceneBuilder b, string label, bool survive)
        {
            var o = new GameObject(label);
            var p = o.AddComponent<Probe>();
            p.Journal = journal;
            p.Label = label;
            p.Survive = survive;
            // Added only after the probe is filled in, so its journal and label are ready when the
            // scene wakes it.
            b.Add(o);
            return p;
        }
        run.Engine.Scenes.Register("One", b => { Make(b, "keeper", true); Make(b, "local", false); });
        run.Engine.Scenes.Register("Two", b => Make(b, "next", false));
        run.Engine.Scenes.LoadSceneNow("One");
        run.Step();
        // Drops what loading and running One wrote, so the journal holds just what the switch
        // causes.
        journal.Clear();

        // Only asks for the switch: One stays active until the next step, unlike LoadSceneNow
        // above.
        run.Engine.Scenes.LoadScene("Two");
        Assert.Equal("One", run.Engine.Scenes.ActiveScene.Name);
        run.Step();

        Assert.Equal("Two", run.Engine.Scenes.ActiveScene.Name);
        // The old scene is taken down before the new one wakes. The keeper has no disable, wake or
        // start entry: it crosses over untouched and goes on updating.
        Assert.Equal(new[] { "local.OnDisable", "local.OnDestroy", "next.Awake", "next.OnEnable", "next.Start", "keeper.Update", "next.Update" }, journal);
        Assert.NotNull(run.Engine.Find("keeper"));
        Assert.Null(run.Engine.Find("local"));
    }

    [Fact]
    public void Inactive_object_wakes_on_first_activation_and_starts_before_its_first_frame()
    {
        using var run = new TestRun();
        var journal = new List<string>();
        GameObject obj = null!;
        run.LoadScene("S", b =>
        {
            obj = new GameObject("late");
            var p = obj.AddComponent<Probe>();
            p.Journal = journal;
            p.Label = "late";
            // Switched off before it joins the scene, so neither the load nor the two steps may
            // wake it.
            obj.SetActive(false);
            b.Add(obj);
        });
        run.Step(2);
        Assert.Empty(journal);
        Assert.Null(run.Engine.Find("late"));

        obj.SetActive(true);
        run.Step();
        obj.SetActive(false);
        // OnDisable is already there without another step, so SetActive(false) calls it at once.
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.Start", "late.Update", "late.OnDisable" }, journal);
    }

    [Fact]
    public void Delayed_destroy_waits_scaled_seconds_and_copies_are_named_as_clones()
    {
        using var run = new TestRun();
        run.LoadScene("S", _ => { });
        var template = new Prefab("AlertBar", () =>
        {
            var root = new GameObject("x") { Tag = "Alert" };
            _ = new GameObject("Label", root);
            return root;
        });
        var copy = run.Engine.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        // The name comes from the prefab plus "(Clone)"; the "x" given to the root in the factory
        // is replaced.
        Assert.Equal("AlertBar(Clone)", copy.Name);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
        Assert.NotNull(copy.Transform.Find("Label"));
        Assert.Same(copy, run.Engine.FindWithTag("Alert"));

        run.Engine.Destroy(copy, 1f);
        // 59 steps at 60 a second are 0.983 s, just short of the delay; two more make 1.017 s,
        // past it with a step to spare for rounding.
        run.Step(59);
        Assert.False(copy.IsDestroyed);
        run.Step(2);
        Assert.True(copy.IsDestroyed);
        Assert.Null(run.Engine.Find("AlertBar(Clone)"));
    }

    [Fact]
    public void Async_load_reports_ready_at_point_nine_and_switches_when_allowed()
    {
        using var run = new TestRun();
        run.Engine.Scenes.Register("A", _ => { });
        run.Engine.Scenes.Register("B", b => b.Add("inB"));
        run.Engine.Scenes.LoadSceneNow("A");
        var op = run.Engine.Scenes.LoadSceneAsync("B");
        // Holds back the last part of the load: progress stays at 0.9 and A stays active, however
        // many steps pass.
        op.AllowSceneActivation = false;
        run.Step(5);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("A", run.Engine.Scenes.ActiveScene.Name);
        op.AllowSceneActivation = true;
        run.Step();
        Assert.True(op.IsDone);
        Assert.Equal("B", run.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Fade_covers_the_screen_before_the_scene_switches_and_clears_after()
    {
        using var run = new TestRun();
        run.Engine.Scenes.Register("A", _ => { });
        run.Engine.Scenes.Register("B", _ => { });
        run.Engine.Scenes.LoadSceneNow("A");
        run.Engine.Scenes.LoadSceneWithFade("B", Curbside.Platform.Core.Color.Black, 2f);
        var fade = run.Engine.Scenes.Fade;
        // Stops at full cover, where A is still active; the switch takes the step after, hidden
        // behind the fade.
        run.Host.StepUntil(() => fade.Alpha >= 1f, 120);
        Assert.Equal("A", run.Engine.Scenes.ActiveScene.Name);
        run.Step();
        Assert.Equal("B", run.Engine.Scenes.ActiveScene.Name);
        Assert.True(run.Host.StepUntil(() => !fade.IsActive, 120));
        Assert.Equal(0f, fade.Alpha);
    }

    [Fact]
    public void Exceptions_in_components_are_caught_counted_and_the_frame_goes_on()
    {
        using var run = new TestRun();
        var journal = new List<string>();
        run.LoadScene("S", b =>
        {
            var o = new GameObject("o");
            // Added before the probe on the same object, so the probe's updates show that a
            // failing component does not hold up the ones beside it.
            o.AddComponent<Thrower>();
            var p = o.AddComponent<Probe>();
            p.Journal = journal;
            b.Add(o);
        });
        run.Step(3);
        // One throw in each of three steps: a component that threw is called again in the next
        // frame.
        Assert.Equal(3, run.Engine.ExceptionCount);
        // The probe was given no label, so its entries begin with the dot.
        Assert.Equal(3, journal.Count(j => j == ".Update"));
    }

    [Fact]
    public void Finding_by_name_and_tag_skips_inactive_objects_and_allocates_nothing()
    {
        using var run = new TestRun();
        run.LoadScene("S", b =>
        {
            var root = new GameObject("Root");
            var hidden = new GameObject("Hidden", root) { Tag = "MissionManager" };
            hidden.SetActive(false);
            // Two levels below the root, so the search has to go deeper than direct children.
            _ = new GameObject("Deep", new GameObject("Mid", root)) { Tag = "Player" };
            b.Add(root);
        });
        var e = run.Engine;
        Assert.Null(e.Find("Hidden"));
        Assert.Null(e.FindWithTag("MissionManager"));
        Assert.Equal("Deep", e.FindWithTag("Player")!.Name);
        // A first call outside the measurement, so one-time allocations are not counted.
        e.Find("Deep");
        // Counts this thread only, so work on other threads cannot disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            e.Find("Deep");
            e.FindWithTag("Player");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class FindOnAwake : Component
    {
        public string Target = "";
        public Action<GameObject?> Found = _ => { };
        /// <summary>
        /// Looks up the target while the scene is still waking and passes on the result, null
        /// included.
        /// </summary>
        protected internal override void Awake() => Found(Find(Target));
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
