using System.Numerics;
using Curbside.Platform.Navigation;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Autopilot;

/// <summary>
/// How the bot drives into and out of a service point: the bay (the trigger box of the fuel station or car wash) is
/// long along the way in, and the pumps or the wash's walls stand beside it, so the taxi lines up on the bay's axis
/// before it goes in, and backs straight out along it afterwards instead of turning round among the pumps.
/// </summary>
public sealed class ServiceBay
{
    /// <summary>Where on the bay's axis the bot lines up (metres out from the bay's centre) before it drives in.</summary>
    public const float LineUpDistance = 11f;

    /// <summary>A second point on the axis, nearer in, so the last stretch is straight.</summary>
    public const float StraightInDistance = 7f;

    /// <summary>How close to a line-up point counts as there.</summary>
    public const float ReachedDistance = 2.5f;

    /// <summary>How far out from the bay's centre it backs (to the line-up point) before it turns for the road.</summary>
    public const float BackOutToDistance = LineUpDistance;

    /// <summary>How far past the bay's centre the taxi may be and still be in it (the lot ends a few metres on).</summary>
    public const float BeyondDepth = 8f;

    /// <summary>How far from the bay the taxi may be and still count as in or at it.</summary>
    public const float AtBayDistance = 14f;

    private ServiceBay(Transform trigger, Vector3 outward)
    {
        Trigger = trigger;
        Outward = outward;
    }

    public Transform Trigger { get; }

    /// <summary>Flat unit vector from the bay's centre towards the road it opens onto.</summary>
    public Vector3 Outward { get; }

    public Vector3 Centre => Flat(Trigger.Position);

    /// <summary>The bay of a service point's trigger: its long axis, pointing to the side where the road is.</summary>
    public static ServiceBay? Of(GameObject trigger, NavMesh? mesh)
    {
        if (trigger.GetComponent<BoxCollider>() is not { } box) return null;
        var t = trigger.Transform;
        var axis = box.Size.X >= box.Size.Z ? t.Right : t.Forward;
        axis = Flat(axis);
        if (axis.LengthSquared() < 1e-6f) return null;
        axis = Vector3.Normalize(axis);
        var centre = Flat(t.Position);
        // The lot opens onto a road on one side only; the other side ends at the back of the lot.
        float reach = LineUpDistance + 8f;
        bool plusIsRoad = mesh is not null && Driving.RoadSensors.OnRoad(mesh, centre + axis * reach);
        bool minusIsRoad = mesh is not null && Driving.RoadSensors.OnRoad(mesh, centre - axis * reach);
        var outward = plusIsRoad == minusIsRoad ? axis : plusIsRoad ? axis : -axis;
        return new ServiceBay(trigger.Transform, outward);
    }

    /// <summary>How far out from the bay's centre along its axis a position is (negative: beyond the centre).</summary>
    public float DepthOut(Vector3 position) => Vector3.Dot(Flat(position) - Centre, Outward);

    /// <summary>Distance of a position from the bay's axis.</summary>
    public float OffAxis(Vector3 position)
    {
        var d = Flat(position) - Centre;
        return (d - Outward * Vector3.Dot(d, Outward)).Length();
    }

    /// <summary>Whether the taxi is in the bay's lane, inside the line-up point (it then has to back out to leave).</summary>
    public bool IsIn(Vector3 position)
    {
        float depth = DepthOut(position);
        return depth < BackOutToDistance - 0.5f && depth > -BeyondDepth && OffAxis(position) < 2.5f;
    }

    /// <summary>
    /// The point to drive at next on the way into the bay: the line-up point, then the point nearer in, then the bay
    /// itself, each once the taxi is on the axis beyond the one before.
    /// </summary>
    public Vector3 NextWaypoint(Vector3 position)
    {
        float depth = DepthOut(position), off = OffAxis(position);
        var lineUp = Centre + Outward * LineUpDistance;
        var straight = Centre + Outward * StraightInDistance;
        if (off < 1.2f && depth < StraightInDistance + ReachedDistance) return Centre;
        if (off < ReachedDistance && depth < LineUpDistance + ReachedDistance) return straight;
        return lineUp;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
