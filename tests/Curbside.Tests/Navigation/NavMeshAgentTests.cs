/*
 * Checks how NavMeshAgent plans, walks, stops and warps on the small ring road, and how
 * NavigationSystem picks the active mesh. Setup builds an engine with one agent limited to roads;
 * a test then sets a destination and steps the host to let the agent move. Planning happens inside
 * SetDestination, so path and distance can be read at once, while position changes as frames run.
 */
using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Hosting;
using Curbside.Platform.Navigation;
using Curbside.Platform.Scenes;

namespace Curbside.Tests.Navigation;

public class NavMeshAgentTests
{
    /// <summary>
    /// The mesh is made active and the agent configured before the object is spawned, so its first
    /// frame already sees both. One step is run before the agent is handed over. The mask leaves
    /// out the pavement, which makes the way round the block the only route between its sides.
    /// </summary>
    private static (Engine Engine, HeadlessHost Host, NavMeshAgent Agent) Setup(Vector3 start, Action<NavMeshAgent>? configure = null)
    {
        var engine = new Engine(new EngineOptions { LogToConsole = false });
        engine.GetSystem<NavigationSystem>().ActiveMesh = NavTestMeshes.RingRoad();
        var obj = new GameObject("Walker");
        obj.Transform.Position = start;
        var agent = obj.AddComponent<NavMeshAgent>();
        agent.AreaMask = NavAreas.MaskOf(NavAreas.Roads);
        configure?.Invoke(agent);
        engine.Spawn(obj);
        var host = new HeadlessHost(engine);
        host.Step();
        return (engine, host, agent);
    }

    /// <summary>
    /// The straight line of 20 m crosses the missing middle square, so the path has to be longer
    /// than that.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void Agent_walks_round_the_block_and_stops_at_its_stopping_distance(float stoppingDistance)
    {
        var (_, host, agent) = Setup(new Vector3(5, 0, 15), a =>
        {
            a.Speed = 6f;
            a.StoppingDistance = stoppingDistance;
        });
        var goal = new Vector3(25, 0, 15);

        Assert.True(agent.SetDestination(goal));
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.True(agent.RemainingDistance > 20f);
        Assert.True(agent.PathCornerCount >= 4); // round two block corners, each cut by the radius

        // Waits for zero velocity as well as the distance, because an agent within range may still
        // be moving.
        bool arrived = host.StepUntil(() => agent.RemainingDistance <= stoppingDistance + 1e-3f && agent.Velocity == Vector3.Zero, 400);
        Assert.True(arrived, $"remaining {agent.RemainingDistance}");
        var at = agent.Transform.Position;
        Assert.InRange(Vector3.Distance(at, goal), stoppingDistance - 0.05f, stoppingDistance + 0.05f);
        if (stoppingDistance == 0f)
        {
            Assert.Equal(0f, agent.RemainingDistance); // exactly: walk-away loops wait for 0
            Assert.Equal(goal, at);
            // Asking again while standing on the goal keeps it at exactly 0.
            Assert.True(agent.SetDestination(goal));
            Assert.Equal(0f, agent.RemainingDistance);
        }
        // It faced its motion on the way: the last leg ran towards +z or -z then east.
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.3f);

