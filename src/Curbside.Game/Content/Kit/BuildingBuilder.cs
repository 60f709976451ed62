using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;
using Curbside.Platform.Rendering.Meshes;
using Curbside.Platform.Rendering.Textures;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Content.Kit;

/// <summary>
/// Builds static box buildings: a window facade (a shared tiling texture tinted by the wall colour), a roof with a
/// parapet and roof-top plant, optionally a shop front and an upper setback. Children: "Facade", "Roof" and
/// "Shop" renderers, all static so the window can merge them.
/// </summary>
public static class BuildingBuilder
{
    /// <summary>Width of one window bay and height of one storey, metres.</summary>
    public const float Bay = 3f;

    public const float ShopHeight = 3f;

    public static readonly Color[] WallColors =
    [
        new(0.85f, 0.8f, 0.7f), new(0.75f, 0.55f, 0.45f), new(0.6f, 0.62f, 0.66f), new(0.9f, 0.88f, 0.85f),
        new(0.7f, 0.42f, 0.32f), new(0.55f, 0.6f, 0.5f), new(0.8f, 0.72f, 0.5f), new(0.45f, 0.47f, 0.52f),
    ];

    private static readonly Color[] FasciaColors =
    [
        new(0.8f, 0.15f, 0.15f), new(0.15f, 0.45f, 0.8f), new(0.2f, 0.6f, 0.3f), new(0.95f, 0.7f, 0.1f), new(0.55f, 0.25f, 0.6f), new(0.95f, 0.45f, 0.15f),
    ];

    private const int FacadeVariants = 3;
    private static readonly object Gate = new();
    private static Texture2D[]? _facades;
    private static readonly Dictionary<(Color, int), Material> FacadeMaterials = new();

    /// <summary>A random building that fits a lot of the given size.</summary>
    public static GameObject BuildRandom(Random random, float maxWidth = 15f, float maxDepth = 15f, float minHeight = 9f, float maxHeight = 36f, string name = "Building")
    {
        float width = Snap(MathF.Max(Bay * 2f, maxWidth * (0.7f + (float)random.NextDouble() * 0.3f)));
        float depth = Snap(MathF.Max(Bay * 2f, maxDepth * (0.7f + (float)random.NextDouble() * 0.3f)));
        float height = Snap(minHeight + (float)random.NextDouble() * MathF.Max(0f, maxHeight - minHeight));
        return Build(new BuildingOptions
        {
            Width = MathF.Min(width, Snap(maxWidth)),
            Depth = MathF.Min(depth, Snap(maxDepth)),
            Height = height,
            Wall = WallColors[random.Next(WallColors.Length)],
            ShopFront = random.NextDouble() < 0.6,
            Seed = random.Next(),
            Name = name,
        });
    }

