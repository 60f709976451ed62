/*
 * Checks when trigger overlaps begin and end, which objects hear of them, and how bodies behave
 * when a collider changes between trigger and solid. The tests build a zone or prop, drive the
 * Taxi body by velocity or by its transform, step the engine and then read a ContactRecorder
 * journal or the state of the body. Recorders are attached before the first step, so the journals
 * hold the run's contacts from the beginning.
 */
using System.Numerics;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;

namespace Curbside.Tests.Physics;

public class TriggerTests
{
    /// <summary>A taxi-like body: a root with a rigid body and a child "PlayerCarBody" carrying the box.</summary>
    private static (GameObject Root, BoxCollider Body) Taxi(Curbside.Tests.Support.TestRun run, Vector3 position, bool kinematic = false)
    {
        var root = new GameObject("Taxi") { Tag = "Player" };
        root.Transform.Position = position;
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1300f;
        // Without gravity and damping the taxi keeps its height and the speed a test gives it, so
        // a change of speed can only come from a contact.
        rb.UseGravity = false;
        rb.LinearDamping = 0f;
        rb.IsKinematic = kinematic;
        // The box sits on the child, so the other side sees "PlayerCarBody" as the collider's
        // object, not "Taxi".
        var bodyObj = new GameObject("PlayerCarBody", root);
        var box = bodyObj.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.8f, 1.2f, 4.4f);
        run.Engine.Spawn(root);
        return (root, box);
    }

    [Fact]
    public void Car_body_entering_and_leaving_a_trigger_is_reported_to_both_sides_and_is_not_pushed()
    {
        var (run, _) = PhysicsScene.Start();
        using var _r = run;
        PhysicsScene.Ground(run);
        var zone = PhysicsScene.Trigger(run, "PickupZone", new Vector3(0, 1, 20), new Vector3(6, 2, 6));
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var (taxi, body) = Taxi(run, new Vector3(0, 1.2f, 0));
        var taxiLog = taxi.AddComponent<ContactRecorder>();
        var bodyLog = body.GameObject.AddComponent<ContactRecorder>();
        run.Step();
        taxi.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 10);

        // The car's front starts at z = 2.2 and the zone at z = 17: 14.8 m at 10 m/s take about
        // 1.5 s, or 89 steps at 60 a second.
        Assert.True(run.Host.StepUntil(() => zoneLog.Journal.Count > 0, 180));
        Assert.Equal(new[] { "TriggerEnter:PlayerCarBody" }, zoneLog.Journal);
        Assert.Same(body, zoneLog.TriggerOthers[0]);
        // The car side hears of it on the collider's object and on the rigid body's object.
        Assert.Equal(new[] { "TriggerEnter:PickupZone" }, taxiLog.Journal);
        Assert.Equal(new[] { "TriggerEnter:PickupZone" }, bodyLog.Journal);

        // The exit comes once the car's rear passes z = 23, which is 10.4 m after the entry, or
        // about 63 steps.
        Assert.True(run.Host.StepUntil(() => zoneLog.Journal.Count > 1, 180));
        Assert.Equal(new[] { "TriggerEnter:PlayerCarBody", "TriggerExit:PlayerCarBody" }, zoneLog.Journal);
        Assert.Equal("TriggerExit:PickupZone", taxiLog.Journal[^1]);
        // Triggers never push: the speed is what it was, and the static ground under the zone raised nothing.
        Assert.Equal(10f, taxi.GetComponent<Rigidbody>()!.Velocity.Z, 3);
        // The zone's bottom is at y = 1 - 1 = 0, flush with the top of the slab, so the two do
        // touch.
        Assert.DoesNotContain(zoneLog.Journal, j => j.Contains("Ground"));
    }

    [Fact]
    public void Kinematic_body_moved_by_its_transform_enters_a_static_trigger()
    {
        var (run, _) = PhysicsScene.Start();
        using var _r = run;
        var zone = PhysicsScene.Trigger(run, "FuelStation_Trigger", new Vector3(0, 1, 10), new Vector3(4, 2, 4));
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var (taxi, _) = Taxi(run, new Vector3(0, 1, 0), kinematic: true);
        run.Step(2);
        // The car's front is at z = 2.2 and the zone begins at z = 8, so nothing overlaps yet.
        Assert.Empty(zoneLog.Journal);

        // Jumps straight to the zone's centre with no velocity; the next step must notice the
        // overlap from the new position alone.
        taxi.Transform.Position = new Vector3(0, 1, 10);
        run.Step();
        Assert.Equal(new[] { "TriggerEnter:PlayerCarBody" }, zoneLog.Journal);
        run.Step(10);
        // Staying inside adds nothing: an enter is raised once for an overlap, not once a step.
        Assert.Single(zoneLog.Journal);
    }

    [Fact]
    public void Switching_a_collider_off_ends_the_overlap_and_switching_it_back_begins_it_again()
    {
        var (run, _) = PhysicsScene.Start();
        using var _r = run;
        var zone = PhysicsScene.Trigger(run, "DropOff", new Vector3(0, 1, 0), new Vector3(6, 2, 6));
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var (taxi, _) = Taxi(run, new Vector3(0, 1, 0));
        run.Step(2);
        // The taxi was spawned inside the zone, so an overlap that exists from the start also
        // counts as an enter.
        Assert.Equal(new[] { "TriggerEnter:PlayerCarBody" }, zoneLog.Journal);

        zone.GetComponent<BoxCollider>()!.Enabled = false;
        run.Step(2);
        Assert.Equal("TriggerExit:PlayerCarBody", zoneLog.Journal[^1]);

        zone.GetComponent<BoxCollider>()!.Enabled = true;
        run.Step(2);
        Assert.Equal("TriggerEnter:PlayerCarBody", zoneLog.Journal[^1]);
        // Enter, exit, enter: the count catches duplicates that the checks of the last entry would
        // miss.
        Assert.Equal(3, zoneLog.Journal.Count);
    }

    [Fact]
    public void Standing_prop_is_a_kinematic_trigger_that_turns_solid_and_dynamic_when_touched()
    {
        var (run, world) = PhysicsScene.Start();
        using var _r = run;
        PhysicsScene.Ground(run);
        var prop = PhysicsScene.Box(run, "Cone", new Vector3(0, 0.4f, 12), new Vector3(0.4f, 0.8f, 0.4f), dynamic: true, mass: 5f);
        var propRb = prop.GetComponent<Rigidbody>()!;
        var propCol = prop.GetComponent<BoxCollider>()!;
        // Both switches are made before the first step, so the cone is never simulated as a loose
        // solid box.
        propRb.IsKinematic = true;
        propCol.IsTrigger = true;
        var knock = prop.AddComponent<KnockOnTouch>();
        var (taxi, _) = Taxi(run, new Vector3(0, 0.8f, 0));
        run.Step();
        taxi.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 8);

        // From the car's front at z = 2.2 to the cone's face at 11.8 are 9.6 m; at 8 m/s that is
        // 1.2 s, or 72 of the 120 steps.
        Assert.True(run.Host.StepUntil(() => knock.Knocked, 120));
        // Half a second more, in which the cone, now solid, is pushed on from its start at z = 12.
        run.Step(30);
        Assert.False(propCol.IsTrigger);
        Assert.False(propRb.IsKinematic);
        // Pushed away by the car.
        Assert.True(prop.Transform.Position.Z > 13f, $"prop at {prop.Transform.Position}");

        // Put back: trigger again, kinematic again, at its place; it stays there.
        propCol.IsTrigger = true;
        propRb.IsKinematic = true;
        // This place is 20 m to the side of the taxi's path, so nothing touches the cone again,
        // and being kinematic it must not fall.
        prop.Transform.SetPositionAndRotation(new Vector3(20, 0.4f, 0), Quaternion.Identity);
        run.Step(30);
        Assert.Equal(new Vector3(20, 0.4f, 0), prop.Transform.Position);
        // Ground, cone and taxi make the three.
        Assert.True(world.BodyCount >= 3);
    }

    /// <summary>Does what the game's props do when the taxi touches them.</summary>
    private sealed class KnockOnTouch : Component
    {
        public bool Knocked { get; private set; }

        protected internal override void OnTriggerEnter(Collider other)
        {
            // The cone stands on the slab, so a contact with anything but the car's box must not
            // knock it over.
            if (other.GameObject.Name != "PlayerCarBody") return;
            GetComponent<BoxCollider>()!.IsTrigger = false;
            GetComponent<Rigidbody>()!.IsKinematic = false;
            // Set last, so the flag means that both switches went through.
            Knocked = true;
        }
    }
}
