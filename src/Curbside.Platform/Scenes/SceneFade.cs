using Curbside.Platform.Core;

namespace Curbside.Platform.Scenes;

/// <summary>
/// The scene fader: covers the screen in a colour, loads a scene while covered, then clears.
/// The speed factor is in covers per real second, so speed 2 takes half a second each way.
/// </summary>
public sealed class SceneFade
{
    public Color Color { get; internal set; } = Color.Black;

    /// <summary>Cover opacity 0..1; the window draws a full-screen rectangle at this alpha.</summary>
    public float Alpha { get; internal set; }

    public bool IsActive => Phase != FadePhase.Idle;
    internal FadePhase Phase { get; set; }
    internal float Speed { get; set; } = 1f;
    internal string? TargetScene { get; set; }

    internal enum FadePhase { Idle, Covering, Clearing }
}
