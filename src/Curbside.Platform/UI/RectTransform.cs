using System.Numerics;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.UI;

/// <summary>
/// The anchored rectangle of an interface object inside its parent's rectangle. Canvas units, y up.
/// The anchors are fractions of the parent (equal anchors pin a point, different ones stretch); the
/// pivot is a fraction of this rectangle; <see cref="AnchoredPosition"/> places the pivot relative to
/// the anchors' reference point and <see cref="SizeDelta"/> is the size beyond the anchors' span.
/// <see cref="Scale"/> and <see cref="Rotation"/> turn about the pivot and apply to every child (tweens,
/// the steering wheel) without changing the layout.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);
    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>Degrees, counter-clockwise positive.</summary>
    public float Rotation { get; set; }

    /// <summary>The layout computed for the last frame (or the last explicit layout pass).</summary>
    public UINode Node { get; internal set; }

    /// <summary>Whether <see cref="Node"/> holds a computed layout yet.</summary>
    public bool HasLayout { get; internal set; }

    /// <summary>This rectangle in its parent's layout space, from the last layout pass.</summary>
    public UIRect Rect => Node.Rect;

    /// <summary>Pins both anchors to one point of the parent.</summary>
    public RectTransform Anchor(float x, float y)
    {
        AnchorMin = AnchorMax = new Vector2(x, y);
        return this;
    }

    /// <summary>Stretches over the parent with margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Lays this rectangle out inside a parent rectangle (both in the same space).</summary>
    public UIRect Compute(UIRect parent)
    {
        var aMin = parent.PointAt(AnchorMin);
        var aMax = parent.PointAt(AnchorMax);
        var span = aMax - aMin;
        var size = span + SizeDelta;
        var pivotPos = aMin + span * Pivot + AnchoredPosition;
        var min = pivotPos - size * Pivot;
        return new UIRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The transform about the pivot of <paramref name="rect"/>.</summary>
    internal Matrix3x2 LocalMatrix(UIRect rect)
    {
        if (Scale == Vector2.One && Rotation == 0f) return Matrix3x2.Identity;
        var pivot = rect.PointAt(Pivot);
        return Matrix3x2.CreateTranslation(-pivot)
             * Matrix3x2.CreateScale(Scale)
             * Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f)
             * Matrix3x2.CreateTranslation(pivot);
    }
}
