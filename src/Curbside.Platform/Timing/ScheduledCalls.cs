/*
 * Holds pending method calls and invokes those whose scaled due time has come. Schedule finds the
 * method by reflection and adds an entry; RunDue walks the entries in order. While _running is
 * set, new calls collect in _added and cancelled entries are only flagged, so the list being
 * walked keeps its positions.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Timing;

/// <summary>
/// Calls of a component's parameterless method by its name after a scaled delay, once or repeating.
/// Names are part of the game's interface, so they are resolved at run time; an unknown name is logged, not thrown.
/// </summary>
public sealed class ScheduledCalls
{
    /// <summary>
    /// Misses are cached as null too, so an unknown name is not searched for again on that type,
    /// though each Schedule call still logs it.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();

    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _added = new();
    private bool _running;

    public int Count => _entries.Count + _added.Count;

    internal void Schedule(Component target, string methodName, double dueAt, float repeatRate)
    {
        var method = Resolve(target.GetType(), methodName);
        if (method is null)
        {
            target.Engine?.Log.Warning($"Scheduled call '{methodName}' not found on {target.GetType().Name}; ignored.");
            return;
        }
        var entry = new Entry(target, methodName, method, dueAt, repeatRate);
        if (_running) _added.Add(entry); else _entries.Add(entry);
    }

    internal bool IsPending(Component target, string? methodName)
    {
        foreach (var e in _entries) if (Matches(e, target, methodName)) return true;
        foreach (var e in _added) if (Matches(e, target, methodName)) return true;
        return false;
    }

    internal void Cancel(Component target, string? methodName)
    {
        foreach (var e in _entries) if (Matches(e, target, methodName)) e.Cancelled = true;
        foreach (var e in _added) if (Matches(e, target, methodName)) e.Cancelled = true;
        // Removing entries during a pass would shift the indexes RunDue is walking and skip a
        // call, so RunDue removes them after its loop.
        if (!_running) _entries.RemoveAll(static e => e.Cancelled);
        _added.RemoveAll(static e => e.Cancelled);
    }

    /// <summary>Runs every call that is due at the current scaled time.</summary>
    internal void RunDue(GameTime time)
    {
        _running = true;
        try
        {
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Cancelled) continue;
                if (e.Target.IsDestroyed) { e.Cancelled = true; continue; }
                if (time.ScaledTime < e.DueAt - 1e-9) continue;

                // Settled before the invoke, so inside a one-shot method IsPending no longer
                // counts the running call. Repeats count from the due time, not the clock: due at
                // 1.0 with rate 0.5 and run at 1.2, the next is due at 1.5. An entry runs at most
                // once per pass, so overdue repeats catch up over later passes.
                if (e.RepeatRate > 0f) e.DueAt += e.RepeatRate;
                else e.Cancelled = true;
                try
                {
                    e.Method.Invoke(e.Target, null);
                }
                catch (TargetInvocationException ex)
                {
                    // Invoke wraps what the method threw, so the inner exception is the one
                    // reported.
                    e.Target.Engine?.ReportException(ex.InnerException ?? ex, $"scheduled call {e.Name}");
                }
            }
        }
        finally
        {
            _running = false;
        }
        _entries.RemoveAll(static e => e.Cancelled);
        if (_added.Count > 0)
        {
            _entries.AddRange(_added);
            _added.Clear();
        }
    }

    private static bool Matches(Entry e, Component target, string? name) =>
        !e.Cancelled && e.Target == target && (name is null || e.Name == name);

    private static MethodInfo? Resolve(Type type, string name) =>
        MethodCache.GetOrAdd((type, name), static key =>
        {
            for (Type? t = key.Item1; t is not null; t = t.BaseType)
            {
                // Searching each level with DeclaredOnly also finds private methods of base
                // classes, which a lookup on the derived type alone would miss; the most derived
                // match wins.
                var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m is not null) return m;
            }
            return null;
        });

    private sealed class Entry(Component target, string name, MethodInfo method, double dueAt, float repeatRate)
    {
        public Component Target { get; } = target;
        public string Name { get; } = name;
        public MethodInfo Method { get; } = method;
        public double DueAt { get; set; } = dueAt;
        public float RepeatRate { get; } = repeatRate;
        public bool Cancelled { get; set; }
    }
}
