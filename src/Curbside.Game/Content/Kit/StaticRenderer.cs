using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Content.Kit;

/// <summary>
/// Adds the renderers of kit pieces that never move (buildings, trees, street lights, signs). They are marked
/// static so the window merges them into the city's large batches instead of drawing each one on its own.
/// </summary>
internal static class StaticRenderer
{
    /// <summary>A static renderer on a new child of <paramref name="parent"/> named <paramref name="name"/>.</summary>
    public static MeshRenderer AddChild(GameObject parent, string name, Mesh mesh, Material material) =>
        AddTo(new GameObject(name, parent), mesh, material);

    /// <summary>A static renderer on <paramref name="target"/> itself.</summary>
    public static MeshRenderer AddTo(GameObject target, Mesh mesh, Material material)
    {
        var r = target.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.IsStatic = true;
        return r;
    }
}
