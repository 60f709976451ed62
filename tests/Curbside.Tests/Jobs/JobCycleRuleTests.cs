/*
 * Checks how the mission manager deals with the taxi: spawning the selected car when the scene
 * starts, choosing a drop-off by its distance from the car, and setting or clearing the route goal
 * for an introduction. Each test authors its scene through JobFixture.Load, steps one frame so the
 * job cycle starts, and then reads the manager, the log or the route. RoutedTaxi serves the tests
 * that need a car already in place, while the spawning test supplies spawn points and a template
 * instead.
 */
using System.Numerics;
using Curbside.Game.Core;
using Curbside.Game.Jobs;
using Curbside.Game.Vehicle;
using Curbside.Game.View;
using Curbside.Platform.Navigation;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;
using Curbside.Tests.Vehicles;

namespace Curbside.Tests.Jobs;

/// <summary>The job cycle's own rules around the taxi: spawning it, measuring drop-offs from it, and its route goal.</summary>
public class JobCycleRuleTests
{
    /// <summary>A taxi at <paramref name="at"/> with a switched-off route agent whose goal the test reads.</summary>
    private static (GameObject Agent, MinimapWaypointController Route) RoutedTaxi(SceneBuilder b, MissionManager mm, Vector3 at)
    {
        var taxi = new GameObject("Taxi") { Tag = "Player" };
        taxi.Transform.Position = at;
        var stats = taxi.AddComponent<PlayerStatController>();
        var agentObject = new GameObject("RouteAgent", taxi);
        // This chain is the only link the scene offers from the job cycle to the route: mm.Player,
        // its stat controller, the agent, and the waypoint controller on the agent's object.
        stats.MinimapAgent = agentObject.AddComponent<NavMeshAgent>();
        var route = agentObject.AddComponent<MinimapWaypointController>();
        route.Enabled = false;
        // Off from the start, so finding it on later shows that choosing a drop-off did it.
        agentObject.SetActive(false);
        b.Add(taxi);
        mm.Player = taxi.Transform;
        return (agentObject, route);
    }

    /// <summary>
    /// With one template the only valid index is 0, and -1 and 1 test either side of it. A null
    /// line means the car must be placed without an error.
    /// </summary>
    public static TheoryData<int, int, bool, string?> SpawnCases => new()
    {
        // spawn points, selected car, template has a car controller, line logged (an error: the taxi is not placed)
        { 0, 0, true, "Driving scene cannot spawn car 0: 0 spawn points, 1 car templates." },
        // A stored car the game does not have drives car 0 instead.
        { 2, -1, true, "Car -1 does not exist (1 cars); spawning car 0 instead." },
        { 2, 1, true, "Car 1 does not exist (1 cars); spawning car 0 instead." },
        { 2, 0, false, null },
        { 2, 0, true, null },
    };

    /// <summary>A stored choice of car the scene has no template for must not stop the job cycle from starting.</summary>
    [Theory]
    [MemberData(nameof(SpawnCases))]
    public void A_car_that_cannot_be_spawned_is_logged_and_the_pickups_are_offered_all_the_same(int spawnPoints, int selected, bool controller, string? error)
    {
        using var f = new JobFixture(xp: 1500);
        // Set before Load, because the choice is read when the scene starts.
        GameManager.instance!.PlayerStats.SelectedCar = selected;
        GameObject pickup = null!;
        f.Load((b, mm) =>
        {
            for (int i = 0; i < spawnPoints; i++)
            {
                var p = new GameObject("Spawn" + i);
                // Spawn0 is at the origin and Spawn1 at (50, 0, 0), so the expected position of
                // zero can only be the first point.
                p.Transform.Position = new Vector3(50 * i, 0, 0);
                b.Add(p);
                mm.Spawnpoints.Add(p.Transform);
            }
            // The bare variant has the tag but no car controller, and it must still become the
            // mission manager's player.
            mm.PlayerPrefabs.Add(new Prefab("Taxi", () => controller ? TestCar.Build() : new GameObject("Taxi") { Tag = "Player" }));
            pickup = JobFixture.Point("Pickup_Default_0", Vector3.Zero);
            b.Add(pickup);
            mm.Pickups.Add(pickup);
        });
        f.Run.Step();
        var log = f.Run.Engine.Log;
        // A fallback case enters this branch only if its line was logged. Without the line it
        // drops to the last branch, which then fails on the player or on the log, so a missing
        // message cannot pass unnoticed.
        if (error is not null && log.Contains(error) && !error.StartsWith("Driving scene", StringComparison.Ordinal))
        {
            Assert.NotNull(f.Missions.Player);
            Assert.Equal(0, f.Missions.SelectedCar);
        }
        else if (error is null)
        {
            Assert.NotNull(f.Missions.Player);
            Assert.Equal(Vector3.Zero, f.Missions.Player!.Position);
            Assert.False(log.Contains("Driving scene cannot spawn car"));
        }
        else
        {
            Assert.Null(f.Missions.Player);
            Assert.True(log.Contains(error), "the error names the car and what the scene has");
        }
        // Checked for all cases, including the one without a spawn point: a failed spawn must not
        // cut the start of the job cycle short.
        Assert.True(pickup.ActiveSelf);
        Assert.True(log.Contains("FIREBASE_LEVELSTARTED_1"));
    }

