/*
 * Checks how a render world merges static renderers into chunks: by 64 m cell, material, layer,
 * draw distance and merge-only source, with a cap on the vertices of one mesh. Each test spawns
 * parts in its own RenderFixture, calls World.UpdateStaticBatches and reads StaticChunks and the
 * meshes in them. A test that changes parts afterwards calls it again before looking at the
 * chunks. Its return value tells whether anything had to be merged, which separates a rebuild from
 * a call with nothing to do. Many expected counts rest on the fixture's unit cube of 8 vertices
 * and 12 triangles.
 */
using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;

namespace Curbside.Tests.Rendering;

public class StaticBatchTests
{
    private static readonly Material Stone = new("Stone", Color.Gray);
    private static readonly Material Brick = new("Brick", Color.Red);

    [Fact]
    public void GroupsByMaterialAndLayerAndBakesTransforms()
    {
        var fx = new RenderFixture();
        var cube = RenderFixture.Cube();
        fx.Spawn(cube, Stone, new Vector3(1, 0, 1), isStatic: true);
        // Scale is baked in as well: at x = 10 the doubled cube spans 9 to 11, and -1 to 1 in y.
        fx.Spawn(cube, Stone, new Vector3(10, 0, 1), isStatic: true, scale: new Vector3(2, 2, 2));
        fx.Spawn(cube, Brick, new Vector3(5, 0, 5), isStatic: true);
        // Same material and cell as the first two cubes, so only its layer can keep it out of
        // their chunk.
        fx.Spawn(cube, Stone, new Vector3(5, 0, 9), isStatic: true, layer: 3);
        fx.Spawn(cube, Stone, new Vector3(2, 0, 2), isStatic: false);

        Assert.True(fx.World.UpdateStaticBatches());
        var chunks = fx.World.StaticChunks;
        Assert.Equal(3, chunks.Count);
        var stone = Assert.Single(chunks, c => c.Material == Stone && c.Layer == 0);
        Assert.Equal(2, stone.SourceCount);
        // Two cubes of 8 vertices and 12 triangles give 16 and 24. The first cube fills 12 * 3 =
        // 36 indices, hence the Skip(36) that follows.
        Assert.Equal(16, stone.Mesh.VertexCount);
        Assert.Equal(24, stone.Mesh.TriangleCount);
        // The second cube's indices point at its own vertices, after the first cube's eight.
        Assert.All(stone.Mesh.Indices.Skip(36), i => Assert.InRange(i, 8, 15));
        // World space: the first cube spans 0.5..1.5 in x, the scaled one 9..11.
        Assert.Equal(0.5f, stone.Bounds.Min.X, 4);
        Assert.Equal(11f, stone.Bounds.Max.X, 4);
        Assert.Equal(-1f, stone.Bounds.Min.Y, 4);
        Assert.Single(chunks, c => c.Material == Brick);
        Assert.Single(chunks, c => c.Layer == 3);
        Assert.Single(fx.World.DynamicRenderers);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(119f, true)]
    [InlineData(121f, false)]
    public void PartsWithADrawDistanceMergeApartAndAreLeftOutBeyondIt(float beyondFarSide, bool inReach)
    {
        var fx = new RenderFixture();
        var cube = RenderFixture.Cube();
        fx.Spawn(cube, Stone, new Vector3(1, 0, 1), isStatic: true);
        // Set after Spawn but before the first merge, so it counts when the parts are grouped. The
        // part at x = 1 keeps the default, which shows up as a DrawDistance of 0.
        fx.Spawn(cube, Stone, new Vector3(10, 0, 1), isStatic: true).MaxDistance = 120f;
        fx.Spawn(cube, Stone, new Vector3(5, 0, 5), isStatic: true).MaxDistance = 120f;
        fx.World.UpdateStaticBatches();

        var always = Assert.Single(fx.World.StaticChunks, c => c.DrawDistance == 0f);
        var near = Assert.Single(fx.World.StaticChunks, c => c.DrawDistance == 120f);
        Assert.Equal(2, near.SourceCount);
        // Measured from the nearest point of the chunk: its far side along z, the eye within its x span.
        var eye = new Vector3(5f, 0f, near.Bounds.Max.Z + beyondFarSide);
        // With x inside 4.5 to 10.5 and y inside the cubes' height, the distance to the box is
        // just beyondFarSide: 0 and 119 are within 120, 121 is not. A draw distance of 0 sets no
        // limit, so the other chunk stays in reach in all three cases.
        Assert.Equal(inReach, near.InReach(eye));
        Assert.True(always.InReach(eye));
    }

