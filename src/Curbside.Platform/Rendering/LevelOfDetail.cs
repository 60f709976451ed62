using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering.Meshes;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Rendering;

/// <summary>
/// A coarse stand-in for a model of many parts seen from afar: every renderer under the root, as it stands now,
/// merged into one mesh (each part's material colour multiplied into its vertex colours), drawn in one call
/// beyond a distance while the detailed parts are drawn nearer. Distances are measured to the root, so the
/// parts and the stand-in hand over on the same frame.
/// </summary>
public static class LevelOfDetail
{
    public const string StandInName = "LOD";

    /// <summary>The merged mesh of every renderer under <paramref name="root"/>, in the space of <paramref name="space"/>.</summary>
    public static Mesh Bake(GameObject root, Transform space, string name)
    {
        var builder = new MeshBuilder();
        var toRoot = Matrix4x4.Invert(space.LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is not { } mesh || mesh.VertexCount == 0) continue;
            var color = r.Material?.Color ?? Color.White;
            builder.Append(mesh, r.Transform.LocalToWorldMatrix * toRoot, color with { A = 1f });
        }
        return builder.ToMesh(name);
    }

    /// <summary>
    /// Adds the stand-in ("LOD") under <paramref name="holder"/>, an object that does not move against the root
    /// (the root itself by default): the parts are drawn nearer than <paramref name="distance"/>, the stand-in
    /// (with <paramref name="material"/>, which should take its colours from the vertices) from there on.
    /// Returns the stand-in's renderer.
    /// </summary>
    public static MeshRenderer AddStandIn(GameObject root, float distance, Material material, GameObject? holder = null)
    {
        holder ??= root;
        var mesh = Bake(root, holder.Transform, root.Name + "_LOD");
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            r.MaxDistance = distance;
            r.LodAnchor = root.Transform;
        }
        var obj = new GameObject(StandInName, holder);
        var standIn = obj.AddComponent<MeshRenderer>();
        standIn.Mesh = mesh;
        standIn.Material = material;
        standIn.MinDistance = distance;
        standIn.LodAnchor = root.Transform;
        return standIn;
    }
}
