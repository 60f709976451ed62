/*
 * Flips its state on a left click while interactable and shows it through the graphic's alpha and
 * the caption's colour. Every state change goes through Set, which asks the group whether
 * switching off is allowed, has it switch the others off, then redraws and notifies.
 */
using Curbside.Platform.Input;

namespace Curbside.Platform.UI;

/// <summary>An on/off switch; in a <see cref="ToggleGroup"/> at most one of the group is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Shown while on (a check mark, a highlight).</summary>
    public Graphic? OnGraphic { get; set; }

    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>A caption recoloured with the state, so it reads on both the on and the off look.</summary>
    public Label? Caption { get; set; }

    public Core.Color CaptionOnColor { get; set; } = UITheme.TextDark;
    public Core.Color CaptionOffColor { get; set; } = UITheme.Text;

    public Key? Shortcut { get; set; }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
            // Joining while already on switches off whichever other member was on.
            if (_isOn) _group?.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>
    /// Silences only this toggle's event; others the group switches off still raise theirs.
    /// </summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    internal void Set(bool value, bool notify)
    {
        if (_isOn == value) { UpdateGraphic(); return; }
        // The active toggle of a group that forbids switching off stays on when clicked again.
        // ToggleGroup lifts AllowSwitchOff while switching others off, or this check could refuse
        // it.
        if (!value && _group is { AllowSwitchOff: false } g && g.ActiveToggle == this) { UpdateGraphic(); return; }
        _isOn = value;
        // Runs before this toggle's own event, so listeners find the others already off.
        if (value) _group?.NotifyOn(this);
        UpdateGraphic();
        if (notify)
        {
            var engine = Engine;
            OnValueChanged.Invoke(value, engine is null ? null : ex => engine.ReportException(ex, $"toggle '{Name}'"));
        }
    }

    private void UpdateGraphic()
    {
        if (OnGraphic is { } g) g.SetAlpha(_isOn ? 1f : 0f);
        if (Caption is { } c) c.Color = _isOn ? CaptionOnColor : CaptionOffColor;
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateGraphic();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        IsOn = !_isOn;
    }
}
