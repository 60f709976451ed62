/*
 * Covers two kinds of rendering state: the private copy of a material that a renderer makes on
 * request, and the bounds and version a mesh keeps for its vertices. The material test spawns two
 * renderers on one shared material, edits the copy held by the first, and checks that the shared
 * one and the second renderer are untouched. The mesh test needs no engine.
 */
using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;

namespace Curbside.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void RendererInstancesAreIndependentOfTheSharedMaterialAndOfEachOther()
    {
        var fx = new RenderFixture();
        var body = new Material("Body", Color.Yellow);
        body.SetFloat(Material.GlossinessFloat, 1f);
        body.SetTextureOffset(Material.MainTexture, new Vector2(0.5f, 0));
        var a = fx.Spawn(RenderFixture.Cube(), body, Vector3.Zero, isStatic: false);
        var b = fx.Spawn(RenderFixture.Cube(), body, Vector3.One, isStatic: false);

        // The first call puts the copy into the renderer's own slot, so a second call and the
        // Material property both give back that object, while b still holds body.
        var ia = a.GetMaterialInstance()!;
        Assert.Same(ia, a.GetMaterialInstance());
        Assert.Same(ia, a.Material);
        Assert.Same(body, b.Material);
        Assert.True(ia.SharesOriginalWith(body));
        Assert.Same(body, ia.Original);

        ia.Glossiness = 0.25f;
        ia.SetTextureOffset(Material.MainTexture, new Vector2(2, 0));
        ia.Color = Color.Red;
        Assert.Equal(1f, body.Glossiness);
        Assert.Equal(new Vector2(0.5f, 0), body.GetTextureOffset(Material.MainTexture));
        Assert.Equal(Color.Yellow, body.Color);

        var ib = b.GetMaterialInstance()!;
        Assert.NotSame(ia, ib);
        Assert.Equal(1f, ib.Glossiness);
        Assert.Same(body, ib.Original);

        // Swapping the slot (a lamp turning on) and asking again makes a fresh copy of the new material.
        var lit = new Material("Lit", Color.White, MaterialKind.Unlit);
        a.Material = lit;
        var il = a.GetMaterialInstance()!;
        Assert.Same(lit, il.Original);
        Assert.Equal(MaterialKind.Unlit, il.Kind);
    }

    [Fact]
    public void MeshBoundsFollowAssignedVertices()
    {
        var m = new Mesh { Vertices = [new Vector3(-1, 0, 2), new Vector3(3, 4, -5)] };
        Assert.Equal(new Vector3(-1, 0, -5), m.Bounds.Min);
        int v = m.Version;
        // Writing into the array goes past the Vertices setter, so MarkChanged has to tell the
        // mesh; the minimum x then moves from -1 to -9.
        m.Vertices[0] = new Vector3(-9, 0, 0);
        m.MarkChanged();
        Assert.Equal(-9f, m.Bounds.Min.X);
        Assert.True(m.Version > v);
    }
}
