/*
 * Measures, tests and cuts ground rectangles as immutable values. Nothing sorts the bounds, so
 * callers must pass each minimum before its maximum. Subtract uses Overlaps to skip needless cuts
 * and IsEmpty to drop slivers.
 */
using System.Numerics;

namespace Curbside.Game.Content.City;

/// <summary>An axis-aligned rectangle on the ground (x, z), in metres.</summary>
public readonly record struct CityRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;
    public Vector2 Center2 => new((MinX + MaxX) * 0.5f, (MinZ + MaxZ) * 0.5f);
    public Vector3 Center(float y = 0f) => new((MinX + MaxX) * 0.5f, y, (MinZ + MaxZ) * 0.5f);
    /// <summary>
    /// Also true for inverted bounds, such as an Inset deeper than half a side.
    /// </summary>
    public bool IsEmpty => MaxX - MinX <= 1e-4f || MaxZ - MinZ <= 1e-4f;

    public bool Contains(float x, float z, float margin = 0f) =>
        x >= MinX - margin && x <= MaxX + margin && z >= MinZ - margin && z <= MaxZ + margin;

    /// <summary>
    /// Strict comparisons: with no margin, rectangles that merely share an edge do not overlap.
    /// </summary>
    public bool Overlaps(CityRect o, float margin = 0f) =>
        MinX < o.MaxX + margin && o.MinX < MaxX + margin && MinZ < o.MaxZ + margin && o.MinZ < MaxZ + margin;

    public CityRect Inset(float d) => new(MinX + d, MinZ + d, MaxX - d, MaxZ - d);

    /// <summary>The parts of this rectangle outside <paramref name="hole"/> (at most four).</summary>
    public List<CityRect> Subtract(CityRect hole)
    {
        var parts = new List<CityRect>();
        if (!Overlaps(hole))
        {
            parts.Add(this);
            return parts;
        }
        // Clamping the hole to this rectangle gives strips of zero size where it reaches past an
        // edge.
        float hx0 = MathF.Max(MinX, hole.MinX), hx1 = MathF.Min(MaxX, hole.MaxX);
        float hz0 = MathF.Max(MinZ, hole.MinZ), hz1 = MathF.Min(MaxZ, hole.MaxZ);
        void Add(CityRect r)
        {
            if (!r.IsEmpty) parts.Add(r);
        }
        // Full-width strips come first, then the sides between them: cutting 4..6 from 0..10 on
        // both axes leaves 10x4, 10x4, 4x2 and 4x2.
        Add(new CityRect(MinX, MinZ, MaxX, hz0));
        Add(new CityRect(MinX, hz1, MaxX, MaxZ));
        Add(new CityRect(MinX, hz0, hx0, hz1));
        Add(new CityRect(hx1, hz0, MaxX, hz1));
        return parts;
    }

    /// <summary>Corners counter-clockwise in (x, z) at height y.</summary>
    public Vector3[] Corners(float y) => new[]
    {
        new Vector3(MinX, y, MinZ), new Vector3(MaxX, y, MinZ), new Vector3(MaxX, y, MaxZ), new Vector3(MinX, y, MaxZ),
    };
}
