using System.Numerics;

namespace Curbside.Game.Content.City;

/// <summary>
/// A block corner where two roads meet, whose kerb turns round a quarter circle instead of a square corner; the bit
/// of the corner square outside the arc is road.
/// </summary>
/// <param name="Corner">The square corner of the block's kerb line (x, z).</param>
/// <param name="Centre">The arc's centre: <see cref="Radius"/> in from both edges (x, z).</param>
public readonly record struct KerbCorner(Vector2 Corner, Vector2 Centre)
{
    /// <summary>
    /// The kerb's turning radius at a corner, metres. The curve ends where the zebra beside the corner starts to be
    /// walked (its walkers keep 1.4 m either side of its middle), so nobody on a crossing steps off onto the corner's road.
    /// </summary>
    public const float Radius = CityLayout.CrossingOffset + CityLayout.CrossingWidth / 2f - 1.4f;

    /// <summary>Straight pieces the arc is drawn and laid out with: enough to read as round, few enough to cost nothing.</summary>
    public const int Segments = 5;

    /// <summary>A corner of a block rectangle, given the corner and the signs (±1) pointing out of the block there.</summary>
    public static KerbCorner At(float x, float z, float outX, float outZ) =>
        new(new Vector2(x, z), new Vector2(x - outX * Radius, z - outZ * Radius));

    /// <summary>The square between the corner and the arc's centre, the only part of the block the rounding changes.</summary>
    public CityRect Square => new(MathF.Min(Corner.X, Centre.X), MathF.Min(Corner.Y, Centre.Y), MathF.Max(Corner.X, Centre.X), MathF.Max(Corner.Y, Centre.Y));

    /// <summary>
    /// Point <paramref name="k"/> (0..<see cref="Segments"/>) of the arc at height y: 0 on the edge that runs along z
    /// (at the corner's x), <see cref="Segments"/> on the edge that runs along x.
    /// </summary>
    public Vector3 Arc(int k, float y)
    {
        float t = k * (MathF.PI * 0.5f) / Segments;
        float ox = MathF.Sign(Corner.X - Centre.X), oz = MathF.Sign(Corner.Y - Centre.Y);
        return new Vector3(Centre.X + ox * Radius * MathF.Cos(t), y, Centre.Y + oz * Radius * MathF.Sin(t));
    }

    /// <summary>The outward unit direction of the kerb face at arc point <paramref name="k"/>.</summary>
    public Vector3 Normal(int k)
    {
        var p = Arc(k, 0f);
        return Vector3.Normalize(new Vector3(p.X - Centre.X, 0f, p.Z - Centre.Y));
    }

    public Vector3 Corner3(float y) => new(Corner.X, y, Corner.Y);
    public Vector3 Centre3(float y) => new(Centre.X, y, Centre.Y);

    /// <summary>Whether <paramref name="p"/> (x, z) is the corner itself.</summary>
    public bool IsCorner(Vector3 p) => MathF.Abs(p.X - Corner.X) < 1e-3f && MathF.Abs(p.Z - Corner.Y) < 1e-3f;
}
