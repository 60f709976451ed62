/*
 * Runs the roadside behaviour in a physics scene: barrier signs that fade by distance, props that
 * are knocked over and stand up again, the field that wakes props near the taxi, and pedestrians
 * replaced by ragdolls. Most tests drive a kinematic box made by Taxi, moving its transform a
 * little before each step, and then read component state, counters and pending calls. Tag and body
 * name are parameters of Taxi because they decide what counts as a car. Times are in scaled engine
 * seconds, at 60 steps a second.
 */
using System.Numerics;
using Curbside.Game.Content.Kit;
using Curbside.Game.Roadside;
using Barrier = Curbside.Game.Roadside.Barrier;
using Curbside.Platform.Audio;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Tests.Physics;
using Curbside.Tests.Support;

namespace Curbside.Tests.Roadside;

public class RoadsideTests
{
    /// <summary>A kinematic taxi-like body: a root tagged "Player" with a child box named "PlayerCarBody".</summary>
    private static GameObject Taxi(TestRun run, Vector3 position, string tag = "Player", string bodyName = "PlayerCarBody")
    {
        var root = new GameObject("Taxi") { Tag = tag };
        root.Transform.Position = position;
        var rb = root.AddComponent<Rigidbody>();
        // Kinematic and free of gravity, so the body stays where the test puts it and moves when
        // its position is written.
        rb.IsKinematic = true;
        rb.UseGravity = false;
        // The collider sits on this child, so the child carries the tag as well as the name that a
        // touched object can look at.
        var body = new GameObject(bodyName, root) { Tag = tag };
        body.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4.4f);
        return run.Engine.Spawn(root);
    }

    /// <summary>
    /// Alpha is 1 - distance / 15 and is not clamped: at 30 m it gives -1.
    /// </summary>
    public static TheoryData<float, float> FadeCases => new()
    {
        // distance, alpha with the default 15 m
        { 0f, 1f },
        { 7.5f, 0.5f },
        { 15f, 0f },
        { 30f, -1f },
    };

    [Theory]
    [MemberData(nameof(FadeCases))]
    public void Barrier_signs_fade_linearly_with_the_taxis_distance_keeping_their_colour(float distance, float alpha)
    {
        var (run, _) = PhysicsScene.Start();
        using var _r = run;
        var taxi = new GameObject("Taxi") { Tag = "Player" };
        taxi.Transform.Position = new Vector3(0f, 0f, distance);
        run.Engine.Spawn(taxi);
        var group = new GameObject("Works");
        var barrier = group.AddComponent<Barrier>();
        var sign = new GameObject("Sign", group).AddComponent<SpriteRenderer>();
        sign.Color = new Curbside.Platform.Core.Color(0.2f, 0.4f, 0.6f, 1f);
        barrier.AllBarrierItems.Add(sign);
        run.Engine.Spawn(group);
        // Lets the barrier wake, find the taxi and write the alpha before it is read.
        run.Step(2);

        Assert.Equal(15f, barrier.MaxDistance);
        Assert.Equal(alpha, sign.Color.A, 4);
        Assert.Equal((0.2f, 0.4f, 0.6f), (sign.Color.R, sign.Color.G, sign.Color.B));
    }

    [Fact]
    public void Barrier_waits_for_a_taxi_that_arrives_later()
    {
        var (run, _) = PhysicsScene.Start();
        using var _r = run;
        var group = new GameObject("Works");
        var barrier = group.AddComponent<Barrier>();
        var sign = new GameObject("Sign", group).AddComponent<SpriteRenderer>();
        barrier.AllBarrierItems.Add(sign);
        run.Engine.Spawn(group);
        // Five steps with no taxi in the scene must pass without trouble and leave the barrier
        // still looking.
        run.Step(5);
        var taxi = new GameObject("Taxi") { Tag = "Player" };
        taxi.Transform.Position = new Vector3(0f, 0f, 3f);
        run.Engine.Spawn(taxi);
        run.Step(70);
        // The 70 steps, a little over a second, give the barrier time to find the late taxi; at 3
        // m the alpha is 1 - 3 / 15 = 0.8.
        Assert.Equal(0.8f, sign.Color.A, 4);
    }

    [Fact]
    public void Prop_knocked_by_the_taxi_falls_under_physics_and_stands_again_in_its_place_20_seconds_after_the_touch()
    {
        var (run, _) = PhysicsScene.Start();
        using var _r = run;
        PhysicsScene.Ground(run);
        var home = new Vector3(0f, 0f, 6f);
        var prop = RoadsideBuilder.BuildProp(PropKind.TrafficCone, home, 30f);
        run.Engine.Spawn(prop.GameObject);
        var taxi = Taxi(run, new Vector3(0f, 0.9f, -4f));
        run.Step();
        // A standing prop is a trigger on a kinematic body: it notices the taxi without pushing
        // back and does not fall by itself.
        Assert.True(prop.Shape!.IsTrigger);
        Assert.True(prop.Body!.IsKinematic);

        // Drive through it at 10 m/s.
        double touchedAt = -1;
        for (int i = 0; i < 120 && touchedAt < 0; i++)
        {
            // One sixth of a metre a step. The box's front starts at z = -4 + 2.2 = -1.8 and
            // reaches the cone at z = 6 after about 47 steps, well within the 120 allowed.
            taxi.Transform.Position += new Vector3(0f, 0f, 10f / 60f);
            run.Step();
            if (prop.IsKnocked) touchedAt = run.Engine.Time.ScaledTime;
        }
        Assert.True(touchedAt > 0, "the taxi never knocked the cone");
        Assert.False(prop.Shape.IsTrigger);
        Assert.False(prop.Body.IsKinematic);
        // A falling prop has to leave the merged static chunks, or it would be drawn where it
        // stood.
        Assert.False(prop.GetComponent<MeshRenderer>()!.IsStatic);

        // Drive back over it: the pending call is not doubled.
        taxi.Transform.Position = new Vector3(0f, 0.9f, prop.Transform.Position.Z);
        run.Step(5);
        // One call is pending, the one that will stand the prop up again.
        Assert.Equal(1, run.Engine.Calls.Count);
        // Moves the taxi well aside, so that the prop is not knocked again the moment it returns.
        taxi.Transform.Position = new Vector3(30f, 0.9f, 0f);

        // Allows 25 seconds for a return expected after 20, so a late one fails on the range check
        // below and not here.
        Assert.True(run.Host.StepUntil(() => !prop.IsKnocked, 60 * 25));
        Assert.InRange(run.Engine.Time.ScaledTime - touchedAt, Prop.RespawnDelay - 0.02, Prop.RespawnDelay + 0.05);
        Assert.Equal(home, prop.Transform.Position);
        // A dot product close to 1 means nearly the same rotation, which leaves room for rounding.
        Assert.True(Quaternion.Dot(prop.HomeRotation, prop.Transform.Rotation) > 0.9999f);
        Assert.True(prop.Shape.IsTrigger);
        Assert.True(prop.Body.IsKinematic);
        Assert.True(prop.GetComponent<MeshRenderer>()!.IsStatic);
        var counters = run.Engine.GetSystem<RoadsideCounters>();
        // The second pass over the fallen cone must not count as another knock.
        Assert.Equal((1, 1), (counters.PropsKnocked, counters.PropsRestored));
    }

    [Fact]
    public void Traffic_car_passing_through_a_prop_leaves_it_standing()
    {
        var (run, _) = PhysicsScene.Start();
        using var _r = run;
        var prop = RoadsideBuilder.BuildProp(PropKind.Bin, new Vector3(0f, 0f, 6f), 0f);
        run.Engine.Spawn(prop.GameObject);
        // The same moving box as the taxi but with a tag and body name that props do not react to.
        var car = Taxi(run, new Vector3(0f, 0.9f, -4f), tag: "Traffic", bodyName: "TrafficBody");
        // 120 steps of a sixth of a metre cover 20 m, from z = -4 to 16, so the car passes right
        // through the bin at z = 6.
        for (int i = 0; i < 120; i++)
        {
            car.Transform.Position += new Vector3(0f, 0f, 10f / 60f);
            run.Step();
        }
        Assert.False(prop.IsKnocked);
        Assert.True(prop.Shape!.IsTrigger);
        // No pending call means that no return was scheduled, so the touch was ignored from the
        // start.
        Assert.Equal(0, run.Engine.Calls.Count);
    }

    [Fact]
    public void Prop_field_keeps_only_props_near_the_taxi_in_the_physics_world()
    {
        var (run, world) = PhysicsScene.Start();
        using var _r = run;
        var root = new GameObject("Roadside");
        var field = root.AddComponent<PropField>();
        var near = RoadsideBuilder.BuildProp(PropKind.Hydrant, new Vector3(10f, 0f, 0f), 0f, root);
        var far = RoadsideBuilder.BuildProp(PropKind.Hydrant, new Vector3(200f, 0f, 0f), 0f, root);
        field.Props.AddRange([near, far]);
        run.Engine.Spawn(root);
        var taxi = Taxi(run, new Vector3(0f, 0.9f, 0f));
        // Waits for a full sweep and two steps more, so that both props have been looked at
        // whatever the sweep's starting point.
        run.Step(field.FramesPerSweep + 2);
        Assert.True(near.PhysicsAwake);
        Assert.False(far.PhysicsAwake);
        Assert.Equal(1, field.AwakeCount);

        // Now about 32 m from the far prop (10 in x, 30 in z) and over 180 m from the near one, so
        // the two must change roles.
        taxi.Transform.Position = new Vector3(190f, 0.9f, 30f);
        run.Step(field.FramesPerSweep + 2);
        Assert.False(near.PhysicsAwake);
        Assert.True(far.PhysicsAwake);
    }

    /// <summary>A person from the kit with a trigger capsule, knocked down into a ragdoll with the given hit clips.</summary>
    private static (GameObject Person, PedestrianCollision Hit) Person(TestRun run, Vector3 position, IReadOnlyList<AudioClip> clips)
    {
        // A fixed seed builds the same person on each run.
        var person = Curbside.Game.Traffic.PedestrianManager.BuildPerson(new Random(3), PersonGender.Female);
        person.Transform.Position = position;
        var hit = person.AddComponent<PedestrianCollision>();
        // The ragdoll is made from this very person, so its limbs match the figure it replaces.
        hit.Ragdoll = RagdollBuilder.TemplateFor(person, clips, null);
        run.Engine.Spawn(person);
        return (person, hit);
    }

    /// <summary>
    /// Filled with one constant level, so the tests need no sound file.
    /// </summary>
    private static AudioClip Clip(string name) => AudioClip.Generate(name, 8000, 0.05f, s => Array.Fill(s, 0.1f));

    /// <summary>
    /// A car is known by its tag or by its body name: the first two cases pass on the tag alone,
    /// the third on the name alone, and the last has neither.
    /// </summary>
    [Theory]
    [InlineData("Traffic", "TrafficBody", true)]
    [InlineData("Player", "Bumper", true)]
    [InlineData("Untagged", "PlayerCarBody", true)]
    [InlineData("Obstacle", "Wall", false)]
    public void Pedestrian_touched_by_a_car_is_replaced_by_a_jointed_ragdoll_that_lies_two_seconds(string tag, string name, bool falls)
    {
        var (run, world) = PhysicsScene.Start();
        using var _r = run;
        PhysicsScene.Ground(run);
        var clips = new[] { Clip("thud"), Clip("never") };
        var (person, _) = Person(run, new Vector3(0f, 0f, 5f), clips);
        var car = Taxi(run, new Vector3(0f, 0.9f, -2f), tag: tag, bodyName: name);
        // At 8 m/s the front travels from z = 0.2 to 8.2 in 60 steps and meets the person at z =
        // 5. The loop ends early once the person is gone.
        for (int i = 0; i < 60 && !person.IsDestroyed; i++)
        {
            car.Transform.Position += new Vector3(0f, 0f, 8f / 60f);
            run.Step();
        }
        // The suffix marks a copy made from the template, so finding it shows that the template
        // was instantiated.
        var ragdoll = run.Engine.Find(RagdollBuilder.RootName + "(Clone)");
        Assert.Equal(falls, person.IsDestroyed);
        Assert.Equal(falls, ragdoll is not null);
        // An object that is not a car leaves the person standing, and there is no ragdoll to
        // check.
        if (!falls) return;

        double hitAt = run.Engine.Time.ScaledTime;
        // Aligned with the world, where the person stood; each limb a body of its own, joined to the next.
        Assert.Equal(Quaternion.Identity, ragdoll!.Transform.Rotation);
        Assert.Equal(new Vector3(0f, 0f, 5f), ragdoll.Transform.Position);
        run.Step();
        Assert.Equal(RagdollBuilder.BodyCount, ragdoll.GetComponentsInChildren<Rigidbody>().Count);
        // Joined like a tree, with each limb but the root tied to one other: one joint fewer than
        // bodies.
        Assert.Equal(RagdollBuilder.BodyCount - 1, world.JointCount);
        // Of the two clips handed over, the first is the one that must be attached.
        Assert.Same(clips[0], ragdoll.GetComponent<PedestrianRagdoll>()!.HitAS!.Clip);
        Assert.Equal(1, run.Engine.GetSystem<RoadsideCounters>().Ragdolls);

        Assert.True(run.Host.StepUntil(() => ragdoll.IsDestroyed, 60 * 3));
        Assert.InRange(run.Engine.Time.ScaledTime - hitAt, PedestrianRagdoll.Lifetime - 0.05, PedestrianRagdoll.Lifetime + 0.05);
        run.Step();
        // The joints must leave the physics world together with the ragdoll; the step before gives
        // the removal time to take effect.
        Assert.Equal(0, world.JointCount);
    }

    [Fact]
    public void Ragdoll_limbs_hang_together_at_their_joints_as_they_fall()
    {
        var (run, world) = PhysicsScene.Start();
        using var _r = run;
        PhysicsScene.Ground(run);
        var person = Curbside.Game.Traffic.PedestrianManager.BuildPerson(new Random(5), PersonGender.Male);
        // Built directly, without a collision, so the test controls where the figure starts and
        // how fast it moves.
        var ragdoll = RagdollBuilder.Build(person, [Clip("thud")], null);
        ragdoll.Transform.Position = new Vector3(0f, 0.3f, 0f);
        run.Engine.Spawn(ragdoll);
        // All limbs get the same velocity, which throws the whole figure without pulling on the
        // joints at the start.
        foreach (var rb in ragdoll.GetComponentsInChildren<Rigidbody>()) rb.Velocity = new Vector3(6f, 2f, 0f);
        run.Step(90);

        var spine = ragdoll.Transform.Find("Spine")!;
        var head = ragdoll.Transform.Find("Head")!;
        var shin = ragdoll.Transform.Find("ShinL")!;
        var thigh = ragdoll.Transform.Find("LegL")!;
        // Bodies joined at a point keep that point shared: the head's pivot stays a neck's length from the chest's.
        float neck = person.Transform.FindDeep("Head")!.LocalPosition.Length();
        // The expected length comes from the head's offset in the person; 6 cm either way allows
        // for give in the joint while the body tumbles.
        Assert.InRange(Vector3.Distance(head.Position, spine.Position), neck - 0.06f, neck + 0.06f);
        float thighLength = person.Transform.FindDeep("ShinL")!.LocalPosition.Length();
        Assert.InRange(Vector3.Distance(shin.Position, thigh.Position), thighLength - 0.06f, thighLength + 0.06f);
        // It fell: the chest is no longer upright above the hips, and nothing went through the ground.
        Assert.True(spine.Position.Y < 1.0f, $"chest at {spine.Position.Y}");
        // The limit lies a little below the ground at 0, since a limb may sink in slightly without
        // having fallen through.
        foreach (var rb in ragdoll.GetComponentsInChildren<Rigidbody>()) Assert.True(rb.Transform.Position.Y > -0.2f);
    }
}
