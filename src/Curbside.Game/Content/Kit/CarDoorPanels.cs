using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering.Meshes;

namespace Curbside.Game.Content.Kit;

/// <summary>
/// The shaped parts of a car's doors and side glass. A door is the body's side profile between its edges: a panel
/// from the sill to the waist with rounded-off lower corners, and above it a window frame that follows the
/// windscreen and rear pillars and the roof line, leaning in with the cabin, round an open window. So that nothing
/// hangs in the air when a door swings open, the cabin's side glass is left out where the doors are; it stays in
/// the quarter lights ahead of and behind them.
/// </summary>
internal static class CarDoorPanels
{
    /// <summary>Thickness of a door, metres.</summary>
    public const float Thickness = 0.06f;

    /// <summary>How far the lower corners of a door are cut off, and the widths of its window frame and sill.</summary>
    private const float CornerCut = 0.07f, FrameWidth = 0.06f, SillWidth = 0.025f;

    /// <summary>How far the cabin's sides lean in from the waist to the roof (the glass sits this far inside the body's sides).</summary>
    public const float CabinLean = 0.1f;

    /// <summary>The glass outline in the side plane, (z, y): windscreen foot and top, roof rear, rear glass foot.</summary>
    public static Vector2[] CabinProfile(CarShape s) =>
        [new(s.ScreenBase, s.Belt), new(s.ScreenTop, s.Roof - 0.04f), new(s.RoofRear, s.Roof - 0.04f), new(s.RearGlassBase, s.Belt)];

    /// <summary>
    /// Adds one door in its hinge pivot's space (the pivot on the body side at the door's front edge, the door running
    /// back along −z): the panel, and with <paramref name="framed"/> the window frame over it.
    /// </summary>
    public static void AddDoor(MeshBuilder b, CarShape s, float zFront, float zRear, float sx, bool framed)
    {
        float len = zFront - zRear - 0.015f;
        float bottom = s.Bottom + 0.02f;
        float z0 = -0.005f, z1 = -0.005f - len;
        ReadOnlySpan<Vector2> panel =
        [
            new(z0, s.Belt), new(z0, bottom + CornerCut), new(z0 - CornerCut, bottom),
            new(z1 + CornerCut, bottom), new(z1, bottom + CornerCut), new(z1, s.Belt),
        ];
        b.AddExtrusion(panel, MathF.Min(0f, -sx * Thickness), MathF.Max(0f, -sx * Thickness));
        if (!framed) return;

        // The window: the cabin's outline between the door's edges, in the door's own z.
        var window = Clip(Clip(CabinProfile(s), zFront + z0, keepBelow: true), zFront + z1, keepBelow: false);
        if (window.Count < 3) return;
        for (int i = 0; i < window.Count; i++) window[i] -= new Vector2(zFront, 0f);
        AddFrame(b, window, s, sx);
    }

    /// <summary>
    /// Adds the cabin's glass: windscreen and rear glass, and the side glass outside the stretch from
    /// <paramref name="doorsRear"/> to <paramref name="doorsFront"/>, where the doors carry open windows.
    /// </summary>
    public static void AddGlass(MeshBuilder b, CarShape s, float doorsFront, float doorsRear)
    {
        float side = s.Width * 0.5f - CabinLean;
        var cabin = CabinProfile(s);
        var centroid = (cabin[0] + cabin[1] + cabin[2] + cabin[3]) * 0.25f;
        Span<Vector3> q = stackalloc Vector3[4];
        // Windscreen and rear glass (the top lies under the roof and the foot under the bonnet and boot).
        foreach (int i in (ReadOnlySpan<int>)[0, 2])
        {
            var p0 = cabin[i];
            var p1 = cabin[i + 1];
            var d = p1 - p0;
            var n = Vector2.Normalize(new Vector2(-d.Y, d.X));
            if (Vector2.Dot(n, (p0 + p1) * 0.5f - centroid) < 0f) n = -n;
            q[0] = new Vector3(-side, p0.Y, p0.X);
            q[1] = new Vector3(side, p0.Y, p0.X);
            q[2] = new Vector3(side, p1.Y, p1.X);
            q[3] = new Vector3(-side, p1.Y, p1.X);
            b.AddFace(q, new Vector3(0f, n.Y, n.X), Color.White);
        }
        foreach (var quarter in (List<Vector2>[])[Clip(cabin, doorsFront, keepBelow: false), Clip(cabin, doorsRear, keepBelow: true)])
        {
            if (quarter.Count < 3) continue;
            for (int sx = -1; sx <= 1; sx += 2)
            {
                var face = new Vector3[quarter.Count];
                for (int i = 0; i < face.Length; i++) face[i] = new Vector3(sx * side, quarter[i].Y, quarter[i].X);
                b.AddFace(face, new Vector3(sx, 0f, 0f), Color.White);
            }
        }
    }

