/*
 * Assembles a person as a tree of pivot objects, each with one limb mesh and one material. The
 * random Build only draws a look and passes it to the PersonOptions Build, which fetches the limb
 * meshes from MeshesFor and places each pivot at a joint given by PersonShape. MeshesFor builds
 * the meshes of a gender and body type on first request and keeps them in a locked cache, so
 * people of one shape differ only in materials and chosen parts. AddDistantStandIn is a separate
 * step for an already built person.
 */
using System.Numerics;
using Curbside.Platform.Animation;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;
using Curbside.Platform.Rendering.Meshes;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Content.Kit;

/// <summary>
/// Builds detached people from capsules, spheres and boxes, with an <see cref="Animator"/> on the root.
/// <para>
/// Root object: named "Male" or "Female" (the game reads that name as the voice kind); children in order
/// [0] "Hips" and [1] "Collider" (an empty object at the body's middle for a capsule collider), so a child the
/// game adds next is index 2. Limb pivots, each carrying its own renderer: Hips → Spine → Head (→ Hair),
/// Spine → ArmL → ForearmL and ArmR → ForearmR, Hips → LegL → ShinL and LegR → ShinR (and "Skirt" on Hips).
/// Limbs hang along −y from their pivots. Meshes are shared per gender and body type; colours are shared materials.
/// </para>
/// </summary>
public static class PersonBuilder
{
    /// <summary>
    /// The random Build draws by array length, so added entries are picked up without other
    /// changes. Reordering is riskier: the options Build falls back on fixed positions (skin, shirt
    /// and hair 1, legs 0).
    /// </summary>
    public static readonly Color[] SkinTones =
    [
        new(1f, 0.86f, 0.74f), new(0.94f, 0.76f, 0.62f), new(0.8f, 0.6f, 0.45f), new(0.6f, 0.42f, 0.3f), new(0.4f, 0.27f, 0.19f),
    ];

    public static readonly Color[] HairColors =
    [
        new(0.07f, 0.06f, 0.06f), new(0.25f, 0.15f, 0.08f), new(0.45f, 0.3f, 0.15f), new(0.85f, 0.7f, 0.4f), new(0.62f, 0.62f, 0.62f), new(0.55f, 0.22f, 0.08f),
    ];

    public static readonly Color[] ShirtColors =
    [
        new(0.85f, 0.15f, 0.15f), new(0.15f, 0.35f, 0.75f), new(0.95f, 0.95f, 0.95f), new(0.2f, 0.6f, 0.3f), new(0.95f, 0.75f, 0.15f),
        new(0.5f, 0.25f, 0.6f), new(0.95f, 0.5f, 0.2f), new(0.3f, 0.75f, 0.8f), new(0.9f, 0.45f, 0.6f), new(0.2f, 0.2f, 0.22f),
    ];

    public static readonly Color[] LegColors =
    [
        new(0.2f, 0.28f, 0.45f), new(0.1f, 0.1f, 0.12f), new(0.6f, 0.55f, 0.4f), new(0.4f, 0.4f, 0.42f), new(0.35f, 0.25f, 0.18f), new(0.15f, 0.18f, 0.3f),
    ];

    private static readonly object Gate = new();
    private static readonly Dictionary<(PersonGender, PersonBodyType), PersonMeshes> Cache = new();

    /// <summary>A random person; gender and body type drawn unless given.</summary>
    public static GameObject Build(Random random, PersonGender? gender = null, PersonBodyType? body = null)
    {
        // A given gender or body uses up no random number, so passing one shifts all later draws
        // of a seeded Random and changes the rest of the look.
        var g = gender ?? (random.Next(2) == 0 ? PersonGender.Male : PersonGender.Female);
        // Average is listed twice, which gives it 2 chances in 6 against 1 in 6 for each other
        // type.
        ReadOnlySpan<PersonBodyType> bodies = [PersonBodyType.Average, PersonBodyType.Average, PersonBodyType.Slim, PersonBodyType.Heavy, PersonBodyType.Short, PersonBodyType.Tall];
        var b = body ?? bodies[random.Next(bodies.Length)];
        bool female = g == PersonGender.Female;
        // The initialisers run in the order written, so moving a line changes what a given seed
        // produces. For a male the skirt test stops at the gender and draws nothing.
        return Build(new PersonOptions
        {
            Gender = g,
            Body = b,
            Skin = SkinTones[random.Next(SkinTones.Length)],
            Hair = HairColors[random.Next(HairColors.Length)],
            Shirt = ShirtColors[random.Next(ShirtColors.Length)],
            Legs = LegColors[random.Next(LegColors.Length)],
            LongHair = female ? random.NextDouble() < 0.8 : random.NextDouble() < 0.08,
            Skirt = female && random.NextDouble() < 0.4,
        });
    }

    /// <summary>Beyond this distance a person of the crowd is drawn as one merged mesh in its standing pose.</summary>
    public const float StandInDistance = 30f;

