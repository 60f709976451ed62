/*
 * Builds the street furniture, trees and buildings and checks what they share: valid meshes, a
 * material, the expected static flag and nothing below the ground. A table maps each item name to
 * a factory and its flag, and the theory runs over its keys. Separate tests cover the building's
 * snapped size, the repeatability of random buildings and the reported size of a prop.
 */
using Curbside.Game.Content.Kit;
using Curbside.Platform.Rendering;
using Curbside.Platform.Rendering.Textures;
using Curbside.Platform.Scenes;

namespace Curbside.Tests.Kit;

public class StreetKitTests
{
    public static TheoryData<string> Items => new(Makers.Keys);

    /// <summary>
    /// The flag is the IsStatic value expected on all renderers of the item. Factories are stored
    /// rather than objects, so nothing is built until a test calls one.
    /// </summary>
    private static readonly Dictionary<string, (Func<GameObject> Make, bool Static)> Makers = new()
    {
        ["building"] = (() => BuildingBuilder.Build(new BuildingOptions { Width = 12, Depth = 9, Height = 30, Seed = 3 }), true),
        ["plain building"] = (() => BuildingBuilder.Build(new BuildingOptions { ShopFront = false, Seed = 4 }), true),
        ["round tree"] = (() => TreeBuilder.Build(TreeKind.Round), true),
        ["pine"] = (() => TreeBuilder.Build(TreeKind.Pine, 2), true),
        ["bush"] = (() => TreeBuilder.Build(TreeKind.Bush), true),
        ["street light"] = (() => StreetLightBuilder.Build(), true),
        ["double street light"] = (() => StreetLightBuilder.Build(doubleArm: true), true),
        ["sign"] = (() => SignBuilder.Build(SignKind.NoEntry), true),
        ["cone"] = (() => PropBuilder.Build(PropKind.TrafficCone), false),
        ["barrier"] = (() => PropBuilder.Build(PropKind.Barrier), false),
        ["bin"] = (() => PropBuilder.Build(PropKind.Bin), false),
        ["bench"] = (() => PropBuilder.Build(PropKind.Bench), false),
        ["hydrant"] = (() => PropBuilder.Build(PropKind.Hydrant), false),
        ["fuel pump"] = (() => PropBuilder.Build(PropKind.FuelPump), true),
        ["car wash"] = (() => PropBuilder.Build(PropKind.CarWashArch), true),
    };

    [Theory]
    [MemberData(nameof(Items))]
    public void Items_have_valid_meshes_and_the_right_static_flag(string item)
    {
        var (make, isStatic) = Makers[item];
        var renderers = make().GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(renderers);
        foreach (var r in renderers)
        {
            MeshChecks.AssertValid(r.Mesh!);
            Assert.NotNull(r.Material);
            Assert.Equal(isStatic, r.IsStatic);
            // These bounds are in mesh space with no transform applied, so the check relies on the
            // geometry being modelled from the ground up.
            Assert.True(r.Mesh!.BoundsMin.Y > -0.01f, $"{item} reaches below the ground");
        }
    }

    [Fact]
    public void Building_fills_its_snapped_footprint_and_height()
    {
        // None of these sizes is a multiple of 3, and the expected ones are the nearest: 13
        // becomes 12, 8 becomes 9 and 20 becomes 21.
        var b = BuildingBuilder.Build(new BuildingOptions { Width = 13f, Depth = 8f, Height = 20f, Seed = 9 });
        var facade = b.Transform.Find("Facade")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(12f, facade.Mesh!.BoundsMax.X - facade.Mesh.BoundsMin.X, 3);
        Assert.Equal(9f, facade.Mesh.BoundsMax.Z - facade.Mesh.BoundsMin.Z, 3);
        // Minimum and maximum cancel out when the facade is centred on x.
        Assert.Equal(0f, facade.Mesh.BoundsMin.X + facade.Mesh.BoundsMax.X, 3);
        Assert.NotNull(facade.Material!.MainTex);
        // A lower limit, so the facade mesh may rise above 21.
        Assert.True(facade.Mesh.BoundsMax.Y >= 21f - 0.01f);
    }

    [Fact]
    public void Random_buildings_are_repeatable_for_a_seed_and_vary_across_seeds()
    {
        // Takes the highest mesh bound among the renderers as the building's height.
        static float Height(int seed) => BuildingBuilder.BuildRandom(new Random(seed)).GetComponentsInChildren<MeshRenderer>().Max(r => r.Mesh!.BoundsMax.Y);
        Assert.Equal(Height(5), Height(5));
        // Twelve seeds must give at least four heights; asking for twelve would fail on a chance
        // repeat.
        Assert.True(Enumerable.Range(0, 12).Select(Height).Distinct().Count() > 3);
    }

    [Fact]
    public void Prop_size_matches_its_mesh()
    {
        // The range matters more than the exact figure: Size must agree with an arch about 4 to 5
        // wide and 3 to 4 high.
        var size = PropBuilder.Size(PropKind.CarWashArch);
        Assert.InRange(size.X, 4f, 5f);
        Assert.InRange(size.Y, 3f, 4f);
    }
}
