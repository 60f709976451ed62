using Curbside.Platform.Input;

namespace Curbside.Platform.UI;

/// <summary>
/// A push button: a press and release on it calls <see cref="OnClick"/> while it is interactable.
/// A key (and a pad button) can press it too; the key is shown on the button as a small key cap.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    /// <summary>Plain C# event raised with <see cref="OnClick"/>.</summary>
    public event Action<Button>? Clicked;

    public Key? Shortcut { get; set; }
    public PadButton? PadShortcut { get; set; }

    /// <summary>Whether the interface draws the shortcut on the button.</summary>
    public bool ShowShortcut { get; set; } = true;

    /// <summary>The text of the key cap; the key's short name unless set.</summary>
    public string? ShortcutLabel { get; set; }

    /// <summary>What the key cap shows, or null when nothing is shown.</summary>
    public string? ShortcutText =>
        !ShowShortcut ? null
        : ShortcutLabel ?? (Shortcut is { } k ? KeyNames.Of(k) : PadShortcut is { } p ? KeyNames.Of(p) : null);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        Press();
    }

    /// <summary>Clicks the button from code, as the player would (nothing happens when not interactable).</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        var engine = Engine;
        Action<Exception>? report = engine is null ? null : ex => engine.ReportException(ex, $"click of button '{Name}'");
        OnClick.Invoke(report);
        try
        {
            Clicked?.Invoke(this);
        }
        catch (Exception ex) when (engine is not null)
        {
            engine.ReportException(ex, $"click of button '{Name}'");
        }
    }
}
