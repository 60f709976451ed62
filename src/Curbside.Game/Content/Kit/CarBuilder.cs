/*
 * Turns the measurements of a CarShape into meshes and a car object whose parts are registered on
 * its CarRig. Build fetches the shared meshes through MeshesFor, which runs BuildMeshes on a cache
 * miss, and then places renderers, wheels, doors, seats and entrances around them. The part
 * builders and Build share one car space: x runs to the right, y up from the ground and z forward
 * to the nose, so the same CarShape values must be used on both sides. A simplified car has its
 * doors and minor lamps baked into the body meshes and gets no door pivots.
 */
using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;
using Curbside.Platform.Rendering.Meshes;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;

namespace Curbside.Game.Content.Kit;

/// <summary>
/// Builds detached car objects with a filled <see cref="CarRig"/>: the yellow taxi, traffic and police cars.
/// Meshes are built once per style and shared; paint is a shared material per colour.
/// <para>
/// Children of the root: "Body" (the collider object, centred on the body box), "Model" (renderers "Paint",
/// "Trim", "Glass" and one "Lamp_KIND" per lamp), "Wheel_FL/FR/RL/RR" (steering pivots, each with a "Spin"
/// child that rolls), "Door_FL/FR/RL/RR" (hinge pivots at each door's front edge, with a "Panel" renderer),
/// "Seat_RL", "Seat_RR", "L_Entrance", "R_Entrance" and "InteriorCamera".
/// </para>
/// </summary>
public static class CarBuilder
{
    /// <summary>
    /// Default for a taxi with no paint of its own; an explicit Paint in the options wins over it.
    /// </summary>
    public static readonly Color TaxiYellow = new(1f, 0.76f, 0.05f, 1f);
    public static readonly Color PoliceWhite = new(0.94f, 0.95f, 0.97f, 1f);

    /// <summary>Paint colours traffic draws from.</summary>
    public static readonly Color[] TrafficColors =
    [
        new(0.75f, 0.1f, 0.1f), new(0.1f, 0.25f, 0.6f), new(0.9f, 0.9f, 0.9f), new(0.12f, 0.12f, 0.14f),
        new(0.55f, 0.57f, 0.6f), new(0.1f, 0.45f, 0.25f), new(0.85f, 0.45f, 0.1f), new(0.35f, 0.2f, 0.45f),
        new(0.5f, 0.7f, 0.85f), new(0.6f, 0.5f, 0.35f),
    ];

    /// <summary>
    /// Taken from CarDoorPanels so that the dark core in BuildTrim leaves just the depth the door
    /// panels need on each side.
    /// </summary>
    private const float DoorThickness = CarDoorPanels.Thickness;

    /// <summary>Beyond this distance a traffic or police car is drawn as one merged mesh.</summary>
    public const float StandInDistance = 45f;
    /// <summary>
    /// The index carries meaning: 0 and 1 are front, 2 and 3 rear, even is left and odd is right.
    /// The wheel loop in Build derives position and flags from it, so the order must not change.
    /// </summary>
    private static readonly string[] WheelNames = ["Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR"];
    /// <summary>
    /// Same index rule as the wheels, which DoorPivot and BuildDoor rely on. A two-door car uses
    /// just the first two names.
    /// </summary>
    private static readonly string[] DoorNames = ["Door_FL", "Door_FR", "Door_RL", "Door_RR"];

    /// <summary>
    /// Guards Cache, and also WheelCache, which is reached through BuildMeshes while MeshesFor
    /// holds this lock.
    /// </summary>
    private static readonly object Gate = new();
    /// <summary>
    /// Keyed by style, taxi and simplified, the three inputs that change geometry. Paint is left
    /// out because colour comes from the material, so cars of different colours share meshes.
    /// </summary>
    private static readonly Dictionary<(CarStyle, bool, bool), CarMeshes> Cache = new();

    /// <summary>
    /// The cars a player can drive, for the garage: every one a yellow taxi with a roof sign and rear seats, in
    /// different body styles.
    /// </summary>
    public static readonly CarOptions[] PlayerCars =
    [
        CarOptions.YellowTaxi,
        new() { Style = CarStyle.Hatchback, Taxi = true, Name = "CityCab" },
        new() { Style = CarStyle.Van, Taxi = true, Name = "VanCab" },
        new() { Style = CarStyle.Coupe, Taxi = true, Name = "SportCab" },
        new() { Style = CarStyle.Pickup, Taxi = true, Name = "TruckCab" },
        new() { Style = CarStyle.Sedan, Taxi = true, Paint = new Color(0.12f, 0.12f, 0.14f), Name = "NightCab" },
    ];

    public static GameObject BuildTaxi() => Build(CarOptions.YellowTaxi);

    /// <summary>A traffic car: a random civilian style and colour.</summary>
    public static GameObject BuildTraffic(Random random, string name = "TrafficCar")
    {
        // Repeated entries act as weights: sedans and hatchbacks come up 2 times in 7 each, vans,
        // coupes and pickups 1 in 7 each.
        ReadOnlySpan<CarStyle> styles = [CarStyle.Sedan, CarStyle.Sedan, CarStyle.Hatchback, CarStyle.Hatchback, CarStyle.Van, CarStyle.Coupe, CarStyle.Pickup];
        var style = styles[random.Next(styles.Length)];
        // Style is drawn before colour, two draws per car. Changing the order or number of draws
        // gives different cars for the same seed and shifts whatever the caller draws next.
        var paint = TrafficColors[random.Next(TrafficColors.Length)];
        // Simplified gives up opening doors and separate high-beam, reverse and indicator lamps in
        // return for fewer renderers per car.
        return Build(new CarOptions { Style = style, Paint = paint, Name = name, Simplified = true });
    }

