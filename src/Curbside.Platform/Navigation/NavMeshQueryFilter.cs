namespace Curbside.Platform.Navigation;

/// <summary>What a path query may use: the areas, their costs, the clearance and how far off the mesh its ends may be.</summary>
public struct NavMeshQueryFilter
{
    public NavMeshQueryFilter(int areaMask)
    {
        AreaMask = areaMask;
        AreaCosts = null;
        AgentRadius = 0f;
        StartSnapDistance = 2f;
        EndSnapDistance = 2f;
        AvoidPolygons = null;
    }

    public int AreaMask;

    /// <summary>Cost per metre by area (32 entries); null uses the mesh's costs.</summary>
    public float[]? AreaCosts;

    /// <summary>The path keeps this far from the corners it turns round (doorways narrower than twice this are passed in the middle).</summary>
    public float AgentRadius;

    /// <summary>How far off the mesh the start may be; it moves to the nearest mesh point.</summary>
    public float StartSnapDistance;

    /// <summary>How far off the mesh the goal may be; the path ends at the nearest mesh point.</summary>
    public float EndSnapDistance;

    /// <summary>Polygons the path may not pass through (a blocked road; -1 entries are ignored), except the goal's own; null avoids none.</summary>
    public int[]? AvoidPolygons;
}
