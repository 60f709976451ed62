/*
 * Times the boarding, alighting and placing sequences by counting frames. The tests set the job
 * state by hand, start a sequence directly, and let Timeline step the run and note the frame on
 * which each expected sign first shows. AssertAt compares such a frame with a time since the
 * start, while the gaps between two signs are checked as differences, so a late step does not
 * spoil the check of the next. The placing test counts its frames itself, around the half second
 * at which the car should move.
 */
using System.Numerics;
using Curbside.Game.Core;
using Curbside.Game.Jobs;
using Curbside.Game.Vehicle;
using Curbside.Game.View;
using Curbside.Platform.Navigation;
using Curbside.Platform.Animation;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;
using Curbside.Tests.Physics;
using Curbside.Tests.Support;
using Curbside.Tests.Vehicles;

namespace Curbside.Tests.Jobs;

/// <summary>
/// The waits of the boarding and alighting sequences, frame by frame at 60 frames per second: each step of the
/// sequence is caught on the first frame it shows, so a changed wait moves it by whole seconds.
/// </summary>
public class JobTimelineTests
{
    /// <summary>
    /// Turns seconds into frame counts; the expectations hold only while one Step of the run is a
    /// sixtieth of a second.
    /// </summary>
    private const int Fps = 60;

    /// <summary>A taxi with four door pivots, two seats and one entrance, standing at the origin.</summary>
    private static PlayerCarDoorManager Taxi(SceneBuilder b, MissionManager mm)
    {
        // The only entrance is on the left, the side of door 2, which the boarding and alighting
        // tests watch.
        var (taxi, doors) = JobFixture.DoorTaxi(Vector3.Zero, "L_Entrance", new Vector3(-1.5f, 0, 0));
        b.Add(taxi);
        mm.Player = taxi.Transform;
        return doors;
    }

    /// <summary>Steps until each condition first holds, in order, and returns the frame counts since the start.</summary>
    private static int[] Timeline(TestRun run, int limit, params Func<bool>[] marks)
    {
        // A mark is first asked only once the one before it has held, so a condition that keeps
        // its own state starts tracking from there. Several marks may hold on one frame and then
        // share its number, giving a gap of 0. Frames count from 1, the first step after the call.
        var frames = new int[marks.Length];
        int next = 0;
        for (int frame = 1; frame <= limit && next < marks.Length; frame++)
        {
            run.Step();
            while (next < marks.Length && marks[next]()) frames[next++] = frame;
        }
        Assert.True(next == marks.Length, $"only {next} of {marks.Length} steps happened in {limit} frames");
        return frames;
    }

    /// <summary>
    /// Takes tenths of a second so that 3.3-second waits stay whole numbers: 53 becomes 53 * 60 /
    /// 10 = 318, and frames 316 to 320 pass.
    /// </summary>
    private static void AssertAt(int expectedSeconds10, int frame, string what)
    {
        // Tenths of a second, to one frame either side (the first frame of a wait and the door's first swing step).
        int expected = expectedSeconds10 * Fps / 10;
        Assert.True(Math.Abs(frame - expected) <= 2, $"{what}: expected about frame {expected}, was {frame}");
    }

