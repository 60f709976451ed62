namespace Curbside.Platform.UI;

/// <summary>An on-screen arrow of an <see cref="ArrowAxes"/>: held with the pointer, it pushes the axis its way.</summary>
public sealed class AxisButton : Selectable
{
    /// <summary>+1 or −1.</summary>
    public int Direction { get; set; } = 1;
}
