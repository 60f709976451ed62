/*
 * Builds cars through `CarBuilder` and checks the finished object tree rather than the builder's
 * inner steps. Most tests start at the `CarRig` on the root, which lists wheels, doors, entrances,
 * seats and lamps, and go on to the mesh renderers below it. Geometry is judged in world space by
 * moving mesh vertices through each renderer's matrix, so the results depend on the pose a part
 * has at that moment. The axes are shared throughout: negative X is the car's left, positive Z its
 * front and Y = 0 the ground. Reference equality stands for sharing of meshes and materials
 * between cars. The police test alone runs an engine, because its light bar changes over frames.
 */
using System.Numerics;
using Curbside.Game.Content.Kit;
using Curbside.Platform.Core;
using Curbside.Platform.Hosting;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;

namespace Curbside.Tests.Kit;

public class CarBuilderTests
{
    private static CarRig Rig(GameObject car) => car.GetComponent<CarRig>()!;

    /// <summary>
    /// Takes the first mesh renderer found under the door, so a second renderer there would go
    /// unmeasured. The matrix is read on each call, which is why a caller must ask again after
    /// turning the door. `Min` throws on a mesh without vertices.
    /// </summary>
    private static float MinWorldX(Transform door)
    {
        var panel = door.GameObject.GetComponentInChildren<MeshRenderer>()!;
        var m = panel.Transform.LocalToWorldMatrix;
        return panel.Mesh!.Vertices.Min(v => Vector3.Transform(v, m).X);
    }

    private static float MaxWorldX(Transform door)
    {
        var panel = door.GameObject.GetComponentInChildren<MeshRenderer>()!;
        var m = panel.Transform.LocalToWorldMatrix;
        return panel.Mesh!.Vertices.Max(v => Vector3.Transform(v, m).X);
    }

    [Fact]
    public void Taxi_wheels_come_in_order_with_side_and_axle_flags()
    {
        var rig = Rig(CarBuilder.BuildTaxi());
        Assert.Equal(4, rig.Wheels.Count);
        (bool Front, bool Left)[] expected = [(true, true), (true, false), (false, true), (false, false)];
        // The loop index ties each wheel to its expected flags, so the order front left, front
        // right, rear left, rear right is part of what is tested, not just the set of wheels.
        for (int i = 0; i < 4; i++)
        {
            var w = rig.Wheels[i];
            Assert.Equal(expected[i], (w.Front, w.Left));
            Assert.Equal(w.Left, w.Pivot.LocalPosition.X < 0f);
            Assert.Equal(w.Front, w.Pivot.LocalPosition.Z > 0f);
            Assert.Equal(w.RestLocalPosition, w.Pivot.LocalPosition);
            // Hub height equal to the radius puts the bottom of the tyre at Y = 0, compared to
            // three decimals.
            Assert.Equal(w.Radius, w.RestLocalPosition.Y, 3);
            // The spinning part must hang under the pivot and carry the renderer, so that whatever
            // moves the pivot takes the visible wheel along.
            Assert.Same(w.Pivot, w.Spin.Parent);
            Assert.NotNull(w.Spin.GameObject.GetComponent<MeshRenderer>());
        }
    }

    [Fact]
    public void Doors_hinge_at_the_front_edge_and_open_outward()
    {
        var rig = Rig(CarBuilder.BuildTaxi());
        Assert.Equal(["Door_FL", "Door_FR", "Door_RL", "Door_RR"], rig.Doors.Select(d => d.GameObject.Name));
        for (int i = 0; i < 4; i++)
        {
            // Follows from the name order checked above: indices 0 and 2 are the left doors, 1 and
            // 3 the right ones.
            bool left = i % 2 == 0;
            var door = rig.Doors[i];
            Assert.Equal(left, door.LocalPosition.X < 0f);
            // Both extents have to be read before the rotation below, or there would be no closed
            // pose to compare with.
            float closedMin = MinWorldX(door), closedMax = MaxWorldX(door);
            // A yaw of +90 turns +Z to +X, so a point 1 m behind the hinge, at (0, 0, -1), goes to
            // (-1, 0, 0), out to the left. A panel reaching forward from its hinge would swing
            // into the car instead and fail the check.
            door.LocalEulerAngles = new Vector3(0f, left ? 90f : -90f, 0f);
            if (left) Assert.True(MinWorldX(door) < closedMin - 0.8f, $"door {i} does not swing out to the left");
            else Assert.True(MaxWorldX(door) > closedMax + 0.8f, $"door {i} does not swing out to the right");
        }
    }

