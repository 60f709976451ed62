/*
 * Keeps one layout and its navigation mesh per seed, building them under the lock so that parallel
 * tests never generate a seed twice; callers all receive the same objects and must not change
 * them.
 */
using Curbside.Game.Content.City;
using Curbside.Platform.Navigation;

namespace Curbside.Tests.City;

/// <summary>Generated cities shared by the tests (generation and mesh building take a moment).</summary>
internal static class CityFixture
{
    private static readonly Dictionary<int, (CityLayout, NavMesh)> Cache = new();

    public static (CityLayout Layout, NavMesh Mesh) Get(int seed)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(seed, out var entry))
            {
                var layout = CityGenerator.Generate(seed);
                entry = (layout, CityNavigation.BuildNavMesh(layout));
                Cache[seed] = entry;
            }
            return entry;
        }
    }
}
