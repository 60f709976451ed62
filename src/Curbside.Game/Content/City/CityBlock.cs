namespace Curbside.Game.Content.City;

/// <summary>
/// A block: everything between the kerbs of the roads round it. Its edge is a raised pavement
/// (<see cref="CityLayout.PavementWidth"/> wide, <see cref="CityLayout.KerbHeight"/> high); the inner part holds
/// buildings or a park. A service lot, if any, is cut out of it at road level.
/// </summary>
public sealed class CityBlock
{
    public int Id { get; init; }
    public BlockKind Kind { get; set; }
    /// <summary>The kerb line all round.</summary>
    public CityRect Rect { get; init; }
    /// <summary>Inside the pavement.</summary>
    public CityRect Inner { get; init; }
    /// <summary>The raised parts (the block minus any service lot), one kerb box each.</summary>
    public List<CityRect> Raised { get; } = new();
    /// <summary>The corners whose kerb turns round a quarter circle (see <see cref="CityKerbs"/>).</summary>
    public List<KerbCorner> RoundedCorners { get; } = new();
    /// <summary>The service lot cut out of the block, if any.</summary>
    public int ServiceLot { get; set; } = -1;
}
