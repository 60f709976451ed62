using System.Numerics;
using Curbside.Platform.Core;

namespace Curbside.Platform.Rendering;

/// <summary>
/// Triangle mesh data: positions, normals, texture coordinates, optional vertex colours and indices
/// (three per triangle, clockwise seen from the front in the game's x-right, y-up, z-forward axes).
/// Assigning an array marks the mesh changed; after editing an array in place call <see cref="MarkChanged"/>
/// so the bounds are recomputed and the window re-uploads the mesh.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _indices = Array.Empty<int>();
    private Bounds _bounds;
    private bool _boundsDirty;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? Array.Empty<Vector3>(); Touch(); }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value ?? Array.Empty<Vector3>(); Touch(); }
    }

    /// <summary>Texture coordinates: (0, 0) is the top-left of the texture's picture (its first row), v grows downward.</summary>
    public Vector2[] UVs
    {
        get => _uvs;
        set { _uvs = value ?? Array.Empty<Vector2>(); Touch(); }
    }

    /// <summary>Per-vertex colour multiplied with the material colour; empty means white.</summary>
    public Color[] Colors
    {
        get => _colors;
        set { _colors = value ?? Array.Empty<Color>(); Touch(); }
    }

    public int[] Indices
    {
        get => _indices;
        set { _indices = value ?? Array.Empty<int>(); Touch(); }
    }

    /// <summary>Incremented whenever the data changes.</summary>
    public int Version { get; private set; }

    /// <summary>The box around the vertices in the mesh's own space.</summary>
    public Bounds Bounds
    {
        get
        {
            if (_boundsDirty) RecalculateBounds();
            return _bounds;
        }
    }

    public Vector3 BoundsMin => Bounds.Min;
    public Vector3 BoundsMax => Bounds.Max;

    public int VertexCount => _released ? _releasedVertices : _vertices.Length;
    public int TriangleCount => _released ? _releasedTriangles : _indices.Length / 3;

    /// <summary>
    /// For a mesh that only the window draws (merged static geometry): once the window holds its GPU copy, it
    /// may free the arrays here with <see cref="ReleaseData"/>.
    /// </summary>
    public bool DrawOnly { get; init; }

    /// <summary>
    /// For a static source drawn only as part of the merged geometry, which its renderer never changes while it is
    /// registered (a city's streets and buildings): once merged, the render world frees its arrays with
    /// <see cref="ReleaseData"/>, so the city is not held in memory beside its merged copy. Renderers of such
    /// meshes are merged apart from the others, so a change elsewhere in their cell does not need them again.
    /// </summary>
    public bool MergeOnly { get; set; }

    /// <summary>Whether <see cref="ReleaseData"/> has freed the arrays.</summary>
    public bool IsReleased => _released;

    private bool _released;
    private int _releasedVertices, _releasedTriangles;

    /// <summary>
    /// Frees the vertex and index arrays of a <see cref="DrawOnly"/> mesh whose GPU copy is made (or a
    /// <see cref="MergeOnly"/> one that is merged), keeping its
    /// counts, bounds and version (so the copy stays valid). Does nothing for other meshes. Returns the bytes
    /// the arrays held.
    /// </summary>
    public long ReleaseData()
    {
        if (!(DrawOnly || MergeOnly) || _released) return 0;
        long bytes = _vertices.Length * 12L + _normals.Length * 12L + _uvs.Length * 8L + _colors.Length * 16L + _indices.Length * 4L;
        if (_boundsDirty) RecalculateBounds();
        _releasedVertices = _vertices.Length;
        _releasedTriangles = _indices.Length / 3;
        _released = true;
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uvs = Array.Empty<Vector2>();
        _colors = Array.Empty<Color>();
        _indices = Array.Empty<int>();
        return bytes;
    }

    /// <summary>Recomputes the bounds and marks the mesh changed.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    /// <summary>Smooth normals from the triangles (area-weighted, summed over shared vertices).</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _indices.Length; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            if ((uint)a >= (uint)normals.Length || (uint)b >= (uint)normals.Length || (uint)c >= (uint)normals.Length) continue;
            // Clockwise front faces in a left-handed frame: (b - a) x (c - a) points out of the front.
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        Normals = normals;
    }

    private void Touch()
    {
        _released = false;
        _boundsDirty = true;
        Version++;
    }

    private void RecalculateBounds()
    {
        _boundsDirty = false;
        if (_vertices.Length == 0)
        {
            _bounds = new Bounds(Vector3.Zero, Vector3.Zero);
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        _bounds = new Bounds(min, max);
    }
}
