namespace Curbside.Platform.UI;

/// <summary>Curves for interface animations.</summary>
public enum TweenEase
{
    Linear,
    EaseOutCubic,
    EaseInOutCubic,
    /// <summary>Overshoots a little and settles: panels that pop open.</summary>
    EaseOutBack,
}
