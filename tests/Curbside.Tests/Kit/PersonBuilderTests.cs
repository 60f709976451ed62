using System.Numerics;
using Curbside.Game.Content.Kit;
using Curbside.Platform.Animation;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Tests.Kit;

public class PersonBuilderTests
{
    /// <summary>
    /// Pairs each gender with each body type, so a value added to either enum is tested without an
    /// edit here.
    /// </summary>
    public static TheoryData<PersonGender, PersonBodyType> Shapes()
    {
        var data = new TheoryData<PersonGender, PersonBodyType>();
        foreach (var g in Enum.GetValues<PersonGender>())
        foreach (var b in Enum.GetValues<PersonBodyType>())
            data.Add(g, b);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_body_has_named_pivots_and_stands_on_the_ground(PersonGender gender, PersonBodyType body)
    {
        var person = PersonBuilder.Build(new Random(1), gender, body);
        Assert.Equal(gender.ToString(), person.Name);
        // The positions are part of the contract as well as the names: Hips at index 0 and
        // Collider at index 1.
        Assert.Equal("Hips", person.Transform.GetChild(0).GameObject.Name);
        Assert.Equal("Collider", person.Transform.GetChild(1).GameObject.Name);
        Assert.NotNull(person.GetComponent<Animator>());
        // Pivots are found by the enum member's name, so renaming a HumanLimb value means renaming
        // its object too.
        foreach (var limb in Enum.GetValues<HumanLimb>())
            Assert.NotNull(person.Transform.FindDeep(limb.ToString()));

        int triangles = 0;
        float low = float.MaxValue, high = float.MinValue;
        foreach (var r in person.GetComponentsInChildren<MeshRenderer>())
        {
            MeshChecks.AssertValid(r.Mesh!);
            triangles += r.Mesh!.TriangleCount;
            // A vertex height means nothing until its pivot's offset is applied; the mesh's own
            // bounds would not show where the feet are.
            var m = r.Transform.LocalToWorldMatrix;
            foreach (var v in r.Mesh.Vertices)
            {
                float y = Vector3.Transform(v, m).Y;
                low = MathF.Min(low, y);
                high = MathF.Max(high, y);
            }
        }
        Assert.InRange(triangles, 300, 650);
        // The lowest vertex may sink 0.05 below the ground or hover 0.03 above it, and the highest
        // must give a plausible adult height.
        Assert.InRange(low, -0.05f, 0.03f);
        Assert.InRange(high, 1.5f, 1.95f);
    }

    [Fact]
    public void Same_seed_same_person_and_one_shape_shares_its_meshes()
    {
        // Returns the references themselves, so the comparison below can ask for the same instance
        // and not just equal content.
        static List<(Mesh?, Material?)> Parts(GameObject p) =>
            p.GetComponentsInChildren<MeshRenderer>().Select(r => (r.Mesh, r.Material)).ToList();

        var a = Parts(PersonBuilder.Build(new Random(42)));
        var b = Parts(PersonBuilder.Build(new Random(42)));
        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++)
        {
            Assert.Same(a[i].Item1, b[i].Item1);
            Assert.Same(a[i].Item2, b[i].Item2);
        }

        // Twenty seeds with one fixed shape: the spine mesh must be a single shared instance,
        // while its material takes more than three different values.
        var looks = Enumerable.Range(0, 20).Select(i => PersonBuilder.Build(new Random(i), PersonGender.Female, PersonBodyType.Slim))
            .Select(p => p.Transform.FindDeep("Spine")!.GameObject.GetComponent<MeshRenderer>()!).ToList();
        Assert.Single(looks.Select(r => r.Mesh).Distinct());
        Assert.True(looks.Select(r => r.Material).Distinct().Count() > 3, "shirts should vary");
    }

    [Fact]
    public void A_crowd_person_hands_over_to_one_merged_stand_in_at_a_distance_and_keeps_its_children_order()
    {
        var person = PersonBuilder.Build(new Random(4), PersonGender.Female);
        int children = person.Transform.ChildCount;
        var parts = person.GetComponentsInChildren<MeshRenderer>();
        PersonBuilder.AddDistantStandIn(person);

        // The game adds its own child next at index 2: the stand-in hangs below "Collider", not on the root.
        Assert.Equal(children, person.Transform.ChildCount);
        Assert.Equal("Collider", person.Transform.GetChild(1).GameObject.Name);
        var standIn = Assert.Single(person.GetComponentsInChildren<MeshRenderer>(), r => r.Name == LevelOfDetail.StandInName);
        // Merging neither drops nor adds triangles, so the count equals the sum over the parts.
        Assert.Equal(parts.Sum(r => r.Mesh!.TriangleCount), standIn.Mesh!.TriangleCount);
        Assert.Equal(PersonBuilder.StandInDistance, standIn.MinDistance);
        Assert.Same(person.Transform, standIn.LodAnchor);
        Assert.All(parts, r => Assert.Equal(PersonBuilder.StandInDistance, r.MaxDistance));
        // The stand-in stands where the parts stand: its lowest point is the feet on the ground.
        var m = standIn.Transform.LocalToWorldMatrix;
        float low = standIn.Mesh.Vertices.Min(v => Vector3.Transform(v, m).Y);
        Assert.InRange(low, -0.05f, 0.1f);
        // Each part's colour is in the stand-in's vertices (skin, shirt and legs differ).
        Assert.True(standIn.Mesh.Colors.Distinct().Count() >= 3);
    }
}