    [Fact]
    public void Drop_off_distances_are_measured_from_the_taxi_and_choosing_one_shows_it_alone_with_the_route_agent_on()
    {
        using var f = new JobFixture();
        // Seen from here the three points lie 10, 300 and about 860 away; seen from the origin
        // they lie about 1127, 1020 and 300 away. Only measuring from the taxi makes entry 1 the
        // one at 300.
        var at = new Vector3(1000f, 0f, -500f);
        GameObject agent = null!;
        f.Load((b, mm) =>
        {
            // From the taxi, entry 1 is 300 away; from the world's origin entry 2 would be.
            foreach (var (name, position) in new[] { ("DropOff_0", at + new Vector3(10, 0, 0)), ("DropOff_1", at + new Vector3(0, 0, 300)), ("DropOff_2", new Vector3(300, 0, 0)) })
            {
                var p = JobFixture.Point(name, position);
                b.Add(p);
                mm.DropOff.Add(p);
            }
            (agent, _) = RoutedTaxi(b, mm, at);
        });
        f.Run.Step();
        Assert.False(agent.ActiveSelf);
        // Switched on by hand, so the check for a single active point proves that the choice hides
        // the others.
        f.Missions.DropOff[2].SetActive(true);

        f.Missions.EnableDropOff_Random();
        Assert.Same(f.Missions.DropOff[1], f.Missions.CurrDropOff);
        Assert.True(agent.ActiveSelf, "the route agent rides along once there is a destination");
        Assert.Single(f.Missions.DropOff, d => d.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_customer_introduction_routes_to_its_marker_and_the_fuel_one_clears_the_route(bool firstCustomer)
    {
        using var f = new JobFixture();
        MinimapWaypointController route = null!;
        var markers = new List<GameObject>();
        f.Load((b, mm) =>
        {
            b.Add(new GameObject("FuelStation_Trigger"));
            for (int i = 0; i < 4; i++)
            {
                var m = new GameObject("Tutorial" + i);
                b.Add(m);
                markers.Add(m);
                mm.TutorialObjects.Add(m);
            }
            (_, route) = RoutedTaxi(b, mm, Vector3.Zero);
        });
        f.UI.CutsceneBox = new Prefab("CutsceneBox", () =>
        {
            var box = new GameObject("CutsceneBox");
            new GameObject("Text", box).AddComponent<Label>();
            return box;
        });
        f.Run.Step();
        var earlier = new GameObject("Somewhere").Transform;
        // An earlier goal makes both outcomes visible: it must be replaced by the marker or
        // cleared to null, not merely left unset.
        route.target = earlier;

        if (firstCustomer) f.Missions.ShowFirstCustomerIntro();
        else f.Missions.ShowFuelStationIntro();
        // No frame is stepped after the call, so the goal has to change within the call itself.
        Assert.Same(firstCustomer ? markers[2].Transform : null, route.target);
    }
}
