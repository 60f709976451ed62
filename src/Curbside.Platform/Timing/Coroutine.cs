using System.Collections;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Timing;

/// <summary>
/// One running timed sequence: a stack of enumerators (a sequence may yield another sequence)
/// and what the top one is waiting for.
/// </summary>
public sealed class Coroutine
{
    private readonly Stack<IEnumerator> _stack = new();
    private WaitKind _wait;
    private double _resumeAt;
    private int _armedFrame;
    private Func<bool>? _until;
    private Coroutine? _awaited;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Component Owner { get; }

    /// <summary>True once the sequence ran to its end or was stopped.</summary>
    public bool IsFinished { get; private set; }

    internal void Stop()
    {
        IsFinished = true;
        _stack.Clear();
    }

    /// <summary>Advances the sequence if what it waits for has come; returns false once finished.</summary>
    internal bool Resume(GameTime time)
    {
        if (IsFinished) return false;
        if (!IsReady(time)) return true;
        _wait = WaitKind.None;

        while (_stack.Count > 0)
        {
            IEnumerator top = _stack.Peek();
            bool more = top.MoveNext();
            // The step itself may have stopped this sequence (by deactivating its own object).
            if (IsFinished) return false;
            if (!more)
            {
                _stack.Pop();
                continue;
            }
            if (Arm(top.Current, time)) return true;
        }
        IsFinished = true;
        return false;
    }

    private bool IsReady(GameTime time) => _wait switch
    {
        WaitKind.Scaled => time.ScaledTime >= _resumeAt - 1e-9,
        WaitKind.Real => time.RealtimeSinceStartup >= _resumeAt - 1e-9,
        WaitKind.Until => _until!(),
        WaitKind.Other => _awaited!.IsFinished,
        // A frame wait armed during a frame's early steps (Start, Update, a click) ends on the next frame, not later in this one.
        WaitKind.NextFrame => time.FrameCount > _armedFrame,
        _ => true,
    };

    /// <summary>Records what the yielded value waits for; returns false when the stack should step on at once.</summary>
    private bool Arm(object? yielded, GameTime time)
    {
        switch (yielded)
        {
            case null:
                _wait = WaitKind.NextFrame;
                _armedFrame = time.InFrame ? time.FrameCount : time.FrameCount - 1;
                return true;
            case WaitForSeconds w:
                _wait = WaitKind.Scaled;
                _resumeAt = time.ScaledTime + w.Seconds;
                return true;
            case WaitForSecondsRealtime r:
                _wait = WaitKind.Real;
                _resumeAt = time.RealtimeSinceStartup + r.Seconds;
                return true;
            case WaitUntil u:
                if (u.Condition()) return false;
                _wait = WaitKind.Until;
                _until = u.Condition;
                return true;
            case Coroutine other:
                if (other.IsFinished) return false;
                _wait = WaitKind.Other;
                _awaited = other;
                return true;
            case IEnumerator nested:
                _stack.Push(nested);
                return false;
            default:
                _wait = WaitKind.NextFrame;
                _armedFrame = time.InFrame ? time.FrameCount : time.FrameCount - 1;
                return true;
        }
    }

    private enum WaitKind { None, NextFrame, Scaled, Real, Until, Other }
}
