namespace Curbside.Game.Content.City;

/// <summary>Knobs of the city generator; the defaults make the game's city.</summary>
public sealed class CityGeneratorOptions
{
    /// <summary>The street grid spans at least this much each way (metres).</summary>
    public float MinSize { get; init; } = 1000f;
    public float MinBlockSpacing { get; init; } = 78f;
    public float MaxBlockSpacing { get; init; } = 135f;
    public int AvenuesEachWay { get; init; } = 2;
    /// <summary>Road pieces left out so that two blocks join into one (a park).</summary>
    public int JoinedBlocks { get; init; } = 2;
    public int ParkCount { get; init; } = 2;
    public int PickupCount { get; init; } = 24;
    public int DropOffCount { get; init; } = 44;
    /// <summary>Every pickup gets at least this many drop-offs 250 to 400 m away.</summary>
    public int DropOffsInRange { get; init; } = 4;
    public int SpawnCount { get; init; } = 16;
    /// <summary>Depth of the strip of buildings round the grid.</summary>
    public float OutskirtsDepth { get; init; } = 36f;
    public float StreetLightSpacing { get; init; } = 48f;
}
