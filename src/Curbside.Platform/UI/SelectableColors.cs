/*
 * Holds one tint per selection state and lets For pick among them; Default runs from white to
 * darker greys, with the disabled tint also part transparent at 0.55 alpha.
 */
using Curbside.Platform.Core;

namespace Curbside.Platform.UI;

/// <summary>Tints a selectable multiplies onto its graphic for each state.</summary>
public readonly record struct SelectableColors(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static SelectableColors Default => new(
        Color.White,
        new Color(0.94f, 0.94f, 0.94f, 1f),
        new Color(0.76f, 0.76f, 0.76f, 1f),
        new Color(0.62f, 0.62f, 0.62f, 0.55f));

    /// <summary>
    /// A state without an arm of its own gets Normal.
    /// </summary>
    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}
