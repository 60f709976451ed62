using System.Numerics;
using Curbside.Game.Jobs;
using Curbside.Game.View;
using Curbside.Game.Vehicle;
using Curbside.Platform.Animation;
using Curbside.Platform.Audio;
using Curbside.Platform.Navigation;
using Curbside.Platform.Scenes;
using Curbside.Tests.Navigation;

namespace Curbside.Tests.Jobs;

/// <summary>
/// The client on foot, on the small ring road: walking to the taxi's entrance before boarding, and from the seat to
/// the drop-off point's walk-away spot before the job is cleared up; the animator's flags and states on the way, and
/// the waving client's call every 4 seconds.
/// </summary>
public class ClientWalkTests
{
    private const int Fps = 60;

    // The taxi stands in the south-west square of the ring; its left entrance is 1.5 m to its left.
    private static readonly Vector3 TaxiAt = new(5f, 0f, 5f);
    private static readonly Vector3 EntranceAt = new(3.5f, 0f, 5f);

    /// <summary>The taxi with doors, seats, the left entrance and a route agent (its goal is what the tests read).</summary>
    private static (PlayerCarDoorManager Doors, MinimapWaypointController Route) Taxi(SceneBuilder b, MissionManager mm)
    {
        var (taxi, doors) = JobFixture.DoorTaxi(TaxiAt, "L_Entrance", EntranceAt - TaxiAt);
        var stats = taxi.AddComponent<PlayerStatController>();
        var agentObject = new GameObject("RouteAgent", taxi);
        stats.MinimapAgent = agentObject.AddComponent<NavMeshAgent>();
        var route = agentObject.AddComponent<MinimapWaypointController>();
        route.Enabled = false;
        b.Add(taxi);
        mm.Player = taxi.Transform;
        return (doors, route);
    }

    private static NavMeshAgent Walker(GameObject model)
    {
        var agent = model.AddComponent<NavMeshAgent>();
        agent.Speed = 3.5f;
        return agent;
    }

    private static void UseRing(JobFixture f) => f.Run.Engine.GetSystem<NavigationSystem>().ActiveMesh = NavTestMeshes.RingRoad();

    [Fact]
    public void The_client_walks_all_the_way_to_the_entrance_then_turns_to_the_car_and_boards_a_second_later()
    {
        using var f = new JobFixture();
        PickupNPC p = null!;
        PlayerCarDoorManager doors = null!;
        MinimapWaypointController route = null!;
        GameObject drop = null!;
        f.Load((b, mm) =>
        {
            // The client waits 20 m north of the entrance, along the west side of the ring.
            p = JobFixture.Pickup("Pickup_Default_0", new Vector3(3.5f, 0f, 25f));
            foreach (var m in p.NPCModels) Walker(m);
            b.Add(p.GameObject);
            mm.Pickups.Add(p.GameObject);
            drop = JobFixture.Point("DropOff_0", new Vector3(300, 0, 0));
            b.Add(drop);
            mm.DropOff.Add(drop);
            (doors, route) = Taxi(b, mm);
        });
        UseRing(f);
        f.Run.Step();
        var client = p.NPCModels[0];
        var animator = client.GetComponent<Animator>()!;
        var agent = client.GetComponent<NavMeshAgent>()!;
        // The same point offered again after a boarding: the next client starts from the spot, on foot again.
        for (int round = 0; round < 2; round++)
        {
            var spot = client.Transform.Position;
            Assert.True(Vector3.Distance(spot, p.Transform.Position) < 0.01f, $"round {round}: waits at {spot}");
            Assert.True(animator.GetBool("waving"));
            animator.SetBool("idle", true);
            animator.ApplyRootMotion = true;

            f.UI.IsBraking = true;
            f.Missions.CurrPickup = p;
            p.SitInsideTaxi();
            Assert.False(animator.GetBool("waving"));
            Assert.False(animator.GetBool("idle"));
            Assert.False(animator.ApplyRootMotion, "the agent, not the animation, moves the walking client");
            Assert.NotEqual("EnterCar_L", animator.CurrentStateName);

            int walked = 0;
            while (animator.CurrentStateName != "EnterCar_L" && walked < 20 * Fps)
            {
                f.Run.Step();
                walked++;
                if (animator.CurrentStateName != "EnterCar_L") Assert.True(agent.Enabled);
            }
            // 20 m at 3.5 m/s, with the start and the braking at the end.
            Assert.InRange(walked, 5 * Fps, 8 * Fps);
            var at = client.Transform.Position;
            Assert.True(Vector3.Distance(new Vector3(at.X, 0, at.Z), EntranceAt) < 0.05f, $"boarded from {at}");
            Assert.False(agent.Enabled);
            Assert.True(animator.ApplyRootMotion);
            Assert.Equal('L', p.TypeOfContract.PickupSeat);
            // It turns to the entrance's right: for a taxi facing north, east, towards the car.
            Assert.True(Vector3.Dot(client.Transform.Forward, Vector3.UnitX) > 0.99f, $"facing {client.Transform.Forward}");

            int opened = 0;
            while (MathF.Abs(MathCompat.SignedYaw(doors.AllDoors[2])) < 1f && opened < 3 * Fps)
            {
                f.Run.Step();
                opened++;
            }
            Assert.InRange(opened, Fps - 2, Fps + 2);

            Assert.True(f.Run.Host.StepUntil(() => !p.GameObject.ActiveSelf, 6 * Fps), "the pickups are withdrawn once aboard");
            Assert.Same(drop.Transform, route.target);
            route.target = null;
            f.Missions.EnablePickups();
            f.Run.Step();
        }
    }

