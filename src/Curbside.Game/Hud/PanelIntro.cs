using Curbside.Platform.Scenes;
using Curbside.Platform.UI;

namespace Curbside.Game.Hud;

/// <summary>Plays a panel card's tween from closed to open each time the panel is shown.</summary>
public sealed class PanelIntro : Component
{
    protected override void OnEnable()
    {
        if (GetComponent<UITween>() is not { } tween) return;
        tween.Snap(false);
        tween.Open();
    }
}
