using Curbside.Platform.UI;

namespace Curbside.Game.Hud;

/// <summary>
/// Writes a whole number into a text only when it changes, with an optional prefix ("LEVEL 3"), so a panel that
/// refreshes every frame makes no garbage.
/// </summary>
public sealed class LevelFigures
{
    private readonly Label? _label;
    private readonly string _prefix;
    private long _shown = long.MinValue;

    public LevelFigures(Label? label, string prefix = "")
    {
        _label = label;
        _prefix = prefix;
    }

    public void Show(long value)
    {
        if (_label is null || value == _shown) return;
        _shown = value;
        _label.Text = _prefix + value;
    }

    public void ShowText(string text)
    {
        if (_label is null) return;
        _shown = long.MinValue;
        _label.Text = text;
    }
}
