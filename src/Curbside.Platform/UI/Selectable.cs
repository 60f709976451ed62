using Curbside.Platform.Scenes;

namespace Curbside.Platform.UI;

/// <summary>
/// Base of the widgets the player presses: tracks hover and press, knows whether it may be used
/// (its own flag and every canvas group above it), and tints its target graphic for the current state.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _hovered;
    private bool _pressed;

    /// <summary>Whether the player can use it. A non-interactable widget still blocks the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted for the state; the image on the same object unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public SelectableColors Colors { get; set; } = SelectableColors.Default;

    public bool IsHovered => _hovered;

    /// <summary>Held down by the pointer (keys not counted).</summary>
    public bool IsPointerHeld => _pressed;

    /// <summary>Held by the pointer or by a key.</summary>
    public bool IsPressed => (_pressed || HeldByKey) && IsInteractable();

    /// <summary>Set while a key bound to this widget is held (shows the pressed look).</summary>
    public bool HeldByKey { get; internal set; }

    /// <summary>Holds the visible keyboard and pad focus (<see cref="FocusNavigator"/>); the interface draws a ring round it.</summary>
    public bool IsFocused { get; internal set; }

    public SelectionState State =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPressed ? SelectionState.Pressed
        : _hovered || IsFocused ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Its own flag and every canvas group above it allow interaction.</summary>
    public bool IsInteractable()
    {
        if (!Interactable) return false;
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Interactable: false }) return false;
        return true;
    }

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Image>() ?? (Graphic?)GetComponent<Graphic>();
    }

    protected internal override void OnDisable()
    {
        _hovered = false;
        _pressed = false;
        HeldByKey = false;
        IsFocused = false;
        ApplyTint();
    }

    protected internal override void LateUpdate() => ApplyTint();

    /// <summary>Puts the state's tint on the target graphic now.</summary>
    public void ApplyTint()
    {
        if (TargetGraphic is { } g) g.Tint = Colors.For(State);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => _hovered = true;
    public virtual void OnPointerExit(PointerEventData eventData) => _hovered = false;
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button == Input.PointerButton.Left) _pressed = true;
    }
    public virtual void OnPointerUp(PointerEventData eventData) => _pressed = false;
}
