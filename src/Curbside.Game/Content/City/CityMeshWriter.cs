using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;

namespace Curbside.Game.Content.City;

/// <summary>
/// Collects flat-shaded, vertex-coloured quads and boxes into meshes. Faces are wound clockwise seen from the
/// side their normal points to; a mesh is closed and a new one started before it passes 60,000 vertices so
/// every mesh fits 16-bit indices.
/// </summary>
internal sealed class CityMeshWriter
{
    private const int MaxVertices = 60000;

    private readonly string _name;
    private readonly List<Mesh> _done = new();
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _i = new();

    public CityMeshWriter(string name) => _name = name;

    public int TriangleCount { get; private set; }
    public bool IsEmpty => _i.Count == 0 && _done.Count == 0;

    /// <summary>A quad with corners in order round its edge; it faces <paramref name="normal"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color)
    {
        Reserve(4);
        int s = _v.Count;
        AddVertex(a, normal, color);
        AddVertex(b, normal, color);
        AddVertex(c, normal, color);
        AddVertex(d, normal, color);
        // Clockwise from the front in this frame means Cross(b - a, c - a) points along the normal.
        AddQuadIndices(s, Vector3.Dot(Vector3.Cross(b - a, c - a), normal) >= 0f);
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        Reserve(3);
        var normal = Vector3.Cross(b - a, c - a);
        if (normal.LengthSquared() < 1e-12f) return;
        normal = Vector3.Normalize(normal);
        int s = _v.Count;
        AddVertex(a, normal, color);
        AddVertex(b, normal, color);
        AddVertex(c, normal, color);
        _i.Add(s); _i.Add(s + 1); _i.Add(s + 2);
        TriangleCount++;
    }

    /// <summary>An upward-facing triangle from a centre of one colour to an edge of another (soft discs).</summary>
    public void Fan(Vector3 centre, Vector3 a, Vector3 b, Color centreColor, Color edgeColor)
    {
        Reserve(3);
        int s = _v.Count;
        AddVertex(centre, Vector3.UnitY, centreColor);
        AddVertex(a, Vector3.UnitY, edgeColor);
        AddVertex(b, Vector3.UnitY, edgeColor);
        if (Vector3.Cross(a - centre, b - centre).Y >= 0f) { _i.Add(s); _i.Add(s + 1); _i.Add(s + 2); }
        else { _i.Add(s); _i.Add(s + 2); _i.Add(s + 1); }
        TriangleCount++;
    }

    /// <summary>
    /// The part of a ground picture spread over <paramref name="picture"/> that lies over <paramref name="area"/>,
    /// laid at height <paramref name="y"/>: pieces of one picture at different heights meet without a seam.
    /// </summary>
    public void GroundPicture(CityRect area, float y, CityRect picture, Color color)
    {
        if (area.IsEmpty || picture.IsEmpty) return;
        Reserve(4);
        int s = _v.Count;
        Vector2 Uv(float x, float z) => new((x - picture.MinX) / picture.Width, (z - picture.MinZ) / picture.Depth);
        Vector3 a = new(area.MinX, y, area.MinZ), b = new(area.MaxX, y, area.MinZ), c = new(area.MaxX, y, area.MaxZ), d = new(area.MinX, y, area.MaxZ);
        AddVertex(a, Vector3.UnitY, color, Uv(a.X, a.Z));
        AddVertex(b, Vector3.UnitY, color, Uv(b.X, b.Z));
        AddVertex(c, Vector3.UnitY, color, Uv(c.X, c.Z));
        AddVertex(d, Vector3.UnitY, color, Uv(d.X, d.Z));
        AddQuadIndices(s, Vector3.Cross(b - a, c - a).Y >= 0f);
    }

    /// <summary>An upward-facing rectangle at height y.</summary>
    public void Flat(CityRect r, float y, Color color)
    {
        if (r.IsEmpty) return;
        Quad(new Vector3(r.MinX, y, r.MinZ), new Vector3(r.MaxX, y, r.MinZ), new Vector3(r.MaxX, y, r.MaxZ), new Vector3(r.MinX, y, r.MaxZ), Vector3.UnitY, color);
    }

    /// <summary>The four vertical sides of a rectangle from y0 to y1, facing out.</summary>
    public void Sides(CityRect r, float y0, float y1, Color color)
    {
        var p00 = new Vector3(r.MinX, 0, r.MinZ);
        var p10 = new Vector3(r.MaxX, 0, r.MinZ);
        var p11 = new Vector3(r.MaxX, 0, r.MaxZ);
        var p01 = new Vector3(r.MinX, 0, r.MaxZ);
        Wall(p00, p10, y0, y1, -Vector3.UnitZ, color);
        Wall(p10, p11, y0, y1, Vector3.UnitX, color);
        Wall(p11, p01, y0, y1, Vector3.UnitZ, color);
        Wall(p01, p00, y0, y1, -Vector3.UnitX, color);
    }

    /// <summary>A vertical quad over the ground segment a-b, from y0 to y1.</summary>
    public void Wall(Vector3 a, Vector3 b, float y0, float y1, Vector3 normal, Color color) =>
        Quad(a with { Y = y0 }, b with { Y = y0 }, b with { Y = y1 }, a with { Y = y1 }, normal, color);