    /// <summary>
    /// Gives a person of the crowd its distant stand-in: one mesh and one draw call instead of a dozen. It hangs
    /// under "Collider", which does not move against the root, so the root keeps its children order.
    /// </summary>
    public static void AddDistantStandIn(GameObject person)
    {
        var holder = person.Transform.Find("Collider")?.GameObject ?? person;
        LevelOfDetail.AddStandIn(person, StandInDistance, KitMaterials.VertexColored, holder);
    }

    public static GameObject Build(PersonOptions o)
    {
        var m = MeshesFor(o.Gender, o.Body);
        var s = m.Shape;
        bool female = o.Gender == PersonGender.Female;
        // A null colour takes a fixed palette entry, not a random one, so default options give the
        // same person each time.
        var skin = KitMaterials.Colored(o.Skin ?? SkinTones[1], 0.2f);
        var shirt = KitMaterials.Colored(o.Shirt ?? ShirtColors[1], 0.15f);
        var legs = KitMaterials.Colored(o.Legs ?? LegColors[0], 0.15f);
        var hair = KitMaterials.Colored(o.Hair ?? HairColors[1], 0.25f);
        bool skirt = female && (o.Skirt ?? false);
        // Under a skirt the legs are bare and take the skin material; the leg colour then goes to
        // the skirt and the pelvis.
        var legSkin = skirt ? skin : legs;

        var root = new GameObject(o.Name ?? o.Gender.ToString());
        // Hips has to be created before Collider, because the game relies on them being children 0
        // and 1 of the root.
        var hips = Pivot("Hips", root, new Vector3(0f, s.HipY, 0f), m.Pelvis, legs);
        var collider = new GameObject("Collider", root);
        collider.Transform.LocalPosition = new Vector3(0f, s.Height * 0.5f, 0f);

        var spine = Pivot("Spine", hips, new Vector3(0f, s.SpineUp, 0f), m.Torso, shirt);
        var head = Pivot("Head", spine, new Vector3(0f, s.NeckUp, 0f), m.Head, skin);
        // Hair sits at the head's own pivot, so its mesh is modelled in head coordinates. An unset
        // LongHair means long for females and short for males.
        Pivot("Hair", head, Vector3.Zero, (o.LongHair ?? female) ? m.LongHair : m.ShortHair, hair);

        var armL = Pivot("ArmL", spine, new Vector3(-s.ShoulderX, s.ShoulderY, 0f), m.UpperArm, shirt);
        // The elbow lies one upper-arm length below the shoulder, so turning ArmL carries the
        // forearm along. The knees are placed the same way from the thigh length.
        Pivot("ForearmL", armL, new Vector3(0f, -s.UpperArm, 0f), m.Forearm, skin);
        var armR = Pivot("ArmR", spine, new Vector3(s.ShoulderX, s.ShoulderY, 0f), m.UpperArm, shirt);
        Pivot("ForearmR", armR, new Vector3(0f, -s.UpperArm, 0f), m.Forearm, skin);

        var legL = Pivot("LegL", hips, new Vector3(-s.HipX, -0.02f, 0f), m.Thigh, legSkin);
        Pivot("ShinL", legL, new Vector3(0f, -s.Thigh, 0f), m.Shin, legSkin);
        var legR = Pivot("LegR", hips, new Vector3(s.HipX, -0.02f, 0f), m.Thigh, legSkin);
        Pivot("ShinR", legR, new Vector3(0f, -s.Thigh, 0f), m.Shin, legSkin);
        if (skirt) Pivot("Skirt", hips, Vector3.Zero, m.Skirt, legs);

        root.AddComponent<Animator>();
        var shadow = root.AddComponent<ContactShadow>();
        shadow.Round = true;
        shadow.Size = new Vector2(0.8f, 0.8f);
        shadow.Height = s.Height;
        shadow.Opacity = 0.55f;
        return root;
    }

