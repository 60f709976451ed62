using Curbside.Platform.Navigation;

namespace Curbside.Game.Content.City;

/// <summary>Turns the layout's polygons into the navigation mesh: carriageways, junctions and service lots are "Roads"; pavements, crossings and parks "Walkable".</summary>
public static class CityNavigation
{
    /// <summary>Mask of the "Roads" area.</summary>
    public static int RoadsMask => NavAreas.MaskOf(NavAreas.Roads);

    /// <summary>Mask of the pedestrian areas.</summary>
    public static int WalkableMask => NavAreas.MaskOf(NavAreas.Walkable);

    public static NavMesh BuildNavMesh(CityLayout layout)
    {
        var settings = new NavMeshSettings();
        var sources = new List<NavPolygonSource>(layout.NavPolygons.Count);
        foreach (var p in layout.NavPolygons) sources.Add(new NavPolygonSource(p.Vertices, AreaIndex(settings, p.Area)));
        return new NavMesh(sources, settings);
    }

    private static int AreaIndex(NavMeshSettings settings, string name)
    {
        for (int i = 0; i < NavAreas.Count; i++)
            if (settings.AreaNames[i] == name) return i;
        for (int i = NavAreas.Roads + 1; i < NavAreas.Count; i++)
            if (settings.AreaNames[i] is null)
            {
                settings.AreaNames[i] = name;
                return i;
            }
        return NavAreas.Walkable;
    }
}