    [Fact]
    public void Boarding_waits_one_second_to_open_three_to_close_and_one_to_release()
    {
        using var f = new JobFixture();
        PickupNPC p = null!;
        PlayerCarDoorManager doors = null!;
        f.Load((b, mm) =>
        {
            p = JobFixture.Pickup("Pickup_Default_0", Vector3.Zero);
            b.Add(p.GameObject);
            mm.Pickups.Add(p.GameObject);
            var drop = JobFixture.Point("DropOff_0", new Vector3(300, 0, 0));
            b.Add(drop);
            mm.DropOff.Add(drop);
            doors = Taxi(b, mm);
        });
        f.Run.Step();
        // SitInsideTaxi is called without a real stop, so the hold is set by hand; its release is
        // the last mark.
        f.UI.IsBraking = true;
        f.Missions.CurrPickup = p;
        p.SitInsideTaxi();
        var door = doors.AllDoors[2];
        // Largest door yaw seen so far. Closing counts from the first frame more than one degree
        // below it: after a widest of 60, 59.5 is not enough but 58.9 is.
        float widest = 0f;
        var t = Timeline(f.Run, 8 * Fps,
            () => MathCompat.SignedYaw(door) > 1f,
            () => { widest = MathF.Max(widest, MathCompat.SignedYaw(door)); return MathCompat.SignedYaw(door) < widest - 1f; },
            () => !f.UI.IsBraking);
        AssertAt(10, t[0], "door opens");
        AssertAt(40, t[1], "door closes");
        // Measured from the closing door rather than from the start, so 58 to 62 frames pass
        // wherever the closing fell.
        Assert.InRange(t[2] - t[1], Fps - 2, Fps + 2);
        Assert.Equal(PlayerState.PS_PickedUp, f.Missions.CurrentPS);
    }

    [Fact]
    public void Alighting_waits_two_seconds_then_three_point_three_then_one()
    {
        using var f = new JobFixture();
        DropOffNPCTrigger drop = null!;
        PickupNPC pickup = null!;
        PlayerCarDoorManager doors = null!;
        f.Load((b, mm) =>
        {
            pickup = JobFixture.Pickup("Pickup_Default_0", Vector3.Zero);
            b.Add(pickup.GameObject);
            drop = JobFixture.DropOff("DropOff_0", new Vector3(300, 0, 0), "Male");
            var point = drop.GameObject;
            b.Add(point);
            mm.DropOff.Add(point);
            doors = Taxi(b, mm);
        });
        f.Run.Step();
        // The left seat sends the client out through door 2, the door watched below.
        pickup.TypeOfContract.PickupSeat = 'L';
        f.Missions.CurrPickup = pickup;
        f.Missions.CurrentPS = PlayerState.PS_PickedUp;
        f.Missions.EnableDropOff_Random();
        f.Run.Step();
        var trigger = drop.GetComponent<Collider>()!;
        Assert.True(trigger.Enabled);

        f.UI.IsBraking = true;
        drop.GetOutOfTaxi();
        // Checked before any step: the trigger must go off within the call, not on a later frame.
        Assert.False(trigger.Enabled);
        var door = doors.AllDoors[2];
        float widest = 0f;
        var t = Timeline(f.Run, 10 * Fps,
            () => drop.NPCModels[0].ActiveSelf,
            () => { widest = MathF.Max(widest, MathCompat.SignedYaw(door)); return MathCompat.SignedYaw(door) < widest - 1f; },
            () => !f.UI.IsBraking);
        AssertAt(20, t[0], "client appears at the seat");
        // Two seconds until the client appears and 3.3 more until the door closes make 5.3 seconds
        // from the start.
        AssertAt(53, t[1], "door closes");
        Assert.InRange(t[2] - t[1], Fps - 2, Fps + 2);
        Assert.Equal(PlayerState.PS_NoPickup, f.Missions.CurrentPS);
    }

