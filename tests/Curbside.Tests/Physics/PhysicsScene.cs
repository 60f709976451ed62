using System.Numerics;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Tests.Support;

namespace Curbside.Tests.Physics;

/// <summary>Small worlds built in code: a ground slab, walls, boxes and triggers.</summary>
public static class PhysicsScene
{
    /// <summary>A headless run with an empty scene loaded and its physics world.</summary>
    public static (TestRun Run, PhysicsWorld World) Start()
    {
        var run = new TestRun();
        run.LoadScene("Physics", _ => { });
        return (run, run.Engine.GetSystem<PhysicsWorld>());
    }

    /// <summary>A static 200 × 1 × 200 m slab whose top is at y = 0.</summary>
    public static GameObject Ground(TestRun run, float size = 200f)
    {
        var g = new GameObject("Ground");
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return run.Engine.Spawn(g);
    }

    /// <summary>A static road mesh of two big triangles at y = 0, as the city's merged road meshes are.</summary>
    public static GameObject MeshGround(TestRun run, float size = 200f)
    {
        float h = size / 2f;
        var mesh = new Curbside.Platform.Rendering.Mesh("Road")
        {
            Vertices = new[] { new Vector3(-h, 0, -h), new Vector3(-h, 0, h), new Vector3(h, 0, h), new Vector3(h, 0, -h) },
            Indices = new[] { 0, 1, 2, 0, 2, 3 },
        };
        var g = new GameObject("Ground");
        g.AddComponent<MeshCollider>().Mesh = mesh;
        return run.Engine.Spawn(g);
    }

    public static GameObject Box(TestRun run, string name, Vector3 position, Vector3 size, bool dynamic, float mass = 10f, string tag = "Untagged", int layer = 0)
    {
        var o = new GameObject(name) { Tag = tag, Layer = layer };
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        if (dynamic) o.AddComponent<Rigidbody>().Mass = mass;
        return run.Engine.Spawn(o);
    }

    public static GameObject Trigger(TestRun run, string name, Vector3 position, Vector3 size)
    {
        var o = new GameObject(name);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return run.Engine.Spawn(o);
    }
}
