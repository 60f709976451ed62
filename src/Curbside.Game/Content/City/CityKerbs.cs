using System.Numerics;
using Curbside.Platform.Core;

namespace Curbside.Game.Content.City;

/// <summary>
/// The kerbs of the blocks: which corners turn round a quarter circle (<see cref="KerbCorner"/>), and, kept in step
/// with one another, the pavement and kerb faces drawn for a raised part of a block, the boxes that make it solid
/// and the pieces of the navigation mesh at each round corner. A corner is rounded where roads run past both of
/// its edges; corners against the outskirts or a service lot stay square.
/// </summary>
public static class CityKerbs
{
    /// <summary>
    /// Where the solid kerb leaves a round corner: it follows the eight-sided outline just outside the arc (each edge
    /// pulled in this far from the corner, the diagonal tangent to the arc), so a wheel meets it where the kerb shows.
    /// </summary>
    private static readonly float Cut = KerbCorner.Radius * (2f - MathF.Sqrt(2f));

    /// <summary>Side of the square box, turned 45°, that fills the diagonal of the outline.</summary>
    private static readonly float Chamfer = (KerbCorner.Radius - KerbCorner.Radius * (MathF.Sqrt(2f) - 1f)) * MathF.Sqrt(2f);

    /// <summary>How far outside a kerb line the corner test looks for a road.</summary>
    private const float Probe = 0.5f;

    // ---- which corners

    /// <summary>Fills <see cref="CityBlock.RoundedCorners"/> of every block (roads and service lots must be laid out).</summary>
    public static void RoundCorners(CityLayout city)
    {
        const float r = KerbCorner.Radius;
        foreach (var block in city.Blocks)
        {
            block.RoundedCorners.Clear();
            var b = block.Rect;
            // A block too small for two arcs along a side keeps square corners.
            if (b.Width < 2f * r + 1f || b.Depth < 2f * r + 1f) continue;
            foreach (var (x, z, ox, oz) in (ReadOnlySpan<(float, float, float, float)>)
                     [(b.MinX, b.MinZ, -1f, -1f), (b.MaxX, b.MinZ, 1f, -1f), (b.MaxX, b.MaxZ, 1f, 1f), (b.MinX, b.MaxZ, -1f, 1f)])
            {
                var corner = KerbCorner.At(x, z, ox, oz);
                bool roadPastX = OnRoad(city, x + ox * Probe, z - oz * r * 0.5f);
                bool roadPastZ = OnRoad(city, x - ox * r * 0.5f, z + oz * Probe);
                bool lotNear = city.ServiceLots.Any(l => l.Rect.Overlaps(corner.Square, 1f));
                if (roadPastX && roadPastZ && !lotNear) block.RoundedCorners.Add(corner);
            }
        }
    }

    private static bool OnRoad(CityLayout city, float x, float z) =>
        city.Roads.Any(r => r.Rect.Contains(x, z)) || city.Junctions.Any(j => j.Rect.Contains(x, z));

    /// <summary>The round corners of <paramref name="block"/> that lie in its raised part <paramref name="raised"/>.</summary>
    public static IEnumerable<KerbCorner> CornersIn(CityBlock block, CityRect raised)
    {
        foreach (var c in block.RoundedCorners)
        {
            var s = c.Square;
            if (raised.Contains(s.MinX, s.MinZ, 1e-3f) && raised.Contains(s.MaxX, s.MaxZ, 1e-3f)) yield return c;
        }
    }

    // ---- navigation

    /// <summary>
    /// The navigation pieces of a round corner: the quarter disc of pavement ("Walkable", at the kerb's height) and
    /// the fan of road between it and the square corner ("Roads", at road level). The fan's point is pulled a hair
    /// into the corner so its sides leave the kerb lines: joined along them it would lead from the zebra beside the
    /// corner to the road the zebra lies on, down a corridor of openings all on one line that a path cannot be
    /// pulled through. It still answers whether a point is road; routes keep to the streets and crossings.
    /// </summary>
    public static IEnumerable<CityNavPolygon> NavPolygons(KerbCorner c)
    {
        float y = CityLayout.KerbHeight;
        var disc = new Vector3[KerbCorner.Segments + 2];
        disc[0] = c.Centre3(y);
        for (int k = 0; k <= KerbCorner.Segments; k++) disc[k + 1] = c.Arc(k, y);
        yield return new CityNavPolygon(disc, CityLayout.WalkableArea);
        var point = c.Corner3(0f) + Vector3.Normalize(c.Centre3(0f) - c.Corner3(0f)) * FanPointInset;
        for (int k = 0; k < KerbCorner.Segments; k++)
            yield return new CityNavPolygon([point, c.Arc(k, 0f), c.Arc(k + 1, 0f)], CityLayout.RoadsArea);
    }

    /// <summary>Beyond the navigation mesh's tolerance for edges on one line.</summary>
    private const float FanPointInset = 0.08f;

    // ---- colliders

