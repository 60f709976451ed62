namespace Curbside.Platform.UI;

/// <summary>How an image shows a fraction of itself (bars, loading progress, timers).</summary>
public enum FillMethod
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None,
    Horizontal,
    Vertical,
    /// <summary>A pie or ring swept clockwise from the top.</summary>
    Radial,
}
