using System.Numerics;
using Curbside.Game.Content.Gameplay;
using Curbside.Platform.Audio;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Roadside;

/// <summary>
/// Builds a ragdoll with the look of a person made by the kit's person builder: eleven bodies (hips, chest, head,
/// upper and lower arms, thighs and shins) with the person's own limb meshes, each with a collider fitted to its
/// mesh, joined at the person's joints by ball-and-socket joints with swing and twist limits. The ragdoll stands in
/// the person's rest pose facing +z on its root; its root carries <see cref="PedestrianRagdoll"/> and the hit sound.
/// </summary>
public static class RagdollBuilder
{
    public const string RootName = "Ragdoll";

    private enum Fit { Box, Capsule, Sphere }

    /// <summary>One limb: its pivot's name in the person, the limb it hangs from, its fitted shape, mass and limits.</summary>
    private readonly record struct Limb(string Name, string? Parent, Fit Shape, float Mass, Vector3 Axis, float Swing, float Twist);

    private static readonly Limb[] Limbs =
    [
        new("Hips", null, Fit.Box, 14f, Vector3.UnitY, 0f, 0f),
        new("Spine", "Hips", Fit.Box, 24f, Vector3.UnitY, 35f, 25f),
        new("Head", "Spine", Fit.Sphere, 5f, Vector3.UnitY, 45f, 50f),
        new("ArmL", "Spine", Fit.Capsule, 2.5f, -Vector3.UnitY, 85f, 45f),
        new("ForearmL", "ArmL", Fit.Capsule, 1.6f, -Vector3.UnitY, 75f, 15f),
        new("ArmR", "Spine", Fit.Capsule, 2.5f, -Vector3.UnitY, 85f, 45f),
        new("ForearmR", "ArmR", Fit.Capsule, 1.6f, -Vector3.UnitY, 75f, 15f),
        new("LegL", "Hips", Fit.Capsule, 8f, -Vector3.UnitY, 65f, 25f),
        new("ShinL", "LegL", Fit.Capsule, 4f, -Vector3.UnitY, 75f, 10f),
        new("LegR", "Hips", Fit.Capsule, 8f, -Vector3.UnitY, 65f, 25f),
        new("ShinR", "LegR", Fit.Capsule, 4f, -Vector3.UnitY, 75f, 10f),
    ];

    /// <summary>Number of jointed bodies in every ragdoll.</summary>
    public static int BodyCount => Limbs.Length;

    /// <summary>A template that builds ragdolls looking like <paramref name="person"/> (read when a copy is made).</summary>
    public static Prefab TemplateFor(GameObject person, IReadOnlyList<AudioClip> hitClips, AudioMixerGroup? output) =>
        new(RootName, () => Build(person, hitClips, output));

    /// <summary>Builds a detached ragdoll from the limbs of <paramref name="person"/> (its renderers' meshes and materials).</summary>
    public static GameObject Build(GameObject person, IReadOnlyList<AudioClip> hitClips, AudioMixerGroup? output)
    {
        var root = new GameObject(RootName);
        var audio = root.AddComponent<AudioSource>();
        audio.PlayOnAwake = true;
        audio.Spatial = true;
        audio.UseGameTime = true;
        audio.OutputGroup = output;
        var ragdoll = root.AddComponent<PedestrianRagdoll>();
        ragdoll.HitAS = audio;
        ragdoll.HitClips.AddRange(hitClips);

        var bodies = new Dictionary<string, Rigidbody>(Limbs.Length);
        foreach (var limb in Limbs)
        {
            var pivot = person.Transform.FindDeep(limb.Name);
            if (pivot is null) continue;
            var part = new GameObject(limb.Name, root) { Layer = GameLayers.Ragdoll };
            part.Transform.LocalPosition = RestPosition(person.Transform, pivot);
            var bounds = CopyLook(pivot, part);
            AddCollider(part, limb.Shape, bounds);
            var rb = part.AddComponent<Rigidbody>();
            rb.Mass = limb.Mass;
            rb.LinearDamping = 0.1f;
            rb.AngularDamping = 0.6f;
            rb.Interpolate = true;
            bodies[limb.Name] = rb;
            if (limb.Parent is { } parentName && bodies.TryGetValue(parentName, out var parent))
            {
                var joint = part.AddComponent<BallSocketJoint>();
                joint.ConnectedBody = parent;
                joint.Anchor = Vector3.Zero;
                joint.Axis = limb.Axis;
                joint.SwingLimit = limb.Swing;
                joint.TwistLimit = limb.Twist;
            }
        }
        return root;
    }

    /// <summary>The pivot's place in the person's rest pose, from the chain of local offsets (the walk's turns left out).</summary>
    private static Vector3 RestPosition(Transform personRoot, Transform pivot)
    {
        var p = Vector3.Zero;
        for (var t = pivot; t is not null && t != personRoot; t = t.Parent) p += t.LocalPosition;
        return p;
    }

    /// <summary>Copies the limb's renderer and those of its parts that are not limbs themselves (hair, skirt); returns their local bounds.</summary>
    private static Bounds CopyLook(Transform pivot, GameObject part)
    {
        Bounds? bounds = null;
        if (pivot.GameObject.GetComponent<MeshRenderer>() is { Mesh: { } mesh } r)
        {
            var copy = part.AddComponent<MeshRenderer>();
            copy.Mesh = mesh;
            copy.Material = r.Material;
            bounds = mesh.Bounds;
        }
        foreach (var child in pivot.Children)
        {
            if (IsLimb(child.GameObject.Name) || child.GameObject.GetComponent<MeshRenderer>() is not { Mesh: { } m } cr) continue;
            var extra = new GameObject(child.GameObject.Name, part) { Layer = GameLayers.Ragdoll };
            extra.Transform.LocalPosition = child.LocalPosition;
            var copy = extra.AddComponent<MeshRenderer>();
            copy.Mesh = m;
            copy.Material = cr.Material;
        }
        return bounds ?? Bounds.FromCenterSize(Vector3.Zero, new Vector3(0.2f));
    }

    private static void AddCollider(GameObject part, Fit fit, Bounds b)
    {
        var size = b.Size;
        switch (fit)
        {
            case Fit.Box:
                var box = part.AddComponent<BoxCollider>();
                box.Center = b.Center;
                box.Size = Vector3.Max(size, new Vector3(0.05f));
                break;
            case Fit.Sphere:
                var sphere = part.AddComponent<SphereCollider>();
                sphere.Center = b.Center;
                sphere.Radius = MathF.Max(0.05f, MathF.Max(size.X, size.Z) * 0.5f);
                break;
            default:
                var capsule = part.AddComponent<CapsuleCollider>();
                capsule.Center = b.Center;
                capsule.Radius = MathF.Max(0.03f, MathF.Min(size.X, size.Z) * 0.5f);
                capsule.Height = MathF.Max(capsule.Radius * 2f, size.Y);
                break;
        }
    }

    private static bool IsLimb(string name)
    {
        foreach (var l in Limbs)
            if (l.Name == name) return true;
        return false;
    }
}
