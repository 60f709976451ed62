/*
 * Checks how a police car plans its way to the taxi on a small ring road. An AIController does not
 * walk itself: it keeps a separate planning object with a navigation agent that runs ahead of the
 * car and is held when the lead grows too long. Path searches of all cars go through the shared
 * PlanBudget, whose Granted count the tests read. The Pursuit fixture sets up mesh, taxi and cars;
 * a chase begins only once a test calls SetTargetAsPlayer, and then advances with Run.Step. The
 * last test covers AIController_NavMesh, which moves its own object instead.
 */
using System.Numerics;
using Curbside.Game.Police;
using Curbside.Platform.Navigation;
using Curbside.Platform.Scenes;
using Curbside.Tests.Navigation;
using Curbside.Tests.Support;

namespace Curbside.Tests.Police;

/// <summary>The pursuit planner on the 30 m ring road of the navigation tests.</summary>
public class AIControllerTests
{
    /// <summary>
    /// Owns the engine run, so each test disposes it. The cars carry no vehicle or physics body and
    /// stay where they are put, which lets tests treat planner movement on its own.
    /// </summary>
    private sealed class Pursuit : IDisposable
    {
        public Pursuit(Vector3 car, Vector3 taxi, Action<AIController>? configure = null, int cars = 1)
        {
            Run = new TestRun();
            Run.LoadScene("Pursuit", _ => { });
            // Set before any car is spawned, so the agents have a mesh to work on from their first
            // frame.
            Run.Engine.GetSystem<NavigationSystem>().ActiveMesh = NavTestMeshes.RingRoad();
            Taxi = new GameObject("Taxi") { Tag = "Player" };
            Taxi.Transform.Position = taxi;
            Run.Engine.Spawn(Taxi);
            for (int i = 0; i < cars; i++)
            {
                var obj = new GameObject($"PoliceCar_{i:00}") { Tag = "Police" };
                obj.Transform.Position = car;
                var ai = obj.AddComponent<AIController>();
                ai.AreaMask = NavAreas.MaskOf(NavAreas.Roads);
                // Runs before Spawn, so the test's settings are in place when the controller
                // creates its agent from them.
                configure?.Invoke(ai);
                Run.Engine.Spawn(obj);
                Cars.Add(ai);
            }
            // One frame completes the set-up; tests read Agent and Planner straight after
            // construction.
            Run.Step();
        }

        public TestRun Run { get; }
        public GameObject Taxi { get; }
        public List<AIController> Cars { get; } = new();
        /// <summary>
        /// Needs at least one car; with cars set to 0 this indexer throws.
        /// </summary>
        public AIController Car => Cars[0];

        public void Dispose() => Run.Dispose();
    }

    [Fact]
    public void Set_up_makes_a_separate_planning_agent_with_the_cars_settings_in_place()
    {
        using var p = new Pursuit(new Vector3(5, 0, 5), new Vector3(25, 0, 25), ai => { ai.Speed = 12f; ai.Radius = 2f; ai.NavMeshAgentBreakDistance = 14f; });
        var agent = p.Car.Agent!;
        // With the car as parent, the planner would be dragged along by it and could not lead.
        Assert.Null(agent.Transform.Parent);
        Assert.NotSame(p.Car.GameObject, agent.GameObject);
        Assert.Equal(p.Car.Transform.Position, agent.Transform.Position);
        // The 12 and the 2 come from the settings above; the other values are not set by this
        // test.
        Assert.Equal((12f, 120f, 24f, 0f, 2f, 1f), (agent.Speed, agent.AngularSpeed, agent.Acceleration, agent.StoppingDistance, agent.Radius, agent.Height));
        Assert.Equal(NavAreas.MaskOf(NavAreas.Roads), agent.AreaMask);
    }

