namespace Curbside.Platform.Navigation;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the goal.</summary>
    PathComplete,
    /// <summary>The goal cannot be reached; the path ends at the reachable point closest to it.</summary>
    PathPartial,
    /// <summary>No path (start or goal off the mesh, or no mesh).</summary>
    PathInvalid,
}
