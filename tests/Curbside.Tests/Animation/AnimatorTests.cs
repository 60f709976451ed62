/*
 * Drives the Animator of a built figure through named states, boolean parameters, root motion and
 * reactivation, then checks the state name, limb positions and movement that result. Person builds
 * the figure without an engine, so a test advances it by hand with Run or Advance, one Frame at a
 * time. The tests that need the log or activation spawn it into an Engine, and the reactivation
 * test leaves the stepping to a HeadlessHost. Every test builds its own figure, so no pose or flag
 * carries over.
 */
using System.Numerics;
using Curbside.Game.Content.Kit;
using Curbside.Platform.Animation;
using Curbside.Platform.Core;
using Curbside.Platform.Hosting;
using Curbside.Platform.Scenes;

namespace Curbside.Tests.Animation;

public class AnimatorTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Yaw is in degrees: at 0 the person faces +Z and at 90 faces +X, which the expected
    /// directions below rely on.
    /// </summary>
    private static (GameObject Person, Animator Animator) Person(float yaw = 0f)
    {
        var p = PersonBuilder.Build(new PersonOptions { Gender = PersonGender.Male });
        p.Transform.LocalRotation = MathUtil.FromEuler(0f, yaw, 0f);
        return (p, p.GetComponent<Animator>()!);
    }

    private static void Run(Animator a, float seconds)
    {
        // Rounding keeps the step count whole despite float error: 0.5 s gives 30 steps, where
        // truncation could give 29.
        for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++) a.Advance(Frame);
    }

    /// <summary>
    /// World position, so heights and distances compare across limbs. A misspelt name fails here
    /// with a null reference.
    /// </summary>
    private static Vector3 Limb(GameObject p, string name) => p.Transform.FindDeep(name)!.Position;

    [Theory]
    [InlineData("Idle", "Idle")]
    [InlineData("idle", "Idle")]
    [InlineData("Waving", "Waving")]
    [InlineData("Sit", "Sit")]
    [InlineData("EnterCar_L", "EnterCar_L")]
    [InlineData("EnterCar_R", "EnterCar_R")]
    [InlineData("ExitCar_L", "ExitCar_L")]
    [InlineData("ExitCar_R", "ExitCar_R")]
    public void Play_switches_to_the_named_state(string name, string expected)
    {
        // The lower-case "idle" row shows that lookup ignores case while CurrentStateName reports
        // the state's own spelling.
        var (_, a) = Person();
        a.Play(name);
        a.Advance(Frame);
        Assert.Equal(expected, a.CurrentStateName);
        Assert.True(a.IsPlaying(expected));
    }

    [Fact]
    public void Unknown_state_is_logged_and_ignored()
    {
        // The engine is here for its log: the person has to be spawned for the animator's message
        // to reach it.
        var engine = new Engine(new EngineOptions { LogToConsole = false });
        var (p, a) = Person();
        engine.Spawn(p);
        a.Play("Sit");
        a.Play("Moonwalk");
        Assert.Equal("Sit", a.CurrentStateName);
        Assert.True(engine.Log.Contains("Moonwalk"));
    }

    [Fact]
    public void Booleans_pick_waving_walking_and_idle()
    {
        var (_, a) = Person();
        a.SetBool("waving", true);
        a.Advance(Frame);
        Assert.Equal("Waving", a.CurrentStateName);
        Assert.True(a.GetBool("waving"));

        // "idle" stays true from here on, so the later steps also show that Walk wins over it.
        a.SetBool("waving", false);
        a.SetBool("idle", true);
        a.Advance(Frame);
        Assert.Equal("Idle", a.CurrentStateName);

        a.SetBool("Walk", true);
        a.Advance(Frame);
        Assert.Equal("Walk", a.CurrentStateName);

        // With Walk off and "idle" still on, a state chosen by Play holds for a full second; only
        // "waving" breaks it.
        a.SetBool("Walk", false);
        a.Play("Sit");
        Run(a, 1f);
        Assert.Equal("Sit", a.CurrentStateName);
        a.SetBool("waving", true);
        a.Advance(Frame);
        Assert.Equal("Waving", a.CurrentStateName);
    }

    [Fact]
    public void Waving_raises_the_right_arm_above_the_head_and_keeps_moving_it()
    {
        var (p, a) = Person();
        // Half a second lets the pose settle before the limbs are compared.
        Run(a, 0.5f);
        Assert.True(Limb(p, "ForearmR").Y < Limb(p, "ArmR").Y, "idle arm should hang");

        a.SetBool("waving", true);
        Run(a, 0.5f);
        Assert.True(Limb(p, "ForearmR").Y > Limb(p, "Head").Y, "waving elbow should be above the head");
        // A point 0.3 below the elbow in the forearm's own space stands for the hand, so turning
        // the forearm alone also counts as movement.
        var handBefore = p.Transform.FindDeep("ForearmR")!.TransformPoint(new Vector3(0f, -0.3f, 0f));
        Run(a, 0.3f);
        var handAfter = p.Transform.FindDeep("ForearmR")!.TransformPoint(new Vector3(0f, -0.3f, 0f));
        Assert.True(Vector3.Distance(handBefore, handAfter) > 0.05f, "the hand should wave");
    }

    [Fact]
    public void Walking_swings_the_legs_and_root_motion_carries_the_person_forward()
    {
        // Facing +X puts the stride and the travel on one world axis, leaving Z to reveal sideways
        // drift.
        var (p, a) = Person(yaw: 90f);
        a.SetBool("Walk", true);
        a.ApplyRootMotion = true;
        float minDiff = float.MaxValue, maxDiff = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            a.Advance(Frame);
            // The sign tells which knee leads. It has to pass 0.2 both ways within the second, so
            // a fixed stride or a one-sided swing fails.
            float diff = Limb(p, "ShinL").X - Limb(p, "ShinR").X;
            minDiff = MathF.Min(minDiff, diff);
            maxDiff = MathF.Max(maxDiff, diff);
        }
        Assert.True(minDiff < -0.2f && maxDiff > 0.2f, "knees should pass each other");
        // 60 frames at about 1.4 units per second come to about 1.4 units.
        Assert.InRange(p.Transform.Position.X, 1.3f, 1.5f);
        Assert.InRange(MathF.Abs(p.Transform.Position.Z), 0f, 0.01f);
        Assert.InRange(a.RootMotionVelocity.X, 1.35f, 1.45f);
    }

    /// <summary>
    /// Displacements are in world axes. EnterCar_L starts facing +X, moves 1 unit that way and 0.25
    /// up, and ends facing +Z; the exits go 0.25 down and end facing away from the car.
    /// </summary>
    public static TheoryData<string, float, Vector3, Vector3, string> OneShots => new()
    {
        // State, starting yaw, displacement after the clip, final facing, state after the clip.
        { "EnterCar_L", 90f, new Vector3(1.0f, 0.25f, 0f), Vector3.UnitZ, "Sit" },
        { "EnterCar_R", 270f, new Vector3(-1.0f, 0.25f, 0f), Vector3.UnitZ, "Sit" },
        { "ExitCar_L", 0f, new Vector3(-1.0f, -0.25f, 0f), -Vector3.UnitX, "Idle" },
        { "ExitCar_R", 0f, new Vector3(1.0f, -0.25f, 0f), Vector3.UnitX, "Idle" },
    };

    [Theory]
    [MemberData(nameof(OneShots))]
    public void Getting_in_and_out_step_sideways_of_the_car_and_end_in_the_next_state(string state, float yaw, Vector3 moved, Vector3 facing, string next)
    {
        var (p, a) = Person(yaw);
        // A start away from the origin shows that the clip adds to the position instead of setting
        // it.
        var start = new Vector3(3f, 0.5f, -2f);
        p.Transform.Position = start;
        a.ApplyRootMotion = true;
        a.Play(state);
        // 1.4 s falls inside the clip, where root motion still has a velocity; the second 1.4 s
        // carries it past the end into the next state.
        Run(a, 1.4f);
        Assert.Equal(state, a.CurrentStateName);
        Assert.NotEqual(Vector3.Zero, a.RootMotionVelocity);
        Run(a, 1.4f);

        Assert.Equal(next, a.CurrentStateName);
        var d = p.Transform.Position - start;
        Assert.True(Vector3.Distance(d, moved) < 0.03f, $"moved {d}, expected {moved}");
        // A dot product above 0.99 allows about 8 degrees of error.
        Assert.True(Vector3.Dot(p.Transform.Forward, facing) > 0.99f, $"faces {p.Transform.Forward}");
    }

    [Fact]
    public void Without_root_motion_the_clip_reports_its_motion_but_leaves_the_object_alone()
    {
        // ApplyRootMotion keeps its default here. The comparisons are exact, so even a tiny write
        // to the root transform fails.
        var (p, a) = Person();
        a.Play("ExitCar_L");
        Run(a, 1f);
        Assert.True(a.RootMotionVelocity.X < -0.2f);
        Assert.Equal(Vector3.Zero, p.Transform.Position);
        Assert.Equal(Quaternion.Identity, p.Transform.Rotation);
    }

    [Fact]
    public void Being_moved_by_someone_else_plays_the_walk_and_stopping_returns_to_idle()
    {
        var (p, a) = Person();
        for (int i = 0; i < 30; i++)
        {
            // The move comes before Advance, so the animator sees 1.2 units per second as the
            // change since its last frame. Nobody sets "Walk" here.
            p.Transform.Position += new Vector3(0f, 0f, 1.2f * Frame);
            a.Advance(Frame);
        }
        Assert.Equal("Walk", a.CurrentStateName);
        Run(a, 1f);
        Assert.Equal("Idle", a.CurrentStateName);

        // A teleport is not a walk.
        p.Transform.Position += new Vector3(40f, 0f, 0f);
        // 40 units within one frame would be 2400 units per second, far beyond walking pace, so
        // the jump must not start the walk.
        Run(a, 0.2f);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void Reactivating_the_person_starts_again_from_idle()
    {
        var engine = new Engine(new EngineOptions { LogToConsole = false });
        var host = new HeadlessHost(engine);
        var (p, a) = Person();
        engine.Spawn(p);
        a.Play("EnterCar_L");
        // 200 steps are over three seconds, enough for the entry clip to finish and hand over to
        // Sit.
        host.Steps(200);
        Assert.Equal("Sit", a.CurrentStateName);
        p.SetActive(false);
        p.SetActive(true);
        // Idle must be back before any step runs; the three steps after it check that the old
        // state does not return.
        Assert.Equal("Idle", a.CurrentStateName);
        host.Steps(3);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void A_rig_missing_limbs_still_poses_what_it_has()
    {
        // Only ArmR exists, so the lookups for the other limbs find nothing and must be skipped
        // without stopping this one from being posed.
        var root = new GameObject("Stick");
        var arm = new GameObject("ArmR", root);
        var a = root.AddComponent<Animator>();
        a.SetBool("waving", true);
        Run(a, 0.5f);
        // The arm hangs along its local -Y, so that direction turned into world space shows where
        // it points.
        Assert.True(arm.Transform.TransformDirection(-Vector3.UnitY).Y > 0.5f, "the arm should point up");
    }

    [Fact]
    public void Clips_do_not_allocate_per_frame()
    {
        var (_, a) = Person();
        a.ApplyRootMotion = true;
        string[] states = ["Idle", "Waving", "Walk", "EnterCar_L", "ExitCar_R", "Sit"];
        // A warm-up pass through the states gets one-time costs, such as JIT compilation and
        // first-use setup, out of the way before the measurement.
        foreach (var s in states) { a.Play(s); Run(a, 0.5f); }
        a.SetBool("waving", false);

        // The counter covers this thread only, which is enough because Advance runs on it. Nothing
        // between the two readings may allocate, the loops included.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var s in states)
        {
            a.Play(s);
            for (int i = 0; i < 100; i++) a.Advance(Frame);
        }
        a.SetBool("Walk", true);
        for (int i = 0; i < 100; i++) a.Advance(Frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
