using System.Numerics;
using Curbside.Platform.Navigation;

namespace Curbside.Tests.Navigation;

/// <summary>Small meshes that show path faults plainly.</summary>
internal static class NavTestMeshes
{
    public static Vector3[] Rect(float x0, float z0, float x1, float z1, float y = 0f) =>
        new[] { new Vector3(x0, y, z0), new Vector3(x1, y, z0), new Vector3(x1, y, z1), new Vector3(x0, y, z1) };

    /// <summary>
    /// A ring road of 10 m squares round one 10 m block (the middle square is missing), with a raised
    /// pavement strip along the south side.
    /// </summary>
    public static NavMesh RingRoad(float roadCost = 1f)
    {
        var polys = new List<NavPolygonSource>();
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                if (i == 1 && j == 1) continue;
                polys.Add(new NavPolygonSource(Rect(i * 10, j * 10, i * 10 + 10, j * 10 + 10), NavAreas.Roads));
            }
        polys.Add(new NavPolygonSource(Rect(0, -3, 30, 0, 0.15f), NavAreas.Walkable));
        var settings = new NavMeshSettings();
        settings.AreaCosts[NavAreas.Roads] = roadCost;
        return new NavMesh(polys, settings);
    }
}
