/*
 * Checks the map that CityBuilder makes from a city layout: the pool of light under a lamp, the
 * render meshes, the colliders and named anchors, and the navigation mesh that goes live with it.
 * The mesh and collider tests read one shared build of seed 42, so they must only look at its
 * objects and never change them. The spawning test generates and builds its own map from seed 3,
 * since it spawns the root and then destroys it. The lamp test needs no map and calls the pool
 * writer directly.
 */
using System.Numerics;
using Curbside.Game.Content.City;
using Curbside.Platform.Core;
using Curbside.Platform.Navigation;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Tests.City;

public class CityBuilderTests
{
    /// <summary>
    /// Built on first use and then kept. Lazy also keeps an exception from its factory, so a
    /// failing build fails each test that reads this value.
    /// </summary>
    private static readonly Lazy<(CityLayout Layout, CityBuildResult Result)> Built = new(() =>
    {
        var (layout, mesh) = CityFixture.Get(42);
        return (layout, CityBuilder.Build(layout, mesh));
    });

    /// <summary>
    /// Walks depth first, the root itself before its children. The walk is lazy, so the tree must
    /// not change while it is being enumerated.
    /// </summary>
    private static IEnumerable<GameObject> All(GameObject root)
    {
        yield return root;
        foreach (var c in root.Transform.Children)
            foreach (var o in All(c.GameObject)) yield return o;
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    public void A_lamps_pool_of_light_lies_on_the_pavement_up_to_the_kerb_and_on_the_road_beyond_it(float outX, float outZ)
    {
        var outward = new Vector3(outX, 0f, outZ);
        var pole = new Vector3(40f, CityLayout.KerbHeight, 60f);
        var lamp = pole + outward * StreetLight.LampReach;
        var writer = new CityMeshWriter("Pools");
        CityBuilder.WriteLampPool(writer, lamp, outward);
        var mesh = Assert.Single(writer.Finish());

        // Two pieces of four corners each, sharing none: at the kerb the pavement piece and the
        // road piece meet at different heights.
        Assert.Equal(8, mesh.VertexCount);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var v = mesh.Vertices[i];
            // How far past the kerb (the pole stands behind it) this corner lies, over the road when positive.
            float beyondKerb = Vector3.Dot(v - pole, outward) - StreetLight.KerbSetback;
            // Corners within a millimetre of the kerb line match neither branch, because both
            // pieces have corners there and position alone cannot tell which height applies.
            if (beyondKerb < -1e-3f) Assert.InRange(v.Y, CityLayout.KerbHeight + 0.01f, CityLayout.KerbHeight + 0.06f);
            else if (beyondKerb > 1e-3f) Assert.InRange(v.Y, 0.01f, 0.1f);
            // The picture runs on across the kerb: its coordinates follow the ground position, whatever the piece.
            var uv = mesh.UVs[i];
            // The picture covers 14 m by 14 m centred on the lamp: a corner at lamp.X - 7 gets u =
            // 0, one at lamp.X gets 0.5 and one at lamp.X + 7 gets 1.
            var expected = new Vector2((v.X - (lamp.X - 7f)) / 14f, (v.Z - (lamp.Z - 7f)) / 14f);
            Assert.True(Vector2.Distance(expected, uv) < 1e-4f, $"corner {v}: uv {uv}, expected {expected}");
        }
        // The height checks would also pass if the pool lay wholly on one side, so corners more
        // than a metre out are required both ways.
        Assert.Contains(mesh.Vertices, v => Vector3.Dot(v - pole, outward) - StreetLight.KerbSetback > 1f);
        Assert.Contains(mesh.Vertices, v => Vector3.Dot(v - pole, outward) - StreetLight.KerbSetback < -1f);
    }