    [Fact]
    public void MergedChunksMayGiveUpTheirArraysKeepingWhatTheViewNeeds()
    {
        var fx = new RenderFixture();
        var source = RenderFixture.Cube();
        fx.Spawn(source, Stone, new Vector3(1, 0, 1), isStatic: true);
        fx.World.UpdateStaticBatches();
        var merged = Assert.Single(fx.World.StaticChunks).Mesh;
        var bounds = merged.Bounds;
        int version = merged.Version;

        Assert.True(merged.ReleaseData() > 0);
        Assert.True(merged.IsReleased);
        Assert.Empty(merged.Vertices);
        Assert.Empty(merged.Indices);
        // Culling, sorting and the GPU copy's validity read these: they stay as they were.
        Assert.Equal((8, 12), (merged.VertexCount, merged.TriangleCount));
        Assert.Equal(bounds, merged.Bounds);
        Assert.Equal(version, merged.Version);
        Assert.Equal(0, merged.ReleaseData());

        // A renderer's own mesh is never emptied, and new data makes a released mesh whole again.
        Assert.Equal(0, source.ReleaseData());
        Assert.Equal(8, source.Vertices.Length);
        merged.Vertices = source.Vertices;
        Assert.False(merged.IsReleased);
        Assert.Equal(8, merged.VertexCount);
        // Only vertices were assigned: their count comes from the new array, while the index array
        // is still empty, so the remembered 12 triangles give way to 0.
        Assert.Equal(0, merged.TriangleCount);
    }

    [Fact]
    public void NormalsTurnWithTheObjectAndMirroredPartsKeepTheirFront()
    {
        var fx = new RenderFixture();
        var tri = RenderFixture.FrontTriangle();
        // Yaw 90: forward (+z) turns to +x, so a face looking down -z now looks down -x.
        fx.Spawn(tri, Stone, new Vector3(0, 0, 0), isStatic: true, rotation: MathUtil.FromEuler(0, 90, 0));
        // A negative scale on one axis reverses the order in which a triangle's corners run. With
        // the indices copied unchanged the face would point the other way, so the merge has to
        // restore the order.
        fx.Spawn(tri, Brick, new Vector3(0, 0, 0), isStatic: true, scale: new Vector3(-1, 1, 1));
        fx.World.UpdateStaticBatches();

        var turned = fx.World.StaticChunks.Single(c => c.Material == Stone).Mesh;
        Assert.True(Vector3.Distance(turned.Normals[0], -Vector3.UnitX) < 1e-4f, $"normal {turned.Normals[0]}");
        Assert.True(Vector3.Distance(RenderFixture.TriangleNormal(turned, 0), -Vector3.UnitX) < 1e-4f);

        var mirrored = fx.World.StaticChunks.Single(c => c.Material == Brick).Mesh;
        // Mirroring x leaves a face looking down -z looking down -z; its winding must still say so.
        Assert.True(Vector3.Distance(RenderFixture.TriangleNormal(mirrored, 0), -Vector3.UnitZ) < 1e-4f);
        Assert.True(Vector3.Distance(mirrored.Normals[0], -Vector3.UnitZ) < 1e-4f);
    }

    [Fact]
    public void CellsAreMergedAgainOnlyWhenTheirMembersChange()
    {
        var fx = new RenderFixture();
        var cube = RenderFixture.Cube();
        // With 64 m cells, x = 10 and x = 20 fall in cell 0 and x = 200 in cell 3 (200 / 64 =
        // 3.125), so one material gives two chunks.
        var near = fx.Spawn(cube, Stone, new Vector3(10, 0, 10), isStatic: true);
        fx.Spawn(cube, Stone, new Vector3(20, 0, 10), isStatic: true);
        fx.Spawn(cube, Stone, new Vector3(200, 0, 10), isStatic: true);
        fx.World.UpdateStaticBatches();
        Assert.Equal(2, fx.World.StaticChunks.Count);
        var far = fx.World.StaticChunks.Single(c => c.CellX == 3);
        int version = fx.World.StaticVersion;

        Assert.False(fx.World.UpdateStaticBatches());
        Assert.Equal(version, fx.World.StaticVersion);

        near.GameObject.SetActive(false);
        Assert.True(fx.World.UpdateStaticBatches());
        var home = fx.World.StaticChunks.Single(c => c.CellX == 0);
        Assert.Equal(1, home.SourceCount);
        // The same object, not merely an equal one: a change in cell 0 must leave the chunk of
        // cell 3 alone, so that its mesh is not built again.
        Assert.Same(far, fx.World.StaticChunks.Single(c => c.CellX == 3));

        near.GameObject.SetActive(true);
        near.Material = Brick;
        fx.World.UpdateStaticBatches();
        Assert.Equal(3, fx.World.StaticChunks.Count);

        fx.Engine.Destroy(near.GameObject);
        // A frame is run before merging so that the destroyed object is gone by then. The parts at
        // x = 20 and x = 200 remain, one chunk each.
        fx.Host.Step();
        fx.World.UpdateStaticBatches();
        Assert.Equal(2, fx.World.StaticChunks.Count);
        Assert.Equal(2, fx.World.StaticRendererCount);

        // Turned dynamic at run time, a part leaves the chunks and is drawn on its own.
        var last = fx.World.StaticChunks.Single(c => c.CellX == 3);
        Assert.Equal(1, last.SourceCount);
        var mover = fx.Engine.FindObjectsOfType<MeshRenderer>().Single(r => r.Transform.Position.X == 200);
        mover.IsStatic = false;
        fx.World.UpdateStaticBatches();
        Assert.Single(fx.World.StaticChunks);
        Assert.Contains(mover, fx.World.DynamicRenderers);
    }

