using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;

namespace Curbside.Desktop.Tour;

/// <summary>
/// Plain boxes, cylinders, spheres and ground planes for the render test scenes and benchmarks, until the game's
/// own models are swapped in. Triangles are clockwise seen from outside, in the game's axes.
/// </summary>
public static class StandInShapes
{
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var b = new Builder();
        var h = size * 0.5f;
        Face(b, Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitX, Vector3.UnitY, h);
        Face(b, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, Vector3.UnitY, Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, -Vector3.UnitZ, h);
        return b.Build(name);
    }

    /// <summary>An upright cylinder standing on y = 0.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 20, string name = "Cylinder")
    {
        var b = new Builder();
        segments = Math.Max(3, segments);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var n0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var n1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var up = new Vector3(0, height, 0);
            b.Quad(n0 * radius, n0 * radius + up, n1 * radius + up, n1 * radius, n0, n0, n1, n1,
                new Vector2(i / (float)segments, 1), new Vector2(i / (float)segments, 0), new Vector2((i + 1f) / segments, 0), new Vector2((i + 1f) / segments, 1));
            // Caps: fans seen from above (top) and below (bottom).
            b.Triangle(up, n1 * radius + up, n0 * radius + up, Vector3.UnitY);
            b.Triangle(Vector3.Zero, n0 * radius, n1 * radius, -Vector3.UnitY);
        }
        return b.Build(name);
    }

    public static Mesh Sphere(float radius, int rings = 12, int segments = 20, string name = "Sphere")
    {
        var b = new Builder();
        for (int i = 0; i < rings; i++)
        {
            float l0 = -MathF.PI / 2 + i * MathF.PI / rings, l1 = -MathF.PI / 2 + (i + 1) * MathF.PI / rings;
            for (int j = 0; j < segments; j++)
            {
                float o0 = j * MathF.Tau / segments, o1 = (j + 1) * MathF.Tau / segments;
                Vector3 P(float lat, float lon) => new(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                var bl = P(l0, o0); var tl = P(l1, o0); var tr = P(l1, o1); var br = P(l0, o1);
                b.Quad(bl * radius, tl * radius, tr * radius, br * radius, bl, tl, tr, br,
                    new Vector2(j / (float)segments, 1 - i / (float)rings), new Vector2(j / (float)segments, 1 - (i + 1f) / rings),
                    new Vector2((j + 1f) / segments, 1 - (i + 1f) / rings), new Vector2((j + 1f) / segments, 1 - i / (float)rings));
            }
        }
        return b.Build(name);
    }

    /// <summary>A flat square on y = 0 facing up, its texture repeated <paramref name="tiles"/> times.</summary>
    public static Mesh Ground(float size, float tiles = 1f, string name = "Ground")
    {
        var b = new Builder();
        float h = size * 0.5f;
        // Seen from above with +z up the picture and +x right.
        b.Quad(new Vector3(-h, 0, -h), new Vector3(-h, 0, h), new Vector3(h, 0, h), new Vector3(h, 0, -h),
            Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY,
            new Vector2(0, tiles), new Vector2(0, 0), new Vector2(tiles, 0), new Vector2(tiles, tiles));
        return b.Build(name);
    }

    /// <summary>One face of a box with outward normal <paramref name="n"/> and <paramref name="up"/> its up seen from outside.</summary>
    private static void Face(Builder b, Vector3 n, Vector3 up, Vector3 half)
    {
        // Seen from outside, right × up points into the face, so right = n × up.
        var right = Vector3.Cross(n, up);
        var c = n * half;
        var r = right * half;
        var u = up * half;
        b.Quad(c - r - u, c - r + u, c + r + u, c + r - u, n, n, n, n,
            new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1));
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _i = new();

        /// <summary>Corners bottom-left, top-left, top-right, bottom-right as seen from the front.</summary>
        public void Quad(Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, Vector3 nbl, Vector3 ntl, Vector3 ntr, Vector3 nbr,
            Vector2 uvbl, Vector2 uvtl, Vector2 uvtr, Vector2 uvbr)
        {
            int s = _v.Count;
            _v.AddRange([bl, tl, tr, br]);
            _n.AddRange([Vector3.Normalize(nbl), Vector3.Normalize(ntl), Vector3.Normalize(ntr), Vector3.Normalize(nbr)]);
            _uv.AddRange([uvbl, uvtl, uvtr, uvbr]);
            _i.AddRange([s, s + 1, s + 2, s, s + 2, s + 3]);
        }

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 n)
        {
            int s = _v.Count;
            _v.AddRange([a, b, c]);
            _n.AddRange([n, n, n]);
            _uv.AddRange([new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)]);
            _i.AddRange([s, s + 1, s + 2]);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh(name) { Vertices = _v.ToArray(), Normals = _n.ToArray(), UVs = _uv.ToArray(), Indices = _i.ToArray() };
            m.MarkChanged();
            return m;
        }
    }

    /// <summary>A colour from 0..255 channels.</summary>
    public static Color Rgb(int r, int g, int b) => Color.FromBytes((byte)r, (byte)g, (byte)b);
}
