/*
 * Turns keys and pad buttons into short labels by running each enum value through a switch once,
 * at class initialization, and keeping the results in two arrays. The public lookups index those
 * arrays and build text only for values outside them. Labels don't identify a key: both Shift keys
 * give "Shift".
 */
namespace Curbside.Platform.Input;

/// <summary>Short names of keys and pad buttons as shown on the on-screen buttons ("Space", "Esc", "W").</summary>
public static class KeyNames
{
    /// <summary>
    /// Filled in Enum.GetValues order but indexed by numeric value, so the two agree only while Key
    /// runs from 0 without gaps or duplicates.
    /// </summary>
    private static readonly string[] KeyCache = Enum.GetValues<Key>().Select(Name).ToArray();
    private static readonly string[] PadCache = Enum.GetValues<PadButton>().Select(Name).ToArray();

    /// <summary>The key's short name (cached: buttons ask every frame).</summary>
    public static string Of(Key key) => (uint)key < (uint)KeyCache.Length ? KeyCache[(int)key] : key.ToString();

    /// <summary>
    /// The uint cast turns a negative value into a huge one, so one comparison rejects both ends.
    /// </summary>
    public static string Of(PadButton button) => (uint)button < (uint)PadCache.Length ? PadCache[(int)button] : button.ToString();

    /// <summary>
    /// Range arms count from their first member and need consecutive values: F10 lies 9 past F1,
    /// giving "F" + 10.
    /// </summary>
    private static string Name(Key key) => key switch
    {
        >= Key.A and <= Key.Z => ((char)('A' + (key - Key.A))).ToString(),
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        >= Key.F1 and <= Key.F12 => "F" + (1 + (key - Key.F1)),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num" + (key - Key.Keypad0),
        Key.Escape => "Esc",
        Key.Enter or Key.KeypadEnter => "Enter",
        Key.Backspace => "Bksp",
        Key.Delete => "Del",
        Key.Insert => "Ins",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        Key.Up => "\u2191",
        Key.Down => "\u2193",
        Key.Left => "\u2190",
        Key.Right => "\u2192",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        Key.Minus or Key.KeypadMinus => "-",
        Key.Equal => "=",
        Key.KeypadPlus => "+",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Grave => "`",
        _ => key.ToString(),
    };

    /// <summary>
    /// Buttons without an arm here show their enum member name.
    /// </summary>
    private static string Name(PadButton button) => button switch
    {
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftStick => "LS",
        PadButton.RightStick => "RS",
        PadButton.DpadUp => "D\u2191",
        PadButton.DpadDown => "D\u2193",
        PadButton.DpadLeft => "D\u2190",
        PadButton.DpadRight => "D\u2192",
        _ => button.ToString(),
    };
}
