using System.Numerics;

namespace Curbside.Game.Content.City;

/// <summary>A zebra crossing over a road next to a junction; <see cref="EndA"/> and <see cref="EndB"/> are on the pavements either side.</summary>
public sealed class CityCrossing
{
    public int Id { get; init; }
    public int RoadId { get; init; }
    public int JunctionId { get; init; }
    /// <summary>The striped area on the carriageway.</summary>
    public CityRect Rect { get; init; }
    public RoadAxis RoadAxis { get; init; }
    public Vector3 EndA { get; init; }
    public Vector3 EndB { get; init; }
}
