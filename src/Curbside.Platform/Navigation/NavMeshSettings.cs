namespace Curbside.Platform.Navigation;

/// <summary>How polygons are joined into a mesh, and the names and default traversal costs of its areas.</summary>
public sealed class NavMeshSettings
{
    public NavMeshSettings()
    {
        AreaNames[NavAreas.Walkable] = NavAreas.WalkableName;
        AreaNames[NavAreas.NotWalkable] = NavAreas.NotWalkableName;
        AreaNames[NavAreas.Jump] = NavAreas.JumpName;
        AreaNames[NavAreas.Roads] = NavAreas.RoadsName;
        for (int i = 0; i < NavAreas.Count; i++) AreaCosts[i] = 1f;
        AreaCosts[NavAreas.Jump] = 2f;
    }

    /// <summary>Area names by index; unnamed areas are null.</summary>
    public string?[] AreaNames { get; } = new string?[NavAreas.Count];

    /// <summary>Cost per metre of each area; agents can override them.</summary>
    public float[] AreaCosts { get; } = new float[NavAreas.Count];

    /// <summary>Two edges closer than this (metres, across the edge line) count as touching.</summary>
    public float EdgeTolerance { get; set; } = 0.02f;

    /// <summary>Largest height difference across a shared edge (a kerb is 0.15).</summary>
    public float MaxStepHeight { get; set; } = 0.5f;

    /// <summary>Side of the cells of the lookup grid, metres.</summary>
    public float CellSize { get; set; } = 24f;
}
