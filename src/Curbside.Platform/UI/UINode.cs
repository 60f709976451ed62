using System.Numerics;

namespace Curbside.Platform.UI;

/// <summary>
/// The laid-out state of one interface object this frame: its rectangle in its parent's layout space,
/// the transform from that space to canvas space (scale and rotation about pivots up the tree), and the
/// alpha and interaction flags inherited from canvas groups.
/// </summary>
public readonly struct UINode
{
    public UINode(Canvas canvas, UIRect rect, Matrix3x2 toCanvas, float alpha, bool interactable, bool blocksRaycasts)
    {
        Canvas = canvas;
        Rect = rect;
        ToCanvas = toCanvas;
        Alpha = alpha;
        Interactable = interactable;
        BlocksRaycasts = blocksRaycasts;
    }

    public Canvas Canvas { get; }
    public UIRect Rect { get; }
    public Matrix3x2 ToCanvas { get; }
    public float Alpha { get; }
    public bool Interactable { get; }
    public bool BlocksRaycasts { get; }

    /// <summary>Size factor from tweens and scales up the tree (used to size text).</summary>
    public float Scale => MathF.Sqrt(MathF.Abs(ToCanvas.GetDeterminant()));

    /// <summary>Rotation in degrees (counter-clockwise) from the tree.</summary>
    public float RotationDegrees => MathF.Atan2(ToCanvas.M12, ToCanvas.M11) * 180f / MathF.PI;

    public bool IsAxisAligned => MathF.Abs(ToCanvas.M12) < 1e-5f && MathF.Abs(ToCanvas.M21) < 1e-5f;

    /// <summary>The rectangle's bounds in canvas units after scale (exact when <see cref="IsAxisAligned"/>).</summary>
    public UIRect CanvasRect
    {
        get
        {
            var a = Vector2.Transform(Rect.Min, ToCanvas);
            var b = Vector2.Transform(Rect.Max, ToCanvas);
            var c = Vector2.Transform(new Vector2(Rect.X, Rect.YMax), ToCanvas);
            var d = Vector2.Transform(new Vector2(Rect.XMax, Rect.Y), ToCanvas);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return new UIRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>The rectangle's centre in canvas units.</summary>
    public Vector2 CanvasCenter => Vector2.Transform(Rect.Center, ToCanvas);

    /// <summary>Whether a canvas point lies inside the (possibly rotated) rectangle.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(ToCanvas, out var inv)) return false;
        return Rect.Contains(Vector2.Transform(canvasPoint, inv));
    }

    /// <summary>A canvas point in this node's layout space.</summary>
    public Vector2 ToLocal(Vector2 canvasPoint) =>
        Matrix3x2.Invert(ToCanvas, out var inv) ? Vector2.Transform(canvasPoint, inv) : canvasPoint;
}
