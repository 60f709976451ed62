/*
 * Runs a simulated taxi against a drop-off point's box trigger and checks when an arrival fires
 * and what follows it. Scene builds the fixture, the point and the car, lets the car settle and
 * hands them back in an Arrival, whose Heard counts firings of the drop's enter event. Each test
 * then offers the point through EnableDropOff_Random and steps the run until the trigger reacts.
 * In the first test the car already stands inside the volume when the point is offered; in the
 * second it drives in from z = -30 and out again.
 */
using System.Numerics;
using Curbside.Game.Jobs;
using Curbside.Platform.Audio;
using Curbside.Platform.Core;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;
using Curbside.Tests.Physics;
using Curbside.Tests.Vehicles;

namespace Curbside.Tests.Jobs;

/// <summary>
/// The taxi arriving at a drop-off point with a real car and a real trigger volume: only the taxi's body counts, only
/// once the car has stopped inside, and then the car is held, the client's line plays and the car is set on the point.
/// </summary>
public class DropOffArrivalTests
{
    private const int Fps = 60;
    /// <summary>
    /// Off the origin on both axes, so a car still standing where it was spawned misses the 0.3
    /// tolerance on X and on Z and cannot pass for one set on the point.
    /// </summary>
    private static readonly Vector3 PointAt = new(2f, 0f, 1f);

    private sealed class Arrival
    {
        public required JobFixture Fixture { get; init; }
        public required DropOffNPCTrigger Drop { get; init; }
        public required VehicleController Car { get; init; }
        public required GameObject Checkpoint { get; init; }
        /// <summary>
        /// Raised by the handler that Scene subscribes, so an arrival firing twice would show as 2.
        /// </summary>
        public int Heard;
    }

    /// <summary>A drop-off point whose trigger covers the origin, and a taxi whose body carries <paramref name="bodyName"/>.</summary>
    private static Arrival Scene(string bodyName, bool teleport, Vector3 carAt, Vector3 triggerSize)
    {
        var f = new JobFixture();
        DropOffNPCTrigger drop = null!;
        GameObject checkpoint = null!;
        f.Load((b, mm) =>
        {
            var pickup = JobFixture.Pickup("Pickup_Default_0", new Vector3(-50, 0, 0));
            // The first test expects this colour back as the StartColor of the ring under the
            // checkpoint.
            pickup.TypeOfContract.ContractColor = new Color(0f, 0.5f, 1f, 1f);
            pickup.TypeOfContract.PickupGender = "Male";
            b.Add(pickup.GameObject);
            mm.CurrPickup = pickup;
            var point = JobFixture.Point("DropOff_0", PointAt);
            // The 30 degrees reappear in the expected car yaw: 30 + 90 = 120.
            point.Transform.Rotation = MathUtil.FromEuler(0f, 30f, 0f);
            var trigger = point.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = triggerSize;
            drop = point.AddComponent<DropOffNPCTrigger>();
            drop.TeleportPlayer = teleport;
            drop.DropoffAS = point.AddComponent<AudioSource>();
            drop.MaleDropoffClips.Add(AudioClip.Create("male0", new float[22050], 22050));
            drop.MaleDropoffClips.Add(AudioClip.Create("male1", new float[22050], 22050));
            checkpoint = new GameObject("Checkpoint", point);
            new GameObject("Ring", checkpoint).AddComponent<ParticleSystem>();
            // Starts hidden, so finding it active later proves that offering the point switched it
            // on.
            checkpoint.SetActive(false);
            drop.CheckpointParticle = checkpoint;
            b.Add(point);
            mm.DropOff.Add(point);
        });
        f.UI.Enabled = false; // the tests drive the car themselves
        PhysicsScene.Ground(f.Run, 600f);
        var root = TestCar.Build(carAt);
        // The body is looked up under its built name first; the name it carries from here on
        // decides whether the trigger counts it.
        root.Transform.Find("PlayerCarBody")!.GameObject.Name = bodyName;
        f.Run.Engine.Spawn(root);
        var car = root.GetComponent<VehicleController>()!;
        TestCar.Settle(f.Run);
        var arrival = new Arrival { Fixture = f, Drop = drop, Car = car, Checkpoint = checkpoint };
        // The point is built inactive and offered only after Scene returns, so subscribing this
        // late misses no arrival.
        drop.OnTriggerEnterEvent.Add(() => arrival.Heard++);
        return arrival;
    }

    /// <summary>
    /// "PlayerCarBodyTrim" begins with the accepted name and must still be refused, so matching by
    /// prefix would fail here. The teleport flag changes only the last column: with it off the car
    /// is held but stays where it stopped.
    /// </summary>
    public static TheoryData<string, bool, bool, bool> StopCases => new()
    {
        // body name, teleport, held, moved onto the point
        { "PlayerCarBody", true, true, true },
        { "PlayerCarBody", false, true, false },
        { "PlayerCarBodyTrim", true, false, false },
        { "Bonnet", true, false, false },
    };

