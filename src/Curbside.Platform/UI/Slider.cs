/*
 * Turns a press or drag into a fraction of the rectangle's length, then into a value, and shows
 * that value by moving the anchors of the fill and handle. Pointer input goes through
 * NormalizedValue and Value to SetValueCore, where every write to the stored value is made finite,
 * clamped, drawn and, if it changed, announced. Changing either bound runs the stored value
 * through the same path.
 */
using System.Numerics;
using Curbside.Platform.Input;

namespace Curbside.Platform.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill and a handle and,
/// while interactable, set by pressing or dragging along its rectangle. Setting <see cref="Value"/> to a
/// different value calls <see cref="OnValueChanged"/>; <see cref="SetValueWithoutNotify"/> does not.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;

    /// <summary>The fill, stretched from the start to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>The handle, anchored at the value.</summary>
    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public bool WholeNumbers { get; set; }

    public UIEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _min;
        // Re-clamps the current value, so with a maximum of 10 and a value of 2, raising the
        // minimum to 5 moves the value to 5 and notifies.
        set { _min = Finite(value, 0f); SetValueCore(_value, notify: true); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = Finite(value, 1f); SetValueCore(_value, notify: true); }
    }

    public float Value
    {
        get => _value;
        set => SetValueCore(value, notify: true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        // An empty range reads as 0, which avoids dividing by zero.
        get => _max > _min ? (_value - _min) / (_max - _min) : 0f;
        set => Value = _min + (_max - _min) * Math.Clamp(Finite(value, 0f), 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => SetValueCore(value, notify: false);

    private void SetValueCore(float value, bool notify)
    {
        // The bounds are put in order because Math.Clamp throws when its minimum exceeds its
        // maximum, as can happen between setting one bound and the other.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float v = Math.Clamp(Finite(value, lo), lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        // Stored and drawn before the event, so listeners that read the slider see the new state.
        _value = v;
        UpdateVisuals();
        if (changed && notify)
        {
            // With an engine, a failing listener is reported and the rest still run; without one,
            // its exception reaches whoever set the value.
            var engine = Engine;
            OnValueChanged.Invoke(v, engine is null ? null : ex => engine.ReportException(ex, $"value change of slider '{Name}'"));
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    /// <summary>Moves the fill and the handle to the value.</summary>
    public void UpdateVisuals()
    {
        float f = Math.Clamp(NormalizedValue, 0f, 1f);
        bool vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        bool reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect is { } fill)
        {
            // A reversed fill grows from the far end: at a fraction of 0.25 it spans 0.75 to 1.
            float a = reversed ? 1f - f : 0f, b = reversed ? 1f : f;
            fill.AnchorMin = vertical ? new Vector2(0f, a) : new Vector2(a, 0f);
            fill.AnchorMax = vertical ? new Vector2(1f, b) : new Vector2(b, 1f);
        }
        if (HandleRect is { } handle)
        {
            float p = reversed ? 1f - f : f;
            handle.AnchorMin = vertical ? new Vector2(0f, p) : new Vector2(p, 0f);
            handle.AnchorMax = vertical ? new Vector2(1f, p) : new Vector2(p, 1f);
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == PointerButton.Left) SetFromPointer(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) SetFromPointer(eventData.Position);
    }

    private void SetFromPointer(Vector2 canvasPoint)
    {
        // The node is filled in by the layout walk, so a press before the first layout is ignored.
        if (!IsInteractable() || GetComponent<RectTransform>() is not { HasLayout: true } rt) return;
        var local = rt.Node.ToLocal(canvasPoint);
        var r = rt.Node.Rect;
        bool vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        float f = vertical
            ? (r.Height > 0f ? (local.Y - r.Y) / r.Height : 0f)
            : (r.Width > 0f ? (local.X - r.X) / r.Width : 0f);
        f = Math.Clamp(f, 0f, 1f);
        // Mirrors UpdateVisuals: a press 0.2 along a right-to-left slider means 0.8.
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) f = 1f - f;
        NormalizedValue = f;
    }

    /// <summary>
    /// Needed before clamping, since Math.Clamp passes NaN through.
    /// </summary>
    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;
}