    /// <summary>A frame round the window outline, on a plane that leans in from the door's face at the waist.</summary>
    private static void AddFrame(MeshBuilder b, List<Vector2> outline, CarShape s, float sx)
    {
        int n = outline.Count;
        var opening = Inset(outline, s.Belt);
        float lean = CabinLean / MathF.Max(0.1f, s.Roof - s.Belt);
        Vector3 Out(Vector2 p) => new(-sx * lean * (p.Y - s.Belt), p.Y, p.X);
        Vector3 In(Vector2 p) => Out(p) - new Vector3(sx * Thickness, 0f, 0f);
        var faceOut = Vector3.Normalize(new Vector3(sx, lean, 0f));
        var centre = Centroid(outline);
        Span<Vector3> q = stackalloc Vector3[4];
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            bool sill = MathF.Abs(outline[i].Y - s.Belt) < 1e-3f && MathF.Abs(outline[j].Y - s.Belt) < 1e-3f;
            // The frame's outer and inner faces.
            q[0] = Out(outline[i]); q[1] = Out(outline[j]); q[2] = Out(opening[j]); q[3] = Out(opening[i]);
            b.AddFace(q, faceOut, Color.White);
            q[0] = In(outline[i]); q[1] = In(outline[j]); q[2] = In(opening[j]); q[3] = In(opening[i]);
            b.AddFace(q, -faceOut, Color.White);
            // The opening's edge, facing into the window.
            var d = opening[j] - opening[i];
            var inward = new Vector2(-d.Y, d.X);
            if (Vector2.Dot(inward, centre - (opening[i] + opening[j]) * 0.5f) < 0f) inward = -inward;
            q[0] = Out(opening[i]); q[1] = Out(opening[j]); q[2] = In(opening[j]); q[3] = In(opening[i]);
            b.AddFace(q, Vector3.Normalize(new Vector3(0f, inward.Y, inward.X)), Color.White);
            // The frame's outside edge, seen when the door stands open; the sill's sits on the panel.
            if (sill) continue;
            q[0] = Out(outline[i]); q[1] = Out(outline[j]); q[2] = In(outline[j]); q[3] = In(outline[i]);
            b.AddFace(q, Vector3.Normalize(new Vector3(0f, -inward.Y, -inward.X)), Color.White);
        }
    }

    /// <summary>The outline moved in by the frame's width (the sill's along the waist), corner by corner.</summary>
    private static List<Vector2> Inset(List<Vector2> p, float belt)
    {
        int n = p.Count;
        var centre = Centroid(p);
        var lines = new (Vector2 Point, Vector2 Dir)[n];
        for (int i = 0; i < n; i++)
        {
            var a = p[i];
            var c = p[(i + 1) % n];
            var dir = Vector2.Normalize(c - a);
            var normal = new Vector2(-dir.Y, dir.X);
            if (Vector2.Dot(normal, centre - a) < 0f) normal = -normal;
            bool sill = MathF.Abs(a.Y - belt) < 1e-3f && MathF.Abs(c.Y - belt) < 1e-3f;
            lines[i] = (a + normal * (sill ? SillWidth : FrameWidth), dir);
        }
        var result = new List<Vector2>(n);
        for (int i = 0; i < n; i++)
        {
            var (pa, da) = lines[(i + n - 1) % n];
            var (pb, db) = lines[i];
            float den = da.X * db.Y - da.Y * db.X;
            if (MathF.Abs(den) < 1e-6f) { result.Add(pb); continue; }
            var w = pb - pa;
            float t = (w.X * db.Y - w.Y * db.X) / den;
            result.Add(pa + da * t);
        }
        return result;
    }

    private static Vector2 Centroid(List<Vector2> p)
    {
        var c = Vector2.Zero;
        foreach (var v in p) c += v;
        return c / p.Count;
    }

    /// <summary>The part of a convex outline in (z, y) with z below (or above) <paramref name="z"/>.</summary>
    private static List<Vector2> Clip(IReadOnlyList<Vector2> polygon, float z, bool keepBelow)
    {
        var result = new List<Vector2>(polygon.Count + 2);
        bool Keep(Vector2 v) => keepBelow ? v.X <= z : v.X >= z;
        for (int i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var c = polygon[(i + 1) % polygon.Count];
            if (Keep(a)) result.Add(a);
            if (Keep(a) != Keep(c))
            {
                float t = (z - a.X) / (c.X - a.X);
                result.Add(Vector2.Lerp(a, c, t));
            }
        }
        // Drop points that came out twice where the cut runs through a corner.
        for (int i = result.Count - 1; i >= 0 && result.Count > 0; i--)
            if (Vector2.DistanceSquared(result[i], result[(i + 1) % result.Count]) < 1e-8f) result.RemoveAt(i);
        return result;
    }
}