    public static GameObject Build(BuildingOptions o)
    {
        var rng = new Random(o.Seed);
        float w = MathF.Max(Bay, Snap(o.Width)), d = MathF.Max(Bay, Snap(o.Depth)), h = MathF.Max(Bay * 2f, Snap(o.Height));
        float shop = o.ShopFront ? ShopHeight : 0f;
        var wall = o.Wall ?? WallColors[rng.Next(WallColors.Length)];
        var root = new GameObject(o.Name);

        // Facade: built from the lot's corner so window bays line up with the building's edges.
        var facade = new MeshBuilder { Transform = Matrix4x4.CreateTranslation(-w * 0.5f, 0f, -d * 0.5f) };
        facade.AddBox(new Vector3(w * 0.5f, (shop + h) * 0.5f, d * 0.5f), new Vector3(w, h - shop, d), uvPerMetre: 1f / (Bay * 4f), skipBottom: true);
        float top = h;
        bool setback = h >= 24f && w >= 12f && d >= 12f && rng.NextDouble() < 0.45;
        if (setback)
        {
            float tierH = Snap(h * 0.3f);
            facade.AddBox(new Vector3(w * 0.5f, h + tierH * 0.5f, d * 0.5f), new Vector3(w - Bay * 2f, tierH, d - Bay * 2f), uvPerMetre: 1f / (Bay * 4f), skipBottom: true);
            top = h + tierH;
        }
        StaticRenderer.AddChild(root, "Facade", facade.ToMesh(o.Name + "_Facade"), FacadeMaterial(wall, rng.Next(FacadeVariants)));

        // Roof: parapet slab, plant boxes, maybe a water tank or a stair hut.
        var roof = new MeshBuilder();
        var concrete = new Color(0.55f, 0.55f, 0.56f);
        var darkRoof = new Color(0.3f, 0.3f, 0.32f);
        roof.AddBox(new Vector3(0f, h + 0.25f, 0f), new Vector3(w + 0.3f, 0.5f, d + 0.3f), concrete);
        roof.AddBox(new Vector3(0f, h + 0.51f, 0f), new Vector3(w - 0.5f, 0.03f, d - 0.5f), darkRoof);
        if (setback)
        {
            roof.AddBox(new Vector3(0f, top + 0.25f, 0f), new Vector3(w - Bay * 2f + 0.3f, 0.5f, d - Bay * 2f + 0.3f), concrete);
            roof.AddBox(new Vector3(0f, top + 0.51f, 0f), new Vector3(w - Bay * 2f - 0.5f, 0.03f, d - Bay * 2f - 0.5f), darkRoof);
        }
        else
        {
            int units = 1 + rng.Next(3);
            for (int i = 0; i < units; i++)
            {
                float x = ((float)rng.NextDouble() - 0.5f) * (w - 3f);
                float z = ((float)rng.NextDouble() - 0.5f) * (d - 3f);
                roof.AddBox(new Vector3(x, h + 1f, z), new Vector3(1.4f, 1f, 1f), new Color(0.7f, 0.72f, 0.74f));
            }
            if (rng.NextDouble() < 0.4)
            {
                var tank = new Vector3(-w * 0.25f, h + 0.5f, d * 0.2f);
                roof.AddCylinder(tank + new Vector3(0f, 1.8f, 0f), 1.1f, 2f, MeshAxis.Y, 10, new Color(0.5f, 0.38f, 0.28f));
                roof.AddFrustum(tank + new Vector3(0f, 3.05f, 0f), 1.15f, 0.1f, 0.5f, MeshAxis.Y, 10, new Color(0.35f, 0.3f, 0.28f));
                for (int k = 0; k < 4; k++)
                    roof.AddBox(tank + new Vector3((k & 1) == 0 ? -0.7f : 0.7f, 0.4f, (k & 2) == 0 ? -0.7f : 0.7f), new Vector3(0.12f, 0.8f, 0.12f), darkRoof);
            }
            else if (rng.NextDouble() < 0.5)
            {
                roof.AddBox(new Vector3(w * 0.2f, h + 1.5f, -d * 0.2f), new Vector3(2.5f, 2.5f, 2.5f), concrete);
            }
        }
        StaticRenderer.AddChild(root, "Roof", roof.ToMesh(o.Name + "_Roof"), KitMaterials.VertexColored);

        if (o.ShopFront)
        {
            var shopMesh = new MeshBuilder();
            var glass = new Color(0.16f, 0.22f, 0.28f);
            var fascia = FasciaColors[rng.Next(FasciaColors.Length)];
            shopMesh.AddBox(new Vector3(0f, shop * 0.5f, 0f), new Vector3(w - 0.3f, shop, d - 0.3f), glass, skipBottom: true);
            // Corner piers and the fascia band above the glass.
            for (int k = 0; k < 4; k++)
                shopMesh.AddBox(new Vector3((k & 1) == 0 ? -w * 0.5f + 0.3f : w * 0.5f - 0.3f, shop * 0.5f, (k & 2) == 0 ? -d * 0.5f + 0.3f : d * 0.5f - 0.3f), new Vector3(0.6f, shop, 0.6f), wall);
            shopMesh.AddBox(new Vector3(0f, shop - 0.35f, 0f), new Vector3(w + 0.1f, 0.7f, d + 0.1f), fascia);
            // Awning over the front, a sloped wedge in the fascia colour with a light edge.
            var awning = MeshBuilder.TRS(new Vector3(0f, shop - 0.95f, d * 0.5f + 0.65f), Vector3.Zero);
            shopMesh.AddWedge(Vector3.Zero, new Vector3(w * 0.6f, 0.5f, 1.3f), Color.Lerp(fascia, Color.White, 0.25f), awning);
            shopMesh.AddBox(new Vector3(0f, shop - 1.22f, d * 0.5f + 1.3f), new Vector3(w * 0.6f, 0.06f, 0.04f), Color.White);
            StaticRenderer.AddChild(root, "Shop", shopMesh.ToMesh(o.Name + "_Shop"), KitMaterials.VertexColored);
        }
        return root;
    }

    /// <summary>
    /// Sets the after-dark glow of every facade's lit windows (black by day). The facade materials are shared by
    /// every building, so one call lights the whole city.
    /// </summary>
    public static void SetWindowGlow(Color glow)
    {
        lock (Gate)
        {
            foreach (var m in FacadeMaterials.Values) m.SetColor(Material.WindowGlow, glow);
        }
    }

    /// <summary>Rounds a length to whole window bays (at least one).</summary>
    public static float Snap(float metres) => MathF.Max(1f, MathF.Round(metres / Bay)) * Bay;

    private static Material FacadeMaterial(Color wall, int variant)
    {
        lock (Gate)
        {
            _facades ??= CreateFacades();
            if (!FacadeMaterials.TryGetValue((wall, variant), out var m))
            {
                m = new Material($"Facade_{variant}_{wall.R:0.00}_{wall.G:0.00}_{wall.B:0.00}", wall) { MainTex = _facades[variant] };
                m.SetFloat("_Glossiness", 0.2f);
                m.SetColor(Material.WindowGlow, Color.Black);
                FacadeMaterials[(wall, variant)] = m;
            }
            return m;
        }
    }

    private static Texture2D[] CreateFacades()
    {
        var list = new Texture2D[FacadeVariants];
        for (int i = 0; i < FacadeVariants; i++) list[i] = ProceduralTextures.Facade(4, 4, 0.3f + i * 0.12f, 11 + i * 7, glowMask: true);
        return list;
    }
}
