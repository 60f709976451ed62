using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using PlatformMesh = Curbside.Platform.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;
using PlatformColor = Curbside.Platform.Core.Color;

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
        var buffers = new List<uint>(2);
        var parts = Upload(mesh, buffers);
        e = new Entry { Version = mesh.Version, LastUsed = _frame, Parts = parts, Buffers = buffers.ToArray() };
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
        foreach (var part in e.Parts) Rlgl.UnloadVertexArray(part.VaoId);
        foreach (uint buffer in e.Buffers) Rlgl.UnloadVertexBuffer(buffer);
        e.Parts = Array.Empty<RlMesh>();
        e.Buffers = Array.Empty<uint>();
    }

    /// <summary>Uploads a mesh's parts; the buffers they draw from are added to <paramref name="buffers"/>.</summary>
    private RlMesh[] Upload(PlatformMesh mesh, List<uint> buffers)
    {
        // A released mesh has no data left to upload (its copy was let go): nothing to draw.
        int vc = mesh.Vertices.Length;
        int tris = mesh.Indices.Length / 3;
        if (vc == 0 || tris == 0) return Array.Empty<RlMesh>();
        if (vc <= MaxVerticesPerPart) return new[] { UploadPart(mesh, 0, tris, null, vc, buffers) };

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
            parts.Add(UploadPart(mesh, first, t - first, order, order.Count, buffers));
            first = t;
        }
        return parts.ToArray();
    }

    /// <summary>
    /// Uploads triangles [first, first + count) with the vertices listed in <paramref name="order"/> (all, when
    /// null) as one interleaved buffer of <see cref="VertexBytes"/> a vertex, and 16-bit indices. One buffer
    /// instead of Raylib's four, and normals in bytes, keep the driver's copy of a city a third smaller: it keeps
    /// every buffer (and its bookkeeping) in main memory.
    /// </summary>
    private unsafe RlMesh UploadPart(PlatformMesh mesh, int firstTri, int triCount, List<int>? order, int vertexCount, List<uint> buffers)
    {
        int vertexBytes = vertexCount * VertexBytes, indexBytes = triCount * 3 * sizeof(ushort);
        var srcV = mesh.Vertices;
        var srcN = mesh.Normals;
        var srcUv = mesh.UVs;
        var srcC = mesh.Colors;
        var srcI = mesh.Indices;
        int n = srcV.Length;
        // Staged in native memory freed at once: a managed buffer kept for the next upload would hold megabytes
        // through the whole run, and the C heap gives this back with the loading's scratch.
        byte* staging = (byte*)NativeMemory.Alloc((nuint)(vertexBytes + indexBytes));
        try
        {
            for (int j = 0; j < vertexCount; j++)
            {
                int s = order is null ? j : order[j];
                PackVertex(new Span<byte>(staging + j * VertexBytes, VertexBytes), srcV[s],
                    s < srcUv.Length ? srcUv[s] : Vector2.Zero,
                    s < srcN.Length ? srcN[s] : Vector3.UnitY,
                    s < srcC.Length ? srcC[s] : PlatformColor.White);
            }
            var idx = (ushort*)(staging + vertexBytes);
            for (int t = 0; t < triCount; t++)
            {
                for (int k = 0; k < 3; k++)
                {
                    int i = srcI[(firstTri + t) * 3 + k];
                    int mapped = (uint)i < (uint)n ? (order is null ? i : _remap[i]) : 0;
                    idx[t * 3 + k] = (ushort)Math.Max(0, mapped);
                }
            }

            uint vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao);
            uint vbo = Rlgl.LoadVertexBuffer(staging, vertexBytes, false);
            Rlgl.SetVertexAttribute(PositionAttribute, 3, Rlgl.FLOAT, false, VertexBytes, 0);
            Rlgl.EnableVertexAttribute(PositionAttribute);
            Rlgl.SetVertexAttribute(TexCoordAttribute, 2, Rlgl.FLOAT, false, VertexBytes, 12);
            Rlgl.EnableVertexAttribute(TexCoordAttribute);
            // Four bytes (the fourth unused) so the driver fetches the normal as one aligned word.
            Rlgl.SetVertexAttribute(NormalAttribute, 4, GlByte, true, VertexBytes, 20);
            Rlgl.EnableVertexAttribute(NormalAttribute);
            Rlgl.SetVertexAttribute(ColorAttribute, 4, Rlgl.UNSIGNED_BYTE, true, VertexBytes, 24);
            Rlgl.EnableVertexAttribute(ColorAttribute);
            // The index buffer is bound while the vertex array is, so the array keeps it.
            uint ebo = Rlgl.LoadVertexBufferElement(idx, indexBytes, false);
            Rlgl.DisableVertexArray();
            buffers.Add(vbo);
            buffers.Add(ebo);
            // Raylib draws from the vertex array and only checks that the mesh has indices to pick an indexed draw;
            // the GPU holds them, so a shared placeholder stands in for the CPU copy.
            return new RlMesh(vertexCount, triCount) { VaoId = vao, Indices = (ushort*)IndexPlaceholder };
        }
        finally
        {
            NativeMemory.Free(staging);
        }
    }

    /// <summary>Bytes of one uploaded vertex: position and texture coordinates in floats, normal and colour in bytes.</summary>
    public const int VertexBytes = 28;

    /// <summary>
    /// Writes one vertex as the vertex array reads it: position (floats, at 0), texture coordinates (floats, at
    /// 12), normal (signed bytes scaled by 127, at 20, one byte spare) and colour (bytes, at 24).
    /// </summary>
    internal static void PackVertex(Span<byte> v, Vector3 position, Vector2 uv, Vector3 normal, PlatformColor color)
    {
        MemoryMarshal.Write(v, in position);
        MemoryMarshal.Write(v[12..], in uv);
        v[20] = (byte)ToSignedByte(normal.X);
        v[21] = (byte)ToSignedByte(normal.Y);
        v[22] = (byte)ToSignedByte(normal.Z);
        v[23] = 0;
        v[24] = ToByte(color.R);
        v[25] = ToByte(color.G);
        v[26] = ToByte(color.B);
        v[27] = ToByte(color.A);
    }

    // Raylib's fixed attribute slots, which its shader loader binds the "vertex…" inputs to.
    private const uint PositionAttribute = 0, TexCoordAttribute = 1, NormalAttribute = 2, ColorAttribute = 3;
    private const int GlByte = 0x1400;

    private static readonly unsafe nint IndexPlaceholder = (nint)NativeMemory.AllocZeroed(8);


    private static sbyte ToSignedByte(float f) => (sbyte)Math.Clamp((int)MathF.Round(f * 127f), -127, 127);

    private static byte ToByte(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    private sealed class Entry
    {
        public int Version;
        public int LastUsed;
        public RlMesh[] Parts = Array.Empty<RlMesh>();
        public uint[] Buffers = Array.Empty<uint>();
    }
}
