using System.Numerics;
using Curbside.Platform.Core;

namespace Curbside.Game.Content.City;

/// <summary>
/// The tops of the city's buildings: a parapet with a coping round a flat roof, written into the same static
/// batch as their walls, and on the roof, varied building by building, air-conditioning plant, a timber water
/// tank on legs and a stair hut with its door, written apart (with the parapet's inner faces) so they can be
/// left out from afar, where they are specks in the fog, and from the map. The
/// choice comes from the building's id, so a city looks the same every visit and the generator's own random
/// sequence is left alone. Every item is a few boxes: roofs are seen from the street and from above, never up close.
/// </summary>
internal static class CityRoofs
{
    private const float ParapetThickness = 0.08f;
    private const float MinParapet = 0.5f, MaxParapet = 1f;

    /// <summary>How far the parapet's band starts below the roof line and stands out from the wall.</summary>
    private const float BandDepth = 0.6f, BandOut = 0.05f;

    /// <summary>Keep roof items this far from the parapet.</summary>
    private const float Margin = 1f;

    /// <summary>Smallest roof side that takes a stair hut, a water tank; a tank stands only on a roof above this height.</summary>
    private const float HutRoom = 7f, TankRoom = 10f, TankAbove = 15f;

    private const float PlantLength = 2.4f, PlantDepth = 1.4f;
    private const float TankRadius = 1.3f, TankHeight = 2.4f, TankLegs = 1.1f;
    private const int TankSides = 6;

    public static void Write(CityMeshWriter w, CityMeshWriter plant, CityBuilding b)
    {
        var f = b.Footprint;
        float top = b.Height;
        var rng = new Random(b.Id * 7919 + 17);
        var wall = b.Color;
        var shade = Color.Lerp(wall, Color.Black, 0.12f);
        float parapet = MinParapet + (float)rng.NextDouble() * (MaxParapet - MinParapet);
        float rim = top + parapet;

        // Parapet: the wall's darker band carried up past the roof, and its inner face a hand's width inside it
        // (too thin to need a coping from any height the city is seen from).
        var outer = Grow(f, BandOut);
        w.Sides(outer, top - BandDepth, rim, shade);
        InnerSides(plant, f.Inset(ParapetThickness), top, rim, Color.Lerp(shade, Color.Black, 0.15f));
        w.Flat(f, top, Color.Lerp(CityPalette.RoofCoverings[rng.Next(CityPalette.RoofCoverings.Length)], wall, 0.15f));

        var roof = f.Inset(ParapetThickness + Margin);
        if (roof.IsEmpty) return;
        // The roof in four quarters, dealt out to what stands on it so nothing overlaps. One roof in four is bare;
        // the rest carry plant, a stair hut, or on a tall wide block a water tank.
        var quarters = Quarters(roof);
        int next = rng.Next(4);
        CityRect Take() => quarters[next++ % 4];
        bool hutRoom = roof.Width >= HutRoom && roof.Depth >= HutRoom;
        bool tankRoom = roof.Width >= TankRoom && roof.Depth >= TankRoom && top > TankAbove;
        double pick = rng.NextDouble();
        if (pick < 0.25) return;
        if (pick < 0.4 && tankRoom) WaterTank(plant, Take(), top);
        else if (pick < 0.6 && hutRoom) StairHut(plant, Take(), top, rng);
        PlantUnit(plant, Take(), top, rng);
        if (pick > 0.85) PlantUnit(plant, Take(), top, rng);
    }

    /// <summary>The parapet's inner faces, looking in over the roof.</summary>
    private static void InnerSides(CityMeshWriter w, CityRect r, float y0, float y1, Color color)
    {
        var p00 = new Vector3(r.MinX, 0, r.MinZ);
        var p10 = new Vector3(r.MaxX, 0, r.MinZ);
        var p11 = new Vector3(r.MaxX, 0, r.MaxZ);
        var p01 = new Vector3(r.MinX, 0, r.MaxZ);
        w.Wall(p00, p10, y0, y1, Vector3.UnitZ, color);
        w.Wall(p10, p11, y0, y1, -Vector3.UnitX, color);
        w.Wall(p11, p01, y0, y1, -Vector3.UnitZ, color);
        w.Wall(p01, p00, y0, y1, Vector3.UnitX, color);
    }