    /// <summary>
    /// Each expected car yaw is the point's yaw plus 90: 0 gives 90, 30 gives 120 and -90 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f)]
    [InlineData(30f, 120f)]
    [InlineData(-90f, 0f)]
    public void The_stopped_taxi_is_placed_on_the_point_half_a_second_later_a_quarter_turn_right(float pointYaw, float carYaw)
    {
        using var f = new JobFixture();
        PickupNPC p = null!;
        f.Load((b, mm) =>
        {
            p = JobFixture.Pickup("Pickup_Default_0", new Vector3(20, 0, 30));
            p.Transform.Rotation = Curbside.Platform.Core.MathUtil.FromEuler(0, pointYaw, 0);
            b.Add(p.GameObject);
            mm.Pickups.Add(p.GameObject);
        });
        f.UI.Enabled = false;
        PhysicsScene.Ground(f.Run, 200f);
        var car = TestCar.Spawn(f.Run, new Vector3(0, 0.05f, 0));
        TestCar.Settle(f.Run);
        Assert.True(car.CurrentSpeed <= PickupNPC.StopSpeed);
        var start = car.Transform.Position;

        // Set by hand in place of driving in. The car rests at the origin, about 36 from the
        // point, so the later jump is easy to tell from drift.
        p.HasEntered = true;
        f.Run.Step();
        Assert.Same(p, f.Missions.CurrPickup);
        // 1 + 27 = 28 frames must leave the car where it was; 4 more reach frame 32, past the 30
        // of half a second.
        f.Run.Step(Fps / 2 - 3);
        Assert.True(Vector3.Distance(start, car.Transform.Position) < 0.5f, "not before half a second");
        f.Run.Step(4);
        var placed = car.Transform.Position;
        Assert.True(MathF.Abs(placed.X - 20f) < 0.3f && MathF.Abs(placed.Z - 30f) < 0.3f, $"placed at {placed}");
        float yaw = MathCompat.SignedYaw(car.Transform);
        // Wraps the difference into -180 to 180, so a full turn does not count as an error: 359.5
        // + 540 = 899.5, which leaves 179.5 after % 360 and gives -0.5. Adding 540 keeps the sum
        // positive, as % keeps the sign of a negative number in C#.
        float diff = ((yaw - carYaw) % 360f + 540f) % 360f - 180f;
        Assert.True(MathF.Abs(diff) < 1f, $"yaw {yaw}, expected {carYaw}");
    }

    [Fact]
    public void After_the_client_has_gone_the_route_is_cleared_and_every_drop_off_withdrawn_a_fifth_of_a_second_later()
    {
        using var f = new JobFixture();
        DropOffNPCTrigger drop = null!;
        PickupNPC pickup = null!;
        GameObject other = null!;
        MinimapWaypointController route = null!;
        f.Load((b, mm) =>
        {
            pickup = JobFixture.Pickup("Pickup_Default_0", Vector3.Zero);
            b.Add(pickup.GameObject);
            var point = JobFixture.Point("DropOff_0", new Vector3(300, 0, 0));
            // This drop has no client models or clips, and its sequence must still run to the end.
            drop = point.AddComponent<DropOffNPCTrigger>();
            b.Add(point);
            mm.DropOff.Add(point);
            // Never the destination, only switched on below, so that its going shows all points
            // are withdrawn and not just the one used.
            other = JobFixture.Point("DropOff_1", new Vector3(320, 0, 0));
            b.Add(other);
            mm.DropOff.Add(other);
            Taxi(b, mm);
            // Has to follow Taxi, which sets mm.Player.
            var stats = mm.Player!.GameObject.AddComponent<PlayerStatController>();
            var agentObject = new GameObject("RouteAgent", mm.Player.GameObject);
            stats.MinimapAgent = agentObject.AddComponent<NavMeshAgent>();
            // Only the goal matters here; the planner itself is the minimap's own test.
            route = agentObject.AddComponent<MinimapWaypointController>();
            route.Enabled = false;
        });
        f.Run.Step();
        f.Missions.CurrPickup = pickup;
        f.Missions.CurrentPS = PlayerState.PS_PickedUp;
        drop.GameObject.SetActive(true);
        other.SetActive(true);
        // A goal must be in place first, or the wait for a null target would be met without any
        // clearing.
        f.Missions.SetRouteTarget(drop.Transform);
        Assert.Same(drop.Transform, route.target);

        f.UI.IsBraking = true;
        drop.GetOutOfTaxi();
        var t = Timeline(f.Run, 10 * Fps,
            () => !f.UI.IsBraking,
            () => route.target is null,
            () => !drop.GameObject.ActiveSelf && !other.ActiveSelf);
        // The route may clear on the frame the car is released or on the one after.
        Assert.InRange(t[1] - t[0], 0, 1);
        // A fifth of a second is 12 frames, so 11 to 13 pass, counted from the clearing of the
        // route.
        Assert.InRange(t[2] - t[1], Fps / 5 - 1, Fps / 5 + 1);
    }
}
