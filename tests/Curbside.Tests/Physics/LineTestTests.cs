/*
 * Checks line, ray and sphere queries of the physics world against static colliders whose places
 * give answers that can be worked out by hand. Each test starts its own run through PhysicsScene,
 * spawns colliders and queries without stepping the engine, so a collider must be found as soon as
 * it is spawned.
 */
using System.Numerics;
using Curbside.Platform.Physics;

namespace Curbside.Tests.Physics;

public class LineTestTests
{
    [Fact]
    public void Line_test_reports_the_nearest_collider_of_the_mask_with_point_normal_and_distance()
    {
        var (run, world) = PhysicsScene.Start();
        // A using declaration cannot take a deconstructed tuple, so a second name holds the run
        // for disposal.
        using var _r = run;
        PhysicsScene.Box(run, "Near", new Vector3(0, 0, 5), new Vector3(4, 4, 1), dynamic: false, layer: 0);
        PhysicsScene.Box(run, "Far", new Vector3(0, 0, 10), new Vector3(4, 4, 1), dynamic: false, layer: 8);
        PhysicsScene.Trigger(run, "Zone", new Vector3(0, 0, 2), new Vector3(2, 2, 2));
        var scaled = PhysicsScene.Box(run, "Scaled", new Vector3(0, 0, -10), Vector3.One, dynamic: false);
        // Set after the spawn, so the later ray also shows that a changed scale counts without a
        // step.
        scaled.Transform.LocalScale = new Vector3(1, 1, 4); // 4 m deep: its near face is at z = -8

        Assert.True(world.Linecast(Vector3.Zero, new Vector3(0, 0, 20), LayerMask.All, out var hit));
        Assert.Equal("Near", hit.GameObject.Name);
        // Near is centred at z = 5 and 1 m deep, so its face is at 5 - 0.5 = 4.5.
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);

        Assert.True(world.Linecast(Vector3.Zero, new Vector3(0, 0, 20), LayerMask.Of(8), out hit));
        Assert.Equal("Far", hit.GameObject.Name);
        Assert.False(world.Linecast(Vector3.Zero, new Vector3(0, 0, 20), LayerMask.Of(3), out _));
        // Ends at z = 4, half a metre short of Near; it does cross Zone (z = 1 to 3), which is a
        // trigger and is skipped by default.
        Assert.False(world.Linecast(Vector3.Zero, new Vector3(0, 0, 4), LayerMask.All, out _));

        // Triggers only when asked for.
        Assert.True(world.Linecast(Vector3.Zero, new Vector3(0, 0, 20), LayerMask.All, out hit, hitTriggers: true));
        Assert.Equal("Zone", hit.GameObject.Name);

        // Object scale applies to the collider.
        Assert.True(world.Raycast(Vector3.Zero, -Vector3.UnitZ, 50f, LayerMask.All, out hit));
        Assert.Equal("Scaled", hit.GameObject.Name);
        Assert.Equal(8f, hit.Distance, 3);

        // A line that starts inside a collider does not report it.
        Assert.True(world.Linecast(new Vector3(0, 0, 5), new Vector3(0, 0, 20), LayerMask.All, out hit));
        Assert.Equal("Far", hit.GameObject.Name);

        // Layer changes count at once.
        hit.GameObject.Layer = 3;
        // The hit is still Far, moved from layer 8 to 3; the same mask found nothing above.
        Assert.True(world.Linecast(new Vector3(0, 0, 5), new Vector3(0, 0, 20), LayerMask.Of(3), out _));
    }

    [Fact]
    public void Mesh_collider_on_a_rotated_object_is_hit_where_its_triangles_are()
    {
        var (run, world) = PhysicsScene.Start();
        using var _r = run;
        // A 10 × 10 ramp quad, tilted 30 degrees about x.
        var mesh = new Curbside.Platform.Rendering.Mesh("Ramp")
        {
            Vertices = new[] { new Vector3(-5, 0, -5), new Vector3(-5, 0, 5), new Vector3(5, 0, 5), new Vector3(5, 0, -5) },
            Indices = new[] { 0, 1, 2, 0, 2, 3 },
        };
        var ramp = new Curbside.Platform.Scenes.GameObject("Ramp");
        ramp.Transform.Rotation = Curbside.Platform.Core.MathUtil.FromEuler(-30, 0, 0);
        ramp.AddComponent<MeshCollider>().Mesh = mesh;
        run.Engine.Spawn(ramp);

        Assert.True(world.Raycast(new Vector3(0, 10, 2), -Vector3.UnitY, 20f, LayerMask.All, out var hit));
        // The ramp passes through the origin and rises with z, so at z = 2 its height is 2 × tan
        // 30° ≈ 1.155.
        float expectedY = MathF.Tan(30f * MathF.PI / 180f) * 2f;
        Assert.Equal(expectedY, hit.Point.Y, 2);
        // A normal tilted 30 degrees from vertical has a Y of cos 30° ≈ 0.866; the absolute value
        // accepts either side of the triangles.
        Assert.Equal(MathF.Cos(30f * MathF.PI / 180f), MathF.Abs(hit.Normal.Y), 2);
    }

    [Fact]
    public void Sphere_overlap_lists_the_colliders_it_touches_by_layer_and_trigger_choice()
    {
        var (run, world) = PhysicsScene.Start();
        using var _r = run;
        PhysicsScene.Box(run, "Near", new Vector3(0, 0, 2), Vector3.One, dynamic: false);
        PhysicsScene.Box(run, "Other layer", new Vector3(0, 0, -2), Vector3.One, dynamic: false, layer: 5);
        PhysicsScene.Box(run, "Far", new Vector3(0, 0, 10), Vector3.One, dynamic: false);
        PhysicsScene.Trigger(run, "Zone", new Vector3(2, 0, 0), Vector3.One);

        var found = new List<Collider>();
        // The boxes at z = 2 and -2 have faces 1.5 m away, inside the radius of 2. Zone is as
        // close but is a trigger, and Far begins at 9.5.
        world.OverlapSphere(Vector3.Zero, 2f, LayerMask.All, found);
        // Sorted, so the order in which the query lists colliders does not matter.
        Assert.Equal(new[] { "Near", "Other layer" }, found.Select(c => c.GameObject.Name).OrderBy(n => n));

        found.Clear();
        world.OverlapSphere(Vector3.Zero, 2f, LayerMask.Of(0), found, hitTriggers: true);
        Assert.Equal(new[] { "Near", "Zone" }, found.Select(c => c.GameObject.Name).OrderBy(n => n));
    }
}