    /// <summary>
    /// Assembles one car from shared meshes. The objects and the rig are new for each call while
    /// meshes and materials are shared, so changing a mesh or material in place would change other
    /// cars too.
    /// </summary>
    public static GameObject Build(CarOptions options)
    {
        var style = options.Style;
        var s = CarShape.For(style);
        var meshes = MeshesFor(style, options.Taxi, options.Simplified);
        // The first match wins: explicit paint, then police white, then taxi yellow, then the
        // first traffic colour.
        var paintColor = options.Paint ?? (style == CarStyle.Police ? PoliceWhite : options.Taxi ? TaxiYellow : TrafficColors[0]);
        var paint = KitMaterials.Paint(paintColor);

        var root = new GameObject(options.Name);
        var rig = root.AddComponent<CarRig>();
        // The height runs from the underside to the roof, not from the ground, and matches the
        // body object centred halfway between the two below.
        rig.BodySize = new Vector3(s.Width, s.Roof - s.Bottom, s.Length);
        var shadow = root.AddComponent<ContactShadow>();
        // The shadow reaches past the body by 15% of the width on each side and 7% of the length
        // at each end.
        shadow.Size = new Vector2(s.Width * 1.3f, s.Length * 1.14f);
        shadow.Height = s.Roof;
        shadow.Opacity = 0.85f;
        rig.Mass = s.Mass;

        var body = new GameObject(string.IsNullOrEmpty(options.BodyName) ? "Body" : options.BodyName, root);
        body.Transform.LocalPosition = new Vector3(0f, (s.Bottom + s.Roof) * 0.5f, 0f);
        rig.BodyColliderObject = body;

        var model = new GameObject("Model", root);
        AddRenderer(model, "Paint", meshes.Paint, paint);
        AddRenderer(model, "Trim", meshes.Trim, KitMaterials.VertexColored);
        AddRenderer(model, "Glass", meshes.Glass, KitMaterials.Glass).CastShadows = false;
        // Lamps start with their off material, and the rig keeps both materials so a lamp can be
        // switched by swapping them. A simplified car lists just low beams, brake lights and, on a
        // taxi, the roof sign.
        foreach (var (kind, mesh) in meshes.Lamps)
        {
            var (off, on) = LampMaterials(kind);
            var r = AddRenderer(model, "Lamp_" + kind, mesh, off);
            r.CastShadows = false;
            rig.Lamps.Add(new LampRig { Kind = kind, Renderer = r, Off = off, On = on });
        }
        // Beacon meshes exist for the police style alone. The flasher starts with Flashing off, so
        // the bar stays dark until something turns it on.
        if (meshes.BeaconRed is not null && meshes.BeaconBlue is not null)
        {
            var flasher = root.AddComponent<BeaconFlasher>();
            flasher.Red = AddRenderer(model, "Beacon_Red", meshes.BeaconRed, KitMaterials.BeaconRedOff);
            flasher.Blue = AddRenderer(model, "Beacon_Blue", meshes.BeaconBlue, KitMaterials.BeaconBlueOff);
        }

        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2, left = i % 2 == 0;
            // A height of one wheel radius puts the bottom of the tyre on the ground at y = 0.
            // Track is applied to each side, so here it is the distance from the centre line to a
            // wheel and not the full gap between wheels.
            var rest = new Vector3(left ? -s.Track : s.Track, s.WheelRadius, front ? s.FrontAxle : s.RearAxle);
            var pivot = new GameObject(WheelNames[i], root);
            pivot.Transform.LocalPosition = rest;
            // Rolling gets its own child so that it turns about the wheel's axle, whatever
            // steering angle the pivot above it has.
            var spin = new GameObject("Spin", pivot);
            AddRenderer(spin, "Spin", meshes.Wheel, KitMaterials.VertexColored, onSelf: true);
            rig.Wheels.Add(new WheelRig { Pivot = pivot.Transform, Spin = spin.Transform, Radius = s.WheelRadius, Front = front, Left = left, RestLocalPosition = rest });
        }

        float half = s.Width * 0.5f;
        // The bound is the mesh array and not the shape's DoorCount: a simplified car has an empty
        // array, so it gets no pivots and its rig.Doors stays empty.
        for (int i = 0; i < meshes.Doors.Length; i++)
        {
            var pivot = new GameObject(DoorNames[i], root);
            pivot.Transform.LocalPosition = DoorPivot(s, i);
            AddRenderer(pivot, "Panel", meshes.Doors[i], paint);
            rig.Doors.Add(pivot.Transform);
        }

