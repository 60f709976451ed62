using Curbside.Platform.Scenes;

namespace Curbside.Game.Hud;

/// <summary>A hint object that, unless told otherwise, hides itself as soon as it first becomes active.</summary>
public sealed class ToolTip : Component
{
    public bool m_disableOnStart = true;

    protected override void Start()
    {
        if (m_disableOnStart) GameObject.SetActive(false);
    }
}