    private static CityRect[] Quarters(CityRect r)
    {
        var c = r.Center2;
        return
        [
            new(r.MinX, r.MinZ, c.X, c.Y), new(c.X, r.MinZ, r.MaxX, c.Y),
            new(c.X, c.Y, r.MaxX, r.MaxZ), new(r.MinX, c.Y, c.X, r.MaxZ),
        ];
    }

    /// <summary>A box of air-conditioning plant somewhere in its quarter.</summary>
    private static void PlantUnit(CityMeshWriter w, CityRect quarter, float top, Random rng)
    {
        bool turned = rng.NextDouble() < 0.5;
        float sx = turned ? PlantDepth : PlantLength, sz = turned ? PlantLength : PlantDepth, h = 0.9f + (float)rng.NextDouble() * 0.6f;
        var at = Inside(quarter, sx, sz, rng);
        var box = new CityRect(at.X - sx / 2, at.Y - sz / 2, at.X + sx / 2, at.Y + sz / 2);
        w.Box(new Vector3(box.MinX, top, box.MinZ), new Vector3(box.MaxX, top + h, box.MaxZ), CityPalette.Plant);
    }

    /// <summary>A timber water tank with a pointed lid, on a steel stand.</summary>
    private static void WaterTank(CityMeshWriter w, CityRect quarter, float top)
    {
        var c = quarter.Center2;
        float y0 = top + TankLegs, y1 = y0 + TankHeight;
        float stand = TankRadius * 0.6f;
        w.Box(new Vector3(c.X - stand, top, c.Y - stand), new Vector3(c.X + stand, y0, c.Y + stand), CityPalette.TankLid);
        var ring = new Vector3[TankSides];
        for (int k = 0; k < TankSides; k++)
        {
            float a = k * MathF.Tau / TankSides;
            ring[k] = new Vector3(c.X + MathF.Cos(a) * TankRadius, 0f, c.Y + MathF.Sin(a) * TankRadius);
        }
        var apex = new Vector3(c.X, y1 + 0.8f, c.Y);
        for (int k = 0; k < TankSides; k++)
        {
            var a = ring[k];
            var b = ring[(k + 1) % TankSides];
            var mid = (a + b) * 0.5f;
            var outward = Vector3.Normalize(new Vector3(mid.X - c.X, 0f, mid.Z - c.Y));
            w.Wall(a, b, y0, y1, outward, CityPalette.TankStaves);
            // The lid: one face per side, wound to face up and out.
            var la = a with { Y = y1 };
            var lb = b with { Y = y1 };
            if (Vector3.Dot(Vector3.Cross(lb - la, apex - la), outward) > 0f) w.Triangle(la, lb, apex, CityPalette.TankLid);
            else w.Triangle(la, apex, lb, CityPalette.TankLid);
        }
    }

    /// <summary>The hut over the stairs up to the roof, a door in one of its sides.</summary>
    private static void StairHut(CityMeshWriter w, CityRect quarter, float top, Random rng)
    {
        const float sx = 2.6f, sz = 3.2f, h = 2.6f;
        var at = Inside(quarter, sx, sz, rng);
        var hut = new CityRect(at.X - sx / 2, at.Y - sz / 2, at.X + sx / 2, at.Y + sz / 2);
        w.Box(new Vector3(hut.MinX, top, hut.MinZ), new Vector3(hut.MaxX, top + h, hut.MaxZ), CityPalette.StairHut);
        float side = rng.NextDouble() < 0.5 ? -1f : 1f;
        float z = side < 0 ? hut.MinZ - 0.02f : hut.MaxZ + 0.02f;
        w.Wall(new Vector3(at.X - 0.45f, 0f, z), new Vector3(at.X + 0.45f, 0f, z), top, top + 2.05f, new Vector3(0f, 0f, side), CityPalette.HutDoor);
    }

    /// <summary>A centre for a footprint of sx by sz inside the quarter (its middle when it does not fit).</summary>
    private static Vector2 Inside(CityRect r, float sx, float sz, Random rng)
    {
        float rx = MathF.Max(0f, r.Width - sx), rz = MathF.Max(0f, r.Depth - sz);
        return new Vector2(r.MinX + (r.Width - rx) / 2 + (float)rng.NextDouble() * rx, r.MinZ + (r.Depth - rz) / 2 + (float)rng.NextDouble() * rz);
    }

    private static CityRect Grow(CityRect r, float d) => new(r.MinX - d, r.MinZ - d, r.MaxX + d, r.MaxZ + d);
}
