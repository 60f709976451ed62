/*
 * Builds small meshes in memory with MeshBuilder and measures the results. A table of named
 * recipes feeds two theories: the key travels as test data, and the test looks the recipe up
 * again, runs it on a fresh builder and hands the mesh to MeshChecks for validity and signed
 * volume. The remaining tests build their own meshes to pin down bounds, winding on screen,
 * appending, the builder-wide transform and the UV scale.
 */
using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;
using Curbside.Platform.Rendering.Meshes;

namespace Curbside.Tests.Kit;

public class MeshBuilderTests
{
    /// <summary>
    /// Computed on access, so Build has been filled by then; an initialised property placed above
    /// Build would see null.
    /// </summary>
    public static TheoryData<string> Shapes => new(Build.Keys);

    /// <summary>
    /// The keys double as case names, and Volumes_match_the_shape repeats some of them as literals,
    /// so a renamed key must change there too or the lookup throws.
    /// </summary>
    private static readonly Dictionary<string, Func<MeshBuilder, MeshBuilder>> Build = new()
    {
        ["box"] = b => b.AddBox(new Vector3(1, 2, 3), new Vector3(1, 2, 3)),
        ["bevel box"] = b => b.AddBevelBox(Vector3.Zero, new Vector3(1, 2, 3), 0.2f),
        ["cylinder x"] = b => b.AddCylinder(Vector3.Zero, 0.5f, 2f, MeshAxis.X),
        ["cylinder y"] = b => b.AddCylinder(Vector3.Zero, 0.5f, 2f, MeshAxis.Y),
        ["cylinder z"] = b => b.AddCylinder(Vector3.Zero, 0.5f, 2f, MeshAxis.Z),
        ["cone"] = b => b.AddFrustum(Vector3.Zero, 1f, 0f, 2f),
        ["sphere"] = b => b.AddSphere(Vector3.Zero, 1f, 12, 8),
        ["ellipsoid"] = b => b.AddEllipsoid(Vector3.Zero, new Vector3(1, 2, 3)),
        ["capsule"] = b => b.AddCapsule(Vector3.Zero, 0.3f, 2f, MeshAxis.Z),
        ["wedge"] = b => b.AddWedge(Vector3.Zero, new Vector3(1, 1, 2)),
        ["extrusion"] = b => b.AddExtrusion([new(0, 0), new(2, 0), new(1.5f, 1), new(0.3f, 1.2f)], -1, 1),
        ["beam"] = b => b.AddBeam(Vector3.Zero, new Vector3(1, 2, -1), new Vector2(0.1f, 0.2f)),
        ["rotated, scaled box"] = b => b.AddBox(Vector3.Zero, Vector3.One, transform: MeshBuilder.TRS(new Vector3(3, 0, 0), new Vector3(20, 45, 10), new Vector3(1, 2, 3))),
        ["mirrored box"] = b => b.AddBox(Vector3.Zero, Vector3.One, transform: Matrix4x4.CreateScale(-1, 1, 1)),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_shapes_are_valid_and_enclose_positive_volume(string shape)
    {
        var mesh = Build[shape](new MeshBuilder()).ToMesh(shape);
        MeshChecks.AssertValid(mesh);
        // AssertValid compares winding with the normals, so a shape with both reversed would pass
        // it. The signed volume ignores normals and turns negative in that case.
        Assert.True(MeshChecks.Volume(mesh) > 0f, $"{shape} is inside out");
    }

    /// <summary>
    /// Expected values come from geometry: the box is 1·2·3 = 6, the scaled unit box also 6 because
    /// turning and moving keep volume, and the wedge is half of 1·1·2. The sphere is 4π/3 ≈ 4.19,
    /// with a wide tolerance because its flat facets enclose less. The mirrored box gives +1 rather
    /// than −1 if its winding is turned back after the reflection.
    /// </summary>
    [Theory]
    [InlineData("box", 6f, 0.001f)]
    [InlineData("rotated, scaled box", 6f, 0.001f)]
    [InlineData("mirrored box", 1f, 0.001f)]
    [InlineData("bevel box", 5.75f, 0.3f)]
    [InlineData("sphere", 4.19f, 0.5f)]
    [InlineData("wedge", 1f, 0.001f)]
    public void Volumes_match_the_shape(string shape, float expected, float tolerance)
    {
        var mesh = Build[shape](new MeshBuilder()).ToMesh(shape);
        Assert.InRange(MeshChecks.Volume(mesh), expected - tolerance, expected + tolerance);
    }

    [Fact]
    public void Box_faces_are_flat_and_bounds_follow_centre_and_size()
    {
        // Centre minus half the size gives (0, 0, 0) and centre plus half gives (2, 4, 6); six
        // faces of two triangles make 12.
        var mesh = new MeshBuilder().AddBox(new Vector3(1, 2, 3), new Vector3(2, 4, 6)).ToMesh();
        Assert.Equal(new Vector3(0, 0, 0), mesh.BoundsMin);
        Assert.Equal(new Vector3(2, 4, 6), mesh.BoundsMax);
        Assert.Equal(12, mesh.TriangleCount);
        // Flat shading: every normal is one of the six axis directions.
        foreach (var n in mesh.Normals) Assert.Equal(1f, MathF.Abs(n.X) + MathF.Abs(n.Y) + MathF.Abs(n.Z), 4);
    }

    [Fact]
    public void Front_face_is_clockwise_on_screen_for_a_viewer_looking_forward()
    {
        // A viewer behind the box looks along +z and sees x to the right and y up; the face toward them has normal −z.
        var mesh = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One).ToMesh();
        // Counts the faces examined, so the loop can't pass by skipping everything.
        int checkedFaces = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            // With flat shading the first corner's normal speaks for the whole triangle.
            if (mesh.Normals[a].Z > -0.99f) continue;
            var pa = mesh.Vertices[a]; var pb = mesh.Vertices[b]; var pc = mesh.Vertices[c];
            // Twice the triangle's area on the xy plane, negative when clockwise with y up: (0,0),
            // (0,1), (1,0) gives 0·0 − 1·1 = −1.
            float signedArea = (pb.X - pa.X) * (pc.Y - pa.Y) - (pc.X - pa.X) * (pb.Y - pa.Y);
            Assert.True(signedArea < 0f, "front face is counter-clockwise");
            checkedFaces++;
        }
        Assert.Equal(2, checkedFaces);
    }

    [Fact]
    public void Parts_append_into_one_mesh_with_colours_transforms_and_tint()
    {
        var part = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, new Color(0.5f, 1f, 1f)).ToMesh();
        var b = new MeshBuilder();
        b.AddSphere(Vector3.Zero, 0.5f, 8, 4, Color.Red);
        int before = b.TriangleCount;
        // The tint multiplies the part's own colour: (0.5, 1, 1) by (1, 0.5, 1) gives the (0.5,
        // 0.5, 1) looked for below.
        b.Append(part, Matrix4x4.CreateTranslation(10, 0, 0), tint: new Color(1f, 0.5f, 1f));
        // Mirrors first, then moves; in the other order the part would land at x = +10. The
        // reflection also reverses winding, which AssertValid would report if Append left it so.
        b.Append(part, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-10, 0, 0));
        var mesh = b.ToMesh();

        MeshChecks.AssertValid(mesh);
        Assert.Equal(before + 24, mesh.TriangleCount);
        Assert.Equal(new Vector3(-10.5f, -0.5f, -0.5f), mesh.BoundsMin);
        Assert.Equal(new Vector3(10.5f, 0.5f, 0.5f), mesh.BoundsMax);
        Assert.Contains(new Color(0.5f, 0.5f, 1f), mesh.Colors);
        Assert.Contains(Color.Red, mesh.Colors);
    }

    [Fact]
    public void Builder_transform_applies_to_later_parts_and_normals_stay_unit()
    {
        // Scale comes before translation: y from −0.5 to 0.5 becomes −2.5 to 2.5, then 7.5 to
        // 12.5. The bevel's slanted normals matter here, since uneven scaling changes their length
        // unless they are normalised again.
        var b = new MeshBuilder { Transform = Matrix4x4.CreateScale(1, 5, 1) * Matrix4x4.CreateTranslation(0, 10, 0) };
        b.AddBevelBox(Vector3.Zero, Vector3.One, 0.1f);
        var mesh = b.ToMesh();
        MeshChecks.AssertValid(mesh);
        Assert.Equal(7.5f, mesh.BoundsMin.Y, 4);
        Assert.Equal(12.5f, mesh.BoundsMax.Y, 4);
    }

    [Fact]
    public void Metric_uvs_tile_across_faces()
    {
        // The box spans 0 to 12 on x and z, so at 1/12 per metre the largest U is 12/12 = 1, one
        // whole tile.
        var mesh = new MeshBuilder().AddBox(new Vector3(6, 3, 6), new Vector3(12, 6, 12), uvPerMetre: 1f / 12f).ToMesh();
        float maxU = mesh.UVs.Max(uv => MathF.Abs(uv.X));
        Assert.Equal(1f, maxU, 3);
    }
}
