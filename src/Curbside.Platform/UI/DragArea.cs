using System.Numerics;
using Curbside.Platform.Input;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.UI;

/// <summary>
/// A touch area for turning the camera: an (invisible) image over the 3D view that reports whether it is
/// pressed and how far the pointer dragged this frame. Buttons above it take the pointer first. The pad's
/// right stick drags it too. <see cref="Delta"/> is in window pixels with y up (dragging up is positive).
/// </summary>
public sealed class DragArea : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    private Vector2 _pointerDelta;
    private int _deltaFrame = -1;
    private bool _pointerHeld;

    /// <summary>Pixels per second a fully deflected right stick drags.</summary>
    public float PadSpeed { get; set; } = 900f;

    public bool UsePadStick { get; set; } = true;

    /// <summary>Also accept drags with the right mouse button.</summary>
    public bool AcceptRightButton { get; set; } = true;

    public bool IsPressed => _pointerHeld || PadVector() != Vector2.Zero;

    /// <summary>Drag this frame in window pixels, x right and y up.</summary>
    public Vector2 Delta
    {
        get
        {
            var d = Engine?.FindSystem<InputState>() is { } input && _deltaFrame == input.Frame ? _pointerDelta : Vector2.Zero;
            return d + PadVector() * PadSpeed * (Engine?.Time.UnscaledDeltaTime ?? 0f);
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.FromKey) return;
        if (eventData.Button == PointerButton.Left || (AcceptRightButton && eventData.Button == PointerButton.Right)) _pointerHeld = true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!eventData.FromKey) _pointerHeld = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_pointerHeld || Engine?.FindSystem<InputState>() is not { } input) return;
        if (_deltaFrame != input.Frame) _pointerDelta = Vector2.Zero;
        _pointerDelta += eventData.ScreenDelta;
        _deltaFrame = input.Frame;
    }

    protected internal override void OnDisable()
    {
        _pointerHeld = false;
        _pointerDelta = Vector2.Zero;
    }

    private Vector2 PadVector()
    {
        if (!UsePadStick || Engine is not { } e || !IsActiveAndEnabled) return Vector2.Zero;
        var input = e.FindSystem<InputState>();
        if (input is null) return Vector2.Zero;
        return new Vector2(input.Axis(PadAxis.RightX), input.Axis(PadAxis.RightY));
    }
}
