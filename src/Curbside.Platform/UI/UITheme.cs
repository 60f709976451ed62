/*
 * Supplies fixed colours and sizes and holds no state: each colour property builds its value on
 * every read, while the sizes are compile-time constants.
 */
using Curbside.Platform.Core;

namespace Curbside.Platform.UI;

/// <summary>The palette and sizes of the game's interface, so every screen looks of a piece.</summary>
public static class UITheme
{
    public static Color Panel => new(0.07f, 0.08f, 0.11f, 0.88f);
    public static Color PanelLight => new(0.15f, 0.17f, 0.22f, 0.92f);
    /// <summary>
    /// Mostly transparent white, so it lightens what lies behind; ordinary alpha blending over
    /// black gives 0.14 grey.
    /// </summary>
    public static Color Track => new(1f, 1f, 1f, 0.14f);
    /// <summary>
    /// WidgetArt also paints this into the steering wheel's top marker, in a texture it caches.
    /// </summary>
    public static Color Accent => new(1f, 0.78f, 0.12f, 1f);
    public static Color AccentDark => new(0.86f, 0.58f, 0.02f, 1f);
    public static Color Text => new(0.97f, 0.97f, 0.98f, 1f);
    public static Color TextDark => new(0.09f, 0.09f, 0.11f, 1f);
    public static Color Muted => new(0.68f, 0.71f, 0.78f, 1f);
    public static Color Good => new(0.22f, 0.85f, 0.45f, 1f);
    public static Color Bad => new(0.95f, 0.27f, 0.25f, 1f);
    public static Color Info => new(0.25f, 0.6f, 1f, 1f);
    public static Color Secondary => new(0.24f, 0.27f, 0.34f, 1f);

    /// <summary>
    /// Constants are copied into assemblies that use them, so rebuild those after changing a size.
    /// </summary>
    public const float Radius = 18f;
    public const float ButtonRadius = 14f;
    public const float TitleSize = 54f;
    public const float BodySize = 30f;
    public const float SmallSize = 22f;
}
