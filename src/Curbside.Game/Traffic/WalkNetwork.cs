using System.Numerics;
using Curbside.Game.Content.City;

namespace Curbside.Game.Traffic;

/// <summary>
/// The city's pedestrian ways prepared for walking: for each edge its unit direction, the side of it that faces
/// away from the road and how far people may stray from its middle line on either side (keeping clear of street
/// lights by the kerb and of building fronts), the zebra crossing it is (if any), and the driveways of service
/// lots it passes, where the ground is at road level. Extra keep-clear stretches (a car parked on the pavement) are
/// added with <see cref="AddKeepClear"/>.
/// </summary>
public sealed class WalkNetwork
{
    /// <summary>Distance from a crossing's end to its kerb.</summary>
    public const float KerbInset = CityLayout.PavementWidth / 2f;

    private readonly List<KeepClear>[] _keepClear;

    public WalkNetwork(CityLayout layout)
    {
        Layout = layout;
        var g = layout.Walkways;
        int n = g.Edges.Count;
        Direction = new Vector3[n];
        Inward = new Vector3[n];
        MinOffset = new float[n];
        MaxOffset = new float[n];
        Crossing = new int[n];
        _keepClear = new List<KeepClear>[n];
        for (int e = 0; e < n; e++)
        {
            var edge = g.Edges[e];
            var a = g.Nodes[edge.A];
            var b = g.Nodes[edge.B];
            var d = b - a;
            d.Y = 0f;
            float len = d.Length();
            var dir = len > 1e-5f ? d / len : Vector3.UnitX;
            Direction[e] = dir;
            var left = new Vector3(-dir.Z, 0f, dir.X);
            Crossing[e] = -1;
            if (edge.IsCrossing)
            {
                Inward[e] = left;
                MinOffset[e] = -1.4f;
                MaxOffset[e] = 1.4f;
                Crossing[e] = FindCrossing(layout, a, b);
                continue;
            }
            // The side of the pavement line that faces into the block, away from the road.
            var mid = (a + b) * 0.5f;
            Vector3 inward = left;
            foreach (var block in layout.Blocks)
            {
                if (!block.Rect.Contains(mid.X, mid.Z, 0.01f)) continue;
                var centre = new Vector3(block.Rect.Center2.X, 0f, block.Rect.Center2.Y);
                if (Vector3.Dot(centre - mid, left) < 0f) inward = -left;
                break;
            }
            Inward[e] = inward;
            // Street lights stand 0.6 m from the kerb, 0.9 m road-side of the line; buildings start 1.9 m inside.
            MinOffset[e] = -0.45f;
            MaxOffset[e] = 1.25f;
        }
        Driveways = layout.ServiceLots.Select(l => l.Driveway).ToArray();
    }

    public CityLayout Layout { get; }
    public WalkGraph Graph => Layout.Walkways;
    public Vector3[] Direction { get; }
    /// <summary>Unit vector across each edge; positive offsets lie this way (into the block on pavements).</summary>
    public Vector3[] Inward { get; }
    public float[] MinOffset { get; }
    public float[] MaxOffset { get; }
    /// <summary>The crossing each edge walks over, -1 for pavements.</summary>
    public int[] Crossing { get; }
    public CityRect[] Driveways { get; }

    /// <summary>Keeps walkers on this edge between <paramref name="from"/> and <paramref name="to"/> (metres from its node A) at offsets of at least <paramref name="minOffset"/>.</summary>
    public void AddKeepClear(int edge, float from, float to, float minOffset)
    {
        (_keepClear[edge] ??= new List<KeepClear>()).Add(new KeepClear(MathF.Min(from, to), MathF.Max(from, to), minOffset));
    }

    /// <summary>The least offset allowed at a distance along an edge measured from node A.</summary>
    public float MinOffsetAt(int edge, float fromA)
    {
        float min = MinOffset[edge];
        var list = _keepClear[edge];
        if (list is null) return min;
        for (int k = 0; k < list.Count; k++)
            if (fromA >= list[k].From && fromA <= list[k].To && list[k].MinOffset > min) min = list[k].MinOffset;
        return min;
    }

    /// <summary>Ground height of a walker at a distance along an edge (kerb height on pavements, road level on the zebra and on driveways).</summary>
    public float HeightAt(int edge, float fromA, Vector3 position)
    {
        var g = Graph;
        var e = g.Edges[edge];
        float kerb = CityLayout.KerbHeight;
        if (e.IsCrossing)
        {
            float toEnd = MathF.Min(fromA, e.Length - fromA);
            // Step down over the last 0.3 m before the kerb.
            float t = Math.Clamp((toEnd - (KerbInset - 0.3f)) / 0.3f, 0f, 1f);
            return kerb * (1f - t);
        }
        for (int k = 0; k < Driveways.Length; k++)
            if (Driveways[k].Contains(position.X, position.Z, 0f)) return 0f;
        return kerb;
    }

    /// <summary>Nearest edge to a point and the distance along it from node A.</summary>
    public int NearestEdge(Vector3 p, out float fromA, bool pavementsOnly = true)
    {
        var g = Graph;
        int best = -1;
        float bestD = float.PositiveInfinity;
        fromA = 0f;
        for (int e = 0; e < g.Edges.Count; e++)
        {
            var edge = g.Edges[e];
            if (pavementsOnly && edge.IsCrossing) continue;
            var a = g.Nodes[edge.A];
            var rel = p - a;
            rel.Y = 0f;
            float t = Math.Clamp(Vector3.Dot(rel, Direction[e]), 0f, edge.Length);
            var q = a + Direction[e] * t;
            var d = p - q;
            d.Y = 0f;
            float dist = d.LengthSquared();
            if (dist < bestD)
            {
                bestD = dist;
                best = e;
                fromA = t;
            }
        }
        return best;
    }

    private static int FindCrossing(CityLayout layout, Vector3 a, Vector3 b)
    {
        foreach (var c in layout.Crossings)
        {
            bool same = (Near(c.EndA, a) && Near(c.EndB, b)) || (Near(c.EndA, b) && Near(c.EndB, a));
            if (same) return c.Id;
        }
        return -1;
    }

    private static bool Near(Vector3 p, Vector3 q) => MathF.Abs(p.X - q.X) < 0.05f && MathF.Abs(p.Z - q.Z) < 0.05f;

    private readonly record struct KeepClear(float From, float To, float MinOffset);
}
