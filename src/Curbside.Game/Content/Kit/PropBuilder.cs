/*
 * Makes street props, each a single object whose parts are merged into one vertex-coloured mesh.
 * Build and Size both go through MeshFor, which has BuildMesh assemble the boxes, cylinders and
 * frustums of a kind once and then serves the result from a locked cache. Copies of a prop
 * therefore share their mesh as well as their material, and no part of a prop can move or be
 * recoloured on its own.
 */
using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;
using Curbside.Platform.Rendering.Meshes;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Content.Kit;

/// <summary>
/// Builds street props standing on the origin, front toward +z, each one vertex-coloured renderer on the root.
/// Loose props (cone, barrier, bin, bench, hydrant) are not static because the taxi can knock them over; the
/// fuel pump and the car-wash arch are static. <see cref="Size"/> gives the bounding size for a collider.
/// </summary>
public static class PropBuilder
{
    private static readonly object Gate = new();
    private static readonly Dictionary<PropKind, Mesh> Cache = new();

    /// <summary>
    /// Without a name the object is called after its kind, such as "TrafficCone".
    /// </summary>
    public static GameObject Build(PropKind kind, string? name = null)
    {
        var go = new GameObject(name ?? kind.ToString());
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshFor(kind);
        r.Material = KitMaterials.VertexColored;
        r.IsStatic = kind is PropKind.FuelPump or PropKind.CarWashArch;
        return go;
    }

    /// <summary>Width, height and depth of a prop's mesh, metres.</summary>
    public static Vector3 Size(PropKind kind)
    {
        // Asking for a size builds and caches the mesh if no prop of that kind exists yet. The
        // result is the extent only, not the centre: the arch, for instance, reaches from z −0.8
        // to 0.82 because of its front panel.
        var m = MeshFor(kind);
        return m.BoundsMax - m.BoundsMin;
    }

