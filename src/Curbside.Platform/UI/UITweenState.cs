using System.Numerics;

namespace Curbside.Platform.UI;

/// <summary>One end of a <see cref="UITween"/>: anchored position, scale and alpha.</summary>
public readonly record struct UITweenState(Vector2 Position, Vector2 Scale, float Alpha = 1f)
{
    public static UITweenState Lerp(UITweenState a, UITweenState b, float t) => new(
        a.Position + (b.Position - a.Position) * t,
        a.Scale + (b.Scale - a.Scale) * t,
        a.Alpha + (b.Alpha - a.Alpha) * t);
}
