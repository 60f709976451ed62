/*
 * Gives the rendering tests an engine on a virtual display, run by a headless host, and small
 * meshes whose shape is known exactly. A test creates one fixture, places parts with Spawn, then
 * steps Host or calls World to update and read the render lists. Cube and FrontTriangle build a
 * new mesh on each call, and TriangleNormal reads the facing of a triangle back from its index
 * order.
 */
using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Display;
using Curbside.Platform.Hosting;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Tests.Rendering;

/// <summary>A headless engine with helpers to place renderers and cubes.</summary>
internal sealed class RenderFixture
{
    public RenderFixture()
    {
        Engine = new Engine(new EngineOptions
        {
            DataDirectory = Path.Combine(Path.GetTempPath(), "curbside-render-tests"),
            LogToConsole = false,
            Display = new VirtualDisplay(1280, 720),
        });
        Host = new HeadlessHost(Engine);
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public RenderWorld World => RenderWorld.For(Engine);

    /// <summary>A unit cube (8 corners, 12 triangles) centred on its origin.</summary>
    public static Mesh Cube()
    {
        var v = new Vector3[8];
        // The bits of i pick the signs: bit 0 for x, bit 1 for y, bit 2 for z. Corner 5 (binary
        // 101) is (0.5, -0.5, 0.5).
        for (int i = 0; i < 8; i++) v[i] = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
        // Three faces share each corner, so its normal points diagonally outward and not along one
        // face.
        var n = v.Select(Vector3.Normalize).ToArray();
        // Two triangles a face, wound so that TriangleNormal points outward: 0, 2, 3 gives (0, 0,
        // -1) for the -z face.
        int[] idx = [0, 2, 3, 0, 3, 1, 4, 5, 7, 4, 7, 6, 0, 4, 6, 0, 6, 2, 1, 3, 7, 1, 7, 5, 2, 6, 7, 2, 7, 3, 0, 1, 5, 0, 5, 4];
        return new Mesh("Cube") { Vertices = v, Normals = n, Indices = idx };
    }

    /// <summary>One triangle facing -z (toward a viewer looking along +z), clockwise from that side.</summary>
    public static Mesh FrontTriangle() => new("Tri")
    {
        Vertices = [new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0)],
        Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
        Indices = [0, 1, 2],
    };

    public MeshRenderer Spawn(Mesh mesh, Material material, Vector3 position, bool isStatic, int layer = 0, Vector3? scale = null, Quaternion? rotation = null)
    {
        var obj = new GameObject("Part") { Layer = layer };
        obj.Transform.Position = position;
        if (scale is { } s) obj.Transform.LocalScale = s;
        if (rotation is { } r) obj.Transform.Rotation = r;
        var mr = obj.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = material;
        mr.IsStatic = isStatic;
        // Spawned last, so the renderer wakes with its final transform, mesh, material and static
        // flag.
        Engine.Spawn(obj);
        return mr;
    }

    public static Vector3 TriangleNormal(Mesh m, int tri)
    {
        var a = m.Vertices[m.Indices[tri * 3]];
        var b = m.Vertices[m.Indices[tri * 3 + 1]];
        var c = m.Vertices[m.Indices[tri * 3 + 2]];
        // The order of the corners sets the sign: swapping any two flips the normal. A triangle
        // without area would give NaN.
        return Vector3.Normalize(Vector3.Cross(b - a, c - a));
    }
}
