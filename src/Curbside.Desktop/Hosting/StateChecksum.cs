using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;

namespace Curbside.Desktop.Hosting;

/// <summary>
/// One number for where everything in the scene is: every rigid body, traffic car and pedestrian, positions rounded
/// to the centimetre. Two runs with the same seed must end on the same figure; it is order-independent, so it
/// compares the state itself, not the order objects happen to be listed in.
/// </summary>
public static class StateChecksum
{
    /// <summary>"CURBSIDE_CHECKSUM_EVERY=N" logs the checksum every N frames of a headless run (for finding where two runs part).</summary>
    public const string EveryVariable = "CURBSIDE_CHECKSUM_EVERY";

    private const float Resolution = 100f;

    public static long Of(Engine engine)
    {
        long sum = 0;
        foreach (var rb in engine.FindObjectsOfType<Rigidbody>()) sum += Mix(rb.GameObject.Name, rb.Transform.Position);
        if (engine.FindObjectOfType<Curbside.Game.Traffic.TrafficManager>() is { } traffic)
            foreach (var car in traffic.Cars) sum += Mix(car.GameObject.Name, car.Transform.Position);
        if (engine.FindObjectOfType<Curbside.Game.Traffic.PedestrianManager>() is { } people)
            foreach (var person in people.People) sum += Mix(person.GameObject.Name, person.Transform.Position);
        return sum;
    }

    /// <summary>The frame interval asked for by <see cref="EveryVariable"/>, or 0 when none.</summary>
    public static int LogInterval() =>
        int.TryParse(Environment.GetEnvironmentVariable(EveryVariable), out int n) && n > 0 ? n : 0;

    private static long Mix(string name, Vector3 p)
    {
        // Stable across processes (string.GetHashCode is not): FNV-1a over the name and the rounded position.
        ulong h = 14695981039346656037UL;
        foreach (char ch in name) h = (h ^ ch) * 1099511628211UL;
        h = (h ^ (ulong)(long)MathF.Round(p.X * Resolution)) * 1099511628211UL;
        h = (h ^ (ulong)(long)MathF.Round(p.Y * Resolution)) * 1099511628211UL;
        h = (h ^ (ulong)(long)MathF.Round(p.Z * Resolution)) * 1099511628211UL;
        return unchecked((long)h);
    }
}
