using System.Numerics;
using Raylib_cs;
using PlatformMesh = Curbside.Platform.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Curbside.Desktop.Rendering;

/// <summary>
/// GPU copies of the platform's meshes, uploaded once per mesh and version. Meshes with more vertices than
/// 16-bit indices reach are split into parts. Copies not drawn for a while are let go (meshes of unloaded
/// scenes); pinned meshes (the merged static chunks) stay until unpinned. A pinned mesh marked
/// <see cref="PlatformMesh.DrawOnly"/> gives up its arrays once uploaded: only the GPU copy draws it, and the
/// merged city would otherwise sit in memory twice.
/// </summary>
public sealed class GpuMeshCache : IDisposable
{
    private const int MaxVerticesPerPart = 65535;

    /// <summary>Frames a mesh may go undrawn before its GPU copy is freed.</summary>
    public int EvictAfterFrames { get; set; } = 1800;

    private readonly Dictionary<PlatformMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<PlatformMesh> _pinned = new(ReferenceEqualityComparer.Instance);
    private readonly List<PlatformMesh> _scratch = new();
    private int[] _remap = Array.Empty<int>();
    private int _frame;

    public int Count => _entries.Count;

    /// <summary>Number of uploads so far (a figure for benchmarks and for spotting re-uploads).</summary>
    public int Uploads { get; private set; }

    /// <summary>The GPU parts of a mesh, uploading it first if it is new or changed. Empty for an empty mesh.</summary>
    public ReadOnlySpan<RlMesh> Get(PlatformMesh mesh)
    {
        if (_entries.TryGetValue(mesh, out var e) && e.Version == mesh.Version)
        {
            e.LastUsed = _frame;
            return e.Parts;
        }
        if (e is not null) Unload(e);
        e = new Entry { Version = mesh.Version, LastUsed = _frame, Parts = Upload(mesh) };
        _entries[mesh] = e;
        Uploads++;
        if (_pinned.Contains(mesh)) ReleasedBytes += mesh.ReleaseData();
        return e.Parts;
    }

    /// <summary>Bytes of mesh arrays let go once their GPU copies were made (see <see cref="PlatformMesh.DrawOnly"/>).</summary>
    public long ReleasedBytes { get; private set; }

