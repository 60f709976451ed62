using System.Numerics;
using Curbside.Platform.Navigation;
using Curbside.Platform.Physics;
using Curbside.Platform.Vehicles;

namespace Curbside.Game.Driving;

/// <summary>
/// What a driver sees round its car: the nearest car or person ahead (three rays from the front bumper), the room
/// left before the kerb or a wall in the direction it is moving (for the moves of a turn in the road), and whether a
/// point lies on the road. Uses the physics world's line tests and the navigation mesh's "Roads" area.
/// </summary>
public sealed class RoadSensors
{
    /// <summary>Height above the car's origin the rays run at: over the kerbs, under nothing that matters.</summary>
    private const float RayHeight = 0.6f;

    /// <summary>Steps of the walk along the ground when looking for the road's edge.</summary>
    private const float EdgeStep = 0.5f;

    /// <summary>A sample farther than this from the road (flat) is off it.</summary>
    private const float OnRoadTolerance = 0.1f;

    private static readonly int RoadsMask = NavAreas.MaskOf(NavAreas.Roads);

    /// <summary>How far from a car off the road it looks for the road, and the cosine under which a move heads away from it.</summary>
    private const float OffRoadSearch = 20f;
    private const float AwayFromRoadDot = -0.2f;

    /// <summary>Cosine beyond which a body faces the way the car is going, so it is coming the other way.</summary>
    private const float OncomingDot = -0.5f;

    /// <summary>
    /// Room (metres, besides the car's own half width) between the line the car steers along and the middle of an
    /// oncoming car for that car to be in its own lane: a car's half width and a little over for the swing of the nose.
    /// </summary>
    public const float OncomingClearance = 1.4f;

    /// <summary>What the last <see cref="Room"/> found nearest: "kerb", "wall" or the name of what stands there.</summary>
    public string RoomLimit { get; private set; } = "";

    /// <summary>The thing the last <see cref="ObstacleAhead"/> saw nearest, or null.</summary>
    public Rigidbody? NearestBody { get; private set; }

    /// <summary>
    /// Distance from the front bumper to the nearest body on the way to <paramref name="aim"/> within
    /// <paramref name="length"/> (infinity when none): rays along the nose and along the line to the aim point, which
    /// differ in a turn, so a car crossing the junction the taxi turns into is seen. Static colliders count only when
    /// <paramref name="staticToo"/> is set; <paramref name="ignored"/> never counts. Nor does a car coming the other
    /// way clear of the line to the aim point: halfway round a corner the nose points across the road into the
    /// other lane, and a car waiting there (for the turning car, often) is no reason to stop the turn where it
    /// blocks both.
    /// </summary>
    public float ObstacleAhead(VehicleController car, Vector3 aim, float length, float spread, bool staticToo, Rigidbody? ignored)
    {
        NearestBody = null;
        var physics = car.Engine?.FindSystem<PhysicsWorld>();
        if (physics is null) return float.PositiveInfinity;
        var t = car.Transform;
        var origin = t.Position + new Vector3(0f, RayHeight + 0.2f, 0f) + t.Forward * (HalfLength(car) + 0.4f);
        var toAim = Flat(aim - origin);
        var aimDir = toAim.LengthSquared() > 1f ? Vector3.Normalize(toAim) : Flat(t.Forward);
        var toAimFromMiddle = Flat(aim - t.Position);
        var lineDir = toAimFromMiddle.LengthSquared() > 1f ? Vector3.Normalize(toAimFromMiddle) : aimDir;
        float clearOfLine = HalfWidth(car) + OncomingClearance;
        float nearest = float.PositiveInfinity;
        for (int i = -2; i <= 2; i++)
        {
            // -1, 0, 1: a fan along the nose; -2 and 2: along the line to the aim point, either side of it.
            var dir = i is -2 or 2
                ? Vector3.Normalize(aimDir + new Vector3(aimDir.Z, 0f, -aimDir.X) * (spread * MathF.Sign(i)))
                : Vector3.Normalize(t.Forward + t.Right * (spread * i));
            if (!physics.Raycast(origin, dir, length, LayerMask.All, out var hit)) continue;
            var body = hit.Rigidbody;
            // Its own body is in reach of the rays when the nose dips or rises (braking, a kerb, a knock).
            if (body is not null && (body == ignored || body == car.Body)) continue;
            if (body is null && !staticToo) continue;
            if (hit.Distance >= nearest) continue;
            if (body is not null && InOtherLane(body, t.Position, lineDir, clearOfLine)) continue;
            nearest = hit.Distance;
            NearestBody = body;
        }
        return nearest;
    }

    /// <summary>
    /// Whether a body comes the other way with its middle farther than <paramref name="clearance"/> to the side of the
    /// line from <paramref name="from"/> along <paramref name="direction"/> (flat, unit length).
    /// </summary>
    public static bool InOtherLane(Rigidbody body, Vector3 from, Vector3 direction, float clearance)
    {
        var forward = Flat(body.Transform.Forward);
        if (Vector3.Dot(forward, direction) > OncomingDot * forward.Length()) return false;
        var rel = Flat(body.Transform.Position - from);
        float side = rel.X * direction.Z - rel.Z * direction.X;
        return MathF.Abs(side) > clearance;
    }