    [Theory]
    [InlineData(CarStyle.Sedan)]
    [InlineData(CarStyle.Coupe)]
    [InlineData(CarStyle.Van)]
    public void A_door_is_a_shaped_panel_with_a_framed_open_window_and_takes_the_side_glass_with_it(CarStyle style)
    {
        var s = CarShape.For(style);
        var car = CarBuilder.Build(new CarOptions { Style = style, Taxi = true });
        var rig = Rig(car);
        var glass = car.GetComponentsInChildren<MeshRenderer>().Single(r => r.Name == "Glass");
        // Picks the middle of the door under test along the car: the rear door if there are four,
        // otherwise the front one. The door index on the next line must make the same choice, as
        // index 2 is the rear left door and 0 the front left.
        float zMid = s.DoorCount >= 4 ? (s.DoorSplit + s.DoorRear) * 0.5f : (s.DoorFront + s.DoorSplit) * 0.5f;
        var door = rig.Doors[s.DoorCount >= 4 ? 2 : 0].GameObject.GetComponentInChildren<MeshRenderer>()!;
        // Two probe heights: 30% of the way from belt to roof for the window, halfway from bottom
        // to belt for the panel. With a belt at 1.0 and a roof at 1.5 the window probe runs at
        // 1.15.
        float window = s.Belt + (s.Roof - s.Belt) * 0.3f, panel = (s.Bottom + s.Belt) * 0.5f;

        // The frame reaches up to the roof line; the panel is solid, the window open, and no glass stays behind in it.
        Assert.True(WorldVertices(door).Max(v => v.Y) > s.Roof - 0.15f, "the door has no window frame");
        Assert.True(CrossesAlongX(door, zMid, panel), "the door's panel is not there");
        Assert.False(CrossesAlongX(door, zMid, window), "the door's window is not open");
        // The probe line runs through the full width of the car, so glass left on either side
        // makes this fail.
        Assert.False(CrossesAlongX(glass, zMid, window), "side glass hangs where the door opens");
        // The lower corners are cut off: nothing at the very corner of the door's outline.
        float zEdge = door.Transform.Parent!.LocalPosition.Z - 0.01f;
        // Probes 1 cm behind the hinge and 3 cm above the bottom edge, a spot that a rectangular
        // panel would fill.
        Assert.False(CrossesAlongX(door, zEdge, s.Bottom + 0.03f), "the door is a plain box");

        // A car that never opens its doors keeps its glass house.
        var traffic = CarBuilder.Build(new CarOptions { Style = style, Simplified = true });
        var closed = traffic.GetComponentsInChildren<MeshRenderer>().Single(r => r.Name == "Glass");
        Assert.True(CrossesAlongX(closed, zMid, window));
    }

    private static List<Vector3> WorldVertices(MeshRenderer r)
    {
        var m = r.Transform.LocalToWorldMatrix;
        return r.Mesh!.Vertices.Select(v => Vector3.Transform(v, m)).ToList();
    }