    /// <summary>
    /// Uploads pinned meshes that have no GPU copy yet, until <paramref name="milliseconds"/> have passed; true
    /// once every pinned mesh has one. Uploading the whole merged city early lets each part give up its arrays.
    /// </summary>
    public bool UploadPinned(double milliseconds)
    {
        if (!_pinnedPending) return true;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var mesh in _pinned)
        {
            if (_entries.TryGetValue(mesh, out var e) && e.Version == mesh.Version) continue;
            if (System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds >= milliseconds) return false;
            Get(mesh);
        }
        _pinnedPending = false;
        return true;
    }

    private bool _pinnedPending;

    /// <summary>
    /// Keeps exactly these meshes pinned; meshes no longer pinned are freed at once. Returns how many vertices
    /// of the pinned meshes have no GPU copy yet.
    /// </summary>
    public long SetPinned(IEnumerable<PlatformMesh> meshes)
    {
        _scratch.Clear();
        _scratch.AddRange(_pinned);
        _pinned.Clear();
        long waiting = 0;
        foreach (var m in meshes)
        {
            _pinned.Add(m);
            // Uploaded ahead of the switch (a scene warmed up behind the one on display): drawn from the GPU now.
            if (_entries.TryGetValue(m, out var e) && e.Version == m.Version) ReleasedBytes += m.ReleaseData();
            else
            {
                _pinnedPending = true;
                waiting += m.Vertices.Length;
            }
        }
        foreach (var old in _scratch)
            if (!_pinned.Contains(old)) Release(old);
        return waiting;
    }

    /// <summary>Advances the frame count; every few seconds frees copies that went unused too long.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        _scratch.Clear();
        foreach (var (mesh, e) in _entries)
            if (_frame - e.LastUsed > EvictAfterFrames && !_pinned.Contains(mesh)) _scratch.Add(mesh);
        foreach (var m in _scratch) Release(m);
    }

    public void Release(PlatformMesh mesh)
    {
        if (_entries.Remove(mesh, out var e)) Unload(e);
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Unload(e);
        _entries.Clear();
        _pinned.Clear();
    }

    private static void Unload(Entry e)
    {
        foreach (var part in e.Parts) Raylib.UnloadMesh(part);
        e.Parts = Array.Empty<RlMesh>();
    }

    private RlMesh[] Upload(PlatformMesh mesh)
    {
        // A released mesh has no data left to upload (its copy was let go): nothing to draw.
        int vc = mesh.Vertices.Length;
        int tris = mesh.Indices.Length / 3;
        if (vc == 0 || tris == 0) return Array.Empty<RlMesh>();
        if (vc <= MaxVerticesPerPart) return new[] { UploadPart(mesh, 0, tris, null, vc) };

        // Too many vertices for one part: give each run of triangles its own compact vertex list.
        var parts = new List<RlMesh>();
        if (_remap.Length < vc) _remap = new int[vc];
        var order = new List<int>(MaxVerticesPerPart);
        int first = 0;
        while (first < tris)
        {
            Array.Fill(_remap, -1, 0, vc);
            order.Clear();
            int t = first;
            for (; t < tris; t++)
            {
                int fresh = 0;
                for (int k = 0; k < 3; k++)
                {
                    int i = mesh.Indices[t * 3 + k];
                    if ((uint)i < (uint)vc && _remap[i] < 0) fresh++;
                }
                if (order.Count + fresh > MaxVerticesPerPart) break;
                for (int k = 0; k < 3; k++)
                {
                    int i = mesh.Indices[t * 3 + k];
                    if ((uint)i < (uint)vc && _remap[i] < 0)
                    {
                        _remap[i] = order.Count;
                        order.Add(i);
                    }
                }
            }
            parts.Add(UploadPart(mesh, first, t - first, order, order.Count));
            first = t;
        }
        return parts.ToArray();
    }

    /// <summary>Uploads triangles [first, first + count) with the vertices listed in <paramref name="order"/> (all, when null).</summary>
    private unsafe RlMesh UploadPart(PlatformMesh mesh, int firstTri, int triCount, List<int>? order, int vertexCount)
    {
        var rm = new RlMesh(vertexCount, triCount);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocTexCoords();
        rm.AllocColors();
        rm.AllocIndices();
        var pos = rm.VerticesAs<Vector3>();
        var nrm = rm.NormalsAs<Vector3>();
        var uv = rm.TexCoordsAs<Vector2>();
        var col = rm.ColorsAs<Color>();
        var idx = rm.IndicesAs<ushort>();
        var srcV = mesh.Vertices;
        var srcN = mesh.Normals;
        var srcUv = mesh.UVs;
        var srcC = mesh.Colors;
        for (int j = 0; j < vertexCount; j++)
        {
            int s = order is null ? j : order[j];
            pos[j] = srcV[s];
            nrm[j] = s < srcN.Length ? srcN[s] : Vector3.UnitY;
            uv[j] = s < srcUv.Length ? srcUv[s] : Vector2.Zero;
            if (s < srcC.Length)
            {
                var c = srcC[s];
                col[j] = new Color(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
            }
            else col[j] = Color.White;
        }
        var srcI = mesh.Indices;
        int n = mesh.Vertices.Length;
        for (int t = 0; t < triCount; t++)
        {
            for (int k = 0; k < 3; k++)
            {
                int i = srcI[(firstTri + t) * 3 + k];
                int mapped = (uint)i < (uint)n ? (order is null ? i : _remap[i]) : 0;
                idx[t * 3 + k] = (ushort)Math.Max(0, mapped);
            }
        }
        Raylib.UploadMesh(ref rm, false);
        // The GPU holds the data now; the CPU copies are not needed for drawing. The indices stay: raylib draws
        // a mesh without them as a plain triangle list.
        Raylib.MemFree(rm.Vertices); rm.Vertices = null;
        Raylib.MemFree(rm.Normals); rm.Normals = null;
        Raylib.MemFree(rm.TexCoords); rm.TexCoords = null;
        Raylib.MemFree(rm.Colors); rm.Colors = null;
        return rm;
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    private sealed class Entry
    {
        public int Version;
        public int LastUsed;
        public RlMesh[] Parts = Array.Empty<RlMesh>();
    }
}
