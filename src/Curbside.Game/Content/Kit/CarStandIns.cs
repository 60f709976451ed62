using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;
using Curbside.Platform.Rendering.Meshes;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Content.Kit;

/// <summary>
/// What stands in for a traffic or police car seen from afar: beyond <see cref="CarBuilder.StandInDistance"/> its
/// parts merged into one mesh, beyond <see cref="FarDistance"/> a coarse body of a few hundred triangles (a car
/// is then a few dozen pixels long and the merged parts' detail is lost below a pixel, while their triangles
/// still cost the software rasteriser their vertex work). Both meshes are shared by every car of one style and
/// paint, so a street full of traffic holds a handful of them.
/// </summary>
internal static class CarStandIns
{
    /// <summary>Beyond this distance a car is drawn as its coarse body.</summary>
    public const float FarDistance = 90f;

    private const int WheelSegments = 8;
    private static readonly Color Tyre = new(0.09f, 0.09f, 0.1f);
    private static readonly Color Rim = new(0.62f, 0.63f, 0.66f);
    private static readonly Color Bumper = new(0.12f, 0.12f, 0.13f);
    private static readonly Color Window = new(0.12f, 0.17f, 0.24f);

    private static readonly object Gate = new();
    private static readonly Dictionary<(CarStyle, bool Taxi, bool Simplified, Color Paint), (Mesh Near, Mesh Far)> Cache = new();
    private static readonly Dictionary<(CarStyle, bool Taxi, bool Simplified), (Mesh Near, Mesh Far)> Shapes = new();

