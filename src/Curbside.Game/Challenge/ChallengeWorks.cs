using System.Numerics;
using Curbside.Game.Content.City;
using Curbside.Game.Content.Kit;
using Curbside.Platform.Core;
using Curbside.Platform.Navigation;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Challenge;

/// <summary>
/// Road works on a challenge level's route: the kerb lane the route takes half way to the drop-off is fenced off
/// with barrier boards and cones over one solid "Obstacle" collider, so the taxi must pull out round it into the next
/// lane of the avenue.
/// </summary>
public static class ChallengeWorks
{
    public const string Name = "ChallengeWorks";

    /// <summary>Length of the fenced stretch, metres.</summary>
    public const float Length = 10f;

    /// <summary>Shares of the route, nearest the middle first, where the works may stand.</summary>
    private static readonly float[] RouteShares = [0.5f, 0.45f, 0.55f, 0.4f, 0.6f, 0.35f, 0.65f, 0.3f, 0.7f, 0.25f, 0.75f, 0.2f, 0.8f];

    /// <summary>The works between two places, or null (with nothing built) when no stretch of lane suits.</summary>
    public static GameObject? Build(CityLayout layout, NavMesh mesh, Vector3 from, Vector3 to)
    {
        var path = new NavMeshPath();
        if (!mesh.CalculatePath(from, to, NavAreas.MaskOf(NavAreas.Roads), path) || path.CornerCount < 2) return null;
        foreach (float share in RouteShares)
        {
            var (point, heading) = AlongPath(path, share * path.Length);
            if (FindStretch(layout, point, heading) is { } stretch) return Fence(stretch.Lane, stretch.Along);
        }
        return null;
    }

    /// <summary>The point a distance along the path, and the direction the path runs there.</summary>
    private static (Vector3 Point, Vector3 Heading) AlongPath(NavMeshPath path, float distance)
    {
        for (int i = 1; i < path.CornerCount; i++)
        {
            var a = path.GetCorner(i - 1);
            var b = path.GetCorner(i);
            float leg = Vector3.Distance(a, b);
            if (distance <= leg && leg > 1e-3f) return (Vector3.Lerp(a, b, distance / leg), (b - a) / leg);
            distance -= leg;
        }
        var last = path.GetCorner(path.CornerCount - 1);
        return (last, Vector3.Normalize(last - path.GetCorner(path.CornerCount - 2)));
    }

    /// <summary>
    /// A kerb lane running the route's way at that point, with room for the works clear of its junctions, on a road
    /// with another lane the same way: there the works narrow the road without closing the lane the route needs, and
    /// traffic and the taxi pass them without pulling out into the oncoming lane.
    /// </summary>
    private static (LaneEdge Lane, float Along)? FindStretch(CityLayout layout, Vector3 point, Vector3 heading)
    {
        foreach (var lane in layout.Lanes.Lanes)
        {
            if (!lane.IsKerbSide || lane.LaneCount < 2 || Vector3.Dot(lane.Direction, heading) < 0.9f) continue;
            var toPoint = point - lane.Start;
            float along = Vector3.Dot(toPoint, lane.Direction);
            float aside = (toPoint - lane.Direction * along).Length();
            // Near enough to be the lane the route uses, and far enough from both ends to leave the junctions free.
            if (aside > lane.Width * 1.5f || along < Length + 8f || along > lane.Length - Length - 8f) continue;
            return (lane, along);
        }
        return null;
    }

    private static GameObject Fence(LaneEdge lane, float along)
    {
        var root = new GameObject(Name);
        var dir = lane.Direction;
        var centre = lane.Start + dir * along;
        float yaw = MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg;
        root.Transform.SetPositionAndRotation(centre, MathUtil.FromEuler(0f, yaw, 0f));

        // One solid collider for the whole fence: what the taxi hits is the works, not a loose cone. It is scenery,
        // not a body: road users queue behind bodies, and a queue standing in the kerb lane behind works that nobody
        // passes jams the avenue for good.
        var body = new GameObject("Fence", root) { Tag = CityBuilder.ObstacleTag };
        body.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        body.AddComponent<BoxCollider>().Size = new Vector3(lane.Width - 0.6f, 1f, Length);

        // Boards across the lane at both ends, cones down the side the traffic passes on.
        foreach (float end in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var board = PropBuilder.Build(PropKind.Barrier, "Board");
            board.Transform.SetParent(root.Transform, worldPositionStays: false);
            board.Transform.LocalPosition = new Vector3(0f, 0f, end * Length * 0.5f);
        }
        float side = -(lane.Width * 0.5f - 0.4f);
        for (float z = -Length * 0.5f + 1f; z <= Length * 0.5f - 1f + 1e-3f; z += 1.6f)
        {
            var cone = PropBuilder.Build(PropKind.TrafficCone, "Cone");
            cone.Transform.SetParent(root.Transform, worldPositionStays: false);
            cone.Transform.LocalPosition = new Vector3(side, 0f, z);
            var mirror = PropBuilder.Build(PropKind.TrafficCone, "Cone");
            mirror.Transform.SetParent(root.Transform, worldPositionStays: false);
            mirror.Transform.LocalPosition = new Vector3(-side, 0f, z);
        }
        return root;
    }
}
