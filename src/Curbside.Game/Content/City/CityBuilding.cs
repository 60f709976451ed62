using Curbside.Platform.Core;

namespace Curbside.Game.Content.City;

/// <summary>A building: a box on its footprint, with floors of windows.</summary>
public sealed class CityBuilding
{
    public int Id { get; init; }
    public int BlockId { get; init; }
    public CityRect Footprint { get; init; }
    public float Height { get; init; }
    public Color Color { get; init; }
    public Color WindowColor { get; init; }
    public float FloorHeight { get; init; } = 3.2f;
}