        // Shared with BuildTrim, so the seat anchors stay over the modelled rear bench.
        float rearSeatZ = RearSeatZ(s);
        // Seats sit at the height the get-in and get-out clips rise and drop by; a seated person's legs rest inside the body.
        const float floor = 0.25f;
        var seatL = new GameObject("Seat_RL", root);
        seatL.Transform.LocalPosition = new Vector3(-0.42f, floor, rearSeatZ);
        var seatR = new GameObject("Seat_RR", root);
        seatR.Transform.LocalPosition = new Vector3(0.42f, floor, rearSeatZ);
        // Left goes before right here and in the entrances below, so an index means the same side
        // in both lists.
        rig.Seats.Add(seatL.Transform);
        rig.Seats.Add(seatR.Transform);

        // Clients stand beside the door they use; an entrance's right-hand side points at the car.
        float entranceZ = s.DoorCount >= 4 ? (s.DoorSplit + s.DoorRear) * 0.5f : (s.DoorFront + s.DoorSplit) * 0.5f - 0.15f;
        var entranceL = new GameObject("L_Entrance", root);
        entranceL.Transform.LocalPosition = new Vector3(-(half + 0.6f), 0f, entranceZ);
        var entranceR = new GameObject("R_Entrance", root);
        entranceR.Transform.LocalPosition = new Vector3(half + 0.6f, 0f, entranceZ);
        // The left entrance needs no turn because its own +x already points at the car; on the
        // right side a half turn makes +x point back to it.
        entranceR.Transform.LocalRotation = MathUtil.FromEuler(0f, 180f, 0f);
        rig.Entrances.Add(entranceL.Transform);
        rig.Entrances.Add(entranceR.Transform);

