using System.Numerics;

namespace Curbside.Game.Content.City;

/// <summary>
/// One lane of one road in one direction, from the edge of the junction it leaves to the edge of the one it
/// enters. Lane 0 runs next to the centre line; the highest index runs by the kerb.
/// </summary>
public sealed class LaneEdge
{
    public int Id { get; init; }
    public int RoadId { get; init; }
    public int FromJunction { get; init; }
    public int ToJunction { get; init; }
    public int Lane { get; init; }
    public int LaneCount { get; init; }
    public Vector3 Start { get; init; }
    public Vector3 End { get; init; }
    /// <summary>Where cars wait before the crossing and the junction.</summary>
    public Vector3 StopPoint { get; init; }
    public Vector3 Direction { get; init; }
    public float Width { get; init; }
    /// <summary>km/h.</summary>
    public float SpeedLimit { get; init; }
    public bool IsKerbSide => Lane == LaneCount - 1;
    public float Length => Vector3.Distance(Start, End);
    /// <summary>Connections leaving the end of this lane.</summary>
    public List<int> Outgoing { get; } = new();
}