    /// <summary>
    /// The solid boxes of one raised part: the whole rectangle where its corners are square; with round corners an
    /// east-west and a north-south band pulled in at the cut edges, a 45° box across each round corner and a small
    /// box back in any square corner both bands left open.
    /// </summary>
    public static List<(Vector3 Centre, Vector3 Size, float Yaw)> ColliderBoxes(CityBlock block, CityRect raised)
    {
        const float h = CityLayout.KerbHeight;
        var boxes = new List<(Vector3, Vector3, float)>();
        var corners = CornersIn(block, raised).ToList();
        if (corners.Count == 0)
        {
            boxes.Add((raised.Center(h * 0.5f), new Vector3(raised.Width, h, raised.Depth), 0f));
            return boxes;
        }
        bool cutMinX = corners.Any(c => c.Corner.X <= raised.MinX + 1e-3f), cutMaxX = corners.Any(c => c.Corner.X >= raised.MaxX - 1e-3f);
        bool cutMinZ = corners.Any(c => c.Corner.Y <= raised.MinZ + 1e-3f), cutMaxZ = corners.Any(c => c.Corner.Y >= raised.MaxZ - 1e-3f);
        var across = new CityRect(raised.MinX, raised.MinZ + (cutMinZ ? Cut : 0f), raised.MaxX, raised.MaxZ - (cutMaxZ ? Cut : 0f));
        var along = new CityRect(raised.MinX + (cutMinX ? Cut : 0f), raised.MinZ, raised.MaxX - (cutMaxX ? Cut : 0f), raised.MaxZ);
        boxes.Add((across.Center(h * 0.5f), new Vector3(across.Width, h, across.Depth), 0f));
        boxes.Add((along.Center(h * 0.5f), new Vector3(along.Width, h, along.Depth), 0f));
        foreach (var (x, z, ox, oz) in (ReadOnlySpan<(float, float, float, float)>)
                 [(raised.MinX, raised.MinZ, -1f, -1f), (raised.MaxX, raised.MinZ, 1f, -1f), (raised.MaxX, raised.MaxZ, 1f, 1f), (raised.MinX, raised.MaxZ, -1f, 1f)])
        {
            var round = corners.FirstOrDefault(c => MathF.Abs(c.Corner.X - x) < 1e-3f && MathF.Abs(c.Corner.Y - z) < 1e-3f);
            if (round != default)
            {
                // Its outer face is the tangent to the arc at 45°, between the two cut edges.
                var diagonal = Vector3.Normalize(new Vector3(ox, 0f, oz));
                var centre = round.Centre3(h * 0.5f) + diagonal * (KerbCorner.Radius - Chamfer * 0.5f);
                boxes.Add((centre, new Vector3(Chamfer, h, Chamfer), 45f));
                continue;
            }
            bool openX = ox < 0 ? cutMinX : cutMaxX, openZ = oz < 0 ? cutMinZ : cutMaxZ;
            if (!openX || !openZ) continue;
            var fill = new CityRect(MathF.Min(x, x - ox * Cut), MathF.Min(z, z - oz * Cut), MathF.Max(x, x - ox * Cut), MathF.Max(z, z - oz * Cut));
            boxes.Add((fill.Center(h * 0.5f), new Vector3(fill.Width, h, fill.Depth), 0f));
        }
        return boxes;
    }

    // ---- drawing

    /// <summary>
    /// Draws one raised part: the pavement round the edge, <paramref name="innerColor"/> inside it, the kerb faces,
    /// and at each round corner the quarter disc of pavement, its curved kerb and the road that fills the corner.
    /// </summary>
    internal static void Write(CityMeshWriter w, CityBlock block, CityRect raised, Color innerColor)
    {
        float kerb = CityLayout.KerbHeight;
        var corners = CornersIn(block, raised).ToList();
        IEnumerable<CityRect> ring = raised.Subtract(block.Inner);
        foreach (var c in corners)
        {
            var square = c.Square;
            ring = ring.SelectMany(piece => piece.Subtract(square)).ToList();
        }
        foreach (var piece in ring) w.Flat(piece, kerb, CityPalette.Pavement);
        var core = Intersect(raised, block.Inner);
        if (!core.IsEmpty) w.Flat(core, kerb, innerColor);

        // The straight kerb faces, each stopping where a round corner takes over.
        var p00 = new Vector3(raised.MinX, 0, raised.MinZ);
        var p10 = new Vector3(raised.MaxX, 0, raised.MinZ);
        var p11 = new Vector3(raised.MaxX, 0, raised.MaxZ);
        var p01 = new Vector3(raised.MinX, 0, raised.MaxZ);
        Face(w, corners, p00, p10, -Vector3.UnitZ);
        Face(w, corners, p10, p11, Vector3.UnitX);
        Face(w, corners, p11, p01, Vector3.UnitZ);
        Face(w, corners, p01, p00, -Vector3.UnitX);

        foreach (var c in corners)
        {
            var centre = c.Centre3(kerb);
            var corner = c.Corner3(0f);
            for (int k = 0; k < KerbCorner.Segments; k++)
            {
                w.Fan(centre, c.Arc(k, kerb), c.Arc(k + 1, kerb), CityPalette.Pavement, CityPalette.Pavement);
                w.Fan(corner, c.Arc(k, 0f), c.Arc(k + 1, 0f), CityPalette.Asphalt, CityPalette.Asphalt);
                w.SmoothWall(c.Arc(k, 0f), c.Arc(k + 1, 0f), 0f, kerb, c.Normal(k), c.Normal(k + 1), CityPalette.Kerb);
            }
        }
    }

    private static void Face(CityMeshWriter w, List<KerbCorner> corners, Vector3 a, Vector3 b, Vector3 normal)
    {
        var dir = Vector3.Normalize(b - a);
        if (corners.Any(c => c.IsCorner(a))) a += dir * KerbCorner.Radius;
        if (corners.Any(c => c.IsCorner(b))) b -= dir * KerbCorner.Radius;
        if (Vector3.Dot(b - a, dir) > 1e-3f) w.Wall(a, b, 0f, CityLayout.KerbHeight, normal, CityPalette.Kerb);
    }

    private static CityRect Intersect(CityRect a, CityRect b)
    {
        var r = new CityRect(MathF.Max(a.MinX, b.MinX), MathF.Max(a.MinZ, b.MinZ), MathF.Min(a.MaxX, b.MaxX), MathF.Min(a.MaxZ, b.MaxZ));
        return r.IsEmpty ? new CityRect(0, 0, 0, 0) : r;
    }
}
