using Curbside.Platform.Core;

namespace Curbside.Game.Content.Kit;

/// <summary>What car to build: its shape, paint and taxi dress.</summary>
public sealed record CarOptions
{
    public CarStyle Style { get; init; } = CarStyle.Sedan;

    /// <summary>Paint colour; null picks the style's usual colour (taxi yellow for a taxi, white for police).</summary>
    public Color? Paint { get; init; }

    /// <summary>Roof sign lamp and black checker band on the doors.</summary>
    public bool Taxi { get; init; }

    /// <summary>
    /// Fewer draw calls for background traffic: the doors are part of the body (no door pivots) and only the
    /// head and brake lamps can be switched; the other lamps are painted on.
    /// </summary>
    public bool Simplified { get; init; }

    /// <summary>Name of the root object.</summary>
    public string Name { get; init; } = "Car";

    /// <summary>Name of the body-collider child (the player's taxi uses "PlayerCarBody", which trigger volumes look for).</summary>
    public string BodyName { get; init; } = "Body";

    /// <summary>The player's yellow taxi.</summary>
    public static CarOptions YellowTaxi => new() { Style = CarStyle.Sedan, Taxi = true, Name = "Taxi" };
}
