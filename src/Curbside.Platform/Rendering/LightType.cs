namespace Curbside.Platform.Rendering;

/// <summary>How a light shines.</summary>
public enum LightType
{
    /// <summary>Parallel rays along the object's forward axis from far away: the sun.</summary>
    Directional,
    /// <summary>A cone from the object's position along its forward axis, fading out with distance: headlights.</summary>
    Spot,
}
