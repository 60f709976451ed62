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
    /// <paramref name="mesh"/> is a stand-in baked before (shared by copies of one model); without it the
    /// parts are baked now. Returns the stand-in's renderer.
    /// </summary>
    public static MeshRenderer AddStandIn(GameObject root, float distance, Material material, GameObject? holder = null, Mesh? mesh = null)
    {
        holder ??= root;
        mesh ??= Bake(root, holder.Transform, root.Name + "_LOD");
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            r.MaxDistance = distance;
            r.LodAnchor = root.Transform;
        }
        return AddRenderer(holder, StandInName, mesh, material, distance, root.Transform);
    }

    /// <summary>
    /// Adds a coarser model ("LOD_Far") beyond <paramref name="farDistance"/>, next to a stand-in made by
    /// <see cref="AddStandIn(GameObject, float, Material, GameObject, Mesh)"/>, which then ends there.
    /// </summary>
    public static MeshRenderer AddFarStandIn(MeshRenderer standIn, float farDistance, Mesh mesh)
    {
        standIn.MaxDistance = MathF.Max(standIn.MinDistance, farDistance);
        var holder = standIn.Transform.Parent?.GameObject ?? standIn.GameObject;
        return AddRenderer(holder, FarStandInName, mesh, standIn.Material ?? new Material(FarStandInName, Color.White), standIn.MaxDistance,
            standIn.LodAnchor ?? standIn.Transform);
    }

    public const string FarStandInName = "LOD_Far";

    private static MeshRenderer AddRenderer(GameObject holder, string name, Mesh mesh, Material material, float fromDistance, Transform anchor)
    {
        var obj = new GameObject(name, holder);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.MinDistance = fromDistance;
        r.LodAnchor = anchor;
        return r;
    }
}
