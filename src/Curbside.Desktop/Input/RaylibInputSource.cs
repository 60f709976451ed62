/*
 * Fills an input snapshot from Raylib's current state, translating Raylib's keys, buttons and axes
 * into the game's own through two fixed tables. Poll does the work in order: window size, keys,
 * mouse, then gamepad if one is connected. The only state carried from one poll to the next is
 * which mouse buttons were last seen down, and that is what tells a very short tap from the end of
 * a normal click.
 */
using Curbside.Platform.Input;
using Raylib_cs;
using RlPad = Raylib_cs.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;

namespace Curbside.Desktop.Input;

/// <summary>
/// Reads the window's keyboard, mouse and the first gamepad through Raylib once a frame.
/// A key tapped and released between two frames still counts as down for one frame.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    /// <summary>
    /// Built once, then walked in full on every poll; a key missing from it never reaches the game.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeyMap();

    /// <summary>
    /// Face buttons are paired by position, so A is the bottom one and Y the top one whatever is
    /// printed on the pad.
    /// </summary>
    private static readonly (PadButton Pad, RlPad Raylib)[] PadButtons =
    [
        (PadButton.A, RlPad.RightFaceDown),
        (PadButton.B, RlPad.RightFaceRight),
        (PadButton.X, RlPad.RightFaceLeft),
        (PadButton.Y, RlPad.RightFaceUp),
        (PadButton.Start, RlPad.MiddleRight),
        (PadButton.Back, RlPad.MiddleLeft),
        (PadButton.LeftShoulder, RlPad.LeftTrigger1),
        (PadButton.RightShoulder, RlPad.RightTrigger1),
        (PadButton.LeftStick, RlPad.LeftThumb),
        (PadButton.RightStick, RlPad.RightThumb),
        (PadButton.DpadUp, RlPad.LeftFaceUp),
        (PadButton.DpadDown, RlPad.LeftFaceDown),
        (PadButton.DpadLeft, RlPad.LeftFaceLeft),
        (PadButton.DpadRight, RlPad.LeftFaceRight),
    ];

    /// <summary>
    /// Raylib's index of the pad to read, 0 being the first. Poll reads it afresh, so a change
    /// counts from the next poll.
    /// </summary>
    public int Gamepad { get; set; }

    /// <summary>
    /// Whether each button was down at the previous poll, indexed by the PointerButton value, which
    /// must therefore stay below the count.
    /// </summary>
    private readonly bool[] _seenDown = new bool[InputSnapshot.PointerButtonCount];

    /// <summary>
    /// One mouse button. Raylib marks a button released when it went down and up between two frames (a touchpad
    /// tap); a release of a button this source never saw down is reported as a tap, a whole click in one frame.
    /// </summary>
    private void PollButton(InputSnapshot into, PointerButton button, MouseButton raylib)
    {
        // Pressed is asked as well as down, to catch a button that went down this frame but no
        // longer reads as held.
        bool down = Raylib.IsMouseButtonDown(raylib) || Raylib.IsMouseButtonPressed(raylib);
        into.SetPointer(button, down);
        // In a normal click one poll sees the button down and a later one sees it released, so the
        // remembered true blocks the tap. When the press fell between polls the memory is still
        // false, and the release counts as a tap.
        if (!down && !_seenDown[(int)button] && Raylib.IsMouseButtonReleased(raylib)) into.SetPointerTap(button);
        // Must follow the test above; updated earlier, it would be false at every release and each
        // normal click would end with an extra tap.
        _seenDown[(int)button] = down;
    }

    /// <summary>
    /// Meant to run once per drawn frame. Raylib renews its pressed, released and wheel readings in
    /// EndDrawing, so a second poll in the same frame would report the same tap and wheel movement
    /// again.
    /// </summary>
    public void Poll(InputSnapshot into)
    {
        into.WindowWidth = Raylib.GetScreenWidth();
        into.WindowHeight = Raylib.GetScreenHeight();
        // Keys are only ever set to down here; a key that is up gets no write, so the snapshot has
        // to start with it up.
        foreach (var (key, rl) in Keys)
            if (Raylib.IsKeyDown(rl) || Raylib.IsKeyPressed(rl)) into.SetKey(key, true);

        var mouse = Raylib.GetMousePosition();
        into.PointerPosition = mouse;
        into.PointerInside = Raylib.IsCursorOnScreen();
        PollButton(into, PointerButton.Left, MouseButton.Left);
        PollButton(into, PointerButton.Right, MouseButton.Right);
        PollButton(into, PointerButton.Middle, MouseButton.Middle);
        into.Wheel = Raylib.GetMouseWheelMove();

        into.PadConnected = Raylib.IsGamepadAvailable(Gamepad);
        // Without a pad the method ends here and writes no pad buttons or axes.
        if (!into.PadConnected) return;
        foreach (var (pad, rl) in PadButtons)
            if (Raylib.IsGamepadButtonDown(Gamepad, rl)) into.SetPad(pad, true);
        into.SetAxis(PadAxis.LeftX, Raylib.GetGamepadAxisMovement(Gamepad, RlAxis.LeftX));
        // Raylib's sticks report y down; the game's axes are y up.
        into.SetAxis(PadAxis.LeftY, -Raylib.GetGamepadAxisMovement(Gamepad, RlAxis.LeftY));
        into.SetAxis(PadAxis.RightX, Raylib.GetGamepadAxisMovement(Gamepad, RlAxis.RightX));
        // Flipped like the left stick: pushed fully up it reads -1 and is stored as 1.
        into.SetAxis(PadAxis.RightY, -Raylib.GetGamepadAxisMovement(Gamepad, RlAxis.RightY));
        // Triggers run −1 (released) to 1 (pressed).
        into.SetAxis(PadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(Gamepad, RlAxis.LeftTrigger) + 1f) * 0.5f);
        // Maps -1..1 onto 0..1: released gives (-1 + 1) * 0.5 = 0, half way gives 0.5 and fully
        // pressed gives 1.
        into.SetAxis(PadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(Gamepad, RlAxis.RightTrigger) + 1f) * 0.5f);
    }

    /// <summary>
    /// Pairs each game key with its Raylib key, runs of neighbours by loop and the rest by name.
    /// </summary>
    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        // Adding i works only while both enums list the letters in the same unbroken order; the
        // digit, function key and keypad loops below rely on the same thing. For i = 2 this pairs
        // C with C.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        // These keys share no common run in the two enums that a loop here relies on, so each pair
        // is spelled out.
        list.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash), (Key.Grave, KeyboardKey.Grave),
            (Key.KeypadEnter, KeyboardKey.KpEnter), (Key.KeypadPlus, KeyboardKey.KpAdd), (Key.KeypadMinus, KeyboardKey.KpSubtract),
        ]);
        return [.. list];
    }
}