        var cam = new GameObject("InteriorCamera", root);
        // The x of -0.42 is also that of the left front seat and the steering wheel, so the camera
        // sits at the driver's place, 0.28 m below the roof.
        cam.Transform.LocalPosition = new Vector3(-0.42f, s.Roof - 0.28f, FrontSeatZ(s) - 0.12f);
        rig.InteriorCameraAnchor = cam.Transform;
        // Traffic and police are seen mostly from afar: there one merged mesh stands in for body, lamps and wheels.
        if (options.Simplified || style == CarStyle.Police) CarStandIns.Add(root, model, options, paintColor);
        return root;
    }

    /// <summary>The shared meshes of a style (built on first use).</summary>
    internal static CarMeshes MeshesFor(CarStyle style, bool taxi, bool simplified = false)
    {
        // The lock is held while the meshes are built, so two threads asking for the same car
        // cannot both build it, though a first build makes other callers wait.
        lock (Gate)
        {
            if (!Cache.TryGetValue((style, taxi, simplified), out var m))
            {
                m = BuildMeshes(style, taxi, simplified);
                Cache[(style, taxi, simplified)] = m;
            }
            return m;
        }
    }

    /// <summary>
    /// With onSelf the renderer goes on the parent itself and the name is ignored. The wheels use
    /// this so that the mesh turns with the Spin object.
    /// </summary>
    private static MeshRenderer AddRenderer(GameObject parent, string name, Mesh mesh, Material material, bool onSelf = false)
    {
        var go = onSelf ? parent : new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    /// <summary>
    /// Each pair serves a running car, and the off colour also tints the lamps baked into a
    /// simplified car's trim. The fallback arm handles the taxi sign, so a new lamp kind without an
    /// arm would look like a sign.
    /// </summary>
    private static (Material Off, Material On) LampMaterials(LampKind kind) => kind switch
    {
        LampKind.HeadLow or LampKind.HeadHigh => (KitMaterials.HeadOff, KitMaterials.HeadOn),
        LampKind.Brake => (KitMaterials.BrakeOff, KitMaterials.BrakeOn),
        LampKind.Reverse => (KitMaterials.ReverseOff, KitMaterials.ReverseOn),
        LampKind.IndicatorLeft or LampKind.IndicatorRight => (KitMaterials.IndicatorOff, KitMaterials.IndicatorOn),
        _ => (KitMaterials.TaxiSignOff, KitMaterials.TaxiSignOn),
    };

    /// <summary>
    /// A door hinges at its front edge: DoorFront for the front pair, DoorSplit for the rear pair.
    /// The y of 0 means door meshes keep heights measured from the ground, while their z runs
    /// backwards from 0 at the hinge.
    /// </summary>
    private static Vector3 DoorPivot(CarShape s, int index) =>
        new(index % 2 == 0 ? -s.Width * 0.5f : s.Width * 0.5f, 0f, index < 2 ? s.DoorFront : s.DoorSplit);

    /// <summary>
    /// With four doors the front seat is set 0.28 m ahead of the split between the doors; with two
    /// it is centred in the single door opening.
    /// </summary>
    private static float FrontSeatZ(CarShape s) => s.DoorCount >= 4 ? s.DoorSplit + 0.28f : (s.DoorFront + s.DoorSplit) * 0.5f;
    /// <summary>
    /// With four doors the bench sits just behind the middle of the rear door opening; with two it
    /// goes 0.45 m behind the rear edge of the door.
    /// </summary>
    private static float RearSeatZ(CarShape s) => s.DoorCount >= 4 ? (s.DoorSplit + s.DoorRear) * 0.5f - 0.08f : s.DoorSplit - 0.45f;
    /// <summary>
    /// Middle of the roof panel from front to back, used for the taxi sign, the police beacons and
    /// the plates under them, so they stay aligned.
    /// </summary>
    private static float RoofMid(CarShape s) => (s.ScreenTop + s.RoofRear) * 0.5f;

    // ---- mesh building ---------------------------------------------------------------------------

    private static CarMeshes BuildMeshes(CarStyle style, bool taxi, bool simplified)
    {
        var s = CarShape.For(style);
        bool police = style == CarStyle.Police;
        // This goes into mesh names only; the cache looks meshes up by its tuple.
        string key = style + (taxi ? "_Taxi" : "") + (simplified ? "_Simple" : "");
        var paint = BuildPaint(s);
        var trim = BuildTrim(s, taxi, police);
        // Low beams and brake lights stay separate meshes even on simplified cars, because a lamp
        // merged into the trim can no longer change material.
        var lamps = new Dictionary<LampKind, Mesh>
        {
            [LampKind.HeadLow] = BuildLamps(s, LampKind.HeadLow).ToMesh(key + "_HeadLow"),
            [LampKind.Brake] = BuildLamps(s, LampKind.Brake).ToMesh(key + "_Brake"),
        };
        if (taxi) lamps[LampKind.TaxiSign] = BuildLamps(s, LampKind.TaxiSign).ToMesh(key + "_TaxiSign");
        foreach (var kind in (ReadOnlySpan<LampKind>)[LampKind.HeadHigh, LampKind.Reverse, LampKind.IndicatorLeft, LampKind.IndicatorRight])
        {
            var lamp = BuildLamps(s, kind).ToMesh($"{key}_{kind}");
            // Must happen before trim.ToMesh below. The lamp takes its off colour as vertex
            // colour, since the trim is drawn with one vertex-coloured material.
            if (simplified) trim.Append(lamp, tint: LampMaterials(kind).Off.Color);
            else lamps[kind] = lamp;
        }

        // The array is empty for simplified cars, yet the loop still covers each door because its
        // panel has to close the side of the body.
        var doors = new Mesh[simplified ? 0 : s.DoorCount];
        for (int i = 0; i < s.DoorCount; i++)
        {
            var door = BuildDoor(s, i, taxi, police, framed: !simplified).ToMesh($"{key}_{DoorNames[i]}");
            // Door meshes are built in hinge space, so they are moved to the hinge position that
            // Build would otherwise give the pivot. Without the shift the doors would gather
            // around the car's origin.
            if (simplified) paint.Append(door, Matrix4x4.CreateTranslation(DoorPivot(s, i)));
            else doors[i] = door;
        }

        Mesh? red = null, blue = null;
        if (police)
        {
            float mid = RoofMid(s);
            // The halves span x from -0.56 to -0.04 and from 0.04 to 0.56, leaving a gap of 0.08
            // m. Their underside is at Roof + 0.06, the top of the plate BuildTrim adds for police
            // cars.
            red = new MeshBuilder().AddBevelBox(new Vector3(-0.3f, s.Roof + 0.12f, mid), new Vector3(0.52f, 0.12f, 0.24f), 0.03f).ToMesh(key + "_BeaconRed");
            blue = new MeshBuilder().AddBevelBox(new Vector3(0.3f, s.Roof + 0.12f, mid), new Vector3(0.52f, 0.12f, 0.24f), 0.03f).ToMesh(key + "_BeaconBlue");
        }

        return new CarMeshes
        {
            Paint = paint.ToMesh(key + "_Paint"),
            Trim = trim.ToMesh(key + "_Trim"),
            Glass = BuildGlass(s, openWindows: !simplified).ToMesh(key + "_Glass"),
            Wheel = WheelMesh(s.WheelRadius, s.WheelWidth),
            Doors = doors,
            Lamps = lamps,
            BeaconRed = red,
            BeaconBlue = blue,
        };
    }

    /// <summary>
    /// Kept apart from Cache so that styles with equal wheel sizes share a mesh. It has no lock of
    /// its own and must be reached with Gate held.
    /// </summary>
    private static readonly Dictionary<(float, float), Mesh> WheelCache = new();

    private static Mesh WheelMesh(float radius, float width)
    {
        if (WheelCache.TryGetValue((radius, width), out var cached)) return cached;
        var b = new MeshBuilder();
        var tyre = new Color(0.09f, 0.09f, 0.1f);
        var wall = new Color(0.13f, 0.13f, 0.14f);
        var rim = new Color(0.78f, 0.79f, 0.82f);
        var hub = new Color(0.45f, 0.46f, 0.5f);
        var spoke = new Color(0.22f, 0.22f, 0.25f);
        b.AddCylinder(Vector3.Zero, radius, width, MeshAxis.X, 14, tyre, wall);
        // The parts are layered by how far they stand out from the tyre's face: rim 8 mm, spokes
        // 15 mm, hub 20 mm. The steps keep the faces from lying in the same plane.
        b.AddCylinder(Vector3.Zero, radius * 0.62f, width + 0.016f, MeshAxis.X, 10, rim);
        b.AddCylinder(Vector3.Zero, radius * 0.2f, width + 0.04f, MeshAxis.X, 8, hub);
        // Three dark spokes on each face make the roll visible.
        for (int side = -1; side <= 1; side += 2)
        for (int k = 0; k < 3; k++)
        {
            // Each spoke box runs through the centre, so turns of 0, 60 and 120 degrees give six
            // arms.
            var m = Matrix4x4.CreateRotationX(k * MathF.PI / 3f);
            b.AddBox(new Vector3(side * (width * 0.5f + 0.011f), 0f, 0f), new Vector3(0.008f, radius * 1.1f, 0.05f), spoke, m);
        }
        var mesh = b.ToMesh($"Wheel_{radius:0.00}");
        WheelCache[(radius, width)] = mesh;
        return mesh;
    }

    private static MeshBuilder BuildPaint(CarShape s)
    {
        var b = new MeshBuilder();
        float half = s.Width * 0.5f;
        // The wheel wells reach 0.06 m beyond the tyre at both ends. BuildTrim repeats this
        // formula for its liners and arches, so change both together or gaps will show.
        float fw0 = s.FrontAxle - s.WheelRadius - 0.06f, fw1 = s.FrontAxle + s.WheelRadius + 0.06f;
        float rw0 = s.RearAxle - s.WheelRadius - 0.06f, rw1 = s.RearAxle + s.WheelRadius + 0.06f;

        // Bonnet and front wings above the wheel wells, sloping down to the nose.
        ReadOnlySpan<Vector2> nose =
        [
            new(s.DoorFront, s.WellTop), new(s.Nose, s.WellTop), new(s.Nose, s.Belt - 0.1f),
            new(s.Nose - 0.3f, s.Belt - 0.02f), new(s.DoorFront, s.Belt),
        ];
        // Profile points are (z, y) pairs, a side view of the car, extruded across its full width.
        b.AddExtrusion(nose, -half, half);
        // Front skirt ahead of the front wheels, rounded at the bottom of the nose.
        ReadOnlySpan<Vector2> frontSkirt =
        [
            new(fw1, s.Bottom), new(s.Nose - 0.12f, s.Bottom), new(s.Nose, s.Bottom + 0.12f), new(s.Nose, s.WellTop), new(fw1, s.WellTop),
        ];
        b.AddExtrusion(frontSkirt, -half, half);
        // Fills the strip between the door and the front well. If the well starts at the door or
        // overlaps it, the length would be zero or negative, so the box is skipped.
        if (s.DoorFront < fw0 - 0.01f) b.AddBox(new Vector3(0f, (s.Bottom + s.WellTop) * 0.5f, (s.DoorFront + fw0) * 0.5f), new Vector3(s.Width, s.WellTop - s.Bottom, fw0 - s.DoorFront));

        // Rear: a boot, or a pickup's open bed.
        if (!s.OpenBed)
        {
            // A tail more than 0.3 m behind the base of the rear glass counts as a boot and gets a
            // bevelled rear edge; a shorter one, with the glass near the tail, stays square.
            bool sloped = s.RearGlassBase - s.Tail > 0.3f;
            ReadOnlySpan<Vector2> boot = sloped
                ? [new(s.Tail, s.WellTop), new(s.DoorRear, s.WellTop), new(s.DoorRear, s.Belt), new(s.Tail + 0.2f, s.Belt), new(s.Tail, s.Belt - 0.1f)]
                : [new(s.Tail, s.WellTop), new(s.DoorRear, s.WellTop), new(s.DoorRear, s.Belt), new(s.Tail, s.Belt)];
            b.AddExtrusion(boot, -half, half);
        }
        else
        {
            // The cab's back wall ends 0.04 m behind the base of the rear glass, and the bed takes
            // the rest of the length to the tail.
            float bedFront = s.RearGlassBase - 0.04f;
            b.AddBox(new Vector3(0f, (s.WellTop + s.Belt) * 0.5f, (s.DoorRear + bedFront) * 0.5f), new Vector3(s.Width, s.Belt - s.WellTop, s.DoorRear - bedFront));
            float bedLen = bedFront - s.Tail;
            float bedMid = (bedFront + s.Tail) * 0.5f;
            b.AddBox(new Vector3(0f, s.WellTop + 0.02f, bedMid), new Vector3(s.Width - 0.1f, 0.06f, bedLen));
            for (int wall = -1; wall <= 1; wall += 2)
                b.AddBox(new Vector3(wall * (half - 0.04f), (s.WellTop + s.Belt) * 0.5f, bedMid), new Vector3(0.08f, s.Belt - s.WellTop, bedLen));
            // The tailgate is 0.16 m narrower than the car, which is the two 0.08 m side walls it
            // fits between.
            b.AddBox(new Vector3(0f, (s.WellTop + s.Belt) * 0.5f, s.Tail + 0.04f), new Vector3(s.Width - 0.16f, s.Belt - s.WellTop, 0.08f));
        }
        ReadOnlySpan<Vector2> rearSkirt =
        [
            new(rw0, s.Bottom), new(s.Tail + 0.12f, s.Bottom), new(s.Tail, s.Bottom + 0.12f), new(s.Tail, s.WellTop), new(rw0, s.WellTop),
        ];
        b.AddExtrusion(rearSkirt, -half, half);
        // Counterpart of the strip at the front: closes the side between the rear well and the
        // door, when there is more than 1 cm to close.
        if (s.DoorRear > rw1 + 0.01f) b.AddBox(new Vector3(0f, (s.Bottom + s.WellTop) * 0.5f, (s.DoorRear + rw1) * 0.5f), new Vector3(s.Width, s.WellTop - s.Bottom, s.DoorRear - rw1));
        if (s.DoorRear > rw1 + 0.01f) b.AddBox(new Vector3(0f, (s.WellTop + s.Belt) * 0.5f, (s.DoorRear + rw1) * 0.5f), new Vector3(s.Width, s.Belt - s.WellTop, s.DoorRear - rw1));

        // Roof and pillars around the glass.
        float side = half - 0.1f;
        // A panel van has solid sides behind the doors instead of windows. The box is 1 cm wider
        // per side than the plane of the pillars, so it covers them.
        if (s.PanelVan)
        {
            float z0 = s.RearGlassBase + 0.01f, z1 = s.DoorRear - 0.04f;
            b.AddBox(new Vector3(0f, (s.Belt + s.Roof) * 0.5f - 0.02f, (z0 + z1) * 0.5f), new Vector3(side * 2f + 0.02f, s.Roof - s.Belt - 0.04f, z1 - z0));
        }
        // The top face lies at Roof, and the panel overhangs the screen top and the rear glass top
        // by 3 cm each to cover the pillar ends.
        b.AddBevelBox(new Vector3(0f, s.Roof - 0.03f, (s.ScreenTop + s.RoofRear) * 0.5f), new Vector3(side * 2f + 0.04f, 0.06f, s.ScreenTop - s.RoofRear + 0.06f), 0.025f);
        var pillar = new Vector2(0.07f, 0.07f);
        for (int sx = -1; sx <= 1; sx += 2)
        {
            float x = sx * side;
            b.AddBeam(new Vector3(x, s.Belt, s.ScreenBase), new Vector3(x, s.Roof - 0.03f, s.ScreenTop), pillar);
            b.AddBeam(new Vector3(x, s.Belt, s.RearGlassBase), new Vector3(x, s.Roof - 0.03f, s.RoofRear), pillar);
            // The pillar between front and rear doors makes sense just where there is a rear door
            // to close against it.
            if (s.DoorCount >= 4) b.AddBox(new Vector3(x, (s.Belt + s.Roof) * 0.5f, s.DoorSplit), new Vector3(0.07f, s.Roof - s.Belt, 0.1f));
            // Door mirrors.
            b.AddBevelBox(new Vector3(sx * (half + 0.07f), s.Belt + 0.08f, s.ScreenBase - 0.12f), new Vector3(0.14f, 0.1f, 0.07f), 0.02f);
        }
        return b;
    }

    private static MeshBuilder BuildTrim(CarShape s, bool taxi, bool police)
    {
        var b = new MeshBuilder();
        float half = s.Width * 0.5f;
        var dark = new Color(0.12f, 0.12f, 0.13f);
        var black = new Color(0.04f, 0.04f, 0.05f);
        var plate = new Color(0.92f, 0.92f, 0.88f);
        var seat = new Color(0.24f, 0.22f, 0.21f);
        var interior = new Color(0.1f, 0.1f, 0.11f);

        // Bumpers, grille and number plates.
        b.AddBevelBox(new Vector3(0f, s.Bottom + 0.1f, s.Nose), new Vector3(s.Width + 0.02f, 0.22f, 0.16f), 0.05f, dark);
        b.AddBevelBox(new Vector3(0f, s.Bottom + 0.1f, s.Tail), new Vector3(s.Width + 0.02f, 0.22f, 0.16f), 0.05f, dark);
        b.AddBox(new Vector3(0f, s.Belt - 0.22f, s.Nose + 0.006f), new Vector3(0.58f, 0.14f, 0.02f), black);
        // The bumper's front face is at Nose + 0.08, so this plate sits on it. The rear plate is
        // instead mounted on the body above the bumper, whose top is at Bottom + 0.21.
        b.AddBox(new Vector3(0f, s.Bottom + 0.11f, s.Nose + 0.085f), new Vector3(0.46f, 0.11f, 0.012f), plate);
        b.AddBox(new Vector3(0f, s.Bottom + 0.3f, s.Tail - 0.006f), new Vector3(0.46f, 0.11f, 0.012f), plate);
        b.AddCylinder(new Vector3(0.45f, s.Bottom + 0.04f, s.Tail - 0.03f), 0.035f, 0.14f, MeshAxis.Z, 6, new Color(0.35f, 0.35f, 0.37f));

        // The door openings: a dark core the doors close over.
        float doorLen = s.DoorFront - s.DoorRear;
        b.AddBox(new Vector3(0f, (s.Bottom + s.Belt) * 0.5f, (s.DoorFront + s.DoorRear) * 0.5f),
            new Vector3(s.Width - DoorThickness * 2f, s.Belt - s.Bottom, doorLen), interior, skipBottom: false);

        // Wheel wells: a dark liner between the wheels and a black arch trim on each side.
        foreach (float axle in (ReadOnlySpan<float>)[s.FrontAxle, s.RearAxle])
        {
            float w0 = axle - s.WheelRadius - 0.06f, w1 = axle + s.WheelRadius + 0.06f;
            // The liner ends 3 cm short of the tyre's inner face so that it does not cut into the
            // wheel.
            float inner = s.Track - s.WheelWidth * 0.5f - 0.03f;
            b.AddBox(new Vector3(0f, (s.Bottom + s.WellTop) * 0.5f, axle), new Vector3(inner * 2f, s.WellTop - s.Bottom, w1 - w0), black);
            b.AddBox(new Vector3(0f, s.WellTop - 0.01f, axle), new Vector3(s.Width - 0.02f, 0.02f, w1 - w0), black);
            for (int sx = -1; sx <= 1; sx += 2)
            {
                float x = sx * (half + 0.008f);
                // Arch and lips are centred 8 mm outside the body side and are 3 cm thick, so they
                // stand out 23 mm and hide the edge of the well.
                b.AddBox(new Vector3(x, s.WellTop + 0.02f, axle), new Vector3(0.03f, 0.06f, w1 - w0 + 0.08f), black);
                b.AddBox(new Vector3(x, (s.Bottom + s.WellTop) * 0.5f + 0.03f, w0 - 0.02f), new Vector3(0.03f, s.WellTop - s.Bottom - 0.02f, 0.05f), black);
                b.AddBox(new Vector3(x, (s.Bottom + s.WellTop) * 0.5f + 0.03f, w1 + 0.02f), new Vector3(0.03f, s.WellTop - s.Bottom - 0.02f, 0.05f), black);
            }
        }

        // Cabin: dashboard, steering wheel, front seats and the rear bench.
        float frontSeat = FrontSeatZ(s), rearSeat = RearSeatZ(s);
        b.AddBox(new Vector3(0f, s.Belt - 0.02f, s.ScreenBase - 0.12f), new Vector3(s.Width - 0.24f, 0.2f, 0.32f), interior);
        // The tilt of -0.35 rad, about 20 degrees, is taken about the wheel's own centre; about
        // the origin it would also move the wheel away from the dashboard.
        b.AddCylinder(new Vector3(-0.42f, s.Belt + 0.06f, s.ScreenBase - 0.42f), 0.17f, 0.035f, MeshAxis.Z, 10, black,
            transform: Matrix4x4.CreateRotationX(-0.35f, new Vector3(-0.42f, s.Belt + 0.06f, s.ScreenBase - 0.42f)));
        for (int sx = -1; sx <= 1; sx += 2)
        {
            b.AddBox(new Vector3(sx * 0.42f, s.Bottom + 0.3f, frontSeat), new Vector3(0.5f, 0.12f, 0.48f), seat);
            // The backrest leans about a point near its lower edge, so its foot stays at the
            // cushion. The bench below does the same.
            b.AddBox(new Vector3(sx * 0.42f, s.Bottom + 0.62f, frontSeat - 0.28f), new Vector3(0.5f, 0.62f, 0.12f), seat,
                Matrix4x4.CreateRotationX(0.12f, new Vector3(sx * 0.42f, s.Bottom + 0.32f, frontSeat - 0.28f)));
        }
        b.AddBox(new Vector3(0f, s.Bottom + 0.3f, rearSeat), new Vector3(s.Width - 0.32f, 0.12f, 0.48f), seat);
        b.AddBox(new Vector3(0f, s.Bottom + 0.6f, rearSeat - 0.3f), new Vector3(s.Width - 0.32f, 0.58f, 0.12f), seat,
            Matrix4x4.CreateRotationX(0.15f, new Vector3(0f, s.Bottom + 0.32f, rearSeat - 0.3f)));

        float mid = RoofMid(s);
        // The plate is 0.03 m high, the height at which BuildLamps starts the sign; the police
        // plate is 0.06 m for the beacons. Change plate and lamp together.
        if (taxi) b.AddBox(new Vector3(0f, s.Roof + 0.015f, mid), new Vector3(0.5f, 0.03f, 0.18f), dark);
        if (police) b.AddBox(new Vector3(0f, s.Roof + 0.03f, mid), new Vector3(1.14f, 0.06f, 0.28f), dark);
        return b;
    }

    /// <summary>
    /// The cabin's glass. Cars whose doors open (<paramref name="openWindows"/>) have their side glass only in the
    /// quarter lights, the doors' windows being open; cars that never open a door keep the whole glass house.
    /// </summary>
    private static MeshBuilder BuildGlass(CarShape s, bool openWindows)
    {
        if (openWindows)
        {
            var glass = new MeshBuilder();
            CarDoorPanels.AddGlass(glass, s, s.DoorFront, s.DoorRear);
            return glass;
        }
        // The glass is set in from the body side by CabinLean, and one extrusion of the cabin
        // profile makes screen, sides and rear window together.
        float side = s.Width * 0.5f - CarDoorPanels.CabinLean;
        return new MeshBuilder().AddExtrusion(CarDoorPanels.CabinProfile(s), -side, side);
    }

    /// <summary>
    /// One door in its hinge pivot's space: the pivot sits on the body side at the door's front edge. A door that
    /// opens (<paramref name="framed"/>) carries its window frame; one merged into a traffic car's body is the panel only.
    /// </summary>
    private static MeshBuilder BuildDoor(CarShape s, int index, bool taxi, bool police, bool framed)
    {
        var b = new MeshBuilder();
        bool front = index < 2, left = index % 2 == 0;
        // Points outwards from the car on either side, so the same offsets serve left and right
        // doors.
        float sx = left ? -1f : 1f;
        float zFront = front ? s.DoorFront : s.DoorSplit;
        float zRear = front ? s.DoorSplit : s.DoorRear;
        // The 15 mm taken off the length leaves a visible gap at the door's rear edge.
        float len = zFront - zRear - 0.015f;
        CarDoorPanels.AddDoor(b, s, zFront, zRear, sx, framed);

        // Handle near the rear edge.
        b.AddBox(new Vector3(sx * 0.008f, s.Belt - 0.1f, -len + 0.16f), new Vector3(0.016f, 0.035f, 0.12f), new Color(0.2f, 0.2f, 0.2f));

        // Decals sit just outside the outer face; right = −z on the left side, +z on the right, as seen from outside.
        var right = new Vector3(0f, 0f, sx);
        // The 2 mm offset keeps the decals from flickering against the panel behind them.
        float x = sx * 0.002f;
        if (taxi)
        {
            const float cell = 0.09f;
            // Whole cells only, centred on the door: with a length of 1.0 m, 11 cells fit, their
            // centres run from -0.95 to -0.05 and 5 mm stays free at each end.
            int count = (int)(len / cell);
            float start = -len * 0.5f - (count - 1) * cell * 0.5f;
            var black = new Color(0.03f, 0.03f, 0.03f);
            for (int row = 0; row < 2; row++)
            for (int i = 0; i < count; i++)
            {
                // Continue the pattern from door to door by counting cells from the car's nose.
                int global = (int)MathF.Round((s.Nose - (zFront + start + i * cell)) / cell);
                // Paints every other cell and shifts the second row by one: cell 4 is black in row
                // 0, cell 5 in row 1. The rest is left as body paint.
                if (((global + row) & 1) != 0) continue;
                b.AddQuad(new Vector3(x, s.Belt - 0.075f - row * cell, start + i * cell), right * cell, Vector3.UnitY * cell, black);
            }
        }
        if (police)
        {
            var blue = new Color(0.08f, 0.16f, 0.45f);
            b.AddQuad(new Vector3(x, s.Belt - 0.28f, -len * 0.5f), right * len, Vector3.UnitY * 0.14f, blue);
        }
        return b;
    }

    private static MeshBuilder BuildLamps(CarShape s, LampKind kind)
    {
        var b = new MeshBuilder();
        float half = s.Width * 0.5f;
        // Lamps are placed in mirrored pairs measured inwards from the body side. The sign matches
        // no case and is added once after the loop.
        for (int sx = -1; sx <= 1; sx += 2)
        {
            switch (kind)
            {
                case LampKind.HeadLow:
                    b.AddBox(new Vector3(sx * (half - 0.24f), s.Belt - 0.2f, s.Nose + 0.005f), new Vector3(0.32f, 0.12f, 0.04f));
                    break;
                case LampKind.HeadHigh:
                    // Sits inboard of the low beam. From the side inwards the front row is
                    // indicator (0.01 to 0.08 m), low beam (0.08 to 0.40) and high beam (0.425 to
                    // 0.535), so the lamps do not overlap.
                    b.AddBox(new Vector3(sx * (half - 0.48f), s.Belt - 0.2f, s.Nose + 0.005f), new Vector3(0.11f, 0.1f, 0.04f));
                    break;
                case LampKind.Brake:
                    b.AddBox(new Vector3(sx * (half - 0.25f), s.Belt - 0.16f, s.Tail - 0.005f), new Vector3(0.3f, 0.13f, 0.04f));
                    break;
                case LampKind.Reverse:
                    b.AddBox(new Vector3(sx * (half - 0.47f), s.Belt - 0.16f, s.Tail - 0.005f), new Vector3(0.1f, 0.08f, 0.035f));
                    break;
                // The guards let each indicator match on its own side alone; on the other pass
                // nothing is added. One mesh holds the front, rear and wing repeater lamps of that
                // side, so they light together.
                case LampKind.IndicatorLeft when sx < 0:
                case LampKind.IndicatorRight when sx > 0:
                    b.AddBox(new Vector3(sx * (half - 0.045f), s.Belt - 0.2f, s.Nose + 0.005f), new Vector3(0.07f, 0.1f, 0.04f));
                    b.AddBox(new Vector3(sx * (half - 0.055f), s.Belt - 0.16f, s.Tail - 0.005f), new Vector3(0.08f, 0.12f, 0.04f));
                    b.AddBox(new Vector3(sx * (half + 0.004f), s.WellTop + 0.1f, s.FrontAxle - s.WheelRadius - 0.14f), new Vector3(0.012f, 0.04f, 0.08f));
                    break;
            }
        }
        if (kind == LampKind.TaxiSign)
        {
            float mid = RoofMid(s);
            ReadOnlySpan<Vector2> sign =
            [
                new(mid - 0.15f, s.Roof + 0.03f), new(mid + 0.15f, s.Roof + 0.03f), new(mid + 0.08f, s.Roof + 0.24f), new(mid - 0.08f, s.Roof + 0.24f),
            ];
            // The profile narrows from 0.30 m deep at the base to 0.16 m at the top, and the sign
            // is 0.68 m wide across the roof.
            b.AddExtrusion(sign, -0.34f, 0.34f);
        }
        return b;
    }
}
