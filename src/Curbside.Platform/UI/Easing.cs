/*
 * Turns linear progress into eased progress by clamping t to 0..1 and applying the chosen curve's
 * formula; an ease without its own case stays linear.
 */
namespace Curbside.Platform.UI;

/// <summary>Evaluates a <see cref="TweenEase"/> curve for t in 0..1.</summary>
public static class Easing
{
    public static float Evaluate(TweenEase ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case TweenEase.EaseOutCubic:
                return 1f - MathF.Pow(1f - t, 3f);
            case TweenEase.EaseInOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case TweenEase.EaseOutBack:
                const float c1 = 1.70158f, c3 = c1 + 1f;
                // Overshoots 1 before settling there: t = 0.5 already gives about 1.088.
                return 1f + c3 * MathF.Pow(t - 1f, 3f) + c1 * MathF.Pow(t - 1f, 2f);
            default:
                return t;
        }
    }
}