        // Compared exactly: an agent that has arrived must not drift or jitter in later frames.
        host.Steps(30);
        Assert.Equal(at, agent.Transform.Position);
    }

    [Fact]
    public void Stopped_agent_holds_its_path_and_resumes()
    {
        var (_, host, agent) = Setup(new Vector3(5, 0, 5));
        Assert.True(agent.SetDestination(new Vector3(25, 0, 5)));
        host.Steps(20);
        agent.IsStopped = true;
        // One frame lets the stop take effect before the position and distance are noted.
        host.Step();
        var held = agent.Transform.Position;
        float remaining = agent.RemainingDistance;
        host.Steps(30);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(remaining, agent.RemainingDistance);
        Assert.True(agent.HasPath);
        agent.IsStopped = false;
        host.Steps(10);
        Assert.True(agent.RemainingDistance < remaining);
    }

    [Fact]
    public void Warp_moves_without_travelling_and_an_outside_move_is_taken_over()
    {
        var (_, host, agent) = Setup(new Vector3(5, 0, 5));
        Assert.True(agent.SetDestination(new Vector3(25, 0, 25)));
        host.Steps(5);

        // The target is 1 m above the road and the agent lands at height 0, so a warp snaps to the
        // mesh. It also drops the path, which brings the remaining distance to 0.
        Assert.True(agent.Warp(new Vector3(25, 1, 6)));
        Assert.Equal(new Vector3(25, 0, 6), agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        // This point is far outside the 30 m ring, so the warp is refused and returns false.
        Assert.False(agent.Warp(new Vector3(200, 0, 200)));

        // Someone else moves the object (a parent, a teleport): the next plan starts there.
        agent.Transform.Position = new Vector3(5, 0, 25);
        Assert.True(agent.SetDestination(new Vector3(15, 0, 25)));
        // The first corner shows where planning began: at the new position, not at the place the
        // agent was warped to.
        Assert.Equal(new Vector3(5, 0, 25), agent.GetPathCorner(0));
        Assert.Equal(10f, agent.RemainingDistance, 3);
    }

    [Fact]
    public void Destination_off_the_mesh_is_refused_without_a_mesh_or_beyond_its_snap_distance()
    {
        var (engine, _, agent) = Setup(new Vector3(5, 0, 5));
        // The block's middle is 5 m from any road: too far for the default 2 m snap.
        Assert.False(agent.SetDestination(new Vector3(15, 0, 15)));
        Assert.False(agent.HasPath);
        // Within reach it is accepted and ends on the road edge.
        Assert.True(agent.SetDestination(new Vector3(15, 0, 11.5f)));
        Assert.Equal(new Vector3(15, 0, 10), agent.Destination);

        engine.GetSystem<NavigationSystem>().ActiveMesh = null;
        Assert.False(agent.SetDestination(new Vector3(25, 0, 5)));
    }

    /// <summary>
    /// The surface enabled last supplies the active mesh. When a scene load removes it, the mesh of
    /// the surface that was kept comes back, and with no surface enabled there is none.
    /// </summary>
    [Fact]
    public void Active_mesh_follows_the_enabled_surfaces_and_survives_a_scene_load_with_its_map()
    {
        var engine = new Engine(new EngineOptions { LogToConsole = false });
        var nav = engine.GetSystem<NavigationSystem>();
        var kept = NavTestMeshes.RingRoad();
        var scenery = NavTestMeshes.RingRoad();
        engine.Scenes.Register("A", b => b.Add(Surface("SceneMesh", scenery)));
        engine.Scenes.Register("B", _ => { });
        var map = Surface("KeptMesh", kept);
        engine.Spawn(map);
        // Without this the map would be destroyed by the first scene load, leaving nothing to fall
        // back to in scene B.
        engine.DontDestroyOnLoad(map);
        Assert.Same(kept, nav.ActiveMesh);

        engine.Scenes.LoadSceneNow("A");
        Assert.Same(scenery, nav.ActiveMesh);
        engine.Scenes.LoadSceneNow("B");
        Assert.Same(kept, nav.ActiveMesh);
        map.SetActive(false);
        Assert.Null(nav.ActiveMesh);
    }

    private static GameObject Surface(string name, NavMesh mesh)
    {
        var obj = new GameObject(name);
        // The mesh is set in the initialiser, so the surface already has it when it joins the
        // object.
        obj.AddComponent(new NavMeshSurface { Mesh = mesh });
        return obj;
    }

    [Fact]
    public void Agent_updates_do_not_allocate()
    {
        // At 0.5 m/s the 110 frames cover less than 1 m of a path of more than 20 m, so the agent
        // is still walking throughout the measurement.
        var (_, host, agent) = Setup(new Vector3(5, 0, 15), a => a.Speed = 0.5f);
        Assert.True(agent.SetDestination(new Vector3(25, 0, 15)));
        var corners = new Vector3[8];
        // Warm-up frames keep one-time allocations out of the count; the corner buffer is created
        // beforehand for the same reason.
        host.Steps(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            agent.GetPathCorners(corners);
            _ = agent.RemainingDistance;
            host.Engine.Tick(1f / 60f);
        }
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        // The limit is about 40 bytes a frame, which forgives a stray allocation. A new Vector3[8]
        // in each frame would come to roughly 12000 bytes and fail.
        Assert.True(used < 4096, $"{used} bytes over 100 frames");
    }
}
