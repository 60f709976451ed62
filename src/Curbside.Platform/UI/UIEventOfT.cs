/*
 * Keeps listeners in an array that is replaced, never altered, on each add or remove, so a call in
 * progress finishes over the list it started with.
 */
namespace Curbside.Platform.UI;

/// <summary>A list of actions called with a value (a slider's new value, a toggle's new state).</summary>
public sealed class UIEvent<T>
{
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> action) => _listeners = [.. _listeners, action];

    public void RemoveListener(Action<T> action)
    {
        // Removes the first match only; an action added twice stays once.
        int i = Array.IndexOf(_listeners, action);
        if (i >= 0) _listeners = [.. _listeners[..i], .. _listeners[(i + 1)..]];
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value, Action<Exception>? onError = null)
    {
        var list = _listeners;
        foreach (var a in list)
        {
            if (onError is null) { a(value); continue; }
            try { a(value); } catch (Exception ex) { onError(ex); }
        }
    }
}
