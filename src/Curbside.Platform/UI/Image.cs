using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;

namespace Curbside.Platform.UI;

/// <summary>
/// A coloured rectangle, rounded rectangle or circle, optionally showing a texture drawn in code or a
/// camera's render target (the minimap), and optionally filled to a fraction (bars, timers).
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Texture2D? Texture { get; set; }

    /// <summary>A camera's target shown live; drawn instead of <see cref="Texture"/> when set.</summary>
    public RenderTexture? RenderTexture { get; set; }

    /// <summary>Texture region shown, as fractions (x, y, width, height) from the top left.</summary>
    public Vector4 UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>Fraction shown, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Fill from the right (horizontal), the top (vertical) or anticlockwise (radial).</summary>
    public bool FillReversed { get; set; }

    /// <summary>Corner radius in canvas units; half the shorter side or more gives a pill or a circle.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Outline drawn inside the edge, in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = new(1f, 1f, 1f, 0.25f);

    /// <summary>A soft shadow under the shape, offset down by this many canvas units; 0 for none.</summary>
    public float ShadowOffset { get; set; }

    /// <summary>Ring thickness for radial fills, in canvas units; 0 draws a filled pie.</summary>
    public float RingThickness { get; set; }

    /// <summary>Keep the texture's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}
