using System.Numerics;

namespace Curbside.Game.Content.City;

/// <summary>
/// A place at the roadside where a client waits or is let out: <see cref="Position"/> on the pavement by the
/// kerb, facing the road, and the spot on the kerb-side lane beside it where the taxi stops, with its heading.
/// </summary>
public sealed class RoadsidePlace
{
    public int Id { get; init; }
    public string Name { get; init; } = "";
    public int RoadId { get; init; }
    public int LaneId { get; init; }
    public Vector3 Position { get; init; }
    /// <summary>Yaw (degrees) of someone standing here looking at the road.</summary>
    public float Facing { get; init; }
    public Vector3 StopPosition { get; init; }
    /// <summary>Yaw (degrees) of the taxi stopped beside the place.</summary>
    public float StopHeading { get; init; }
    /// <summary>A spot further onto the pavement where a client walks after getting out.</summary>
    public Vector3 WalkAwayPosition { get; init; }
}
