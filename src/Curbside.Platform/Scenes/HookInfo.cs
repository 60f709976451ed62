/*
 * Reflects over a component type on first request and caches the answers per type, so later
 * lookups skip reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Curbside.Platform.Scenes;

/// <summary>Which per-frame steps a component type overrides, so the frame loop visits only those.</summary>
internal sealed class HookInfo
{
    private static readonly ConcurrentDictionary<Type, HookInfo> Cache = new();

    public bool FixedUpdate { get; private init; }
    public bool Update { get; private init; }
    public bool LateUpdate { get; private init; }

    public static HookInfo For(Type type) => Cache.GetOrAdd(type, static t => new HookInfo
    {
        FixedUpdate = Overrides(t, nameof(Component.FixedUpdate)),
        Update = Overrides(t, nameof(Component.Update)),
        LateUpdate = Overrides(t, nameof(Component.LateUpdate)),
    });

    private static bool Overrides(Type t, string name)
    {
        // NonPublic is needed because the steps are protected internal; the empty parameter list
        // keeps overloads such as Update(float) from matching.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override inherited from an intermediate base class counts too, since its
        // DeclaringType is that class.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
