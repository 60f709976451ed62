using Curbside.Game.Traffic;
using Curbside.Platform.Navigation;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Police;

/// <summary>
/// The simpler pursuer, for a police object that is itself a navigation agent: every frame it sends its own agent to
/// the target's position, so the agent moves the object along the path. A target set when the scene is authored is
/// pursued at once; <see cref="SetTargetAsPlayer"/> makes the taxi the target.
/// </summary>
public sealed class AIController_NavMesh : Component
{
    public float Speed = 8f;
    public float Acceleration = 8f;
    public float StoppingDistance;
    public Transform? Target;

    private NavMeshAgent? NAgent;

    public NavMeshAgent? Agent => NAgent;

    protected override void Awake()
    {
        NAgent = GetComponent<NavMeshAgent>();
        if (NAgent is null) return;
        NAgent.Speed = Speed;
        NAgent.Acceleration = Acceleration;
        NAgent.StoppingDistance = StoppingDistance;
    }

    public void SetTargetAsPlayer() => Target = FindWithTag(PlayerTracker.PlayerTag)?.Transform;

    protected override void Update()
    {
        if (Target is { } target && NAgent is { } agent) agent.SetDestination(target.Position);
    }
}
