using System.Numerics;
using Curbside.Platform.Core;

namespace Curbside.Platform.Navigation;

/// <summary>
/// The run's navigation: holds the mesh of the loaded scene (set by the scene, usually through a
/// <see cref="NavMeshSurface"/>) that agents and game code query. Get it with engine.GetSystem&lt;NavigationSystem&gt;().
/// </summary>
public sealed class NavigationSystem : IEngineSystem
{
    private readonly NavMeshPath _scratchPath = new();
    private readonly List<NavMeshSurface> _surfaces = new();

    /// <summary>The mesh agents walk on; null when the scene has none. Enabled surfaces set it; code may too.</summary>
    public NavMesh? ActiveMesh { get; set; }

    internal void AddSurface(NavMeshSurface surface)
    {
        _surfaces.Remove(surface);
        _surfaces.Add(surface);
        ActiveMesh = surface.Mesh;
    }

    internal void RemoveSurface(NavMeshSurface surface)
    {
        _surfaces.Remove(surface);
        if (ReferenceEquals(ActiveMesh, surface.Mesh)) ActiveMesh = LatestSurfaceMesh();
    }

    private NavMesh? LatestSurfaceMesh()
    {
        for (int i = _surfaces.Count - 1; i >= 0; i--)
            if (_surfaces[i].Mesh is { } m && !_surfaces[i].IsDestroyed) return m;
        return null;
    }

    /// <summary>Index of a named area of the active mesh (or of the default areas when there is none), -1 if unknown.</summary>
    public int GetAreaFromName(string name) => ActiveMesh?.GetAreaFromName(name) ?? NavAreas.IndexOf(name);

    /// <summary>The nearest point of the active mesh in the masked areas within a distance.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, int areaMask, out NavMeshHit hit)
    {
        if (ActiveMesh is { } mesh) return mesh.SamplePosition(point, maxDistance, areaMask, out hit);
        hit = new NavMeshHit { Polygon = -1, Position = point, Distance = float.PositiveInfinity };
        return false;
    }

    /// <summary>Plans a path on the active mesh into <paramref name="path"/>.</summary>
    public bool CalculatePath(Vector3 source, Vector3 target, int areaMask, NavMeshPath path)
    {
        if (ActiveMesh is { } mesh) return mesh.CalculatePath(source, target, areaMask, path);
        path.Clear();
        return false;
    }

    /// <summary>Length of the path between two points, or +infinity when there is none (reuses one buffer).</summary>
    public float PathLength(Vector3 source, Vector3 target, int areaMask) =>
        CalculatePath(source, target, areaMask, _scratchPath) ? _scratchPath.Length : float.PositiveInfinity;

    /// <summary>After a scene goes, the mesh of a surviving surface (a map kept across loads) stays active; otherwise none.</summary>
    void IEngineSystem.SceneUnloaded(Engine engine)
    {
        _surfaces.RemoveAll(s => s.IsDestroyed || !s.IsActiveAndEnabled);
        ActiveMesh = LatestSurfaceMesh();
    }
}
