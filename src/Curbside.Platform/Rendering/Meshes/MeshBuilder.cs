using System.Numerics;
using Curbside.Platform.Core;

namespace Curbside.Platform.Rendering.Meshes;

/// <summary>
/// Builds meshes in code from primitives: boxes (plain or bevelled), cylinders and cones, spheres, capsules,
/// quads, wedges and extruded profiles, each with a vertex colour, texture coordinates and an optional local
/// transform. Many parts go into one builder so a model ends up as one mesh and one draw call.
/// <para>
/// Triangles come out clockwise seen from the front in the game's x-right, y-up, z-forward axes, which is the
/// order <see cref="Mesh"/> asks for: for a triangle (a, b, c) with outward normal n, the ordinary cross product
/// (b − a) × (c − a) points along n. Every triangle is checked against its vertex normals as it is added, so
/// mirroring transforms keep the winding right. Texture v runs downward (v = 0 is the top row of a texture).
/// </para>
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();
    private Matrix4x4 _current = Matrix4x4.Identity;
    private Matrix4x4 _currentNormal = Matrix4x4.Identity;

    /// <summary>Transform applied to every part added from now on (after each part's own transform).</summary>
    public Matrix4x4 Transform
    {
        get => _transform;
        set
        {
            _transform = value;
            if (_depth == 0) SetCurrent(value);
        }
    }

    private Matrix4x4 _transform = Matrix4x4.Identity;

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;

    /// <summary>A row-vector transform: scale, then rotation (Euler degrees as the transforms use), then translation.</summary>
    public static Matrix4x4 TRS(Vector3 position, Vector3 eulerDegrees, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(eulerDegrees)) * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 TRS(Vector3 position, Vector3 eulerDegrees) => TRS(position, eulerDegrees, Vector3.One);

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _uvs.Clear();
        _colors.Clear();
        _indices.Clear();
    }

    // ---- low level -------------------------------------------------------------------------------

    /// <summary>Adds one vertex through the current transform; returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        _positions.Add(Vector3.Transform(position, _current));
        var n = Vector3.TransformNormal(normal, _currentNormal);
        float len = n.Length();
        _normals.Add(len > 1e-12f ? n / len : Vector3.UnitY);
        _uvs.Add(uv);
        _colors.Add(color);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle, turning it so it faces the way its vertex normals point; degenerate ones are dropped.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var pa = _positions[a];
        var cross = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        if (cross.LengthSquared() < 1e-16f) return;
        var n = _normals[a] + _normals[b] + _normals[c];
        _indices.Add(a);
        if (Vector3.Dot(cross, n) >= 0f)
        {
            _indices.Add(b);
            _indices.Add(c);
        }
        else
        {
            _indices.Add(c);
            _indices.Add(b);
        }
    }

    /// <summary>A flat convex polygon with one normal, as a fan.</summary>
    public MeshBuilder AddFace(ReadOnlySpan<Vector3> corners, Vector3 normal, Color color, ReadOnlySpan<Vector2> uvs = default, Matrix4x4? transform = null)
    {
        Begin(transform);
        int first = _positions.Count;
        for (int i = 0; i < corners.Length; i++)
            AddVertex(corners[i], normal, i < uvs.Length ? uvs[i] : Vector2.Zero, color);
        for (int i = 1; i + 1 < corners.Length; i++) AddTriangle(first, first + i, first + i + 1);
        End();
        return this;
    }

    /// <summary>
    /// A rectangle centred at <paramref name="center"/> spanning ±right/2 and ±up/2, facing the viewer who sees
    /// <paramref name="right"/> to their right and <paramref name="up"/> upward (texture upright for them).
    /// </summary>
    public MeshBuilder AddQuad(Vector3 center, Vector3 right, Vector3 up, Color? color = null, Matrix4x4? transform = null, bool twoSided = false)
    {
        var n = Vector3.Normalize(Vector3.Cross(right, up));
        // In these left-handed axes the ordinary cross product right × up points away from that viewer.
        Span<Vector3> c = stackalloc Vector3[4];
        c[0] = center - right * 0.5f - up * 0.5f;
        c[1] = center + right * 0.5f - up * 0.5f;
        c[2] = center + right * 0.5f + up * 0.5f;
        c[3] = center - right * 0.5f + up * 0.5f;
        ReadOnlySpan<Vector2> uv = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)];
        var col = color ?? Color.White;
        AddFace(c, -n, col, uv, transform);
        if (twoSided)
        {
            ReadOnlySpan<Vector2> uvBack = [new(1, 1), new(0, 1), new(0, 0), new(1, 0)];
            AddFace(c, n, col, uvBack, transform);
        }
        return this;
    }

    /// <summary>A horizontal rectangle facing up, size along x and z.</summary>
    public MeshBuilder AddPlane(Vector3 center, Vector2 size, Color? color = null, Matrix4x4? transform = null)
    {
        Begin(transform);
        var col = color ?? Color.White;
        float hx = size.X * 0.5f, hz = size.Y * 0.5f;
        int a = AddVertex(center + new Vector3(-hx, 0, -hz), Vector3.UnitY, new Vector2(0, 1), col);
        int b = AddVertex(center + new Vector3(hx, 0, -hz), Vector3.UnitY, new Vector2(1, 1), col);
        int c = AddVertex(center + new Vector3(hx, 0, hz), Vector3.UnitY, new Vector2(1, 0), col);
        int d = AddVertex(center + new Vector3(-hx, 0, hz), Vector3.UnitY, new Vector2(0, 0), col);
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
        End();
        return this;
    }

    // ---- boxes -----------------------------------------------------------------------------------

    private static readonly Vector3[] FaceNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

    private static Vector3 FaceUp(Vector3 n) => MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;

    private static float Extent(Vector3 axis, Vector3 half) =>
        MathF.Abs(axis.X) * half.X + MathF.Abs(axis.Y) * half.Y + MathF.Abs(axis.Z) * half.Z;

    /// <summary>
    /// An axis-aligned box with flat faces. With <paramref name="uvPerMetre"/> above 0 the texture coordinates
    /// follow the surface in metres times that factor (facades tile across faces); otherwise each face spans 0..1.
    /// </summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color? color = null, Matrix4x4? transform = null, float uvPerMetre = 0f, bool skipBottom = false)
    {
        Begin(transform);
        var col = color ?? Color.White;
        var half = size * 0.5f;
        foreach (var n in FaceNormals)
        {
            if (skipBottom && n.Y < -0.5f) continue;
            var up = FaceUp(n);
            var right = Vector3.Cross(up, -n);
            float hn = Extent(n, half), hr = Extent(right, half), hu = Extent(up, half);
            var fc = center + n * hn;
            int first = _positions.Count;
            for (int k = 0; k < 4; k++)
            {
                float sr = k is 0 or 3 ? -1f : 1f;
                float su = k < 2 ? -1f : 1f;
                var p = fc + right * (sr * hr) + up * (su * hu);
                Vector2 uv = uvPerMetre > 0f
                    ? new Vector2(Vector3.Dot(p, right), -Vector3.Dot(p, up)) * uvPerMetre
                    : new Vector2(sr * 0.5f + 0.5f, 0.5f - su * 0.5f);
                AddVertex(p, n, uv, col);
            }
            AddTriangle(first, first + 1, first + 2);
            AddTriangle(first, first + 2, first + 3);
        }
        End();
        return this;
    }

    /// <summary>A box whose edges and corners are cut at 45 degrees by <paramref name="bevel"/> metres (flat-shaded facets).</summary>
    public MeshBuilder AddBevelBox(Vector3 center, Vector3 size, float bevel, Color? color = null, Matrix4x4? transform = null)
    {
        var half = size * 0.5f;
        bevel = Math.Clamp(bevel, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)) * 0.95f);
        if (bevel <= 1e-5f) return AddBox(center, size, color, transform);
        var col = color ?? Color.White;
        Span<Vector3> q = stackalloc Vector3[4];
        ReadOnlySpan<Vector2> uv = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)];

        // Main faces, shrunk by the bevel in their two tangent directions.
        foreach (var n in FaceNormals)
        {
            var up = FaceUp(n);
            var right = Vector3.Cross(up, -n);
            float hn = Extent(n, half), hr = Extent(right, half) - bevel, hu = Extent(up, half) - bevel;
            var fc = center + n * hn;
            q[0] = fc - right * hr - up * hu;
            q[1] = fc + right * hr - up * hu;
            q[2] = fc + right * hr + up * hu;
            q[3] = fc - right * hr + up * hu;
            AddFace(q, n, col, uv, transform);
        }

        // Edge strips between two faces, running along the third axis.
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        Span<float> h = [half.X, half.Y, half.Z];
        for (int i = 0; i < 3; i++)
        for (int j = i + 1; j < 3; j++)
        {
            int k = 3 - i - j;
            for (int si = -1; si <= 1; si += 2)
            for (int sj = -1; sj <= 1; sj += 2)
            {
                var ai = axes[i] * si;
                var aj = axes[j] * sj;
                var ak = axes[k];
                var onI = center + ai * h[i] + aj * (h[j] - bevel);
                var onJ = center + ai * (h[i] - bevel) + aj * h[j];
                float hk = h[k] - bevel;
                q[0] = onI - ak * hk;
                q[1] = onJ - ak * hk;
                q[2] = onJ + ak * hk;
                q[3] = onI + ak * hk;
                AddFace(q, Vector3.Normalize(ai + aj), col, uv, transform);
            }
        }

        // Corner triangles.
        Span<Vector3> t = stackalloc Vector3[3];
        for (int sx = -1; sx <= 1; sx += 2)
        for (int sy = -1; sy <= 1; sy += 2)
        for (int sz = -1; sz <= 1; sz += 2)
        {
            var s = new Vector3(sx, sy, sz);
            t[0] = center + s * new Vector3(half.X, half.Y - bevel, half.Z - bevel);
            t[1] = center + s * new Vector3(half.X - bevel, half.Y, half.Z - bevel);
            t[2] = center + s * new Vector3(half.X - bevel, half.Y - bevel, half.Z);
            AddFace(t, Vector3.Normalize(s), col, default, transform);
        }
        return this;
    }

    /// <summary>A box beam from one point to another with the given cross-section (pillars, rails, struts).</summary>
    public MeshBuilder AddBeam(Vector3 from, Vector3 to, Vector2 section, Color? color = null, Matrix4x4? transform = null)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-6f) return this;
        var up = MathF.Abs(d.Y) > 0.99f * len ? Vector3.UnitZ : Vector3.UnitY;
        var m = Matrix4x4.CreateFromQuaternion(MathUtil.LookRotation(d, up)) * Matrix4x4.CreateTranslation((from + to) * 0.5f);
        if (transform is { } t) m *= t;
        return AddBox(Vector3.Zero, new Vector3(section.X, section.Y, len), color, m);
    }

    // ---- round shapes ----------------------------------------------------------------------------

    private static void AxisBasis(MeshAxis axis, out Vector3 a, out Vector3 b1, out Vector3 b2)
    {
        switch (axis)
        {
            case MeshAxis.X: a = Vector3.UnitX; b1 = Vector3.UnitY; b2 = Vector3.UnitZ; break;
            case MeshAxis.Z: a = Vector3.UnitZ; b1 = Vector3.UnitX; b2 = Vector3.UnitY; break;
            default: a = Vector3.UnitY; b1 = Vector3.UnitZ; b2 = Vector3.UnitX; break;
        }
    }

    /// <summary>A cylinder along an axis with smooth sides and flat caps.</summary>
    public MeshBuilder AddCylinder(Vector3 center, float radius, float length, MeshAxis axis = MeshAxis.Y, int segments = 12,
        Color? color = null, Color? capColor = null, Matrix4x4? transform = null, bool caps = true) =>
        AddFrustum(center, radius, radius, length, axis, segments, color, capColor, transform, caps);

    /// <summary>
    /// A cylinder whose radius changes from <paramref name="radiusStart"/> at the negative end to
    /// <paramref name="radiusEnd"/> at the positive end (a cone when one is 0).
    /// </summary>
    public MeshBuilder AddFrustum(Vector3 center, float radiusStart, float radiusEnd, float length, MeshAxis axis = MeshAxis.Y, int segments = 12,
        Color? color = null, Color? capColor = null, Matrix4x4? transform = null, bool caps = true)
    {
        segments = Math.Max(3, segments);
        Begin(transform);
        AxisBasis(axis, out var a, out var b1, out var b2);
        var col = color ?? Color.White;
        var cap = capColor ?? col;
        float hl = length * 0.5f;
        var p0 = center - a * hl;
        var p1 = center + a * hl;

        int side = _positions.Count;
        for (int i = 0; i <= segments; i++)
        {
            float ang = i * MathF.Tau / segments;
            var radial = b1 * MathF.Cos(ang) + b2 * MathF.Sin(ang);
            var n = Vector3.Normalize(radial * length + a * (radiusStart - radiusEnd));
            float u = (float)i / segments;
            AddVertex(p0 + radial * radiusStart, n, new Vector2(u, 1), col);
            AddVertex(p1 + radial * radiusEnd, n, new Vector2(u, 0), col);
        }
        for (int i = 0; i < segments; i++)
        {
            int v = side + i * 2;
            AddTriangle(v, v + 2, v + 3);
            AddTriangle(v, v + 3, v + 1);
        }

        if (caps)
        {
            for (int end = 0; end < 2; end++)
            {
                float r = end == 0 ? radiusStart : radiusEnd;
                if (r <= 1e-5f) continue;
                var n = end == 0 ? -a : a;
                var c = end == 0 ? p0 : p1;
                int first = _positions.Count;
                for (int i = 0; i < segments; i++)
                {
                    float ang = i * MathF.Tau / segments;
                    float cs = MathF.Cos(ang), sn = MathF.Sin(ang);
                    AddVertex(c + (b1 * cs + b2 * sn) * r, n, new Vector2(0.5f + cs * 0.5f, 0.5f - sn * 0.5f), cap);
                }
                for (int i = 1; i + 1 < segments; i++) AddTriangle(first, first + i, first + i + 1);
            }
        }
        End();
        return this;
    }

    /// <summary>A smooth sphere; <paramref name="rings"/> counts the bands from pole to pole.</summary>
    public MeshBuilder AddSphere(Vector3 center, float radius, int segments = 10, int rings = 6, Color? color = null, Matrix4x4? transform = null) =>
        AddCapsuleCore(center, radius, 0f, MeshAxis.Y, segments, Math.Max(1, rings / 2), color ?? Color.White, transform);

    /// <summary>An ellipsoid: a sphere scaled per axis.</summary>
    public MeshBuilder AddEllipsoid(Vector3 center, Vector3 size, int segments = 10, int rings = 6, Color? color = null, Matrix4x4? transform = null)
    {
        var m = Matrix4x4.CreateScale(size * 0.5f) * Matrix4x4.CreateTranslation(center);
        if (transform is { } t) m *= t;
        return AddCapsuleCore(Vector3.Zero, 1f, 0f, MeshAxis.Y, segments, Math.Max(1, rings / 2), color ?? Color.White, m);
    }

    /// <summary>A capsule of total <paramref name="length"/> (tip to tip) along an axis.</summary>
    public MeshBuilder AddCapsule(Vector3 center, float radius, float length, MeshAxis axis = MeshAxis.Y, int segments = 8, int ringsPerCap = 2,
        Color? color = null, Matrix4x4? transform = null)
    {
        float halfCylinder = MathF.Max(0f, length * 0.5f - radius);
        return AddCapsuleCore(center, radius, halfCylinder, axis, segments, Math.Max(1, ringsPerCap), color ?? Color.White, transform);
    }

    private MeshBuilder AddCapsuleCore(Vector3 center, float radius, float halfCylinder, MeshAxis axis, int segments, int ringsPerCap, Color col, Matrix4x4? transform)
    {
        segments = Math.Max(3, segments);
        Begin(transform);
        AxisBasis(axis, out var a, out var b1, out var b2);
        // Latitude rows from the positive pole down to the negative pole; the equator appears twice when
        // there is a cylinder between the two caps.
        int rows = halfCylinder > 0f ? ringsPerCap * 2 + 2 : ringsPerCap * 2 + 1;
        int first = _positions.Count;
        for (int row = 0; row < rows; row++)
        {
            float lat;
            float offset;
            if (halfCylinder > 0f)
            {
                bool top = row <= ringsPerCap;
                int r = top ? row : row - 1;
                lat = MathF.PI * 0.5f - r * MathF.PI / (ringsPerCap * 2);
                offset = top ? halfCylinder : -halfCylinder;
            }
            else
            {
                lat = MathF.PI * 0.5f - row * MathF.PI / (ringsPerCap * 2);
                offset = 0f;
            }
            float sl = MathF.Sin(lat), cl = MathF.Cos(lat);
            float v = (float)row / (rows - 1);
            for (int i = 0; i <= segments; i++)
            {
                float ang = i * MathF.Tau / segments;
                var radial = b1 * MathF.Cos(ang) + b2 * MathF.Sin(ang);
                var n = a * sl + radial * cl;
                AddVertex(center + a * (offset + sl * radius) + radial * (cl * radius), n, new Vector2((float)i / segments, v), col);
            }
        }
        int stride = segments + 1;
        for (int row = 0; row + 1 < rows; row++)
        for (int i = 0; i < segments; i++)
        {
            int v0 = first + row * stride + i;
            int v1 = v0 + stride;
            AddTriangle(v0, v1, v1 + 1);
            AddTriangle(v0, v1 + 1, v0 + 1);
        }
        End();
        return this;
    }

    // ---- prisms ----------------------------------------------------------------------------------

    /// <summary>
    /// A convex profile in the side plane (points are (z, y)) extruded across x from <paramref name="xMin"/> to
    /// <paramref name="xMax"/>: car bodies, cabins, roofs. Flat-shaded.
    /// </summary>
    public MeshBuilder AddExtrusion(ReadOnlySpan<Vector2> profileZY, float xMin, float xMax, Color? color = null, Matrix4x4? transform = null)
    {
        if (profileZY.Length < 3) return this;
        var col = color ?? Color.White;
        Span<Vector3> ring = stackalloc Vector3[profileZY.Length];
        Vector2 centroid = Vector2.Zero;
        foreach (var p in profileZY) centroid += p;
        centroid /= profileZY.Length;

        for (int i = 0; i < profileZY.Length; i++) ring[i] = new Vector3(xMin, profileZY[i].Y, profileZY[i].X);
        AddFace(ring, -Vector3.UnitX, col, default, transform);
        for (int i = 0; i < profileZY.Length; i++) ring[i] = new Vector3(xMax, profileZY[i].Y, profileZY[i].X);
        AddFace(ring, Vector3.UnitX, col, default, transform);

        Span<Vector3> q = stackalloc Vector3[4];
        ReadOnlySpan<Vector2> uv = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)];
        for (int i = 0; i < profileZY.Length; i++)
        {
            var p0 = profileZY[i];
            var p1 = profileZY[(i + 1) % profileZY.Length];
            var d = p1 - p0;
            if (d.LengthSquared() < 1e-12f) continue;
            var n2 = Vector2.Normalize(new Vector2(-d.Y, d.X));
            if (Vector2.Dot(n2, (p0 + p1) * 0.5f - centroid) < 0f) n2 = -n2;
            q[0] = new Vector3(xMin, p0.Y, p0.X);
            q[1] = new Vector3(xMax, p0.Y, p0.X);
            q[2] = new Vector3(xMax, p1.Y, p1.X);
            q[3] = new Vector3(xMin, p1.Y, p1.X);
            AddFace(q, new Vector3(0f, n2.Y, n2.X), col, uv, transform);
        }
        return this;
    }

    /// <summary>
    /// A wedge filling <paramref name="size"/>: full height at the back (−z), sloping down to nothing at the front (+z).
    /// Turn it with a transform for ramps, roofs and awnings.
    /// </summary>
    public MeshBuilder AddWedge(Vector3 center, Vector3 size, Color? color = null, Matrix4x4? transform = null)
    {
        var h = size * 0.5f;
        ReadOnlySpan<Vector2> profile =
        [
            new(center.Z - h.Z, center.Y - h.Y),
            new(center.Z + h.Z, center.Y - h.Y),
            new(center.Z - h.Z, center.Y + h.Y),
        ];
        return AddExtrusion(profile, center.X - h.X, center.X + h.X, color, transform);
    }

    // ---- combining -------------------------------------------------------------------------------

    /// <summary>Appends another mesh's triangles, optionally moved and tinted (vertex colours multiplied).</summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4? transform = null, Color? tint = null)
    {
        Begin(transform);
        int first = _positions.Count;
        var t = tint ?? Color.White;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            var c = i < mesh.Colors.Length ? mesh.Colors[i] : Color.White;
            AddVertex(mesh.Vertices[i],
                i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY,
                i < mesh.UVs.Length ? mesh.UVs[i] : Vector2.Zero,
                new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A));
        }
        bool mirrored = _current.GetDeterminant() < 0f;
        for (int i = 0; i + 2 < mesh.Indices.Length; i += 3)
        {
            _indices.Add(first + mesh.Indices[i]);
            _indices.Add(first + mesh.Indices[mirrored ? i + 2 : i + 1]);
            _indices.Add(first + mesh.Indices[mirrored ? i + 1 : i + 2]);
        }
        End();
        return this;
    }

    public MeshBuilder Append(MeshBuilder other, Matrix4x4? transform = null) => Append(other.ToMesh(), transform);

    /// <summary>Copies what was built into a new mesh with its bounds computed.</summary>
    public Mesh ToMesh(string name = "Mesh")
    {
        var mesh = new Mesh(name)
        {
            Vertices = _positions.ToArray(),
            Normals = _normals.ToArray(),
            UVs = _uvs.ToArray(),
            Colors = _colors.ToArray(),
            Indices = _indices.ToArray(),
        };
        mesh.MarkChanged();
        return mesh;
    }

    private int _depth;

    private void Begin(Matrix4x4? local)
    {
        if (_depth++ > 0) return;
        SetCurrent((local ?? Matrix4x4.Identity) * _transform);
    }

    private void SetCurrent(Matrix4x4 m)
    {
        _current = m;
        _currentNormal = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
    }

    private void End()
    {
        if (--_depth == 0) SetCurrent(_transform);
    }
}
