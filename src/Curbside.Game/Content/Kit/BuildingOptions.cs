using Curbside.Platform.Core;

namespace Curbside.Game.Content.Kit;

/// <summary>
/// One box building: footprint <see cref="Width"/> (x) by <see cref="Depth"/> (z) centred on the origin, standing on
/// the ground, <see cref="Height"/> tall without roof details. Sizes snap to whole 3-metre window bays.
/// </summary>
public sealed record BuildingOptions
{
    public float Width { get; init; } = 12f;
    public float Depth { get; init; } = 12f;
    public float Height { get; init; } = 18f;
    public Color? Wall { get; init; }

    /// <summary>A shop on the ground floor with glass, a coloured fascia and an awning on the front (+z).</summary>
    public bool ShopFront { get; init; } = true;

    /// <summary>Picks the window pattern, roof details and shop colours.</summary>
    public int Seed { get; init; } = 1;

    public string Name { get; init; } = "Building";
}
