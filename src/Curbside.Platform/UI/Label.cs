namespace Curbside.Platform.UI;

/// <summary>A text in its object's rectangle. Font size is in canvas units, so text scales with the window.</summary>
public sealed class Label : Graphic
{
    private string _text = "";

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float FontSize { get; set; } = 32f;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public bool Bold { get; set; }

    /// <summary>A dark drop shadow that keeps text readable over the 3D view.</summary>
    public bool Shadow { get; set; }

    /// <summary>Break lines at spaces to fit the rectangle's width.</summary>
    public bool WordWrap { get; set; }

    /// <summary>Extra space between letters, in canvas units.</summary>
    public float LetterSpacing { get; set; }
}
