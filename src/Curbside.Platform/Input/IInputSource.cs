namespace Curbside.Platform.Input;

/// <summary>
/// Where input comes from: the window's keyboard, mouse and gamepad, or a script in tests.
/// <see cref="Poll"/> runs once a frame, before any component's per-frame step.
/// </summary>
public interface IInputSource
{
    /// <summary>Writes the devices' current state into <paramref name="into"/> (cleared beforehand).</summary>
    void Poll(InputSnapshot into);
}