    [Fact]
    public void Map_is_a_few_dozen_static_meshes_within_the_triangle_budget()
    {
        var (_, result) = Built.Value;
        Assert.Equal("Map", result.Root.Name);
        var renderers = All(result.Root).Select(o => o.GetComponent<MeshRenderer>()).Where(r => r is not null).ToList();
        Assert.Equal(result.MeshCount, renderers.Count);
        Assert.InRange(result.MeshCount, 10, 100);
        Assert.True(result.TriangleCount < 150_000, $"{result.TriangleCount} triangles");
        Assert.Equal(result.TriangleCount, renderers.Sum(r => r!.Mesh!.TriangleCount));
        foreach (var r in renderers)
        {
            Assert.True(r!.IsStatic);
            var m = r.Mesh!;
            // Keeps each vertex number within 16 bits.
            Assert.True(m.Vertices.Length < 65536);
            Assert.Equal(m.Vertices.Length, m.Normals.Length);
            Assert.Equal(m.Vertices.Length, m.Colors.Length);
            Assert.Equal(m.Vertices.Length, m.UVs.Length);
            // Every triangle is wound clockwise seen from the side its normal points to.
            for (int i = 0; i < m.Indices.Length; i += 3)
            {
                var a = m.Vertices[m.Indices[i]];
                var b = m.Vertices[m.Indices[i + 1]];
                var c = m.Vertices[m.Indices[i + 2]];
                var n = m.Normals[m.Indices[i]];
                // With a = (0,0,0), b = (0,0,1), c = (1,0,0) the cross product is (0,1,0), which
                // agrees with an upward normal. A triangle without area gives zero and fails too.
                Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0f, $"{m.Name} triangle {i / 3} faces the wrong way");
                Assert.InRange(n.Length(), 0.999f, 1.001f);
            }
        }
    }

    [Fact]
    public void Colliders_triggers_and_anchors_carry_the_names_and_tags_the_game_looks_for()
    {
        var (layout, result) = Built.Value;
        var root = result.Root.Transform;
        foreach (var name in new[] { "FuelStation_Trigger", "CarWash_Trigger" })
        {
            var t = root.FindDeep(name);
            Assert.NotNull(t);
            var box = t!.GameObject.GetComponent<BoxCollider>();
            // The pattern does not match null, so a missing collider fails here as well.
            Assert.True(box is { IsTrigger: true });
        }
        Assert.Equal(layout.FuelStation.TriggerCenter, root.FindDeep("FuelStation_Trigger")!.Position);

        var buildings = root.Find("Colliders/Buildings")!;
        Assert.Equal(layout.Buildings.Count, buildings.ChildCount);
        Assert.All(buildings.Children, b => Assert.Equal("Obstacle", b.GameObject.Tag));
        Assert.All(root.Find("Colliders/StreetLights")!.Children, b => Assert.Equal("Obstacle", b.GameObject.Tag));
        Assert.All(root.Find("Colliders/Kerbs")!.Children, b => Assert.Equal("Untagged", b.GameObject.Tag));
        // The ground's top is the road surface.
        var ground = root.Find("Colliders/Ground")!;
        var gbox = ground.GameObject.GetComponent<BoxCollider>()!;
        Assert.Equal(0f, ground.Position.Y + gbox.Size.Y / 2, 4);
        // A building's box stands on its footprint.
        var b0 = layout.Buildings[0];
        // Relies on the colliders being added in the order of layout.Buildings.
        var c0 = buildings.GetChild(0);
        Assert.Equal(b0.Footprint.Width, c0.GameObject.GetComponent<BoxCollider>()!.Size.X, 3);
        // A centre at half the height puts the bottom of the box at Y = 0: a 12 m building is
        // centred at 6.
        Assert.Equal(b0.Height / 2, c0.Position.Y, 3);

        Assert.Equal(layout.PickupPlaces.Count, root.Find("PickupPlaces")!.ChildCount);
        var pick = root.Find($"PickupPlaces/{layout.PickupPlaces[0].Name}")!;
        Assert.True(Vector3.Distance(layout.PickupPlaces[0].StopPosition, pick.Find("StopPoint")!.Position) < 1e-3f);
        var drop = root.Find($"DropOffPlaces/{layout.DropOffPlaces[0].Name}")!;
        Assert.NotNull(drop.Find("MovePoint"));
        var spawn = root.Find("SpawnPoints/SpawnPoint_00")!;
        // For unit vectors this allows about 2.5 degrees between them.
        Assert.True(Vector3.Dot(spawn.Forward, CitySides.Direction(layout.SpawnPoints[0].Heading)) > 0.999f);
    }

    [Fact]
    public void Spawning_the_map_makes_its_navigation_mesh_active()
    {
        var layout = CityGenerator.Generate(3);
        var result = CityBuilder.Build(layout);
        var engine = new Engine(new EngineOptions { LogToConsole = false });
        engine.Spawn(result.Root);
        var nav = engine.GetSystem<NavigationSystem>();
        Assert.Same(result.NavMesh, nav.ActiveMesh);
        Assert.Same(layout, engine.Find("Map")!.GetComponent<CityMap>()!.Layout);
        engine.DestroyImmediate(result.Root);
        // Destroying the map must also withdraw its mesh, at once and without a frame being
        // stepped.
        Assert.Null(nav.ActiveMesh);
    }
}
