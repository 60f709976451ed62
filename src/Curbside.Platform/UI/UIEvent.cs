namespace Curbside.Platform.UI;

/// <summary>
/// A list of actions a widget calls (a button's click). Listeners may add or remove listeners while it runs;
/// the change applies from the next call. A failing listener is reported and the others still run.
/// </summary>
public sealed class UIEvent
{
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action action) => _listeners = [.. _listeners, action];

    public void RemoveListener(Action action)
    {
        int i = Array.IndexOf(_listeners, action);
        if (i >= 0) _listeners = [.. _listeners[..i], .. _listeners[(i + 1)..]];
    }

    public void RemoveAllListeners() => _listeners = [];

    /// <summary>Calls every listener; exceptions go to <paramref name="onError"/> (or are rethrown without one).</summary>
    public void Invoke(Action<Exception>? onError = null)
    {
        var list = _listeners;
        foreach (var a in list)
        {
            if (onError is null) { a(); continue; }
            try { a(); } catch (Exception ex) { onError(ex); }
        }
    }
}