    /// <summary>
    /// The mesh is built while the lock is held, so callers on several threads end up with the same
    /// instance. Changing that mesh would change every prop of the kind.
    /// </summary>
    internal static Mesh MeshFor(PropKind kind)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue(kind, out var m))
            {
                m = BuildMesh(kind).ToMesh("Prop_" + kind);
                Cache[kind] = m;
            }
            return m;
        }
    }

    /// <summary>
    /// Heights are measured from the ground at y 0, and positions are the centres of the parts, so
    /// a part standing on the ground sits at half its height. A kind without a case gives an empty
    /// builder.
    /// </summary>
    private static MeshBuilder BuildMesh(PropKind kind)
    {
        var b = new MeshBuilder();
        var white = new Color(0.95f, 0.95f, 0.95f);
        var red = new Color(0.85f, 0.12f, 0.1f);
        var dark = new Color(0.15f, 0.15f, 0.16f);
        var metal = new Color(0.55f, 0.57f, 0.6f);
        switch (kind)
        {
            case PropKind.TrafficCone:
            {
                var orange = new Color(1f, 0.45f, 0.05f);
                b.AddBox(new Vector3(0f, 0.02f, 0f), new Vector3(0.42f, 0.04f, 0.42f), dark);
                // The three sections stack without gaps: 0.04 to 0.24, 0.24 to 0.38 and 0.38 to
                // 0.62. Each starts with the radius the one below ends with, so a changed height
                // or radius has to be carried into its neighbour.
                b.AddFrustum(new Vector3(0f, 0.14f, 0f), 0.17f, 0.13f, 0.2f, MeshAxis.Y, 10, orange);
                b.AddFrustum(new Vector3(0f, 0.31f, 0f), 0.13f, 0.095f, 0.14f, MeshAxis.Y, 10, white);
                b.AddFrustum(new Vector3(0f, 0.5f, 0f), 0.095f, 0.03f, 0.24f, MeshAxis.Y, 10, orange);
                break;
            }
            case PropKind.Barrier:
            {
                // Red and white striped board on two feet.
                for (int side = -1; side <= 1; side += 2)
                {
                    b.AddBox(new Vector3(side * 0.65f, 0.5f, 0f), new Vector3(0.06f, 1f, 0.06f), metal);
                    b.AddBox(new Vector3(side * 0.65f, 0.03f, 0f), new Vector3(0.12f, 0.06f, 0.5f), dark);
                }
                const int stripes = 6;
                for (int i = 0; i < stripes; i++)
                {
                    // Each stripe is 1.5 / 6 = 0.25 wide and the half step gives its centre, so
                    // they run from x −0.625 to 0.625 and fill the board from −0.75 to 0.75. Even
                    // stripes are red, so the board starts red and ends white.
                    float x = -0.75f + (i + 0.5f) * (1.5f / stripes);
                    b.AddBox(new Vector3(x, 0.82f, 0f), new Vector3(1.5f / stripes, 0.22f, 0.04f), (i & 1) == 0 ? red : white);
                }
                break;
            }
            case PropKind.Bin:
            {
                var green = new Color(0.15f, 0.4f, 0.25f);
                // The body widens from 0.24 to 0.27 toward the top at 0.84, where the lid begins;
                // the lid's radius of 0.29 makes it overhang.
                b.AddFrustum(new Vector3(0f, 0.42f, 0f), 0.24f, 0.27f, 0.84f, MeshAxis.Y, 10, green);
                b.AddCylinder(new Vector3(0f, 0.87f, 0f), 0.29f, 0.06f, MeshAxis.Y, 10, dark);
                break;
            }
            case PropKind.Bench:
            {
                var wood = new Color(0.55f, 0.36f, 0.2f);
                // Slats 0.12 deep at a spacing of 0.15 leave gaps of 0.03 between them.
                for (int i = 0; i < 3; i++) b.AddBox(new Vector3(0f, 0.45f, -0.15f + i * 0.15f), new Vector3(1.8f, 0.04f, 0.12f), wood);
                for (int i = 0; i < 2; i++)
                    b.AddBox(new Vector3(0f, 0.62f + i * 0.16f, -0.28f), new Vector3(1.8f, 0.12f, 0.04f), wood,
                        Matrix4x4.CreateRotationX(0.15f, new Vector3(0f, 0.45f, -0.28f)));
                for (int side = -1; side <= 1; side += 2)
                {
                    // The legs end at 0.44, just inside the seat slats, whose underside is at
                    // 0.43. The posts behind go on from 0.45 to 0.87 to carry the backrest.
                    b.AddBox(new Vector3(side * 0.75f, 0.22f, 0f), new Vector3(0.05f, 0.44f, 0.42f), dark);
                    b.AddBox(new Vector3(side * 0.75f, 0.66f, -0.3f), new Vector3(0.05f, 0.42f, 0.05f), dark);
                }
                break;
            }
            case PropKind.Hydrant:
            {
                b.AddCylinder(new Vector3(0f, 0.04f, 0f), 0.16f, 0.08f, MeshAxis.Y, 8, red);
                b.AddCylinder(new Vector3(0f, 0.36f, 0f), 0.11f, 0.6f, MeshAxis.Y, 8, red);
                b.AddCylinder(new Vector3(0f, 0.67f, 0f), 0.13f, 0.05f, MeshAxis.Y, 8, red);
                b.AddSphere(new Vector3(0f, 0.7f, 0f), 0.1f, 8, 4, red);
                // One cylinder passes right through the barrel and makes both side outlets: at
                // 0.34 long it shows 0.06 beyond the 0.11 radius on each side.
                b.AddCylinder(new Vector3(0f, 0.45f, 0f), 0.045f, 0.34f, MeshAxis.X, 6, metal);
                b.AddCylinder(new Vector3(0f, 0.45f, 0.12f), 0.055f, 0.08f, MeshAxis.Z, 6, metal);
                break;
            }
            case PropKind.FuelPump:
            {
                var body = new Color(0.92f, 0.92f, 0.9f);
                var brand = new Color(0.1f, 0.45f, 0.2f);
                b.AddBox(new Vector3(0f, 0.1f, 0f), new Vector3(1.2f, 0.2f, 0.7f), new Color(0.6f, 0.6f, 0.6f));
                b.AddBevelBox(new Vector3(0f, 1.0f, 0f), new Vector3(0.8f, 1.6f, 0.45f), 0.05f, body);
                // The band is 0.04 larger than the cabinet in width and depth, so it stands out
                // 0.02 all round. Equal sizes would put two surfaces in one plane and make them
                // flicker.
                b.AddBox(new Vector3(0f, 1.65f, 0f), new Vector3(0.84f, 0.25f, 0.49f), brand);
                for (int side = -1; side <= 1; side += 2)
                {
                    // The cabinet's face is at 0.225, so a display 0.02 thick centred on 0.23 is
                    // partly sunk and shows 0.015. The loop gives both sides of the pump a
                    // display, nozzle and hose.
                    float z = side * 0.23f;
                    b.AddBox(new Vector3(0f, 1.25f, z), new Vector3(0.46f, 0.28f, 0.02f), dark);
                    b.AddBox(new Vector3(0.22f, 0.85f, z + side * 0.03f), new Vector3(0.12f, 0.2f, 0.06f), dark);
                    b.AddBeam(new Vector3(0.22f, 0.8f, z + side * 0.05f), new Vector3(0.42f, 0.35f, z + side * 0.12f), new Vector2(0.03f, 0.03f), dark);
                }
                b.AddBox(new Vector3(0f, 0.45f, 0f), new Vector3(0.82f, 0.12f, 0.47f), red);
                break;
            }
            case PropKind.CarWashArch:
            {
                // A gantry the car drives through along z: two legs, a top beam and spinning-brush rollers.
                const float width = 4.6f, height = 3.6f, depth = 1.6f;
                var blue = new Color(0.1f, 0.35f, 0.8f);
                var brush = new Color(0.25f, 0.6f, 0.95f);
                for (int side = -1; side <= 1; side += 2)
                {
                    b.AddBox(new Vector3(side * (width * 0.5f - 0.2f), height * 0.5f, 0f), new Vector3(0.4f, height, depth), blue);
                    // The brushes set the clear width: centres at ±1.55 less the 0.32 radius leave
                    // 2 × 1.23 = 2.46 m for the car. Check that against the widest vehicle before
                    // changing either number.
                    b.AddCylinder(new Vector3(side * (width * 0.5f - 0.75f), 1.45f, 0f), 0.32f, 2.5f, MeshAxis.Y, 10, brush);
                }
                b.AddBox(new Vector3(0f, height - 0.3f, 0f), new Vector3(width, 0.6f, depth), blue);
                b.AddBox(new Vector3(0f, height - 0.3f, depth * 0.5f + 0.01f), new Vector3(width - 0.6f, 0.3f, 0.02f), white);
                // This roller hangs below the beam, with its centre at 2.65 and its underside at
                // 2.35, which is the headroom in the middle of the arch.
                b.AddCylinder(new Vector3(0f, height - 0.95f, 0f), 0.3f, width - 1.0f, MeshAxis.X, 10, brush);
                break;
            }
        }
        return b;
    }
}
