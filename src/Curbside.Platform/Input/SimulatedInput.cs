using System.Numerics;

namespace Curbside.Platform.Input;

/// <summary>
/// A scripted input source for tests and the autopilot: hold and release keys, move the pointer, click,
/// tilt the pad. Changes apply at the next poll (the start of the next frame).
/// </summary>
public sealed class SimulatedInput : IInputSource
{
    private readonly InputSnapshot _state = new();
    private readonly List<Action<InputSnapshot>> _afterNextPoll = new();
    private readonly List<Action<InputSnapshot>> _pendingRelease = new();

    public SimulatedInput(int windowWidth = 1920, int windowHeight = 1080)
    {
        _state.WindowWidth = windowWidth;
        _state.WindowHeight = windowHeight;
    }

    public int WindowWidth { get => _state.WindowWidth; set => _state.WindowWidth = value; }
    public int WindowHeight { get => _state.WindowHeight; set => _state.WindowHeight = value; }

    public void Press(Key key) => _state.SetKey(key, true);
    public void Release(Key key) => _state.SetKey(key, false);

    /// <summary>Holds a key for exactly one frame.</summary>
    public void Tap(Key key)
    {
        Press(key);
        _afterNextPoll.Add(s => s.SetKey(key, false));
    }

    /// <summary>Moves the pointer, in window pixels from the top left.</summary>
    public void MoveTo(float x, float y) => _state.PointerPosition = new Vector2(x, y);
    public void MoveBy(float dx, float dy) => _state.PointerPosition += new Vector2(dx, dy);

    public void PointerDown(PointerButton button = PointerButton.Left) => _state.SetPointer(button, true);
    public void PointerUp(PointerButton button = PointerButton.Left) => _state.SetPointer(button, false);

    /// <summary>Moves there and presses the button this frame; it is released on the following frame.</summary>
    public void Click(float x, float y, PointerButton button = PointerButton.Left)
    {
        MoveTo(x, y);
        PointerDown(button);
        _afterNextPoll.Add(s => s.SetPointer(button, false));
    }

    /// <summary>Moves there and presses and releases the button between two frames: it is never seen down.</summary>
    public void ZeroLengthClick(float x, float y, PointerButton button = PointerButton.Left)
    {
        MoveTo(x, y);
        _state.SetPointerTap(button);
        _afterNextPoll.Add(s => s.PointerTapped[(int)button] = false);
    }

    public void Scroll(float notches)
    {
        _state.Wheel += notches;
        _afterNextPoll.Add(s => s.Wheel = 0f);
    }

    public void SetPadConnected(bool connected) => _state.PadConnected = connected;
    public void PressPad(PadButton button) { _state.PadConnected = true; _state.SetPad(button, true); }
    public void ReleasePad(PadButton button) => _state.SetPad(button, false);
    public void SetAxis(PadAxis axis, float value) { _state.PadConnected = true; _state.SetAxis(axis, value); }

    /// <summary>Releases everything.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_state.KeysDown);
        Array.Clear(_state.PointerDown);
        Array.Clear(_state.PadDown);
        Array.Clear(_state.PadAxes);
    }

    public void Poll(InputSnapshot into)
    {
        into.CopyFrom(_state);
        // One-frame actions (taps, clicks) were visible in this poll; undo them for the next one.
        _pendingRelease.AddRange(_afterNextPoll);
        _afterNextPoll.Clear();
        foreach (var undo in _pendingRelease) undo(_state);
        _pendingRelease.Clear();
    }
}