    /// <summary>
    /// Room (metres) in front of the bumper the car is moving towards (the front when <paramref name="forwards"/>,
    /// else the rear) before the kerb or anything solid, checked at the bumper's middle and at the corner on
    /// <paramref name="side"/> (+1 right, −1 left, 0 both), up to <paramref name="reach"/>.
    /// </summary>
    public float Room(VehicleController car, bool forwards, int side, float reach)
    {
        var t = car.Transform;
        var dir = forwards ? t.Forward : -t.Forward;
        var bumper = t.Position + dir * (HalfLength(car) + 0.1f);
        float halfWidth = (car.Rig?.BodySize.X ?? 1.8f) * 0.5f;
        RoomLimit = "";
        float room = RoomFrom(car, bumper, dir, reach);
        if (side >= 0) room = MathF.Min(room, RoomFrom(car, bumper + t.Right * halfWidth, dir, room));
        if (side <= 0) room = MathF.Min(room, RoomFrom(car, bumper - t.Right * halfWidth, dir, room));
        return room;
    }

    private float RoomFrom(VehicleController car, Vector3 from, Vector3 dir, float reach)
    {
        float room = reach;
        var physics = car.Engine?.FindSystem<PhysicsWorld>();
        if (physics is not null && physics.Raycast(from + new Vector3(0f, RayHeight, 0f), dir, reach, LayerMask.All, out var hit)
            && hit.Rigidbody != car.Body && hit.Distance < room)
        {
            room = hit.Distance;
            RoomLimit = hit.GameObject.Name;
        }
        // The kerb: walk along the ground until the road ends. A car already off the road (knocked onto a
        // pavement, in a lot) is not held back by a road it is not on, but it moves only back towards one: turning
        // round where it lies takes it along the pavement, between walls and posts, for as long as the moves last.
        var mesh = car.Engine?.FindSystem<NavigationSystem>()?.ActiveMesh;
        if (mesh is null) return room;
        var position = car.Transform.Position;
        if (!IsOnRoad(mesh, position))
        {
            if (!mesh.SamplePosition(position, OffRoadSearch, RoadsMask, out var road)) return room;
            var toRoad = Flat(road.Position - position);
            if (toRoad.LengthSquared() > 1e-4f && Vector3.Dot(Vector3.Normalize(toRoad), Flat(dir)) < AwayFromRoadDot)
            {
                RoomLimit = "away from the road";
                return 0f;
            }
            return room;
        }
        if (!IsOnRoad(mesh, from))
        {
            RoomLimit = "kerb";
            return 0f;
        }
        for (float d = EdgeStep; d < room; d += EdgeStep)
            if (!IsOnRoad(mesh, from + dir * d))
            {
                RoomLimit = "kerb";
                return d - EdgeStep;
            }
        return room;
    }

    private NavMesh? _lookupMesh;
    private int _lastRoad = -1;

    /// <summary>
    /// Whether a point (taken flat) lies on the road, as <see cref="OnRoad"/> says, remembering the stretch of road it
    /// was last found on: a driver asks about points a step apart, nearly always on that stretch or the one beside it,
    /// so most answers cost a point-in-polygon test instead of a search of the mesh.
    /// </summary>
    public bool IsOnRoad(NavMesh mesh, Vector3 point)
    {
        if (mesh != _lookupMesh)
        {
            _lookupMesh = mesh;
            _lastRoad = -1;
        }
        int last = _lastRoad;
        if (last >= 0)
        {
            if (mesh.ContainsXZ(last, point.X, point.Z)) return true;
            for (int k = mesh.GetNeighborCount(last) - 1; k >= 0; k--)
            {
                int next = mesh.GetNeighbor(last, k);
                if (mesh.GetPolygonArea(next) != NavAreas.Roads || !mesh.ContainsXZ(next, point.X, point.Z)) continue;
                _lastRoad = next;
                return true;
            }
        }
        if (!mesh.SamplePosition(point, 1f, RoadsMask, out var hit)) return false;
        if (Flat(hit.Position - point).LengthSquared() >= OnRoadTolerance * OnRoadTolerance) return false;
        _lastRoad = hit.Polygon;
        return true;
    }

    /// <summary>Whether a point (taken flat) lies on the road.</summary>
    public static bool OnRoad(NavMesh mesh, Vector3 point) =>
        mesh.SamplePosition(point, 1f, RoadsMask, out var hit)
        && Flat(hit.Position - point).LengthSquared() < OnRoadTolerance * OnRoadTolerance;

    public static float HalfLength(VehicleController car) => (car.Rig?.BodySize.Z ?? 4.4f) * 0.5f;

    public static float HalfWidth(VehicleController car) => (car.Rig?.BodySize.X ?? 1.8f) * 0.5f;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
