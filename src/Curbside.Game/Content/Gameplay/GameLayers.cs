namespace Curbside.Game.Content.Gameplay;

/// <summary>Layers of the driving scene.</summary>
public static class GameLayers
{
    public const int Default = 0;

    /// <summary>Buildings and other tall solids that block the chase camera's view of the taxi.</summary>
    public const int Buildings = 8;

    /// <summary>Drawn only by the minimap camera: the route line and map markers.</summary>
    public const int MinimapOnly = 9;

    /// <summary>Pedestrians and the lamps' light on the street: drawn by the main camera, left off the minimap.</summary>
    public const int OffMinimap = 10;

    /// <summary>Traffic and parked police cars: left off the minimap, and they block the chase camera like buildings.</summary>
    public const int Traffic = 11;

    /// <summary>The limbs of ragdolls: they meet the street and the cars, not each other; left off the minimap.</summary>
    public const int Ragdoll = 12;

    public static int Mask(int layer) => 1 << layer;
}