    /// <summary>Gives a built car both stand-ins; <paramref name="model"/> is its "Model" child, which holds them.</summary>
    public static void Add(GameObject root, GameObject model, CarOptions options, Color paint)
    {
        var key = (options.Style, options.Taxi, options.Simplified, paint);
        Mesh near, far;
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var shared)) (near, far) = shared;
            else
            {
                near = LevelOfDetail.Bake(root, model.Transform, $"{options.Style}_{paint}_LOD");
                far = BuildFar(CarShape.For(options.Style), paint, options.Style == CarStyle.Police).ToMesh($"{options.Style}_{paint}_LOD_Far");
                ShareShape(near, far, (options.Style, options.Taxi, options.Simplified));
                Cache[key] = (near, far);
            }
        }
        var standIn = LevelOfDetail.AddStandIn(root, CarBuilder.StandInDistance, KitMaterials.VertexColored, model, near);
        LevelOfDetail.AddFarStandIn(standIn, FarDistance, far);
    }

    /// <summary>
    /// Makes a new paint's stand-ins share their shape (positions, normals, texture coordinates, triangles) with
    /// those of the first paint of the same model, so only the colours are held once per paint: a street of ten
    /// paints would otherwise keep ten copies of every model's shape.
    /// </summary>
    private static void ShareShape(Mesh near, Mesh far, (CarStyle, bool, bool) model)
    {
        if (!Shapes.TryGetValue(model, out var first))
        {
            Shapes[model] = (near, far);
            return;
        }
        TakeShape(near, first.Near);
        TakeShape(far, first.Far);
    }

    private static void TakeShape(Mesh mesh, Mesh from)
    {
        if (!mesh.Vertices.AsSpan().SequenceEqual(from.Vertices) || !mesh.Indices.AsSpan().SequenceEqual(from.Indices)
            || !mesh.Normals.AsSpan().SequenceEqual(from.Normals) || !mesh.UVs.AsSpan().SequenceEqual(from.UVs)) return;
        mesh.Vertices = from.Vertices;
        mesh.Normals = from.Normals;
        mesh.UVs = from.UVs;
        mesh.Indices = from.Indices;
    }

    /// <summary>
    /// The coarse body in the car's own space: the lower body and bonnet as one profile, the glasshouse in the
    /// glass colour under a painted roof, a wheel and rim pair per axle showing on both sides, bumpers and lamps.
    /// </summary>
    internal static MeshBuilder BuildFar(CarShape s, Color paint, bool police)
    {
        var b = new MeshBuilder();
        float half = s.Width * 0.5f;
        paint = paint with { A = 1f };
        ReadOnlySpan<Vector2> body =
        [
            new(s.Tail + 0.12f, s.Bottom), new(s.Nose - 0.12f, s.Bottom), new(s.Nose, s.Bottom + 0.12f), new(s.Nose, s.Belt - 0.1f),
            new(s.Nose - 0.3f, s.Belt), new(s.Tail + 0.2f, s.Belt), new(s.Tail, s.Belt - 0.1f), new(s.Tail, s.Bottom + 0.12f),
        ];
        b.AddExtrusion(body, -half, half, paint);

        float side = half - 0.1f;
        float roofBase = s.Roof - 0.06f;
        ReadOnlySpan<Vector2> cabin =
        [
            new(s.ScreenBase, s.Belt), new(s.ScreenTop, roofBase), new(s.RoofRear, roofBase), new(s.RearGlassBase, s.Belt),
        ];
        b.AddExtrusion(cabin, -side, side, Window);
        b.AddBox(new Vector3(0f, s.Roof - 0.03f, (s.ScreenTop + s.RoofRear) * 0.5f), new Vector3(side * 2f + 0.04f, 0.06f, s.ScreenTop - s.RoofRear + 0.06f), paint);
        if (s.PanelVan)
        {
            float z0 = s.RearGlassBase + 0.01f, z1 = s.DoorRear - 0.04f;
            b.AddBox(new Vector3(0f, (s.Belt + roofBase) * 0.5f, (z0 + z1) * 0.5f), new Vector3(side * 2f + 0.02f, roofBase - s.Belt, z1 - z0), paint, skipBottom: true);
        }

        // One tyre and one rim per axle, reaching just out of the body on both sides.
        foreach (float axle in (ReadOnlySpan<float>)[s.FrontAxle, s.RearAxle])
        {
            var centre = new Vector3(0f, s.WheelRadius, axle);
            b.AddCylinder(centre, s.WheelRadius, s.Width + 0.02f, MeshAxis.X, WheelSegments, Tyre);
            b.AddCylinder(centre, s.WheelRadius * 0.6f, s.Width + 0.04f, MeshAxis.X, WheelSegments, Rim);
        }

        b.AddBox(new Vector3(0f, s.Bottom + 0.1f, s.Nose), new Vector3(s.Width + 0.02f, 0.22f, 0.16f), Bumper, skipBottom: true);
        b.AddBox(new Vector3(0f, s.Bottom + 0.1f, s.Tail), new Vector3(s.Width + 0.02f, 0.22f, 0.16f), Bumper, skipBottom: true);
        for (int sx = -1; sx <= 1; sx += 2)
        {
            b.AddBox(new Vector3(sx * (half - 0.24f), s.Belt - 0.2f, s.Nose + 0.005f), new Vector3(0.32f, 0.12f, 0.04f), KitMaterials.HeadOff.Color, skipBottom: true);
            b.AddBox(new Vector3(sx * (half - 0.25f), s.Belt - 0.16f, s.Tail - 0.005f), new Vector3(0.3f, 0.13f, 0.04f), KitMaterials.BrakeOff.Color, skipBottom: true);
        }
        if (police)
        {
            float mid = (s.ScreenTop + s.RoofRear) * 0.5f;
            b.AddBox(new Vector3(-0.3f, s.Roof + 0.1f, mid), new Vector3(0.52f, 0.14f, 0.26f), KitMaterials.BeaconRedOff.Color, skipBottom: true);
            b.AddBox(new Vector3(0.3f, s.Roof + 0.1f, mid), new Vector3(0.52f, 0.14f, 0.26f), KitMaterials.BeaconBlueOff.Color, skipBottom: true);
        }
        return b;
    }
}
