using System.Numerics;

namespace Curbside.Game.Content.City;

/// <summary>
/// A two-way road between two neighbouring junctions. <see cref="Start"/> and <see cref="End"/> are on its
/// centre line at the edges of junction A and B; A is the one with the lower coordinate, so the road's
/// forward direction is +x or +z. Traffic keeps right: lanes heading forward lie on the right of the centre line.
/// </summary>
public sealed class CityRoad
{
    public int Id { get; init; }
    public string Name { get; init; } = "";
    public RoadAxis Axis { get; init; }
    public int JunctionA { get; init; }
    public int JunctionB { get; init; }
    public Vector3 Start { get; init; }
    public Vector3 End { get; init; }
    /// <summary>The carriageway, kerb to kerb.</summary>
    public CityRect Rect { get; init; }
    public float Width { get; init; }
    public int LanesPerDirection { get; init; }
    public bool IsAvenue { get; init; }
    /// <summary>Speed limit in km/h.</summary>
    public float SpeedLimit { get; init; }

    public Vector3 Forward => Axis == RoadAxis.AlongX ? Vector3.UnitX : Vector3.UnitZ;
    public float Length => Vector3.Distance(Start, End);

    /// <summary>The point at distance <paramref name="along"/> from <see cref="Start"/>, moved sideways (positive to the right of forward).</summary>
    public Vector3 PointAt(float along, float right) => Start + Forward * along + CitySides.RightOf(Forward) * right;
}
