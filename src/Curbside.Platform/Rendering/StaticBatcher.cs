using System.Numerics;
using Curbside.Platform.Core;

namespace Curbside.Platform.Rendering;

/// <summary>
/// Merges static renderers into large world-space meshes, one group per material and layer, so a city of
/// thousands of parts is drawn in a few dozen calls. Transforms are baked in; mirrored parts keep their
/// front faces.
/// </summary>
public sealed class StaticBatcher
{
    /// <summary>Most vertices one merged mesh holds (the window draws with 16-bit indices).</summary>
    public const int MaxVerticesPerMesh = 65535;

    private readonly Dictionary<(Material, int), List<MeshRenderer>> _groups = new();
    private readonly List<List<MeshRenderer>> _spareLists = new();

    /// <summary>Builds the chunks of one cell from its renderers and adds them to <paramref name="output"/>.</summary>
    public void Build(int cellX, int cellZ, IReadOnlyList<MeshRenderer> renderers, List<StaticChunk> output)
    {
        foreach (var r in renderers)
        {
            if (r.Mesh is not { } mesh || r.Material is not { } material || mesh.VertexCount == 0 || mesh.Indices.Length < 3) continue;
            if (mesh.VertexCount > MaxVerticesPerMesh) continue; // too big to merge; the renderer draws it on its own
            var key = (material, r.GameObject.Layer);
            if (!_groups.TryGetValue(key, out var list))
            {
                list = TakeList();
                _groups[key] = list;
            }
            list.Add(r);
        }
        foreach (var ((material, layer), list) in _groups)
        {
            Merge(cellX, cellZ, material, layer, list, output);
            list.Clear();
            _spareLists.Add(list);
        }
        _groups.Clear();
    }

    /// <summary>True when <see cref="Build"/> would leave this renderer out of every chunk (it must be drawn alone).</summary>
    public static bool CannotMerge(MeshRenderer r) => r.Mesh is { } m && m.VertexCount > MaxVerticesPerMesh;

    private List<MeshRenderer> TakeList()
    {
        if (_spareLists.Count == 0) return new List<MeshRenderer>();
        var l = _spareLists[^1];
        _spareLists.RemoveAt(_spareLists.Count - 1);
        return l;
    }

    private static void Merge(int cellX, int cellZ, Material material, int layer, List<MeshRenderer> list, List<StaticChunk> output)
    {
        int start = 0;
        while (start < list.Count)
        {
            int verts = 0, indices = 0, end = start;
            while (end < list.Count && verts + list[end].Mesh!.VertexCount <= MaxVerticesPerMesh)
            {
                verts += list[end].Mesh!.VertexCount;
                indices += list[end].Mesh!.Indices.Length / 3 * 3;
                end++;
            }
            output.Add(MergeRange(cellX, cellZ, material, layer, list, start, end, verts, indices));
            start = end;
        }
    }

    private static StaticChunk MergeRange(int cellX, int cellZ, Material material, int layer, List<MeshRenderer> list,
        int start, int end, int vertexCount, int indexCount)
    {
        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var colors = new Color[vertexCount];
        var indices = new int[indexCount];
        int v = 0, k = 0;
        for (int i = start; i < end; i++)
        {
            var mesh = list[i].Mesh!;
            Matrix4x4 m = list[i].Transform.LocalToWorldMatrix;
            Matrix4x4 normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
            bool mirrored = m.GetDeterminant() < 0f;
            int n = mesh.VertexCount;
            var src = mesh.Vertices;
            var srcN = mesh.Normals;
            var srcUv = mesh.UVs;
            var srcC = mesh.Colors;
            for (int j = 0; j < n; j++)
            {
                positions[v + j] = Vector3.Transform(src[j], m);
                if (j < srcN.Length)
                {
                    var nn = Vector3.TransformNormal(srcN[j], normalMatrix);
                    normals[v + j] = nn.LengthSquared() > 1e-20f ? Vector3.Normalize(nn) : Vector3.UnitY;
                }
                else normals[v + j] = Vector3.UnitY;
                uvs[v + j] = j < srcUv.Length ? srcUv[j] : Vector2.Zero;
                colors[v + j] = j < srcC.Length ? srcC[j] : Color.White;
            }
            var idx = mesh.Indices;
            int tris = idx.Length / 3;
            for (int t = 0; t < tris; t++)
            {
                int a = idx[t * 3], b = idx[t * 3 + 1], c = idx[t * 3 + 2];
                if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) { a = b = c = 0; }
                indices[k++] = v + a;
                // A mirroring transform turns clockwise triangles anticlockwise; swap two corners to keep the front.
                indices[k++] = v + (mirrored ? c : b);
                indices[k++] = v + (mirrored ? b : c);
            }
            v += n;
        }
        var merged = new Mesh($"Static {cellX},{cellZ} {material.Name}")
        {
            Vertices = positions,
            Normals = normals,
            UVs = uvs,
            Colors = colors,
            Indices = indices,
        };
        merged.MarkChanged();
        return new StaticChunk(cellX, cellZ, material, layer, merged, end - start);
    }
}
