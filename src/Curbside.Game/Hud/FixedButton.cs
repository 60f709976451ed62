using Curbside.Platform.Input;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;

namespace Curbside.Game.Hud;

/// <summary>A control that keeps a pressed flag and shows it: its image is bright while held and dimmed once let go.</summary>
public sealed class FixedButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool Pressed;
    public Image? ButtonImage;

    protected override void Awake() => ButtonImage = GetComponent<Image>();

    public void OnPointerDown(PointerEventData eventData)
    {
        Pressed = true;
        ButtonImage?.SetAlpha(0.9f);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        Pressed = false;
        ButtonImage?.SetAlpha(0.4f);
    }
}