    [Fact]
    public void Without_a_target_the_car_neither_plans_nor_switches_off_however_far_the_taxi_is()
    {
        // The taxi is 4995 m off and switching off is allowed, so a car that stays on shows that
        // the distance is not acted on without a target.
        using var p = new Pursuit(new Vector3(5, 0, 5), new Vector3(5000, 0, 25), ai => ai.ShouldDisableAtDistance = true);
        p.Run.Step(120);
        Assert.True(p.Car.GameObject.ActiveSelf);
        Assert.False(p.Car.Agent!.HasPath);
        Assert.Equal(new Vector3(5, 0, 5), p.Car.Planner!.Position);
        Assert.Equal(0, p.Run.Engine.GetSystem<PlanBudget>().Granted);
    }

    [Theory]
    [InlineData(true, 9.9f, true)]
    [InlineData(true, 10.1f, false)]
    [InlineData(false, 500f, true)]
    public void A_pursuing_car_switches_itself_off_beyond_its_disable_distance(bool shouldDisable, float distance, bool staysOn)
    {
        // Car and taxi share the same z, so the offset in x is exactly their distance.
        using var p = new Pursuit(new Vector3(5, 0, 5), new Vector3(5 + distance, 0, 5), ai => ai.ShouldDisableAtDistance = shouldDisable);
        // Pins the default that the 9.9 and 10.1 cases sit on either side of. The 500 m case shows
        // that the flag, not the distance alone, decides.
        Assert.Equal(10f, p.Car.DisableDistance);
        p.Car.SetTargetAsPlayer();
        p.Run.Step();
        Assert.Equal(staysOn, p.Car.GameObject.ActiveSelf);
        // Switched off, its planning object stays where it is.
        var planner = p.Car.Planner!.Position;
        p.Run.Step(60);
        // Checked only for the switched-off car, since the planner of an active one moves on
        // towards the taxi.
        if (!staysOn) Assert.Equal(planner, p.Car.Planner.Position);
    }

    [Theory]
    [InlineData(10f, false)]
    [InlineData(10.05f, true)]
    public void The_planning_object_is_held_only_when_farther_than_the_break_distance(float lead, bool stopped)
    {
        // A planner that does not walk by itself, placed by hand.
        using var p = new Pursuit(new Vector3(5, 0, 5), new Vector3(25, 0, 25), ai => ai.Speed = 0f);
        p.Car.SetTargetAsPlayer();
        p.Run.Step();
        // Placed after the frame that started the pursuit, so the next frame judges exactly this
        // lead. At 10 the planner is still free and at 10.05 it is held: the limit itself is
        // allowed.
        p.Car.Planner!.Position = new Vector3(5 + lead, 0, 5);
        p.Run.Step();
        Assert.Equal(stopped, p.Car.Agent!.IsStopped);
    }

    [Fact]
    public void The_planning_object_leads_a_standing_car_by_the_break_distance_at_most()
    {
        using var p = new Pursuit(new Vector3(5, 0, 5), new Vector3(25, 0, 25));
        p.Car.SetTargetAsPlayer();
        float most = 0f;
        // 300 frames are 5 s, far more than the planner needs to cover its lead at 8 m/s, so it
        // reaches the limit and is then seen resting there.
        for (int i = 0; i < 300; i++)
        {
            p.Run.Step();
            // The lead is sampled after each frame, so it may overshoot by one frame's travel,
            // 8/60 or about 0.13 m, before the hold takes effect.
            most = MathF.Max(most, Vector3.Distance(p.Car.Transform.Position, p.Car.Planner!.Position));
        }
        // One frame's travel at 8 m/s past the break distance, no more; and it did set off.
        Assert.InRange(most, p.Car.NavMeshAgentBreakDistance, p.Car.NavMeshAgentBreakDistance + 8f / 60f + 0.01f);
        Assert.True(p.Car.Agent!.IsStopped);
    }