    [Fact]
    public void MergeOnlySourcesLetGoOfTheirArraysOnceMergedAndTheirChunkOutlivesChangesBesideIt()
    {
        var fx = new RenderFixture();
        var street = RenderFixture.Cube();
        // Set before the first merge, because that is when the part goes into a sealed chunk and
        // its arrays are let go.
        street.MergeOnly = true;
        var cone = RenderFixture.Cube();
        fx.Spawn(street, Stone, new Vector3(10, 0, 10), isStatic: true);
        var prop = fx.Spawn(cone, Stone, new Vector3(12, 0, 10), isStatic: true);
        fx.World.UpdateStaticBatches();

        // Same cell and material, but merged apart: the street's chunk never needs its sources again.
        Assert.Equal(2, fx.World.StaticChunks.Count);
        var streetChunk = Assert.Single(fx.World.StaticChunks, c => c.Sealed);
        Assert.Equal(8, streetChunk.Mesh.VertexCount);
        Assert.True(street.IsReleased);
        Assert.Empty(street.Vertices);
        Assert.True(fx.World.ReleasedSourceBytes > 0);
        Assert.False(cone.IsReleased);

        // The prop knocked over and put back: its cell is merged again around the street's chunk.
        prop.IsStatic = false;
        Assert.True(fx.World.UpdateStaticBatches());
        // With the street's arrays released its chunk could not be built a second time, so the
        // very same object has to survive when the cell is merged again.
        Assert.Same(streetChunk, Assert.Single(fx.World.StaticChunks));
        prop.IsStatic = true;
        fx.World.UpdateStaticBatches();
        Assert.Equal(2, fx.World.StaticChunks.Count);
        Assert.Contains(streetChunk, fx.World.StaticChunks);
        Assert.Equal(16, fx.World.StaticChunks.Sum(c => c.Mesh.VertexCount));
    }

    [Fact]
    public void SplitsWhenTheVerticesDoNotFitOneMesh()
    {
        var fx = new RenderFixture();
        const int n = 30_000;
        var big = new Mesh("Big")
        {
            Vertices = Enumerable.Range(0, n).Select(i => new Vector3(i % 100 * 0.01f, i / 100 * 0.01f, 0)).ToArray(),
            Indices = Enumerable.Range(0, n / 3 * 3).ToArray(),
        };
        // All three lie in one cell and share a material, so only the vertex cap can part them:
        // 90,000 vertices are too many for one mesh but fit in two.
        for (int i = 0; i < 3; i++) fx.Spawn(big, Stone, new Vector3(i, 0, 0), isStatic: true);
        fx.World.UpdateStaticBatches();

        var chunks = fx.World.StaticChunks;
        Assert.Equal(2, chunks.Count);
        Assert.All(chunks, c => Assert.True(c.Mesh.VertexCount <= StaticBatcher.MaxVerticesPerMesh));
        Assert.Equal(3 * n, chunks.Sum(c => c.Mesh.VertexCount));
        // Indices count from 0 within each chunk; if they ran on from the chunk before, they would
        // point past the end of this chunk's vertices.
        Assert.All(chunks, c => Assert.All(c.Mesh.Indices, i => Assert.InRange(i, 0, c.Mesh.VertexCount - 1)));
    }

