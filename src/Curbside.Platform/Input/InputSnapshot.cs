using System.Numerics;

namespace Curbside.Platform.Input;

/// <summary>The state of every device at one instant, written by an input source.</summary>
public sealed class InputSnapshot
{
    public static readonly int KeyCount = Enum.GetValues<Key>().Length;
    public static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;
    public static readonly int PadAxisCount = Enum.GetValues<PadAxis>().Length;
    public const int PointerButtonCount = 3;

    public bool[] KeysDown { get; } = new bool[KeyCount];
    public bool[] PointerDown { get; } = new bool[PointerButtonCount];

    /// <summary>
    /// Buttons pressed and released again since the last poll, so never seen down (a touchpad's tap): they count
    /// as pressed and released in the same frame.
    /// </summary>
    public bool[] PointerTapped { get; } = new bool[PointerButtonCount];
    public bool[] PadDown { get; } = new bool[PadButtonCount];
    public float[] PadAxes { get; } = new float[PadAxisCount];

    /// <summary>Pointer position in window pixels, origin top left, y down.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Whether the pointer is over the window (a mouse outside it hovers nothing).</summary>
    public bool PointerInside { get; set; } = true;

    /// <summary>Wheel movement since the last poll, in notches (positive away from the user).</summary>
    public float Wheel { get; set; }

    public bool PadConnected { get; set; }

    /// <summary>Size of the surface the pointer moves on, in pixels.</summary>
    public int WindowWidth { get; set; } = 1920;
    public int WindowHeight { get; set; } = 1080;

    public void SetKey(Key key, bool down)
    {
        if ((uint)key < (uint)KeyCount) KeysDown[(int)key] = down;
    }

    public void SetPointer(PointerButton button, bool down)
    {
        if ((uint)button < PointerButtonCount) PointerDown[(int)button] = down;
    }

    public void SetPointerTap(PointerButton button)
    {
        if ((uint)button < PointerButtonCount) PointerTapped[(int)button] = true;
    }

    public void SetPad(PadButton button, bool down)
    {
        if ((uint)button < (uint)PadButtonCount) PadDown[(int)button] = down;
    }

    public void SetAxis(PadAxis axis, float value)
    {
        if ((uint)axis < (uint)PadAxisCount) PadAxes[(int)axis] = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Resets buttons, axes and the wheel; the pointer position and window size stay.</summary>
    public void ClearButtons()
    {
        Array.Clear(KeysDown);
        Array.Clear(PointerDown);
        Array.Clear(PointerTapped);
        Array.Clear(PadDown);
        Array.Clear(PadAxes);
        Wheel = 0f;
        PadConnected = false;
    }

    public void CopyFrom(InputSnapshot other)
    {
        Array.Copy(other.KeysDown, KeysDown, KeyCount);
        Array.Copy(other.PointerDown, PointerDown, PointerButtonCount);
        Array.Copy(other.PointerTapped, PointerTapped, PointerButtonCount);
        Array.Copy(other.PadDown, PadDown, PadButtonCount);
        Array.Copy(other.PadAxes, PadAxes, PadAxisCount);
        PointerPosition = other.PointerPosition;
        PointerInside = other.PointerInside;
        Wheel = other.Wheel;
        PadConnected = other.PadConnected;
        WindowWidth = other.WindowWidth;
        WindowHeight = other.WindowHeight;
    }
}
