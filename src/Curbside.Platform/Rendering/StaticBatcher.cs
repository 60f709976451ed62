using System.Numerics;
using Curbside.Platform.Core;

namespace Curbside.Platform.Rendering;

/// <summary>
/// Merges static renderers into large world-space meshes, one group per material and layer (with <see cref="Mesh.MergeOnly"/> sources apart), so a city of
/// thousands of parts is drawn in a few dozen calls. Renderers with a <see cref="MeshRenderer.MaxDistance"/>
/// (small street furniture) are merged apart from the rest, so their chunks can be left out from afar. Transforms are baked in; mirrored parts keep their
/// front faces. A renderer spread over several cells (a pre-merged district) gives each cell only the
/// triangles whose centres lie in it, so the view culls it piece by piece.
/// </summary>
public sealed class StaticBatcher
{
    /// <summary>Most vertices one merged mesh holds (the window draws with 16-bit indices).</summary>
    public const int MaxVerticesPerMesh = 65535;

    private readonly Dictionary<(Material, int, float, bool), List<MeshRenderer>> _groups = new();
    private readonly List<List<MeshRenderer>> _spareLists = new();
    private readonly ChunkWriter _writer = new();

    /// <summary>Builds the chunks of one cell from its renderers and adds them to <paramref name="output"/>.</summary>
    public void Build(int cellX, int cellZ, IReadOnlyList<MeshRenderer> renderers, List<StaticChunk> output) =>
        Build(cellX, cellZ, renderers, output, null);

    /// <summary>As above, with each renderer's cell split looked up by <paramref name="splitOf"/> (a scene being prepared).</summary>
    internal void Build(int cellX, int cellZ, IReadOnlyList<MeshRenderer> renderers, List<StaticChunk> output, Func<MeshRenderer, StaticSplit?>? splitOf)
    {
        foreach (var r in renderers)
        {
            if (r.Mesh is not { } mesh || r.Material is not { } material || mesh.VertexCount == 0 || mesh.Indices.Length < 3) continue;
            var key = (material, r.GameObject.Layer, MathF.Max(0f, r.MaxDistance), mesh.MergeOnly);
            if (!_groups.TryGetValue(key, out var list))
            {
                list = TakeList();
                _groups[key] = list;
            }
            list.Add(r);
        }
        foreach (var ((material, layer, drawDistance, sealedGroup), list) in _groups)
        {
            _writer.Begin(cellX, cellZ, material, layer, drawDistance, sealedGroup, output);
            foreach (var r in list)
            {
                var triangles = (splitOf is null ? r.StaticSplit : splitOf(r)) is { } split ? split.TrianglesIn((cellX, cellZ)) : null;
                _writer.Add(r, triangles);
            }
            _writer.Flush();
            list.Clear();
            _spareLists.Add(list);
        }
        _groups.Clear();
    }

    private List<MeshRenderer> TakeList()
    {
        if (_spareLists.Count == 0) return new List<MeshRenderer>();
        var l = _spareLists[^1];
        _spareLists.RemoveAt(_spareLists.Count - 1);
        return l;
    }

    /// <summary>Collects triangles of one group into meshes of at most <see cref="MaxVerticesPerMesh"/> vertices.</summary>
    private sealed class ChunkWriter
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<Color> _colors = new();
        private readonly List<int> _indices = new();
        private int[] _remap = Array.Empty<int>();
        private int[] _stamp = Array.Empty<int>();
        private int _pass;
        private int _sources;
        private MeshRenderer? _lastSource;
        private int _cellX, _cellZ, _layer;
        private float _drawDistance;
        private bool _sealed;
        private Material _material = null!;
        private List<StaticChunk> _output = null!;

        public void Begin(int cellX, int cellZ, Material material, int layer, float drawDistance, bool sealedGroup, List<StaticChunk> output)
        {
            _drawDistance = drawDistance;
            _sealed = sealedGroup;
            _cellX = cellX;
            _cellZ = cellZ;
            _material = material;
            _layer = layer;
            _output = output;
            Clear();
        }