    [Fact]
    public void ALargeRendererIsCutAlongTheCellsSoEachPieceCanBeCulled()
    {
        var fx = new RenderFixture();
        // A strip of 40 quads, 5 m each, along x from 0 to 200: over four 64 m cells.
        var v = new List<Vector3>();
        var idx = new List<int>();
        for (int i = 0; i < 40; i++)
        {
            // The quad's first vertex, read before its four are added: quad 0 uses 0 to 3, quad 1
            // uses 4 to 7. Quads share no vertices.
            int s0 = v.Count;
            v.AddRange([new Vector3(i * 5, 0, 0), new Vector3(i * 5, 0, 4), new Vector3(i * 5 + 5, 0, 4), new Vector3(i * 5 + 5, 0, 0)]);
            idx.AddRange([s0, s0 + 1, s0 + 2, s0, s0 + 2, s0 + 3]);
        }
        var strip = new Mesh("Strip") { Vertices = v.ToArray(), Indices = idx.ToArray() };
        var road = fx.Spawn(strip, Stone, Vector3.Zero, isStatic: true);
        fx.Spawn(RenderFixture.Cube(), Stone, new Vector3(10, 0, 2), isStatic: true);
        fx.World.UpdateStaticBatches();

        var chunks = fx.World.StaticChunks.OrderBy(c => c.CellX).ToList();
        Assert.Equal([0, 1, 2, 3], chunks.Select(c => c.CellX));
        Assert.Equal(80 + 12, chunks.Sum(c => c.Mesh.TriangleCount));
        Assert.Equal(2, chunks[0].SourceCount);
        foreach (var c in chunks)
        {
            // Every triangle's centre lies in its chunk's cell, and each piece is only as big as its cell.
            for (int t = 0; t < c.Mesh.TriangleCount; t++)
            {
                // Triangles go to cells whole, by their centre. Quad 25 runs from x = 125 to 130,
                // across the border at 128: its triangles have centres at 126.67 and 128.33, so
                // one goes to cell 1 and the other to cell 2, and cell 1's piece sticks out to
                // 130.
                var centre = (c.Mesh.Vertices[c.Mesh.Indices[t * 3]] + c.Mesh.Vertices[c.Mesh.Indices[t * 3 + 1]] + c.Mesh.Vertices[c.Mesh.Indices[t * 3 + 2]]) / 3f;
                Assert.Equal(c.CellX, (int)MathF.Floor(centre.X / 64f));
            }
            // A piece reaches at most one quad past each border of its cell.
            Assert.True(c.Bounds.Size.X <= 64f + 2 * 5f, $"piece {c.CellX} is {c.Bounds.Size.X} m long");
        }

        road.GameObject.SetActive(false);
        fx.World.UpdateStaticBatches();
        Assert.Equal(12, Assert.Single(fx.World.StaticChunks).Mesh.TriangleCount);
    }

    [Fact]
    public void AMeshTooBigForOneDrawIsCutIntoSeveral()
    {
        var fx = new RenderFixture();
        const int quads = 20_000; // 80,000 vertices in a 10 m square
        var v = new Vector3[quads * 4];
        var idx = new int[quads * 6];
        for (int i = 0; i < quads; i++)
        {
            // 200 quads a row cover 10 m in x and 100 rows cover 5 m in z, so the mesh lies within
            // one 64 m cell and cell borders alone would not split it.
            float x = i % 200 * 0.05f, z = i / 200 * 0.05f;
            v[i * 4] = new Vector3(x, 0, z); v[i * 4 + 1] = new Vector3(x, 0, z + 0.05f);
            v[i * 4 + 2] = new Vector3(x + 0.05f, 0, z + 0.05f); v[i * 4 + 3] = new Vector3(x + 0.05f, 0, z);
            int[] q = [i * 4, i * 4 + 1, i * 4 + 2, i * 4, i * 4 + 2, i * 4 + 3];
            q.CopyTo(idx, i * 6);
        }
        fx.Spawn(new Mesh("Dense") { Vertices = v, Indices = idx }, Stone, Vector3.Zero, isStatic: true);
        fx.World.UpdateStaticBatches();

        var chunks = fx.World.StaticChunks;
        // The 80,000 vertices come from a single renderer, so the cut has to run through the mesh
        // itself, not between sources. The sum of 40,000 triangles shows that none was lost or
        // doubled.
        Assert.Equal(2, chunks.Count);
        Assert.Equal(quads * 2, chunks.Sum(c => c.Mesh.TriangleCount));
        Assert.All(chunks, c => Assert.True(c.Mesh.VertexCount <= StaticBatcher.MaxVerticesPerMesh));
    }
}
