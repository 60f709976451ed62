using Curbside.Platform.Scenes;

namespace Curbside.Platform.UI;

/// <summary>Fades and locks a whole branch of the interface: alpha multiplies down, the flags combine with AND.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>False makes every selectable below non-interactive.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets the pointer pass through this branch.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
