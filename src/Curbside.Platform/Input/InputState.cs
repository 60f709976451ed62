using System.Numerics;
using Curbside.Platform.Core;

namespace Curbside.Platform.Input;

/// <summary>
/// The run's input: keys, mouse and gamepad as they are this frame and as they changed since the last one.
/// The host hands in an <see cref="IInputSource"/>; the state is polled once a frame before any component's
/// per-frame step, so every component of a frame sees the same presses. Without a source nothing is ever down.
/// </summary>
public sealed class InputState : IEngineSystem
{
    private InputSnapshot _current = new();
    private InputSnapshot _previous = new();
    private int _polledFrame = -1;
    private bool _hasPolled;

    public IInputSource? Source { get; set; }

    /// <summary>The engine frame of the last poll; values that last one input frame compare against it.</summary>
    public int Frame => _polledFrame;

    /// <summary>Deflection below which a stick counts as centred.</summary>
    public float StickDeadZone { get; set; } = 0.2f;

    public Vector2 PointerPosition => _current.PointerPosition;

    /// <summary>Pointer movement since the last frame, in window pixels (y down).</summary>
    public Vector2 PointerDelta { get; private set; }

    public bool PointerInside => _current.PointerInside;
    public float Wheel => _current.Wheel;
    public bool PadConnected => _current.PadConnected;
    public int WindowWidth => _current.WindowWidth;
    public int WindowHeight => _current.WindowHeight;

    public bool IsDown(Key key) => Get(_current.KeysDown, (int)key);
    public bool WasPressed(Key key) => Get(_current.KeysDown, (int)key) && !Get(_previous.KeysDown, (int)key);
    public bool WasReleased(Key key) => !Get(_current.KeysDown, (int)key) && Get(_previous.KeysDown, (int)key);

    public bool IsDown(PointerButton b) => Get(_current.PointerDown, (int)b);
    /// <summary>The button went down this frame, or went down and up again within it (a tap is a whole click).</summary>
    public bool WasPressed(PointerButton b) => (Get(_current.PointerDown, (int)b) && !Get(_previous.PointerDown, (int)b)) || Get(_current.PointerTapped, (int)b);
    public bool WasReleased(PointerButton b) => (!Get(_current.PointerDown, (int)b) && Get(_previous.PointerDown, (int)b)) || Get(_current.PointerTapped, (int)b);

    public bool IsDown(PadButton b) => _current.PadConnected && Get(_current.PadDown, (int)b);
    public bool WasPressed(PadButton b) => IsDown(b) && !Get(_previous.PadDown, (int)b);
    public bool WasReleased(PadButton b) => !IsDown(b) && Get(_previous.PadDown, (int)b);

    /// <summary>An axis of the pad, with sticks' dead zone applied; 0 without a pad.</summary>
    public float Axis(PadAxis axis)
    {
        if (!_current.PadConnected) return 0f;
        float v = _current.PadAxes[(int)axis];
        if (axis is PadAxis.LeftTrigger or PadAxis.RightTrigger) return Math.Clamp(v, 0f, 1f);
        v = Math.Clamp(v, -1f, 1f);
        if (MathF.Abs(v) < StickDeadZone) return 0f;
        // Rescale so the value still starts at 0 just outside the dead zone.
        return MathF.Sign(v) * (MathF.Abs(v) - StickDeadZone) / (1f - StickDeadZone);
    }

    public bool IsAnyDown(ReadOnlySpan<Key> keys)
    {
        foreach (var k in keys)
            if (IsDown(k)) return true;
        return false;
    }

    public bool WasAnyPressed(ReadOnlySpan<Key> keys)
    {
        foreach (var k in keys)
            if (WasPressed(k)) return true;
        return false;
    }

    void IEngineSystem.BeforeUpdate(Engine engine) => Poll(engine);

    /// <summary>Reads the source once for this frame; later calls in the same frame do nothing.</summary>
    public void Poll(Engine engine)
    {
        int frame = engine.Time.FrameCount;
        if (_polledFrame == frame) return;
        _polledFrame = frame;
        (_previous, _current) = (_current, _previous);
        _current.CopyFrom(_previous);
        _current.ClearButtons();
        if (Source is { } source)
        {
            try
            {
                source.Poll(_current);
            }
            catch (Exception ex)
            {
                // A failing device must not stop the game: report it and carry on with nothing pressed.
                engine.ReportException(ex, "input source poll");
                _current.ClearButtons();
            }
        }
        else
        {
            var res = engine.Screen.CurrentResolution;
            _current.WindowWidth = Math.Max(1, res.Width);
            _current.WindowHeight = Math.Max(1, res.Height);
        }
        _current.WindowWidth = Math.Max(1, _current.WindowWidth);
        _current.WindowHeight = Math.Max(1, _current.WindowHeight);
        PointerDelta = _hasPolled ? _current.PointerPosition - _previous.PointerPosition : Vector2.Zero;
        _hasPolled = true;
    }

    private static bool Get(bool[] array, int index) => (uint)index < (uint)array.Length && array[index];
}
