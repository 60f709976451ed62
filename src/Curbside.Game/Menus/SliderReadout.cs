using Curbside.Platform.Scenes;
using Curbside.Platform.UI;

namespace Curbside.Game.Menus;

/// <summary>Shows a slider's value as a number with its unit beside it (updated only when the value changes).</summary>
public sealed class SliderReadout : Component
{
    private Slider? _slider;
    private Label? _label;
    private string _unit = "";
    private float _shown = float.NaN;

    public void Bind(Slider slider, Label label, string unit)
    {
        _slider = slider;
        _label = label;
        _unit = unit;
    }

    protected override void Update()
    {
        if (_slider is null || _label is null || _slider.Value == _shown) return;
        _shown = _slider.Value;
        _label.Text = _shown.ToString(_slider.MaxValue - _slider.MinValue >= 4f ? "0.0" : "0.00", System.Globalization.CultureInfo.InvariantCulture) + _unit;
    }
}
