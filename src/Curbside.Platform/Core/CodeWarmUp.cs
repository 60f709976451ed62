using System.Reflection;
using System.Runtime.CompilerServices;

namespace Curbside.Platform.Core;

/// <summary>
/// Compiles the code of whole assemblies ahead, on a worker thread, so the first frames of a scene loaded behind
/// another do not stop to compile the hundreds of methods they call for the first time (tens of milliseconds a
/// frame). Each assembly is compiled once per run; what is already compiled costs next to nothing. Nothing runs:
/// compiling a method neither calls it nor runs its type's static constructor.
/// </summary>
public static class CodeWarmUp
{
    private static readonly object Gate = new();
    private static readonly Dictionary<Assembly, Task> Started = new();

    private const BindingFlags Everything =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Starts compiling a game's assembly with the engine's own code and its physics library.</summary>
    public static Task StartWithEngine(Assembly game) => Start(game, typeof(Engine).Assembly, typeof(Jitter2.World).Assembly);

    /// <summary>Starts compiling the assemblies not started yet; the task ends when all of them are compiled. It never fails.</summary>
    public static Task Start(params Assembly[] assemblies)
    {
        var tasks = new List<Task>();
        lock (Gate)
        {
            foreach (var assembly in assemblies)
            {
                if (!Started.TryGetValue(assembly, out var task))
                {
                    task = Task.Run(() => Compile(assembly));
                    Started[assembly] = task;
                }
                tasks.Add(task);
            }
        }
        return Task.WhenAll(tasks);
    }

    private static void Compile(Assembly assembly)
    {
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            types = ex.Types;
        }
        foreach (var type in types)
        {
            // Open generic code has no form to compile until it is used with real types.
            if (type is null || type.ContainsGenericParameters || type.IsInterface) continue;
            try
            {
                foreach (var method in type.GetMethods(Everything)) Prepare(method);
                foreach (var ctor in type.GetConstructors(Everything)) Prepare(ctor);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // A type that cannot be looked at now (a library it needs is missing) is compiled on first use, as
                // it would have been anyway: warming up must never be what breaks a load.
            }
        }
    }

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) return;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Left to be compiled on first use.
        }
    }
}