    /// <summary>
    /// Building happens inside the lock, so two threads asking for the same new shape get one set
    /// of meshes; other callers wait until it is done.
    /// </summary>
    internal static PersonMeshes MeshesFor(PersonGender gender, PersonBodyType body)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue((gender, body), out var m))
            {
                m = BuildMeshes(gender, body);
                Cache[(gender, body)] = m;
            }
            return m;
        }
    }

    private static GameObject Pivot(string name, GameObject parent, Vector3 position, Mesh mesh, Material material)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }

    /// <summary>
    /// Each mesh is modelled around its own pivot, with the joint at the origin and the limb
    /// running down −y. A mesh centred on its own middle would swing about that middle instead of
    /// the joint.
    /// </summary>
    private static PersonMeshes BuildMeshes(PersonGender gender, PersonBodyType body)
    {
        var s = PersonShape.For(gender, body);
        // Dividing by the average male height of 1.78 m recovers the height scale, for example
        // 0.94 for an average female. It is for sizes written here as plain numbers; lengths read
        // from the shape are already scaled.
        float w = s.Width, h = s.Height / 1.78f;
        string key = $"{gender}_{body}";
        var dark = new Color(0.1f, 0.1f, 0.1f);

        var pelvis = new MeshBuilder().AddBevelBox(new Vector3(0f, 0.03f, 0f), new Vector3(s.PelvisWidth, 0.2f * h, s.TorsoDepth * 0.95f), 0.045f);

        // The box runs from 0.02 below the spine pivot to 0.04 above the shoulders. For an average
        // male that is −0.02 to 0.46, so its top meets the neck pivot and its bottom sinks into
        // the pelvis.
        var torso = new MeshBuilder().AddBevelBox(new Vector3(0f, s.ShoulderY * 0.5f + 0.01f, 0f), new Vector3(s.TorsoWidth, s.ShoulderY + 0.06f, s.TorsoDepth), 0.06f * w);

        float headR = 0.115f * h;
        float headY = 0.17f * h;
        // Eyes and nose are set near the head's front surface at +z, which makes +z the way a
        // person faces. The neck reaches up into the head so no gap shows.
        var head = new MeshBuilder()
            .AddCylinder(new Vector3(0f, 0.04f * h, 0f), 0.05f * w, 0.12f * h, MeshAxis.Y, 6)
            .AddEllipsoid(new Vector3(0f, headY, 0.005f), new Vector3(headR * 1.75f, headR * 2.1f, headR * 1.9f), 8, 6)
            .AddBox(new Vector3(-0.038f * h, headY + 0.015f * h, headR * 0.93f), new Vector3(0.024f, 0.026f, 0.012f), dark)
            .AddBox(new Vector3(0.038f * h, headY + 0.015f * h, headR * 0.93f), new Vector3(0.024f, 0.026f, 0.012f), dark)
            .AddBox(new Vector3(0f, headY - 0.01f * h, headR * 0.98f), new Vector3(0.026f, 0.04f, 0.03f), new Color(0.92f, 0.88f, 0.86f));

        // The hair is wider than the head but shifted up and back to leave the face clear: at
        // average male size its front ends at z 0.097, the head's at about 0.114.
        var shortHair = new MeshBuilder().AddEllipsoid(new Vector3(0f, headY + 0.035f * h, -0.018f), new Vector3(headR * 1.88f, headR * 1.75f, headR * 2.0f), 8, 4);
        var longHair = new MeshBuilder().AddEllipsoid(new Vector3(0f, headY + 0.035f * h, -0.018f), new Vector3(headR * 1.9f, headR * 1.8f, headR * 2.02f), 8, 4)
            .AddBox(new Vector3(0f, headY - 0.07f * h, -0.06f * h), new Vector3(headR * 1.85f, 0.24f * h, 0.09f * h));

        // The extra 0.08 makes the capsule longer than the bone, so it overlaps its neighbours and
        // a bent joint does not open a gap. The other limbs have a similar allowance.
        var upperArm = new MeshBuilder().AddCapsule(new Vector3(0f, -s.UpperArm * 0.5f + 0.01f, 0f), 0.052f * w, s.UpperArm + 0.08f, MeshAxis.Y, 6, 1);
        var forearm = new MeshBuilder().AddCapsule(new Vector3(0f, -s.Forearm * 0.5f, 0f), 0.043f * w, s.Forearm + 0.04f, MeshAxis.Y, 6, 1)
            .AddBox(new Vector3(0f, -s.Forearm - 0.04f * h, 0.005f), new Vector3(0.035f, 0.095f * h, 0.075f));
        var thigh = new MeshBuilder().AddCapsule(new Vector3(0f, -s.Thigh * 0.5f, 0f), 0.07f * w, s.Thigh + 0.1f, MeshAxis.Y, 6, 1);
        // The shoe is centred forward of the ankle, so the toes stick out toward +z, and it fills
        // the space PersonShape leaves under the shin.
        var shin = new MeshBuilder().AddCapsule(new Vector3(0f, -s.Shin * 0.5f, 0f), 0.053f * w, s.Shin + 0.06f, MeshAxis.Y, 6, 1)
            .AddBevelBox(new Vector3(0f, -s.Shin - 0.025f * h, 0.045f), new Vector3(0.1f * w, 0.075f * h, 0.26f * h), 0.02f, dark);
        // The first radius is the lower one, so the skirt flares downward. It spans from 0.06
        // above the hip pivot to 0.32 below it, times the height scale.
        var skirt = new MeshBuilder().AddFrustum(new Vector3(0f, -0.13f * h, 0f), s.PelvisWidth * 0.78f, s.PelvisWidth * 0.55f, 0.38f * h, MeshAxis.Y, 10);

        return new PersonMeshes
        {
            Shape = s,
            Pelvis = pelvis.ToMesh(key + "_Pelvis"),
            Torso = torso.ToMesh(key + "_Torso"),
            Head = head.ToMesh(key + "_Head"),
            ShortHair = shortHair.ToMesh(key + "_ShortHair"),
            LongHair = longHair.ToMesh(key + "_LongHair"),
            UpperArm = upperArm.ToMesh(key + "_UpperArm"),
            Forearm = forearm.ToMesh(key + "_Forearm"),
            Thigh = thigh.ToMesh(key + "_Thigh"),
            Shin = shin.ToMesh(key + "_Shin"),
            Skirt = skirt.ToMesh(key + "_Skirt"),
        };
    }
}
