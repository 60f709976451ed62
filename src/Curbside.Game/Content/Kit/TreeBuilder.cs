/*
 * Makes trees and bushes whose meshes are generated once per kind and variant and then shared.
 * BuildRandom only picks arguments for Build, which creates the object, scales it and takes its
 * mesh from MeshFor. MeshFor holds a lock while it looks up or builds, so two threads cannot build
 * the same mesh twice. Because size comes from the object's scale, it needs no cache entry of its
 * own.
 */
using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;
using Curbside.Platform.Rendering.Meshes;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Content.Kit;

/// <summary>
/// Builds static trees: one vertex-coloured mesh each (trunk and foliage), a few shared variants per kind, sized
/// by the object's scale. Root object "Tree" carries the renderer; its trunk stands on the origin.
/// </summary>
public static class TreeBuilder
{
    private const int Variants = 3;
    private static readonly object Gate = new();
    private static readonly Dictionary<(TreeKind, int), Mesh> Cache = new();

    /// <summary>
    /// Draws kind, variant and scale in that order, so a seeded generator gives the same trees
    /// again. About 70% are round, the rest pines, with scales from 0.85 up to 1.2; bushes are not
    /// picked.
    /// </summary>
    public static GameObject BuildRandom(Random random, string name = "Tree")
    {
        var kind = random.NextDouble() < 0.7 ? TreeKind.Round : TreeKind.Pine;
        return Build(kind, random.Next(Variants), 0.85f + (float)random.NextDouble() * 0.35f, name);
    }

    public static GameObject Build(TreeKind kind, int variant = 0, float scale = 1f, string name = "Tree")
    {
        var go = new GameObject(name);
        go.Transform.LocalScale = new Vector3(scale);
        // Folds any ordinary variant number into 0 to 2, for example -4 to 4 to 1, so the cache
        // stays small.
        StaticRenderer.AddTo(go, MeshFor(kind, Math.Abs(variant) % Variants), KitMaterials.VertexColored);
        return go;
    }

    /// <summary>
    /// Does not fold the variant itself: a number outside 0 to 2 would get its own mesh and cache
    /// entry.
    /// </summary>
    internal static Mesh MeshFor(TreeKind kind, int variant)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue((kind, variant), out var m))
            {
                m = BuildMesh(kind, variant).ToMesh($"Tree_{kind}_{variant}");
                Cache[(kind, variant)] = m;
            }
            return m;
        }
    }

    private static MeshBuilder BuildMesh(TreeKind kind, int variant)
    {
        var b = new MeshBuilder();
        // The seed depends only on kind and variant, so a mesh has the same shape in each run.
        // Only the round crown draws from it; pines and bushes differ between variants just in
        // their green.
        var rng = new Random(17 + variant * 31 + (int)kind * 101);
        var bark = new Color(0.38f, 0.27f, 0.18f);
        Color Leaf(float shade) => new(0.2f * shade, (0.45f + variant * 0.05f) * shade, 0.16f * shade);
        switch (kind)
        {
            case TreeKind.Round:
            {
                float trunk = 2.2f + variant * 0.3f;
                b.AddFrustum(new Vector3(0f, trunk * 0.5f, 0f), 0.17f, 0.11f, trunk, MeshAxis.Y, 6, bark);
                // A crown of a few overlapping low-poly blobs.
                b.AddSphere(new Vector3(0f, trunk + 1.3f, 0f), 1.6f, 7, 5, Leaf(1f));
                for (int i = 0; i < 3; i++)
                {
                    // Lobes sit a third of a turn apart, each pushed on by up to one radian.
                    float a = i * MathF.Tau / 3f + (float)rng.NextDouble();
                    var c = new Vector3(MathF.Cos(a) * 0.9f, trunk + 0.9f + (float)rng.NextDouble() * 0.9f, MathF.Sin(a) * 0.9f);
                    b.AddSphere(c, 1.0f + (float)rng.NextDouble() * 0.3f, 6, 4, Leaf(0.85f + (float)rng.NextDouble() * 0.25f));
                }
                break;
            }
            case TreeKind.Pine:
            {
                float trunk = 1.4f;
                b.AddFrustum(new Vector3(0f, trunk * 0.5f, 0f), 0.16f, 0.1f, trunk, MeshAxis.Y, 6, bark);
                float y = trunk - 0.2f;
                for (int i = 0; i < 3; i++)
                {
                    float r = 1.7f - i * 0.45f, h = 2.2f - i * 0.3f;
                    b.AddFrustum(new Vector3(0f, y + h * 0.5f, 0f), r, 0f, h, MeshAxis.Y, 8, Leaf(0.8f + i * 0.1f));
                    // The next cone starts 55% of the way up this one, so they overlap: the bases
                    // lie at 1.2, 2.41 and 3.455.
                    y += h * 0.55f;
                }
                break;
            }
            default:
                b.AddEllipsoid(new Vector3(0f, 0.52f, 0f), new Vector3(1.6f, 1f, 1.3f), 7, 4, Leaf(0.9f));
                b.AddEllipsoid(new Vector3(0.5f, 0.42f, 0.2f), new Vector3(1.1f, 0.8f, 1f), 6, 4, Leaf(1.05f));
                break;
        }
        return b;
    }
}