    [Theory]
    [InlineData('L', 0, "ExitCar_L")]
    [InlineData('R', 1, "ExitCar_R")]
    public void After_alighting_the_client_walks_to_the_walk_away_spot_before_the_route_is_cleared_and_the_point_withdrawn(char side, int seat, string exit)
    {
        using var f = new JobFixture();
        DropOffNPCTrigger drop = null!;
        PickupNPC pickup = null!;
        PlayerCarDoorManager doors = null!;
        MinimapWaypointController route = null!;
        var walkAway = new Vector3(25f, 0f, 25f);
        f.Load((b, mm) =>
        {
            pickup = JobFixture.Pickup("Pickup_Default_0", new Vector3(-50, 0, 0));
            b.Add(pickup.GameObject);
            var point = JobFixture.Point("DropOff_0", new Vector3(15f, 0f, 5f));
            drop = point.AddComponent<DropOffNPCTrigger>();
            var model = new GameObject("Male", point);
            model.AddComponent<Animator>();
            Walker(model);
            drop.NPCModels.Add(model);
            var spot = new GameObject("MovePoint", point);
            spot.Transform.Position = walkAway;
            drop.MovePoint = spot.Transform;
            b.Add(point);
            mm.DropOff.Add(point);
            (doors, route) = Taxi(b, mm);
        });
        UseRing(f);
        f.Run.Step();
        pickup.TypeOfContract.PickupSeat = side;
        pickup.TypeOfContract.CurrentNPC = 0;
        f.Missions.CurrPickup = pickup;
        f.Missions.CurrentPS = PlayerState.PS_PickedUp;
        drop.GameObject.SetActive(true);
        f.Missions.SetRouteTarget(drop.Transform);
        f.Run.Step();
        var client = drop.NPCModels[0];
        var animator = client.GetComponent<Animator>()!;
        var agent = client.GetComponent<NavMeshAgent>()!;
        animator.SetBool("waving", true);
        animator.SetBool("idle", true);

        f.UI.IsBraking = true;
        drop.GetOutOfTaxi();
        Assert.False(agent.Enabled, "the client rides in the car, not on the pavement");
        Assert.True(f.Run.Host.StepUntil(() => client.ActiveSelf, 2 * Fps + 3));
        // It gets out from its own seat: the seats are 0.8 m apart.
        Assert.True(Vector3.Distance(doors.AllSeats[seat].Position, client.Transform.Position) < 0.1f, $"starts at {client.Transform.Position}");
        Assert.Equal(exit, animator.CurrentStateName);
        Assert.True(animator.ApplyRootMotion);
        Assert.False(animator.GetBool("waving"));
        Assert.False(animator.GetBool("idle"));
        Assert.False(agent.Enabled);

        Assert.True(f.Run.Host.StepUntil(() => !f.UI.IsBraking, 6 * Fps));
        Assert.True(agent.Enabled);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.False(animator.ApplyRootMotion);
        Assert.False(animator.GetBool("idle"));
        Assert.Same(drop.Transform, route.target);

        // Walking away: the job stays on the map until the client reaches the spot, some 30 m round the ring.
        int walked = 0;
        while (route.target is not null && walked < 30 * Fps)
        {
            f.Run.Step();
            walked++;
            if (route.target is not null) Assert.False(animator.GetBool("idle"));
        }
        Assert.InRange(walked, 6 * Fps, 14 * Fps);
        var at = client.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(at.X, 0, at.Z), walkAway) < 0.05f, $"stopped at {at}");
        Assert.True(animator.GetBool("idle"));
        Assert.True(drop.GameObject.ActiveSelf);
        f.Run.Step(Fps / 5 + 2);
        Assert.False(drop.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_waiting_client_calls_every_four_seconds_from_the_first_frame_and_stops_once_boarding()
    {
        using var f = new JobFixture();
        PickupNPC p = null!;
        f.Load((b, mm) =>
        {
            p = JobFixture.Pickup("Pickup_Default_0", Vector3.Zero);
            foreach (var m in p.NPCModels)
            {
                var voice = m.Transform.GetChild(2).GameObject.AddComponent<AudioSource>();
                voice.Clip = AudioClip.Create("hey_" + m.Name, new float[22050 * 10], 22050);
            }
            b.Add(p.GameObject);
            mm.Pickups.Add(p.GameObject);
        });
        var hey = p.NPCModels[0].Transform.GetChild(2).GameObject.GetComponent<AudioSource>()!;
        var other = p.NPCModels[1].Transform.GetChild(2).GameObject.GetComponent<AudioSource>()!;
        Assert.Same(hey, p.CurrHeyAS);

        List<int> Calls(int frames)
        {
            var calls = new List<int>();
            float last = float.MaxValue;
            for (int frame = 0; frame < frames; frame++)
            {
                f.Run.Step();
                if (hey.IsPlaying && hey.Time < last) calls.Add(frame);
                last = hey.IsPlaying ? hey.Time : float.MaxValue;
            }
            return calls;
        }
        void EveryFourSeconds(List<int> calls, int count)
        {
            Assert.Equal(count, calls.Count);
            for (int i = 1; i < calls.Count; i++) Assert.InRange(calls[i] - calls[i - 1], 4 * Fps - 1, 4 * Fps + 1);
            Assert.InRange(calls[0], 0, 2);
        }
        EveryFourSeconds(Calls(13 * Fps), 4);
        Assert.False(other.IsPlaying, "only the client on show calls");

        // Offered again two seconds into a wait: the call starts over, still once every 4 seconds.
        f.Run.Step(2 * Fps);
        p.GameObject.SetActive(false);
        p.GameObject.SetActive(true);
        hey.Stop();
        EveryFourSeconds(Calls(13 * Fps), 4);

        // Boarding silences the call: no new start while the client gets in (the point is withdrawn after 5 s).
        hey.Stop();
        p.SitInsideTaxi();
        for (int frame = 0; frame < 5 * Fps - 10; frame++)
        {
            f.Run.Step();
            Assert.False(hey.IsPlaying, $"called {frame} frames into boarding");
        }
    }
}
