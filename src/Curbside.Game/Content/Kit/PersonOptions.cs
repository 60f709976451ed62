using Curbside.Platform.Core;

namespace Curbside.Game.Content.Kit;

/// <summary>A person's look. Colours left null are drawn from the builder's palettes.</summary>
public sealed record PersonOptions
{
    public PersonGender Gender { get; init; } = PersonGender.Male;
    public PersonBodyType Body { get; init; } = PersonBodyType.Average;
    public Color? Skin { get; init; }
    public Color? Shirt { get; init; }
    public Color? Legs { get; init; }
    public Color? Hair { get; init; }

    /// <summary>Long hair (the usual for female models).</summary>
    public bool? LongHair { get; init; }

    /// <summary>A skirt instead of trousers (female models only).</summary>
    public bool? Skirt { get; init; }

    /// <summary>Root object name; null uses the gender ("Male" / "Female"), which the game reads as the voice kind.</summary>
    public string? Name { get; init; }
}