        /// <summary>Adds the renderer's triangles (all, or the listed ones) in world space.</summary>
        public void Add(MeshRenderer r, int[]? triangles)
        {
            var mesh = r.Mesh!;
            int n = mesh.VertexCount;
            Matrix4x4 m = r.Transform.LocalToWorldMatrix;
            Matrix4x4 normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
            bool mirrored = m.GetDeterminant() < 0f;
            var idx = mesh.Indices;
            int tris = triangles?.Length ?? idx.Length / 3;
            if (tris == 0) return;

            if (triangles is null && n <= MaxVerticesPerMesh)
            {
                // The whole mesh fits one output: copy every vertex once.
                if (_positions.Count + n > MaxVerticesPerMesh) Flush();
                int baseIndex = _positions.Count;
                for (int j = 0; j < n; j++) AddVertex(mesh, j, m, normalMatrix);
                for (int t = 0; t < tris; t++)
                    AddTriangle(baseIndex, idx[t * 3], idx[t * 3 + 1], idx[t * 3 + 2], n, mirrored);
                CountSource(r);
                return;
            }

            // A subset, or a mesh too big for one output: copy vertices as triangles use them.
            if (_remap.Length < n)
            {
                _remap = new int[n];
                _stamp = new int[n];
            }
            _pass++;
            for (int k = 0; k < tris; k++)
            {
                int t = triangles is null ? k : triangles[k];
                int a = idx[t * 3], b = idx[t * 3 + 1], c = idx[t * 3 + 2];
                if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
                if (_positions.Count + 3 > MaxVerticesPerMesh)
                {
                    Flush();
                    _pass++;
                }
                int ma = Map(mesh, a, m, normalMatrix), mb = Map(mesh, b, m, normalMatrix), mc = Map(mesh, c, m, normalMatrix);
                _indices.Add(ma);
                _indices.Add(mirrored ? mc : mb);
                _indices.Add(mirrored ? mb : mc);
                CountSource(r);
            }
        }

        public void Flush()
        {
            if (_indices.Count >= 3)
            {
                var merged = new Mesh($"Static {_cellX},{_cellZ} {_material.Name}")
                {
                    DrawOnly = true,
                    Vertices = _positions.ToArray(),
                    Normals = _normals.ToArray(),
                    UVs = _uvs.ToArray(),
                    Colors = _colors.ToArray(),
                    Indices = _indices.ToArray(),
                };
                merged.MarkChanged();
                _output.Add(new StaticChunk(_cellX, _cellZ, _material, _layer, merged, _sources) { DrawDistance = _drawDistance, Sealed = _sealed });
            }
            Clear();
        }

        private void Clear()
        {
            _positions.Clear();
            _normals.Clear();
            _uvs.Clear();
            _colors.Clear();
            _indices.Clear();
            _sources = 0;
            _lastSource = null;
        }

        private void CountSource(MeshRenderer r)
        {
            if (ReferenceEquals(r, _lastSource)) return;
            _lastSource = r;
            _sources++;
        }

        private int Map(Mesh mesh, int i, in Matrix4x4 m, in Matrix4x4 normalMatrix)
        {
            if (_stamp[i] == _pass) return _remap[i];
            _stamp[i] = _pass;
            _remap[i] = _positions.Count;
            AddVertex(mesh, i, m, normalMatrix);
            return _remap[i];
        }

        private void AddVertex(Mesh mesh, int j, in Matrix4x4 m, in Matrix4x4 normalMatrix)
        {
            _positions.Add(Vector3.Transform(mesh.Vertices[j], m));
            var srcN = mesh.Normals;
            if (j < srcN.Length)
            {
                var nn = Vector3.TransformNormal(srcN[j], normalMatrix);
                _normals.Add(nn.LengthSquared() > 1e-20f ? Vector3.Normalize(nn) : Vector3.UnitY);
            }
            else _normals.Add(Vector3.UnitY);
            _uvs.Add(j < mesh.UVs.Length ? mesh.UVs[j] : Vector2.Zero);
            _colors.Add(j < mesh.Colors.Length ? mesh.Colors[j] : Color.White);
        }

        private void AddTriangle(int baseIndex, int a, int b, int c, int n, bool mirrored)
        {
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) a = b = c = 0;
            _indices.Add(baseIndex + a);
            // A mirroring transform turns clockwise triangles anticlockwise; swap two corners to keep the front.
            _indices.Add(baseIndex + (mirrored ? c : b));
            _indices.Add(baseIndex + (mirrored ? b : c));
        }
    }
}
