namespace Curbside.Platform.Rendering;

/// <summary>How a material is shaded.</summary>
public enum MaterialKind
{
    /// <summary>Lit by the sun and the ambient sky colour.</summary>
    Lit,
    /// <summary>Its colour as it is (lamps, markers, sky).</summary>
    Unlit,
    /// <summary>Lit, blended by its alpha (glass).</summary>
    Transparent,
}