    /// <summary>
    /// A vertical quad over the ground segment a-b, from y0 to y1, shaded as part of a curve: the normal at a's edge
    /// is <paramref name="normalA"/>, at b's <paramref name="normalB"/> (a round kerb shows no facets).
    /// </summary>
    public void SmoothWall(Vector3 a, Vector3 b, float y0, float y1, Vector3 normalA, Vector3 normalB, Color color)
    {
        Reserve(4);
        int s = _v.Count;
        AddVertex(a with { Y = y0 }, normalA, color);
        AddVertex(b with { Y = y0 }, normalB, color);
        AddVertex(b with { Y = y1 }, normalB, color);
        AddVertex(a with { Y = y1 }, normalA, color);
        AddQuadIndices(s, Vector3.Dot(Vector3.Cross((b - a) with { Y = 0f }, new Vector3(0f, y1 - y0, 0f)), normalA + normalB) >= 0f);
    }

    /// <summary>
    /// The two triangles of the quad whose four vertices start at <paramref name="s"/>, wound so the face looks
    /// the way its normal points (<paramref name="inOrder"/>: the vertices already run that way round).
    /// </summary>
    private void AddQuadIndices(int s, bool inOrder)
    {
        if (inOrder)
        {
            _i.Add(s); _i.Add(s + 1); _i.Add(s + 2);
            _i.Add(s); _i.Add(s + 2); _i.Add(s + 3);
        }
        else
        {
            _i.Add(s); _i.Add(s + 2); _i.Add(s + 1);
            _i.Add(s); _i.Add(s + 3); _i.Add(s + 2);
        }
        TriangleCount += 2;
    }

    /// <summary>
    /// A vertical quad over the ground segment a-b, from y0 to y1, with its own texture coordinates: u runs from
    /// <paramref name="u0"/> at a to <paramref name="u1"/> at b, v from <paramref name="v0"/> at y0 to <paramref name="v1"/> at y1.
    /// </summary>
    public void TexturedWall(Vector3 a, Vector3 b, float y0, float y1, Vector3 normal, Color color, float u0, float u1, float v0, float v1)
    {
        Reserve(4);
        int s = _v.Count;
        AddVertex(a with { Y = y0 }, normal, color, new Vector2(u0, v0));
        AddVertex(b with { Y = y0 }, normal, color, new Vector2(u1, v0));
        AddVertex(b with { Y = y1 }, normal, color, new Vector2(u1, v1));
        AddVertex(a with { Y = y1 }, normal, color, new Vector2(u0, v1));
        if (Vector3.Dot(Vector3.Cross((b - a) with { Y = 0f }, new Vector3(0f, y1 - y0, 0f)), normal) >= 0f)
        {
            _i.Add(s); _i.Add(s + 1); _i.Add(s + 2);
            _i.Add(s); _i.Add(s + 2); _i.Add(s + 3);
        }
        else
        {
            _i.Add(s); _i.Add(s + 2); _i.Add(s + 1);
            _i.Add(s); _i.Add(s + 3); _i.Add(s + 2);
        }
        TriangleCount += 2;
    }

    /// <summary>A box: sides, top, and optionally the bottom.</summary>
    public void Box(Vector3 min, Vector3 max, Color color, bool bottom = false)
    {
        var r = new CityRect(min.X, min.Z, max.X, max.Z);
        Sides(r, min.Y, max.Y, color);
        Flat(r, max.Y, color);
        if (bottom)
            Quad(new Vector3(min.X, min.Y, min.Z), new Vector3(max.X, min.Y, min.Z), new Vector3(max.X, min.Y, max.Z), new Vector3(min.X, min.Y, max.Z), -Vector3.UnitY, color);
    }

    /// <summary>The meshes written so far (the writer is empty afterwards).</summary>
    public List<Mesh> Finish()
    {
        Close();
        var list = new List<Mesh>(_done);
        _done.Clear();
        return list;
    }

    private void Reserve(int vertices)
    {
        if (_v.Count + vertices > MaxVertices) Close();
    }

    private void Close()
    {
        if (_i.Count == 0) return;
        var mesh = new Mesh(_done.Count == 0 ? _name : $"{_name}_{_done.Count}")
        {
            Vertices = _v.ToArray(),
            Normals = _n.ToArray(),
            UVs = _uv.ToArray(),
            Colors = _c.ToArray(),
            Indices = _i.ToArray(),
        };
        mesh.MarkChanged();
        _done.Add(mesh);
        _v.Clear();
        _n.Clear();
        _uv.Clear();
        _c.Clear();
        _i.Clear();
    }

    private void AddVertex(Vector3 p, Vector3 normal, Color color)
    {
        _v.Add(p);
        _n.Add(normal);
        // Planar texture coordinates, one unit per 4 m, picked by the face's main axis.
        _uv.Add(MathF.Abs(normal.Y) > 0.5f ? new Vector2(p.X, p.Z) * 0.25f
            : MathF.Abs(normal.X) > 0.5f ? new Vector2(p.Z, p.Y) * 0.25f : new Vector2(p.X, p.Y) * 0.25f);
        _c.Add(color);
    }

    private void AddVertex(Vector3 p, Vector3 normal, Color color, Vector2 uv)
    {
        _v.Add(p);
        _n.Add(normal);
        _uv.Add(uv);
        _c.Add(color);
    }
}
