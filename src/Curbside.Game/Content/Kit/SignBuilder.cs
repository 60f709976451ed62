/*
 * Puts a sign together from a post mesh, a plate mesh and a picture material, each kept in a cache
 * so that like signs share them. Build picks the outline from the kind, fills missing cache
 * entries under one lock, then hangs two static renderers on a new root object. The height is
 * built into the meshes and so belongs to their keys, while a picture depends on the kind alone.
 * Changing a cached mesh or material would alter the other signs that share it.
 */
using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;
using Curbside.Platform.Rendering.Meshes;
using Curbside.Platform.Rendering.Textures;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Content.Kit;

/// <summary>
/// Builds static sign posts: a grey post at the origin and a plate on top whose picture faces +z. Children:
/// "Post" (post and the plate's back), "Plate" (the picture, a textured quad with see-through corners).
/// </summary>
public static class SignBuilder
{
    /// <summary>
    /// Guards all three caches, because a Dictionary must not be read while another thread writes
    /// to it.
    /// </summary>
    private static readonly object Gate = new();
    private static readonly Dictionary<SignKind, Material> Pictures = new();
    private static readonly Dictionary<(bool Round, float Height), Mesh> Posts = new();
    private static readonly Dictionary<float, Mesh> Plates = new();

    public const float PlateSize = 0.7f;

    public static GameObject Build(SignKind kind, float height = 2.4f, string name = "Sign")
    {
        bool round = kind is SignKind.NoEntry or SignKind.SpeedLimit or SignKind.Arrow;
        Mesh post, plate;
        Material picture;
        lock (Gate)
        {
            if (!Posts.TryGetValue((round, height), out post!))
            {
                // The name rounds the height but the key does not: 2.41 and 2.44 give two meshes
                // with the same name.
                post = PostMesh(round, height).ToMesh($"SignPost_{(round ? "Round" : "Square")}_{height:0.0}");
                Posts[(round, height)] = post;
            }
            if (!Plates.TryGetValue(height, out plate!))
            {
                // The backing's front face lies at z 0.02 + 0.0125 = 0.0325, so the picture at
                // 0.035 clears it and does not flicker.
                plate = new MeshBuilder().AddQuad(new Vector3(0f, height, 0.035f), new Vector3(-PlateSize, 0f, 0f), new Vector3(0f, PlateSize, 0f)).ToMesh("SignPlate");
                Plates[height] = plate;
            }
            if (!Pictures.TryGetValue(kind, out picture!))
            {
                picture = new Material("Sign_" + kind, Color.White, MaterialKind.Transparent) { MainTex = ProceduralTextures.Sign(kind, 64) };
                Pictures[kind] = picture;
            }
        }
        var root = new GameObject(name);
        StaticRenderer.AddChild(root, "Post", post, KitMaterials.VertexColored);
        StaticRenderer.AddChild(root, "Plate", plate, picture).CastShadows = false;
        return root;
    }

    private static MeshBuilder PostMesh(bool round, float height)
    {
        var metal = new Color(0.55f, 0.57f, 0.6f);
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0f, height * 0.5f, 0f), 0.035f, height, MeshAxis.Y, 6, metal);
        // Either backing is 0.658 across, just under the 0.7 of the picture.
        if (round) b.AddCylinder(new Vector3(0f, height, 0.02f), PlateSize * 0.47f, 0.025f, MeshAxis.Z, 14, metal);
        else b.AddBox(new Vector3(0f, height, 0.02f), new Vector3(PlateSize * 0.94f, PlateSize * 0.94f, 0.025f), metal);
        return b;
    }
}
