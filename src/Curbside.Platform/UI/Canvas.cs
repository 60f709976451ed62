using System.Numerics;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.UI;

/// <summary>
/// The root of an interface tree. Its children are laid out on a virtual screen of
/// <see cref="ReferenceResolution"/> scaled to the window: <see cref="MatchWidthOrHeight"/> 0 keeps the
/// reference width, 1 the reference height, values between blend the two (on a log scale), so anchored
/// positions and sizes grow and shrink with the window. Canvases draw in ascending <see cref="SortOrder"/>.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);

    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public int SortOrder { get; set; }

    /// <summary>Window pixels per canvas unit, from the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas size in canvas units, from the last layout.</summary>
    public Vector2 Size { get; private set; } = new(1920f, 1080f);

    /// <summary>The window size in pixels the last layout used.</summary>
    public Vector2 WindowSize { get; private set; } = new(1920f, 1080f);

    /// <summary>Fits the canvas to a window size in pixels.</summary>
    public void Resize(int windowWidth, int windowHeight)
    {
        float w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        float rw = float.IsFinite(ReferenceResolution.X) ? Math.Max(1f, ReferenceResolution.X) : 1920f;
        float rh = float.IsFinite(ReferenceResolution.Y) ? Math.Max(1f, ReferenceResolution.Y) : 1080f;
        float match = float.IsFinite(MatchWidthOrHeight) ? Math.Clamp(MatchWidthOrHeight, 0f, 1f) : 0.5f;
        float logW = MathF.Log2(w / rw), logH = MathF.Log2(h / rh);
        ScaleFactor = MathF.Pow(2f, logW + (logH - logW) * match);
        Size = new Vector2(w / ScaleFactor, h / ScaleFactor);
        WindowSize = new Vector2(w, h);
    }

    /// <summary>A window pixel (origin top left, y down) in canvas units (origin bottom left, y up).</summary>
    public Vector2 WindowToCanvas(Vector2 pixel) => new(pixel.X / ScaleFactor, (WindowSize.Y - pixel.Y) / ScaleFactor);

    /// <summary>A canvas point in window pixels.</summary>
    public Vector2 CanvasToWindow(Vector2 point) => new(point.X * ScaleFactor, WindowSize.Y - point.Y * ScaleFactor);

    protected internal override void OnEnable() => Run.GetSystem<UISystem>().Register(this);

    protected internal override void OnDisable() => Engine?.GetSystem<UISystem>().Unregister(this);
}
