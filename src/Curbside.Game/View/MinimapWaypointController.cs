using System.Numerics;
using Curbside.Platform.Navigation;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Game.View;

/// <summary>
/// The route on the minimap: an agent riding with the taxi plans a road path to the goal every frame, and the
/// path's corners feed the route line. A goal off the road is routed to its nearest "Roads" point.
/// </summary>
public sealed class MinimapWaypointController : Component
{
    public const string RoadsArea = "Roads";

    /// <summary>Corners of the last planned path, shared by every route (the game has one).</summary>
    public static Vector3[] path = Array.Empty<Vector3>();

    public Transform? target;
    public NavMeshAgent? agent;

    private LineRenderer? lr;
    private bool PathCreated;
    private Vector3[] _corners = new Vector3[64];

    public bool LastRequestAccepted => PathCreated;

    protected override void Start() => lr = GetComponentInChildren<LineRenderer>();

    protected override void OnEnable()
    {
        agent ??= GetComponent<NavMeshAgent>();
        if (Transform.Parent is { } parent) agent?.Warp(parent.Position);
    }

    protected override void Update()
    {
        if (target is null)
        {
            if (lr is not null) lr.PositionCount = 0;
            return;
        }
        if (Transform.Parent is { } parent) Transform.Position = parent.Position;
        if (agent is null) return;

        PathCreated = agent.SetDestination(target.Position);
        if (!PathCreated)
        {
            var nav = Run.GetSystem<NavigationSystem>();
            int mask = 1 << (nav.GetAreaFromName(RoadsArea) % 32);
            var goal = nav.SamplePosition(target.Position, 1000000f, mask, out var hit) ? hit.Position : target.Position;
            agent.SetDestination(goal);
        }

        int count = agent.PathCornerCount;
        if (_corners.Length < count) _corners = new Vector3[count * 2];
        count = agent.GetPathCorners(_corners);
        if (path.Length != count) path = new Vector3[count];
        Array.Copy(_corners, path, count);
        if (lr is not null)
        {
            lr.PositionCount = count;
            for (int i = 0; i < count; i++) lr.SetPosition(i, _corners[i]);
        }
    }
}
