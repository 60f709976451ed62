using System.Numerics;

namespace Curbside.Platform.Rendering;

/// <summary>
/// Static renderers of one grid cell that share a material and a layer, merged into one mesh in world space
/// (several chunks when the vertices do not fit one mesh).
/// </summary>
public sealed class StaticChunk
{
    internal StaticChunk(int cellX, int cellZ, Material material, int layer, Mesh mesh, int sourceCount)
    {
        CellX = cellX;
        CellZ = cellZ;
        Material = material;
        Layer = layer;
        Mesh = mesh;
        SourceCount = sourceCount;
        Bounds = mesh.Bounds;
    }

    public int CellX { get; }
    public int CellZ { get; }
    public Material Material { get; }
    public int Layer { get; }

    /// <summary>The merged triangles, in world space.</summary>
    public Mesh Mesh { get; }

    /// <summary>World-space box around the merged triangles.</summary>
    public Bounds Bounds { get; }

    /// <summary>
    /// The merged renderers' <see cref="MeshRenderer.MaxDistance"/>: beyond it from the nearest point of
    /// <see cref="Bounds"/> a perspective view leaves the chunk out, and maps (orthographic views) leave it out
    /// altogether (0: drawn from any distance, and on maps).
    /// </summary>
    public float DrawDistance { get; internal init; }

    /// <summary>Whether a perspective view from <paramref name="eye"/> draws the chunk.</summary>
    public bool InReach(Vector3 eye) =>
        DrawDistance <= 0f || Vector3.DistanceSquared(Vector3.Clamp(eye, Bounds.Min, Bounds.Max), eye) <= DrawDistance * DrawDistance;

    /// <summary>Whether the chunk was merged from <see cref="Mesh.MergeOnly"/> sources (kept when the rest of its cell is merged again).</summary>
    public bool Sealed { get; internal init; }

    /// <summary>How many renderers went into this chunk.</summary>
    public int SourceCount { get; }
}
