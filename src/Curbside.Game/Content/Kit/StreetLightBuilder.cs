using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;
using Curbside.Platform.Rendering.Meshes;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Content.Kit;

/// <summary>
/// Builds static street lights: a pole at the origin with its arm reaching over the road along +z. Children:
/// "Pole" (renderer), "Lamp" (the lamp glass renderer, unlit; swap its material to switch it off by day) and
/// "LightPoint" (an empty object under the lamp, where a light would shine from).
/// </summary>
public static class StreetLightBuilder
{
    public const float Height = 6.5f;
    public const float Reach = 1.8f;

    private static readonly object Gate = new();
    private static Mesh? _pole, _lamp, _poleDouble, _lampDouble;

    public static GameObject Build(bool doubleArm = false, string name = "StreetLight")
    {
        lock (Gate)
        {
            if (_pole is null) CreateMeshes();
        }
        var root = new GameObject(name);
        StaticRenderer.AddChild(root, "Pole", doubleArm ? _poleDouble! : _pole!, KitMaterials.VertexColored);
        StaticRenderer.AddChild(root, "Lamp", doubleArm ? _lampDouble! : _lamp!, KitMaterials.StreetLampOn).CastShadows = false;
        var point = new GameObject("LightPoint", root);
        point.Transform.LocalPosition = new Vector3(0f, Height - 0.25f, Reach);
        return root;
    }

    private static void CreateMeshes()
    {
        _pole = PoleMesh(false).ToMesh("StreetLight_Pole");
        _poleDouble = PoleMesh(true).ToMesh("StreetLight_PoleDouble");
        _lamp = LampMesh(false).ToMesh("StreetLight_Lamp");
        _lampDouble = LampMesh(true).ToMesh("StreetLight_LampDouble");
    }

    private static MeshBuilder PoleMesh(bool doubleArm)
    {
        var metal = new Color(0.3f, 0.32f, 0.34f);
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0f, 0.3f, 0f), 0.16f, 0.6f, MeshAxis.Y, 8, metal);
        b.AddFrustum(new Vector3(0f, Height * 0.5f, 0f), 0.1f, 0.065f, Height, MeshAxis.Y, 8, metal);
        for (int side = doubleArm ? -1 : 1; side <= 1; side += 2)
        {
            b.AddBeam(new Vector3(0f, Height - 0.35f, 0f), new Vector3(0f, Height, side * Reach * 0.6f), new Vector2(0.07f, 0.07f), metal);
            b.AddBeam(new Vector3(0f, Height, side * Reach * 0.6f - side * 0.03f), new Vector3(0f, Height - 0.02f, side * (Reach + 0.1f)), new Vector2(0.07f, 0.07f), metal);
            b.AddBevelBox(new Vector3(0f, Height - 0.06f, side * Reach), new Vector3(0.36f, 0.14f, 0.7f), 0.04f, metal);
        }
        return b;
    }

    private static MeshBuilder LampMesh(bool doubleArm)
    {
        var b = new MeshBuilder();
        for (int side = doubleArm ? -1 : 1; side <= 1; side += 2)
            b.AddBox(new Vector3(0f, Height - 0.15f, side * Reach), new Vector3(0.28f, 0.06f, 0.58f));
        return b;
    }
}
