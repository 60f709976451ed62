namespace Curbside.Platform.Input;

/// <summary>Gamepad buttons, named by their position on an Xbox-style pad.</summary>
public enum PadButton
{
    A = 0,
    B,
    X,
    Y,
    Start,
    Back,
    LeftShoulder,
    RightShoulder,
    LeftStick,
    RightStick,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}
