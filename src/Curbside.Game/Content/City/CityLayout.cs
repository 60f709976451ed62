namespace Curbside.Game.Content.City;

/// <summary>
/// The whole city as plain data, made by <see cref="CityGenerator"/> from a seed: the street grid (junctions,
/// roads, crossings), blocks with buildings and parks, trees, street lights, the two service lots, the places
/// where clients are picked up and let out, spawn points, the traffic lane graph, the pedestrian ways and the
/// polygons of the navigation mesh. Positions are metres, y up, the roads at height 0.
/// </summary>
public sealed class CityLayout
{
    public const float LaneWidth = 3.5f;
    public const float PavementWidth = 3f;
    public const float KerbHeight = 0.15f;
    /// <summary>Gap between a junction's edge and the zebra crossing.</summary>
    public const float CrossingOffset = 1f;
    public const float CrossingWidth = 4f;
    /// <summary>Distance of the stop line from the junction's edge.</summary>
    public const float StopLineOffset = 6f;
    public const string RoadsArea = "Roads";
    public const string WalkableArea = "Walkable";

    public int Seed { get; init; }

    /// <summary>Everything built, outskirts included.</summary>
    public CityRect Bounds { get; init; }

    /// <summary>The street grid, from the centre lines of the outer roads.</summary>
    public CityRect GridBounds { get; init; }

    /// <summary>x of each north-south grid line and its road width; z of each east-west line and its width.</summary>
    public float[] ColumnX { get; init; } = Array.Empty<float>();
    public float[] ColumnWidth { get; init; } = Array.Empty<float>();
    public float[] RowZ { get; init; } = Array.Empty<float>();
    public float[] RowWidth { get; init; } = Array.Empty<float>();

    public List<CityJunction> Junctions { get; } = new();
    public List<CityRoad> Roads { get; } = new();
    public List<CityCrossing> Crossings { get; } = new();
    public List<CityBlock> Blocks { get; } = new();
    public List<CityBuilding> Buildings { get; } = new();
    public List<CityTree> Trees { get; } = new();
    public List<StreetLight> StreetLights { get; } = new();
    public List<ServiceLot> ServiceLots { get; } = new();
    public List<RoadsidePlace> PickupPlaces { get; } = new();
    public List<RoadsidePlace> DropOffPlaces { get; } = new();
    public List<SpawnPoint> SpawnPoints { get; } = new();
    public LaneGraph Lanes { get; } = new();
    public WalkGraph Walkways { get; } = new();
    public List<CityNavPolygon> NavPolygons { get; } = new();

    public ServiceLot FuelStation => ServiceLots.First(s => s.Kind == ServiceKind.FuelStation);
    public ServiceLot CarWash => ServiceLots.First(s => s.Kind == ServiceKind.CarWash);
}
