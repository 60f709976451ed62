using System.Numerics;

namespace Curbside.Game.Content.City;

/// <summary>
/// A fuel station or car wash: a lot at road level opening onto a road, with the volume the taxi drives into
/// (<see cref="TriggerCenter"/>, <see cref="TriggerSize"/>) and the parts to model.
/// </summary>
public sealed class ServiceLot
{
    public int Id { get; init; }
    public ServiceKind Kind { get; init; }
    public int BlockId { get; init; }
    /// <summary>The side of the block the lot opens on.</summary>
    public CitySide Side { get; init; }
    public int RoadId { get; init; }
    /// <summary>The whole lot, from the kerb line inwards, at road level.</summary>
    public CityRect Rect { get; init; }
    /// <summary>The part of the lot where the pavement would be (people cross it).</summary>
    public CityRect Driveway { get; init; }
    /// <summary>A point on the road lane in front of the entrance.</summary>
    public Vector3 Entrance { get; init; }
    /// <summary>The heading (yaw, degrees) of a car driving in.</summary>
    public float DriveInHeading { get; init; }
    public Vector3 TriggerCenter { get; init; }
    public Vector3 TriggerSize { get; init; }
    /// <summary>Fuel station: the canopy's footprint. Car wash: the arch's footprint.</summary>
    public CityRect Structure { get; init; }
    public float StructureHeight { get; init; }
    /// <summary>The shop at the back of a fuel station (empty for a car wash).</summary>
    public CityRect Kiosk { get; set; }

    /// <summary>Fuel pumps (fuel station only).</summary>
    public List<Vector3> Pumps { get; } = new();
}
