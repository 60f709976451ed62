using System.Numerics;
using Curbside.Game.Traffic;
using Curbside.Platform.Navigation;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Police;

/// <summary>
/// Plans a police car's pursuit with a navigation agent on a separate planning object that it makes for itself:
/// each frame the agent heads for the target and is held still whenever it is more than
/// <see cref="NavMeshAgentBreakDistance"/> from the police car, so it leads the car by about that much at most;
/// whatever drives the car follows the planning object. Optionally the car switches itself off when it is farther
/// than <see cref="DisableDistance"/> from its target. Paths are planned on a budget shared by all police cars
/// (<see cref="PlanBudget"/>): again when the target has moved on or some time has passed, not every frame.
/// </summary>
public sealed class AIController : Component
{
    public bool ShouldDisableAtDistance;
    public float DisableDistance = 10f;
    public float Speed = 8f;
    public float AngularSpeed = 120f;
    public float Acceleration = 24f;
    public float StoppingDistance;
    public float Radius = 0.9f;
    public float Height = 1f;
    public float NavMeshAgentBreakDistance = 10f;

    /// <summary>Navigation areas the planning agent may use (the city's police keep to "Roads").</summary>
    public int AreaMask = NavAreas.AllAreas;

    /// <summary>Seconds between two plans towards a target that keeps moving.</summary>
    public float ReplanInterval = 0.5f;

    /// <summary>A target that has moved this far from the last planned goal is planned for again at once, metres.</summary>
    public float ReplanDistance = 8f;

    /// <summary>How far off the masked areas the target may be and still be planned for (a taxi at the kerb), metres.</summary>
    public const float TargetSnapDistance = 15f;

    private Transform? Target;
    private NavMeshAgent? NAgent;
    private PlanBudget? _budget;
    private int _section = -1;
    private Vector3 _plannedFor;
    private double _plannedAt = double.NegativeInfinity;

    /// <summary>What is pursued, once <see cref="SetTargetAsPlayer"/> was called.</summary>
    public Transform? CurrentTarget => Target;

    /// <summary>The agent on the planning object (made at set-up).</summary>
    public NavMeshAgent? Agent => NAgent;

    /// <summary>The planning object the police car follows.</summary>
    public Transform? Planner => NAgent?.Transform;

    /// <summary>True while the car has a target and its object is active.</summary>
    public bool IsPursuing => Target is not null && GameObject.ActiveInHierarchy;

    protected override void Awake()
    {
        var planner = new GameObject(Name + "_Planner");
        planner.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        var agent = planner.AddComponent<NavMeshAgent>();
        agent.AreaMask = AreaMask;
        agent.Speed = Speed;
        agent.AngularSpeed = AngularSpeed;
        agent.Acceleration = Acceleration;
        agent.StoppingDistance = StoppingDistance;
        agent.Radius = Radius;
        agent.Height = Height;
        agent.DestinationSnapDistance = TargetSnapDistance;
        NAgent = agent;
        Run.Spawn(planner);
        _budget = Run.GetSystem<PlanBudget>();
        _section = Run.Profiler.Section("Navigation");
    }

    /// <summary>Puts the police car and its planning object at a new place at rest (a car sent in from elsewhere).</summary>
    public void MoveTo(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        if (GetComponent<Curbside.Platform.Physics.Rigidbody>() is { } rb)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        if (NAgent is { } agent)
        {
            agent.Transform.SetPositionAndRotation(position, rotation);
            agent.Warp(position);
        }
        _plannedAt = double.NegativeInfinity;
    }

    /// <summary>Pursue the taxi (the scene object tagged "Player"); scene events call this.</summary>
    public void SetTargetAsPlayer()
    {
        Target = FindWithTag(PlayerTracker.PlayerTag)?.Transform;
    }

    protected override void Update()
    {
        var target = Target;
        if (target is null || NAgent is null) return;
        if (target.GameObject.IsDestroyed)
        {
            // The taxi was taken away (a reload, a respawn): the pursuit waits for the next call.
            Target = null;
            NAgent.IsStopped = true;
            return;
        }
        var pos = Transform.Position;
        var goal = target.Position;
        if (ShouldDisableAtDistance && Vector3.Distance(pos, goal) > DisableDistance)
        {
            Run.Log.Info($"{Name} gives up the pursuit {Vector3.Distance(pos, goal):0} m from the taxi and switches off");
            GameObject.SetActive(false);
            Run.GetSystem<PoliceCounters>().SwitchedOff++;
        }
        if (NeedsPlan(goal) && _budget!.TryTake(Time.FrameCount))
        {
            var mark = Run.Profiler.Begin();
            NAgent.SetDestination(goal);
            Run.Profiler.End(_section, mark);
            _plannedFor = goal;
            _plannedAt = Time.ScaledTime;
        }
        NAgent.IsStopped = Vector3.Distance(pos, NAgent.Transform.Position) > NavMeshAgentBreakDistance;
        // Switched off this frame: its planning object waits where it is.
        if (!GameObject.ActiveSelf) NAgent.IsStopped = true;
    }

    private bool NeedsPlan(Vector3 goal)
    {
        if (!NAgent!.HasPath) return true;
        if (Vector3.DistanceSquared(goal, _plannedFor) > ReplanDistance * ReplanDistance) return true;
        return Time.ScaledTime - _plannedAt >= ReplanInterval && Vector3.DistanceSquared(goal, _plannedFor) > 0.25f;
    }

    protected override void OnDisable()
    {
        if (NAgent is { IsDestroyed: false } agent) agent.IsStopped = true;
    }
}
