using System.Numerics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.UI;

/// <summary>
/// The minimap on screen: shows its camera's render target in the image on the same object and places the
/// scene's <see cref="MinimapMarker"/> icons over it, pinning those that ask for it to the border.
/// A view whose image is a circle (corner radius of half its size) clamps to the circle.
/// </summary>
public sealed class MinimapView : Component
{
    private Image? _image;

    /// <summary>The camera drawing the map (orthographic, looking down).</summary>
    public Camera? Camera { get; set; }

    /// <summary>Distance of pinned icons from the edge, in canvas units.</summary>
    public float BorderInset { get; set; } = 18f;

    /// <summary>An icon at the map's centre for the player (drawn as an arrow by the interface).</summary>
    public bool ShowPlayerArrow { get; set; } = true;

    public Core.Color PlayerArrowColor { get; set; } = new(1f, 1f, 1f, 1f);

    /// <summary>The object whose heading the centre arrow shows (the player's vehicle); none draws it pointing up.</summary>
    public Transform? Player { get; set; }

    protected internal override void Awake()
    {
        _image = GetComponent<Image>();
        Refresh();
    }

    protected internal override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (_image is not null && Camera?.TargetTexture is { } rt) _image.RenderTexture = rt;
    }

    /// <summary>Whether the view is drawn as a circle.</summary>
    public bool IsRound =>
        _image is { } img && GetComponent<RectTransform>() is { HasLayout: true } rt
        && img.CornerRadius * 2f >= MathF.Min(rt.Rect.Width, rt.Rect.Height) - 0.5f;

    /// <summary>
    /// Where a marker's icon goes, in this view's layout space (the same space as its rectangle), and
    /// whether it is pinned to the border. False when the icon is not shown.
    /// </summary>
    public bool TryPlace(MinimapMarker marker, out Vector2 position, out bool pinned)
    {
        position = default;
        pinned = false;
        if (!marker.Visible || Camera is not { } cam || GetComponent<RectTransform>() is not { HasLayout: true } rt) return false;
        var r = rt.Rect;
        if (r.Width <= 0f || r.Height <= 0f) return false;
        if (!TryNormalized(cam, marker.WorldPosition, r.Width / r.Height, out var n)) return false;

        var half = new Vector2(r.Width, r.Height) * 0.5f;
        var inset = new Vector2(
            half.X > 0f ? Math.Clamp(BorderInset / half.X, 0f, 1f) : 0f,
            half.Y > 0f ? Math.Clamp(BorderInset / half.Y, 0f, 1f) : 0f);
        bool round = IsRound;
        bool outside = round ? n.Length() > 1f - inset.X : MathF.Abs(n.X) > 1f - inset.X || MathF.Abs(n.Y) > 1f - inset.Y;
        if (outside)
        {
            bool beyond = round ? n.Length() > 1f : MathF.Abs(n.X) > 1f || MathF.Abs(n.Y) > 1f;
            if (beyond && !marker.PinToBorder) return false;
            if (round)
            {
                float len = n.Length();
                if (len > 1e-6f) n *= (1f - inset.X) / len;
            }
            else
            {
                float k = MathF.Max(MathF.Abs(n.X) / (1f - inset.X), MathF.Abs(n.Y) / (1f - inset.Y));
                if (k > 1e-6f) n /= k;
            }
            pinned = beyond;
        }
        position = r.Center + n * half;
        return true;
    }

    /// <summary>A world point in the camera's view as (−1..1, −1..1) from the centre, x right, y up.</summary>
    public static bool TryNormalized(Camera cam, Vector3 world, float aspect, out Vector2 normalized)
    {
        var local = cam.Transform.InverseTransformPoint(world);
        float halfH, halfW;
        if (cam.Orthographic)
        {
            halfH = MathF.Max(1e-4f, cam.OrthographicSize);
        }
        else
        {
            float depth = MathF.Max(1e-3f, local.Z);
            halfH = depth * MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f);
        }
        halfW = halfH * aspect;
        normalized = new Vector2(local.X / halfW, local.Y / halfH);
        return float.IsFinite(normalized.X) && float.IsFinite(normalized.Y);
    }
}
