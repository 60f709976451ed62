namespace Curbside.Platform.Navigation;

/// <summary>
/// The navigation areas every mesh starts with. An area is an index 0..31; masks are bit sets of areas
/// (area i is bit 1 &lt;&lt; i). Meshes may rename or add areas through <see cref="NavMeshSettings"/>.
/// </summary>
public static class NavAreas
{
    public const int Count = 32;
    public const int Walkable = 0;
    public const int NotWalkable = 1;
    public const int Jump = 2;
    public const int Roads = 3;

    /// <summary>A mask that accepts every area.</summary>
    public const int AllAreas = -1;

    public const string WalkableName = "Walkable";
    public const string NotWalkableName = "Not Walkable";
    public const string JumpName = "Jump";
    public const string RoadsName = "Roads";

    /// <summary>The mask bit of an area; the index is taken modulo 32.</summary>
    public static int MaskOf(int area) => 1 << (area & 31);

    /// <summary>Index of a default area name, or -1.</summary>
    public static int IndexOf(string name) => name switch
    {
        WalkableName => Walkable,
        NotWalkableName => NotWalkable,
        JumpName => Jump,
        RoadsName => Roads,
        _ => -1,
    };
}