    [Fact]
    public void Three_pursuers_share_one_path_search_a_frame_and_replan_as_the_taxi_moves()
    {
        using var p = new Pursuit(new Vector3(5, 0, 5), new Vector3(25, 0, 25), cars: 3);
        foreach (var car in p.Cars) car.SetTargetAsPlayer();
        var budget = p.Run.Engine.GetSystem<PlanBudget>();
        long before = budget.Granted;
        // Three frames for three cars: with one grant a frame, the count rises by exactly three
        // and no car goes without a path.
        p.Run.Step(3);
        // Each car got its first plan, one a frame.
        Assert.Equal(before + 3, budget.Granted);
        Assert.All(p.Cars, c => Assert.True(c.Agent!.HasPath));

        // A taxi that keeps moving is planned for again, but never more than once a frame over all cars.
        long start = budget.Granted;
        for (int i = 0; i < 120; i++)
        {
            // The taxi slides 0.3 m a frame from z = 25 down to 7.3, then jumps back to 25 at
            // frame 60 and repeats.
            p.Taxi.Transform.Position = new Vector3(25, 0, 25 - (i % 60) * 0.3f);
            p.Run.Step();
        }
        long plans = budget.Granted - start;
        // The upper bound is one search for each of the 120 frames; the lower one, two per car on
        // average, shows that plans are renewed at all.
        Assert.InRange(plans, 6, 120);
    }

    [Fact]
    public void A_car_whose_taxi_is_gone_stops_pursuing_and_waits()
    {
        using var p = new Pursuit(new Vector3(5, 0, 5), new Vector3(25, 0, 25));
        p.Car.SetTargetAsPlayer();
        p.Run.Step(10);
        p.Run.Engine.Destroy(p.Taxi);
        p.Run.Step(2);
        Assert.Null(p.Car.CurrentTarget);
        Assert.False(p.Car.IsPursuing);
        Assert.True(p.Car.Agent!.IsStopped);
        Assert.True(p.Car.GameObject.ActiveSelf);
        // Taken after the agent was stopped, so any drift in the next second would show.
        var planner = p.Car.Planner!.Position;
        p.Run.Step(60);
        Assert.Equal(planner, p.Car.Planner.Position);
    }

    [Fact]
    public void The_agent_variant_walks_its_own_object_to_the_taxi_once_it_has_a_target()
    {
        using var run = new TestRun();
        run.LoadScene("Pursuit", _ => { });
        run.Engine.GetSystem<NavigationSystem>().ActiveMesh = NavTestMeshes.RingRoad();
        var taxi = new GameObject("Taxi") { Tag = "Player" };
        taxi.Transform.Position = new Vector3(25, 0, 25);
        run.Engine.Spawn(taxi);
        var obj = new GameObject("PoliceWalker");
        obj.Transform.Position = new Vector3(5, 0, 5);
        var agent = obj.AddComponent<NavMeshAgent>();
        agent.AreaMask = NavAreas.MaskOf(NavAreas.Roads);
        var ai = obj.AddComponent<AIController_NavMesh>();
        run.Engine.Spawn(obj);
        // A second without a target lets the set-up apply its agent settings and shows that the
        // walker does not set off by itself.
        run.Step(60);
        Assert.Equal((8f, 8f, 0f), (agent.Speed, agent.Acceleration, agent.StoppingDistance));
        Assert.Equal(new Vector3(5, 0, 5), obj.Transform.Position);

        ai.SetTargetAsPlayer();
        // The limit is 20 s of frames. The straight line is about 28 m, 3.5 s at 8 m/s, which
        // leaves ample room for the way round the ring.
        Assert.True(run.Host.StepUntil(() => Vector3.Distance(obj.Transform.Position, taxi.Transform.Position) < 0.5f, 60 * 20));
        // It follows a target that moves on.
        taxi.Transform.Position = new Vector3(5, 0, 25);
        Assert.True(run.Host.StepUntil(() => Vector3.Distance(obj.Transform.Position, taxi.Transform.Position) < 0.5f, 60 * 20));
    }
}