    /// <summary>Whether a line across the car (along x) at height y and position z passes through any triangle of the mesh.</summary>
    private static bool CrossesAlongX(MeshRenderer r, float z, float y)
    {
        // Vertices are transformed once up front, since the triangles share them through the index
        // list.
        var v = WorldVertices(r);
        var idx = r.Mesh!.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            // Project onto the car's side plane (z, y) and test the point against the triangle there.
            Vector2 a = new(v[idx[i]].Z, v[idx[i]].Y), b = new(v[idx[i + 1]].Z, v[idx[i + 1]].Y), c = new(v[idx[i + 2]].Z, v[idx[i + 2]].Y);
            // Tells by its sign on which side of the edge p to q the probe point lies; X holds the
            // car's z here. For a (0, 0), b (0, 2), c (2, 0) and the point (0.5, 0.5) the three
            // results are -1, -2 and -1, so the point is inside. For (2, 2) the first two are -4
            // and 4, so it is outside.
            float Side(Vector2 p, Vector2 q) => (q.X - p.X) * (y - p.Y) - (q.Y - p.Y) * (z - p.X);
            float d0 = Side(a, b), d1 = Side(b, c), d2 = Side(c, a);
            // Twice the projected area. Triangles seen edge-on from the side, such as those of a
            // flat roof, shrink to a line here and cannot be hit.
            bool area = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) > 1e-8f;
            // Either winding counts, so faces turned left and right are both found. The
            // comparisons are strict: a point exactly on an edge hits neither neighbour, so probe
            // points should keep clear of mesh edges.
            if (area && ((d0 > 0 && d1 > 0 && d2 > 0) || (d0 < 0 && d1 < 0 && d2 < 0))) return true;
        }
        return false;
    }

    [Fact]
    public void Entrances_stand_outside_the_rear_doors_facing_the_car()
    {
        var car = CarBuilder.BuildTaxi();
        var rig = Rig(car);
        // `Assert.Single` returns the one match and fails on none or several. Together the two
        // calls prove there are exactly two entrances, one with a name starting with L.
        var left = Assert.Single(rig.Entrances, e => e.GameObject.Name.StartsWith('L'));
        var right = Assert.Single(rig.Entrances, e => !e.GameObject.Name.StartsWith('L'));
        float halfWidth = rig.BodySize.X * 0.5f;
        // With a body 1.8 wide the left entrance must lie between -1.7 and -1.3, which is 0.4 to
        // 0.8 clear of the side.
        Assert.InRange(left.Position.X, -halfWidth - 0.8f, -halfWidth - 0.4f);
        Assert.InRange(right.Position.X, halfWidth + 0.4f, halfWidth + 0.8f);
        foreach (var e in rig.Entrances)
        {
            // Keeps only the sideways direction to the centre line: an entrance at X = -1.5 gives
            // (1, 0, 0). The range checks above rule out X = 0, which could not be normalized.
            var towardCar = Vector3.Normalize(new Vector3(-e.Position.X, 0f, 0f));
            // An entrance faces the car with its right axis, not its forward one. A dot product
            // above 0.99 allows about 8 degrees of error.
            Assert.True(Vector3.Dot(e.Right, towardCar) > 0.99f, $"{e.GameObject.Name} faces away from the car");
        }
        // Level with the rear doors.
        Assert.InRange(left.Position.Z, rig.Doors[2].LocalPosition.Z - 1.0f, rig.Doors[2].LocalPosition.Z);

        Assert.Equal(2, rig.Seats.Count);
        Assert.True(rig.Seats[0].Position.X < 0f && rig.Seats[1].Position.X > 0f);
        Assert.InRange(rig.Seats[0].Position.Z, -rig.BodySize.Z * 0.5f, 0f);
    }

    [Fact]
    public void Taxi_carries_its_body_collider_object_camera_anchor_and_every_lamp()
    {
        var rig = Rig(CarBuilder.BuildTaxi());
        Assert.Equal("Body", rig.BodyColliderObject!.Name);
        Assert.Equal("PlayerCarBody", Rig(CarBuilder.Build(CarOptions.YellowTaxi with { BodyName = "PlayerCarBody" })).BodyColliderObject!.Name);
        Assert.InRange(rig.BodyColliderObject.Transform.LocalPosition.Y, rig.BodySize.Y * 0.5f, rig.BodySize.Y);
        var cam = rig.InteriorCameraAnchor!;
        Assert.True(cam.LocalPosition.X < 0f, "driver sits on the left");
        Assert.InRange(cam.LocalPosition.Y, 0.9f, rig.BodySize.Y + 0.3f);

        var kinds = rig.Lamps.Select(l => l.Kind).ToHashSet();
        // Reads the kinds from the enum itself, so a newly added `LampKind` fails here until the
        // taxi carries such a lamp.
        Assert.True(Enum.GetValues<LampKind>().All(kinds.Contains), "a lamp kind is missing");
        foreach (var lamp in rig.Lamps)
        {
            // Without two distinct materials the checks on `Set` below would pass even if it did
            // nothing.
            Assert.NotSame(lamp.Off, lamp.On);
            lamp.Set(true);
            Assert.Same(lamp.On, lamp.Renderer.Material);
            lamp.Set(false);
            Assert.Same(lamp.Off, lamp.Renderer.Material);
        }
    }

    [Theory]
    [InlineData(CarStyle.Sedan, false, 4)]
    [InlineData(CarStyle.Sedan, true, 4)]
    [InlineData(CarStyle.Hatchback, false, 4)]
    [InlineData(CarStyle.Van, false, 4)]
    [InlineData(CarStyle.Police, false, 4)]
    [InlineData(CarStyle.Coupe, false, 2)]
    [InlineData(CarStyle.Pickup, false, 4)]
    public void Every_style_is_a_complete_low_poly_car(CarStyle style, bool taxi, int doors)
    {
        var car = CarBuilder.Build(new CarOptions { Style = style, Taxi = taxi });
        var rig = Rig(car);
        Assert.Equal(doors, rig.Doors.Count);
        Assert.Equal(4, rig.Wheels.Count);
        Assert.Equal(2, rig.Entrances.Count);
        Assert.Equal(taxi, rig.Lamps.Any(l => l.Kind == LampKind.TaxiSign));

        int triangles = 0;
        foreach (var r in NearParts(car))
        {
            Assert.NotNull(r.Material);
            MeshChecks.AssertValid(r.Mesh!);
            Assert.False(r.IsStatic);
            triangles += r.Mesh!.TriangleCount;
        }
        Assert.InRange(triangles, 1000, 2500);
        // Ties the count reported by `MeshesFor` to what the built car really holds, so a part
        // added to one but not the other shows up.
        Assert.Equal(CarBuilder.MeshesFor(style, taxi).TriangleCount, triangles);

        // The wheels touch the ground and fit inside the body's length.
        foreach (var w in rig.Wheels) Assert.InRange(MathF.Abs(w.RestLocalPosition.Z) + w.Radius, 0f, rig.BodySize.Z * 0.5f);
    }

    [Fact]
    public void Traffic_cars_are_simplified_to_fewer_renderers()
    {
        var full = CarBuilder.Build(new CarOptions { Style = CarStyle.Van });
        var simple = CarBuilder.Build(new CarOptions { Style = CarStyle.Van, Simplified = true });
        var rig = Rig(simple);
        Assert.Empty(rig.Doors);
        // `Order` sorts by enum value, so the expected list has to be in that order too; the order
        // in which the lamps were built does not matter.
        Assert.Equal([LampKind.HeadLow, LampKind.Brake], rig.Lamps.Select(l => l.Kind).Order());
        Assert.Equal(4, rig.Wheels.Count);
        Assert.True(NearParts(simple).Count() <= 9);
        int Triangles(GameObject g) => NearParts(g).Sum(r => r.Mesh!.TriangleCount);
        // Merged, not added to: its doors never open, so they carry no window frames and the glass stays whole.
        Assert.InRange(Triangles(simple), Triangles(full) * 0.85, Triangles(full));
        foreach (var r in simple.GetComponentsInChildren<MeshRenderer>()) MeshChecks.AssertValid(r.Mesh!);

        // From afar one merged mesh of every part stands in, and the parts are not drawn; farther still a coarse
        // body takes over, and each distance is drawn by exactly one of them.
        var standIn = Assert.Single(simple.GetComponentsInChildren<MeshRenderer>(), r => r.Name == LevelOfDetail.StandInName);
        var far = Assert.Single(simple.GetComponentsInChildren<MeshRenderer>(), r => r.Name == LevelOfDetail.FarStandInName);
        // The merged mesh must hold as many triangles as the near parts together, so no part goes
        // missing when it takes over.
        Assert.Equal(Triangles(simple), standIn.Mesh!.TriangleCount);
        Assert.Equal(CarBuilder.StandInDistance, standIn.MinDistance);
        Assert.Equal(CarStandIns.FarDistance, standIn.MaxDistance);
        Assert.Equal(CarStandIns.FarDistance, far.MinDistance);
        Assert.Equal(0f, far.MaxDistance);
        Assert.All(NearParts(simple), r => Assert.Equal(CarBuilder.StandInDistance, r.MaxDistance));
        Assert.InRange(far.Mesh!.TriangleCount, 1, standIn.Mesh.TriangleCount / 5);
        MeshChecks.AssertValid(far.Mesh);
        // The far body covers the car's own length and height.
        var bounds = far.Mesh.Bounds;
        Assert.InRange(bounds.Max.Z - bounds.Min.Z, rig.BodySize.Z * 0.95f, rig.BodySize.Z * 1.1f);
        Assert.InRange(bounds.Max.Y, rig.BodySize.Y, rig.BodySize.Y + 0.5f);

        var traffic = CarBuilder.BuildTraffic(new Random(3));
        Assert.Empty(Rig(traffic).Doors);
    }

    [Fact]
    public void Cars_of_one_style_and_paint_share_their_stand_ins_and_other_paints_share_their_shape()
    {
        var options = new CarOptions { Style = CarStyle.Hatchback, Paint = CarBuilder.TrafficColors[1], Simplified = true };
        var a = CarBuilder.Build(options);
        // A different name must not split the sharing, since it has no effect on how the car
        // looks.
        var b = CarBuilder.Build(options with { Name = "Other" });
        var other = CarBuilder.Build(options with { Paint = CarBuilder.TrafficColors[2] });
        foreach (var name in (string[])[LevelOfDetail.StandInName, LevelOfDetail.FarStandInName])
        {
            Mesh Of(GameObject car) => car.GetComponentsInChildren<MeshRenderer>().Single(r => r.Name == name).Mesh!;
            Assert.Same(Of(a), Of(b));
            Assert.NotSame(Of(a), Of(other));
            // Another paint holds only its own colours: the shape is the first paint's arrays.
            Assert.Same(Of(a).Vertices, Of(other).Vertices);
            Assert.Same(Of(a).Indices, Of(other).Indices);
            Assert.Same(Of(a).Normals, Of(other).Normals);
            // Compares the colours element by element, so a mere copy of the same values would
            // fail.
            Assert.NotEqual(Of(a).Colors, Of(other).Colors);
        }
    }

    [Fact]
    public void Copies_share_meshes_and_paint_while_colours_only_change_the_material()
    {
        var a = CarBuilder.BuildTaxi();
        var b = CarBuilder.BuildTaxi();
        var red = CarBuilder.Build(new CarOptions { Style = CarStyle.Sedan, Taxi = true, Paint = new Color(1f, 0f, 0f) });
        var ra = a.GetComponentsInChildren<MeshRenderer>();
        var rb = b.GetComponentsInChildren<MeshRenderer>();
        var rr = red.GetComponentsInChildren<MeshRenderer>();
        // Equal counts come first because the loop pairs renderers by position, which also relies
        // on a stable build order.
        Assert.Equal(ra.Count, rb.Count);
        for (int i = 0; i < ra.Count; i++)
        {
            Assert.Same(ra[i].Mesh, rb[i].Mesh);
            Assert.Same(ra[i].Material, rb[i].Material);
            Assert.Same(ra[i].Mesh, rr[i].Mesh);
        }
        var paintA = a.Transform.Find("Model/Paint")!.GameObject.GetComponent<MeshRenderer>()!;
        var paintRed = red.Transform.Find("Model/Paint")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.NotSame(paintA.Material, paintRed.Material);
        Assert.Equal(CarBuilder.TaxiYellow, paintA.Material!.Color);
    }

    [Fact]
    public void Police_light_bar_alternates_once_the_car_runs()
    {
        var engine = new Engine(new EngineOptions { LogToConsole = false });
        var car = engine.Spawn(CarBuilder.Build(new CarOptions { Style = CarStyle.Police }));
        var flasher = car.GetComponent<BeaconFlasher>()!;
        var host = new HeadlessHost(engine);
        // Stepping before the switch is turned on shows that running the car does not by itself
        // light the bar.
        host.Steps(2);
        Assert.Same(KitMaterials.BeaconRedOff, flasher.Red!.Material);

        flasher.Flashing = true;
        bool redSeen = false, blueSeen = false;
        // Each frame shows at most one colour, so both flags gather over the 60 steps. A flash
        // cycle slow enough to miss a colour within them would fail the final check.
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            redSeen |= flasher.Red.Material == KitMaterials.BeaconRedOn;
            blueSeen |= flasher.Blue!.Material == KitMaterials.BeaconBlueOn;
            // Forbids both lamps being lit together; a frame with both dark is allowed.
            Assert.False(flasher.Red.Material == KitMaterials.BeaconRedOn && flasher.Blue.Material == KitMaterials.BeaconBlueOn);
        }
        Assert.True(redSeen && blueSeen);
    }

    /// <summary>The renderers drawn near the car: all but the distant stand-ins.</summary>
    private static IEnumerable<MeshRenderer> NearParts(GameObject car) =>
        car.GetComponentsInChildren<MeshRenderer>().Where(r => r.Name is not (LevelOfDetail.StandInName or LevelOfDetail.FarStandInName));
}
