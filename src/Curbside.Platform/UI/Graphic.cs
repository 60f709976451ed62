using Curbside.Platform.Core;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.UI;

/// <summary>Something the interface draws in its object's rectangle: an image or a text.</summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;

    /// <summary>The authored colour, alpha included. Game code sets this; buttons tint on top of it.</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether the pointer hits this graphic. An invisible fader or a label should not block clicks.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplier a selectable applies for its hover, press and disabled looks.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The colour to draw: authored colour times tint times the inherited alpha.</summary>
    public Color DrawColor(float inheritedAlpha) => new(
        _color.R * Tint.R, _color.G * Tint.G, _color.B * Tint.B, _color.A * Tint.A * inheritedAlpha);

    /// <summary>Sets only the alpha of <see cref="Color"/>, keeping red, green and blue.</summary>
    public void SetAlpha(float alpha) => _color = _color with { A = alpha };
}