    [Theory]
    [MemberData(nameof(StopCases))]
    public void A_taxi_body_at_rest_inside_is_held_hears_the_client_and_is_set_on_the_point_half_a_second_later(
        string bodyName, bool teleport, bool held, bool moved)
    {
        // The origin lies about 2.24 from the point at (2, 1), less than the box's half width of
        // 4.5, so the car is inside whatever the point's yaw.
        var a = Scene(bodyName, teleport, Vector3.Zero, new Vector3(9f, 3f, 9f));
        using var f = a.Fixture;
        Assert.True(a.Car.CurrentSpeed <= PickupNPC.StopSpeed);
        var start = a.Car.Transform.Position;

        a.Fixture.Missions.EnableDropOff_Random();
        Assert.True(a.Checkpoint.ActiveSelf, "the checkpoint shows while the point is offered");
        Assert.Equal(new Color(0f, 0.5f, 1f, 1f), a.Checkpoint.GetComponentInChildren<ParticleSystem>()!.StartColor);
        // Cleared first, so a later true can only come from the arrival.
        f.UI.IsBraking = false;
        // The trigger reports the body at the next physics step; a body that never counts gets the same frames.
        f.Run.Host.StepUntil(() => f.UI.IsBraking, 15);

        var trigger = a.Drop.GetComponent<Collider>()!;
        Assert.Equal(held, f.UI.IsBraking);
        Assert.Equal(held ? 1 : 0, a.Heard);
        Assert.Equal(held, a.Drop.DropoffAS!.IsPlaying);
        // The trigger goes off with the arrival, while a refused body leaves both trigger and
        // checkpoint on.
        Assert.Equal(!held, trigger.Enabled);
        Assert.Equal(!held, a.Checkpoint.ActiveSelf);
        // False in both outcomes: a refused body must not set it, and an accepted arrival must not
        // leave it set.
        Assert.False(a.Drop.HasEntered);

        // 24 frames, then 6 more, make the 30 frames of half a second. The point is 2.24 away, so
        // an early move would break the 0.3 limit.
        f.Run.Step(Fps / 2 - 6);
        Assert.True(Vector3.Distance(start, a.Car.Transform.Position) < 0.3f, "not before half a second");
        f.Run.Step(6);
        var at = a.Car.Transform.Position;
        bool onPoint = MathF.Abs(at.X - PointAt.X) < 0.3f && MathF.Abs(at.Z - PointAt.Z) < 0.3f;
        Assert.True(onPoint == moved, $"car at {at}");
        if (moved)
        {
            float yaw = MathCompat.SignedYaw(a.Car.Transform);
            Assert.True(MathF.Abs(yaw - 120f) < 1f, $"yaw {yaw}");
        }
        Assert.Equal(held ? 1 : 0, a.Heard);
    }

    [Fact]
    public void A_taxi_driving_through_is_not_stopped_and_once_out_of_the_point_stopping_does_nothing()
    {
        // The car starts 30 behind the origin, which leaves it a run-up along +Z into the box.
        var a = Scene("PlayerCarBody", true, new Vector3(0f, 0.05f, -30f), new Vector3(9f, 3f, 6f));
        using var f = a.Fixture;
        f.Missions.EnableDropOff_Random();
        f.UI.IsBraking = false;
        var car = a.Car;

        car.Throttle = 1f;
        Assert.True(f.Run.Host.StepUntil(() => car.Transform.Position.Z > -8f, 900));
        // Light throttle keeps the car rolling, so it enters the trigger without ever coming to
        // rest in it.
        car.Throttle = 0.3f;
        bool inside = f.Run.Host.StepUntil(() => a.Drop.HasEntered, 300);
        Assert.True(inside, "the body entered the trigger");
        Assert.True(car.CurrentSpeed > 2f);
        Assert.False(f.UI.IsBraking);

        Assert.True(f.Run.Host.StepUntil(() => !a.Drop.HasEntered, 300), "the body left the trigger");
        // z > 4 puts the car past the point's centre by half the box's depth of 6, so it left by
        // the far side.
        Assert.True(car.Transform.Position.Z > PointAt.Z + 3f);
        car.Throttle = 0f;
        car.Brake = 1f;
        Assert.True(f.Run.Host.StepUntil(() => car.CurrentSpeed <= PickupNPC.StopSpeed, 900));
        // One second at rest is twice the half second an accepted stop needs before the car is
        // moved, so a late reaction would show.
        f.Run.Step(60);
        Assert.False(f.UI.IsBraking);
        // The body did enter, yet the event stayed silent: it belongs to stopping inside, not to
        // crossing the edge.
        Assert.Equal(0, a.Heard);
        Assert.True(a.Drop.GetComponent<Collider>()!.Enabled);
    }
}
