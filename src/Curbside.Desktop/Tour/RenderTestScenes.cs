/*
 * Builds four renderer test scenes in code, from simple meshes, flat or patterned materials and
 * the game's own car, person, building and lamp builders. Register ties each scene name to its
 * builder, so it has to run before a scene is loaded by name. Each builder first sets the engine's
 * RenderSettings and adds a sun, then fills the scene, mostly through Part or Scaled, which both
 * rely on Attach for the renderer, and adds a main camera. Random sizes and colours come from
 * fixed seeds, so a scene keeps its layout from one build to the next. The settings belong to the
 * engine, not to a scene, and the showcase also publishes its minimap texture through a static
 * property.
 */
using Curbside.Game.Content.Kit;
using Curbside.Platform.Animation;
using Curbside.Platform.Vehicles;
using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using static Curbside.Desktop.Tour.StandInShapes;

namespace Curbside.Desktop.Tour;

/// <summary>
/// Scenes that exercise the renderer: a lit test street with every kind of drawable, a grid of 2,000 boxes and
/// a showroom with stand-in car and person models. Used by the screenshot tour and the render benchmark.
/// </summary>
public static class RenderTestScenes
{
    /// <summary>
    /// These strings are the keys given to the scene manager in Register. Loading goes by the same
    /// string, so callers should use the constants instead of repeating the text.
    /// </summary>
    public const string Showcase = "RenderTest.Showcase";
    public const string Boxes = "RenderTest.Boxes";
    public const string Showroom = "RenderTest.Showroom";
    public const string City = "RenderTest.City";

    /// <summary>Layer of objects only the minimap camera sees (the route line).</summary>
    public const int MinimapLayer = 8;

    /// <summary>The minimap camera's image in the showcase, for showing it in a corner.</summary>
    public static RenderTexture? ShowcaseMinimap { get; private set; }

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(Showcase, BuildShowcase);
        // BuildBoxes takes a count that a scene builder has no place for, so the lambda fixes it
        // at 2,000. Code that wants another load can call BuildBoxes directly.
        engine.Scenes.Register(Boxes, b => BuildBoxes(b, 2000));
        engine.Scenes.Register(Showroom, BuildShowroom);
        engine.Scenes.Register(City, BuildCity);
    }

    // ------------------------------------------------------------------ the test street

    public static void BuildShowcase(SceneBuilder scene)
    {
        // Fog is complete at 260 m, well inside the camera's 600 m far clip, so the far end of the
        // street fades out before it could be cut off.
        Daylight(scene, fogStart: 60f, fogEnd: 260f);

        AddSun(scene, 50f, 35f);

        var grass = new Material("Grass", Color.White) { MainTex = TourTextures.Checker(64, 2, Rgb(112, 150, 92), Rgb(100, 138, 84)) };
        var asphalt = new Material("Asphalt", Rgb(58, 60, 66));
        var paint = new Material("LanePaint", Rgb(235, 235, 225));
        var pavement = new Material("Pavement", Rgb(170, 168, 160));
        var walls = new[]
        {
            new Material("WallCream", Rgb(226, 210, 178)), new Material("WallBrick", Rgb(168, 86, 66)),
            new Material("WallGrey", Rgb(150, 156, 166)), new Material("WallTeal", Rgb(90, 150, 150)),
        };

        // The flat surfaces are stacked a few centimetres apart so that they don't flicker through
        // each other: the grass lies at -0.02, the road's top is at 0.02 and the lane dashes' top
        // at 0.035.
        Part(scene, "Ground", Ground(600f, 60f), grass, new Vector3(0, -0.02f, 100f), isStatic: true);
        Part(scene, "Road", Box(new Vector3(12f, 0.04f, 600f)), asphalt, new Vector3(0, 0f, 100f), isStatic: true);
        for (int i = 0; i < 60; i++)
            Part(scene, "Dash", Box(new Vector3(0.25f, 0.05f, 3f)), paint, new Vector3(0, 0.01f, -150f + i * 10f), isStatic: true);
        // A 0.18 m slab centred at 0.09 has its top at 0.18, which is why the posts, drum and
        // poles below are placed at that height. The slabs span 6 to 10 m from the centre line and
        // so meet the edge of the 12 m road.
        Part(scene, "PavementL", Box(new Vector3(4f, 0.18f, 600f)), pavement, new Vector3(-8f, 0.09f, 100f), isStatic: true);
        Part(scene, "PavementR", Box(new Vector3(4f, 0.18f, 600f)), pavement, new Vector3(8f, 0.09f, 100f), isStatic: true);

        // Buildings down both sides of the street, fading into the fog.
        var rng = new Random(7);
        // Both sides draw from one random sequence, in the order height, width, depth, wall
        // colour. An extra draw, or a change of order, alters every building that follows and so
        // the look of the whole street.
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < 24; i++)
            {
                float h = 6f + (float)rng.NextDouble() * 22f;
                float wx = 8f + (float)rng.NextDouble() * 6f, wz = 9f + (float)rng.NextDouble() * 5f;
                // Adding half the width keeps the street-side face at 14 m whatever the width: 8 m
                // wide gives a centre at 18, 14 m wide a centre at 21. Rows are 15 m apart and
                // depth stays within 14 m, so neighbours don't touch.
                var pos = new Vector3(side * (14f + wx * 0.5f), h * 0.5f, -20f + i * 15f);
                Part(scene, "Building", Box(new Vector3(wx, h, wz)), walls[rng.Next(walls.Length)], pos, isStatic: true);
            }
        }

        // Left and right markers: blue on the left (-x), red on the right (+x) of the street ahead.
        Part(scene, "LeftBlue", Box(new Vector3(2f, 2f, 2f)), new Material("Blue", Rgb(40, 90, 220)), new Vector3(-4f, 1f, 14f));
        Part(scene, "RightRed", Box(new Vector3(2f, 2f, 2f)), new Material("Red", Rgb(220, 50, 40)), new Vector3(4f, 1f, 14f));

        // A glossy sphere on a pedestal, posts, a glass box and a striped scrolling drum.
        var chrome = new Material("Gloss", Rgb(200, 30, 40)) { Glossiness = 1f };
        Part(scene, "Pedestal", Cylinder(1.2f, 0.6f), pavement, new Vector3(-3f, 0.1f, 24f), isStatic: true);
        // With a radius of 1.2 and its centre at 1.9 the sphere's lowest point is at 0.7, exactly
        // the top of the 0.6 m pedestal that starts at 0.1.
        Part(scene, "Sphere", Sphere(1.2f, 16, 28), chrome, new Vector3(-3f, 1.9f, 24f));
        var yellow = new Material("PostYellow", Rgb(240, 200, 40));
        for (int i = 0; i < 6; i++)
            Part(scene, "Post", Cylinder(0.12f, 1.1f, 10), yellow, new Vector3(5.6f, 0.18f, 18f + i * 2.5f), isStatic: true);
        var glass = new Material("Glass", new Color(0.55f, 0.8f, 1f, 0.35f), MaterialKind.Transparent) { Glossiness = 0.8f };
        Part(scene, "GlassBox", Box(new Vector3(2.4f, 2.4f, 2.4f)), glass, new Vector3(2.5f, 1.3f, 30f));
        var drum = Part(scene, "Drum", Cylinder(0.8f, 2.2f, 24),
            new Material("Stripes", Color.White) { MainTex = TourTextures.Stripes(64, Rgb(250, 250, 250), Rgb(230, 70, 40)) },
            new Vector3(-5f, 0.18f, 34f));
        drum.AddComponent<ScrollTexture>().Speed = 0.4f;
        var lamp = new Material("Lamp", Rgb(255, 240, 190), MaterialKind.Unlit);
        Part(scene, "LampPole", Cylinder(0.1f, 5f, 8), new Material("Steel", Rgb(90, 94, 100)), new Vector3(-6.2f, 0.18f, 40f), isStatic: true);
        // The pole ends at 0.18 + 5 = 5.18 and the head reaches down to 5.3 - 0.35 = 4.95, so the
        // head covers the pole's tip and leaves no gap.
        Part(scene, "LampHead", Sphere(0.35f, 8, 12), lamp, new Vector3(-6.2f, 5.3f, 40f));

        // A pickup marker: warm light rising from a ring.
        var marker = new GameObject("PickupMarker");
        marker.Transform.Position = new Vector3(2f, 0.2f, 20f);
        // A pitch of -90 degrees turns the emitter's forward axis straight up, the opposite of the
        // minimap camera below, which looks down with +90.
        marker.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
        var ps = marker.AddComponent<ParticleSystem>();
        ps.StartColor = new Color(1f, 0.8f, 0.2f, 0.9f);
        ps.EmissionRate = 60f;
        ps.StartLifetime = 1.8f;
        ps.StartSpeed = 1.6f;
        ps.StartSize = 0.45f;
        ps.Radius = 1.2f;
        ps.ConeAngle = 4f;
        ps.EndSizeScale = 0.4f;
        ps.Additive = true;
        scene.Add(marker);

        // Car-wash jets: water falling from two nozzles onto the pavement.
        for (int side = -1; side <= 1; side += 2)
        {
            var jet = new GameObject("WaterJet");
            jet.Transform.Position = new Vector3(side * 5.5f, 3.2f, 46f);
            // The pitch of 50 tilts the jet downwards. The yaw turns each one inwards, +90 towards
            // +x on the left and -90 towards -x on the right, so the two streams face each other
            // across the street.
            jet.Transform.EulerAngles = new Vector3(50f, side < 0 ? 90f : -90f, 0f);
            var w = jet.AddComponent<ParticleSystem>();
            w.StartColor = new Color(0.75f, 0.88f, 1f, 0.7f);
            w.EmissionRate = 240f;
            w.StartLifetime = 1.0f;
            w.StartSpeed = 5f;
            w.SpeedVariation = 0.15f;
            w.StartSize = 0.35f;
            w.EndSizeScale = 1.8f;
            w.Radius = 0.08f;
            w.ConeAngle = 6f;
            w.GravityModifier = 1f;
            w.MaxParticles = 600;
            scene.Add(jet);
            // The nozzle box reads its place from the jet's transform, so it follows if the jet is
            // moved above.
            Part(scene, "Nozzle", Box(new Vector3(0.5f, 0.5f, 0.5f)), new Material("Steel2", Rgb(90, 94, 100)), jet.Transform.Position);
        }

        // Signs: one fixed board reading left to right, one billboard disc. A fixed sprite reads correctly when
        // seen along its forward axis, so the board faces away from the traffic it is meant for.
        var sign = new GameObject("Sign");
        sign.Transform.Position = new Vector3(-5.2f, 2.6f, 18f);
        sign.Transform.EulerAngles = new Vector3(0f, 20f, 0f);
        var sr = sign.AddComponent<SpriteRenderer>();
        sr.Sprite = TourTextures.Sign("CURBSIDE", Rgb(255, 204, 0), Rgb(20, 20, 20));
        sr.Size = new Vector2(3f, 1.5f);
        scene.Add(sign);
        // The pole stands 5 cm farther along the street than the board, so that it passes behind
        // it. It ends at 2.08 while the board's lower edge is at 1.85, which hides the joint.
        Part(scene, "SignPole", Cylinder(0.07f, 1.9f, 8), new Material("Steel3", Rgb(90, 94, 100)), new Vector3(-5.2f, 0.18f, 18.05f), isStatic: true);
        var halo = new GameObject("Halo");
        halo.Transform.Position = new Vector3(3.5f, 4.2f, 26f);
        var hr = halo.AddComponent<SpriteRenderer>();
        hr.FaceCamera = true;
        hr.Color = new Color(0.3f, 1f, 0.5f, 0.55f);
        hr.Size = new Vector2(1.4f, 1.4f);
        hr.Sprite = TourTextures.Checker(16, 4, Color.White, new Color(0.6f, 0.6f, 0.6f));
        scene.Add(halo);

        // A line on the street for the main view, and the route the minimap shows above everything.
        var ribbon = new GameObject("GroundLine");
        var lr = ribbon.AddComponent<LineRenderer>();
        lr.Width = 0.35f;
        lr.Color = new Color(0.1f, 0.85f, 1f);
        // A height of 0.06 keeps the line clear of the road at 0.02 and the dashes at 0.035, which
        // it crosses on its way from x = -2.5 to 0.5.
        lr.SetPositions([new Vector3(-2.5f, 0.06f, 8f), new Vector3(-2.5f, 0.06f, 20f), new Vector3(0.5f, 0.06f, 28f), new Vector3(0.5f, 0.06f, 60f)]);
        scene.Add(ribbon);
        var route = new GameObject("RouteLine") { Layer = MinimapLayer };
        var rl = route.AddComponent<LineRenderer>();
        rl.Width = 2.2f;
        rl.Color = new Color(0.2f, 0.6f, 1f);
        // The route turns off at z = 40 to x = 20, at a height of 1 m, which is inside a building
        // on the right-hand side. Without this flag the roof would hide that stretch from the
        // camera above.
        rl.AlwaysOnTop = true;
        rl.SetPositions([new Vector3(0, 1, -10), new Vector3(0, 1, 40), new Vector3(20, 1, 40), new Vector3(20, 1, 60)]);
        scene.Add(route);

        var main = AddMainCamera(scene, new Vector3(0f, 4.5f, -6f), new Vector3(0f, 1.2f, 24f));
        // Clears one bit and keeps the rest: 1 << 8 is 256, and its complement lets through every
        // layer but the minimap's. This is what keeps the route line out of the main view.
        main.CullingMask = ~(1 << MinimapLayer);

        // The minimap: straight down, north up, into a texture.
        var mapObj = new GameObject("MinimapCamera");
        // The camera must stay above the roofs to see the streets between them; buildings here are
        // at most 28 m tall and it hangs at 46 m.
        mapObj.Transform.Position = new Vector3(0f, 46f, 20f);
        mapObj.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var map = mapObj.AddComponent<Camera>();
        map.Orthographic = true;
        map.OrthographicSize = 40f;
        map.ClearFlags = CameraClearFlags.SolidColor;
        map.BackgroundColor = Rgb(40, 44, 52);
        map.UseFog = false;
        map.Depth = -1f;
        // Each build of the showcase makes a new texture and replaces the property. It is null
        // until the first build, so read it after the scene has loaded and don't hold on to the
        // old reference across a reload.
        ShowcaseMinimap = new RenderTexture(256, 256, "Minimap");
        map.TargetTexture = ShowcaseMinimap;
        scene.Add(mapObj);
    }

    // ------------------------------------------------------------------ 2,000 boxes

    public static void BuildBoxes(SceneBuilder scene, int count)
    {
        // Only the fog switch and its range are set here. Ambient light, fog colour and sky tint
        // keep the values the settings already hold.
        var settings = scene.Engine.GetSystem<RenderSettings>();
        settings.Fog = true;
        settings.FogStart = 120f;
        settings.FogEnd = 420f;
        AddSun(scene, 55f, 30f);
        var mats = new[]
        {
            new Material("BoxA", Rgb(220, 200, 160)), new Material("BoxB", Rgb(170, 90, 70)),
            new Material("BoxC", Rgb(140, 150, 170)), new Material("BoxD", Rgb(100, 160, 150)),
        };
        Part(scene, "Ground", Ground(800f), new Material("Ground", Rgb(110, 130, 100)), Vector3.Zero, isStatic: true);
        var rng = new Random(3);
        // The factor 1.25 makes the grid a little wider than deep: for 2,000 boxes the root of
        // 2,500 gives 50 columns, and so 40 rows.
        int columns = (int)MathF.Ceiling(MathF.Sqrt(count * 1.25f));
        float spacing = 4f;
        for (int i = 0; i < count; i++)
        {
            // The remainder is the column and the quotient the row, so boxes fill a row before
            // starting the next. Box 50 of 2,000 is column 0 of row 1.
            int cx = i % columns, cz = i / columns;
            float h = 1f + (float)rng.NextDouble() * 5f;
            var box = Box(new Vector3(2.5f, h, 2.5f));
            // Half the column count is taken off to centre the grid on x, from -100 to 96 with 50
            // columns, and rows start 20 m ahead of the origin. Raising each box by half its
            // height stands it on the ground.
            Part(scene, "Box", box, mats[i % mats.Length],
                new Vector3((cx - columns / 2f) * spacing, h * 0.5f, 20f + cz * spacing), isStatic: true);
        }
        // For 2,000 boxes the depth is 2000 / 50 * 4 = 160 m, so the camera aims at z = 20 + 72 =
        // 92, slightly before the middle of the grid. The aim moves with the count.
        float depth = count / (float)columns * spacing;
        AddMainCamera(scene, new Vector3(0f, 45f, -25f), new Vector3(0f, 0f, 20f + depth * 0.45f));
    }

    // ------------------------------------------------------------------ a city-sized load

    /// <summary>
    /// About 4,000 static parts in the shape of a city: blocks of buildings with window bands and roofs along a
    /// grid of streets with kerbs and lane marks, seen from street level as a driver sees it.
    /// </summary>
    public static void BuildCity(SceneBuilder scene)
    {
        Daylight(scene, fogStart: 120f, fogEnd: 420f);
        AddSun(scene, 50f, 35f);

        var asphalt = new Material("Asphalt", Rgb(58, 60, 66));
        var kerb = new Material("Kerb", Rgb(170, 168, 160));
        var paint = new Material("LanePaint", Rgb(235, 235, 225));
        var glass = new Material("Windows", Rgb(70, 90, 120)) { Glossiness = 0.6f };
        var roof = new Material("Roof", Rgb(90, 88, 86));
        var walls = new[]
        {
            new Material("WallCream", Rgb(226, 210, 178)), new Material("WallBrick", Rgb(168, 86, 66)),
            new Material("WallGrey", Rgb(150, 156, 166)), new Material("WallTeal", Rgb(90, 150, 150)),
        };
        const int blocks = 10;
        const float pitch = 60f, street = 14f;
        float extent = blocks * pitch;
        // Block centres run from 0 to 540 on both axes, so the middle of the city is at 600 / 2 -
        // 60 / 2 = 270. The ground is centred there and is 200 m larger than the blocks' extent.
        Part(scene, "Ground", Ground(extent + 200f, 1f), asphalt, new Vector3(extent / 2f - pitch / 2f, -0.02f, extent / 2f - pitch / 2f), isStatic: true);
        var rng = new Random(11);
        // One cube with sides of 1 serves all the blocks, marks, buildings and posts. Scaled
        // stretches it, so the scale passed there is the part's size in metres.
        var unit = Box(Vector3.One);
        for (int bx = 0; bx < blocks; bx++)
        {
            for (int bz = 0; bz < blocks; bz++)
            {
                var c = new Vector3(bx * pitch, 0f, bz * pitch);
                float inner = pitch - street;
                Scaled(scene, unit, kerb, c + new Vector3(0, 0.09f, 0), new Vector3(inner, 0.18f, inner));
                // Half a pitch from the block's centre is the middle of the street on its +x side.
                // The dashes lie at -17, -5, 7 and 19 along the block, and streets running along x
                // get none.
                for (int i = 0; i < 4; i++)
                    Scaled(scene, unit, paint, c + new Vector3(pitch / 2f, 0.01f, -inner / 2f + 6f + i * 12f), new Vector3(0.25f, 0.03f, 3f));
                // Four buildings a block, each a body, two window bands and a roof.
                for (int q = 0; q < 4; q++)
                {
                    float h = 8f + (float)rng.NextDouble() * 30f;
                    float size = inner / 2f - 3f;
                    // Maps q from 0 to 3 onto the block's quarters: q % 2 picks the side in x and
                    // q / 2, an integer division, the side in z. With inner = 46 the centres are
                    // 11.5 m from the middle, and 20 m buildings leave 3 m between them.
                    var p = c + new Vector3((q % 2 - 0.5f) * (inner / 2f), 0f, (q / 2 - 0.5f) * (inner / 2f));
                    Scaled(scene, unit, walls[rng.Next(walls.Length)], p + new Vector3(0, h / 2f, 0), new Vector3(size, h, size));
                    for (int band = 1; band <= 2; band++)
                        Scaled(scene, unit, glass, p + new Vector3(0, h * band / 3f, 0), new Vector3(size + 0.2f, 1.4f, size + 0.2f));
                    Scaled(scene, unit, roof, p + new Vector3(0, h + 0.3f, 0), new Vector3(size - 1f, 0.6f, size - 1f));
                }
                // Street furniture: a few posts per block.
                for (int k = 0; k < 20; k++)
                    Scaled(scene, unit, kerb, c + new Vector3(-inner / 2f + 1f + k * (inner - 2f) / 19f, 0.6f, -inner / 2f + 0.6f), new Vector3(0.2f, 1.0f, 0.2f));
            }
        }
        // The camera stands at x = 27, in the street between the first two columns of blocks,
        // which spans 23 to 37, and looks along it at eye height. The field of view is set on the
        // camera that AddMainCamera returns.
        AddMainCamera(scene, new Vector3(pitch / 2f - 3f, 1.6f, -pitch / 2f + 4f), new Vector3(pitch / 2f - 3f, 2f, extent)).FieldOfView = 60f;
    }

    // ------------------------------------------------------------------ showroom

    public static void BuildShowroom(SceneBuilder scene)
    {
        var settings = scene.Engine.GetSystem<RenderSettings>();
        settings.AmbientSkyColor = new Color(0.7f, 0.7f, 0.75f);
        // Fog is switched off explicitly because the settings are the engine's, and the outdoor
        // scenes switch it on.
        settings.Fog = false;
        settings.Skybox.SetColor(Material.TintColor, new Color(0.45f, 0.62f, 0.86f));
        AddSun(scene, 60f, -40f);

        var floor = new Material("Floor", Color.White) { MainTex = TourTextures.Checker(64, 8, Rgb(70, 72, 78), Rgb(56, 58, 64)) };
        var wall = new Material("Wall", Rgb(120, 124, 132));
        Part(scene, "Floor", Ground(30f, 6f), floor, Vector3.Zero, isStatic: true);
        Part(scene, "LeftWall", Box(new Vector3(0.4f, 8f, 30f)), wall, new Vector3(-15f, 4f, 0f), isStatic: true);
        Part(scene, "RightWall", Box(new Vector3(0.4f, 8f, 30f)), wall, new Vector3(15f, 4f, 0f), isStatic: true);

        var turntable = new GameObject("Turntable");
        Attach(turntable, Cylinder(3.2f, 0.25f, 40), new Material("Turntable", Rgb(150, 150, 158)) { Glossiness = 0.6f });
        turntable.AddComponent<Spin>().DegreesPerSecond = 20f;
        scene.Add(turntable);

        // The game's own yellow taxi turning on the table, its rear left door open.
        var car = CarBuilder.BuildTaxi();
        // Being a child of the turntable is what makes the taxi turn, as only the table has a
        // Spin. The local position then sets it on the table's top, 0.25 m up.
        car.Transform.SetParent(turntable.Transform, worldPositionStays: false);
        car.Transform.LocalPosition = new Vector3(0f, 0.25f, 0f);
        // The pattern covers a car without a rig as well as one with too few doors. In both cases
        // index 2 isn't touched and the doors stay as built.
        if (car.GetComponent<CarRig>() is { Doors.Count: > 2 } rig) rig.Doors[2].LocalEulerAngles = new Vector3(0f, 70f, 0f);

        // Clients beside the table: one waving, the others idling.
        for (int i = 0; i < 3; i++)
        {
            // Each person has a seed of their own, 11 to 13, so changing one leaves the others
            // alone. The yaw of 180 below turns them towards the camera, which stands at negative
            // z.
            var person = PersonBuilder.Build(new Random(11 + i), i == 1 ? PersonGender.Female : PersonGender.Male);
            person.Transform.Position = new Vector3(-5f + i * 5f, 0f, 5.5f + (i == 1 ? 1f : 0f));
            person.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
            person.GetComponent<Animator>()?.SetBool("waving", i == 0);
            scene.Add(person);
        }

        // A street corner through the open back of the showroom.
        var random = new Random(5);
        for (int i = 0; i < 4; i++)
        {
            // The four buildings share one random sequence, so they differ from each other but
            // depend on the order they are built in.
            var building = BuildingBuilder.BuildRandom(random, 10f, 10f, 12f, 30f);
            building.Transform.Position = new Vector3(-16f + i * 11f, 0f, 22f + (i % 2) * 4f);
            scene.Add(building);
        }
        var lamp = StreetLightBuilder.Build();
        lamp.Transform.Position = new Vector3(8f, 0f, 9f);
        scene.Add(lamp);

        AddMainCamera(scene, new Vector3(4.5f, 3.2f, -8.5f), new Vector3(0f, 0.9f, 0f)).FieldOfView = 50f;
    }

    // ------------------------------------------------------------------ helpers

    /// <summary>A clear blue sky with distance fog, as the outdoor test scenes share it.</summary>
    private static void Daylight(SceneBuilder scene, float fogStart, float fogEnd)
    {
        // Changes the engine's shared settings and not anything in the scene, so call it before
        // relying on the look, and expect a later builder to overwrite it.
        var settings = scene.Engine.GetSystem<RenderSettings>();
        settings.AmbientSkyColor = new Color(0.62f, 0.68f, 0.78f);
        settings.Fog = true;
        settings.FogColor = new Color(0.74f, 0.8f, 0.87f);
        settings.FogStart = fogStart;
        settings.FogEnd = fogEnd;
        settings.Skybox.SetColor(Material.TintColor, new Color(0.36f, 0.58f, 0.9f));
    }

    /// <summary>
    /// Adds the camera under the main camera tag and returns it, so a builder can still change what
    /// differs, such as the culling mask or field of view. The position has to be set before
    /// LookAt, which works out the direction from it.
    /// </summary>
    public static Camera AddMainCamera(SceneBuilder scene, Vector3 position, Vector3 lookAt)
    {
        var obj = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        obj.Transform.Position = position;
        obj.Transform.LookAt(lookAt);
        var cam = obj.AddComponent<Camera>();
        cam.FarClip = 600f;
        scene.Add(obj);
        return cam;
    }

    /// <summary>
    /// Only the rotation is set, in degrees, with a larger pitch giving a steeper sun. Everything
    /// else about the light keeps the component's defaults.
    /// </summary>
    private static void AddSun(SceneBuilder scene, float pitch, float yaw)
    {
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(pitch, yaw, 0f);
        sun.AddComponent<Light>();
        scene.Add(sun);
    }

    /// <summary>
    /// The mesh is used at its own size, unlike in Scaled. Position, renderer and static flag are
    /// in place before the object joins the scene. Leave isStatic off for parts that change, as the
    /// scrolling drum does.
    /// </summary>
    private static GameObject Part(SceneBuilder scene, string name, Mesh mesh, Material material, Vector3 position, bool isStatic = false)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = position;
        Attach(obj, mesh, material).IsStatic = isStatic;
        scene.Add(obj);
        return obj;
    }

    /// <summary>
    /// Lets many parts share one mesh by carrying the size in the transform. The parts are marked
    /// static, and nothing is returned because callers don't touch them again.
    /// </summary>
    private static void Scaled(SceneBuilder scene, Mesh unit, Material material, Vector3 position, Vector3 scale)
    {
        var obj = new GameObject("Part");
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        Attach(obj, unit, material).IsStatic = true;
        scene.Add(obj);
    }

    private static GameObject Child(GameObject parent, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        var obj = new GameObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        Attach(obj, mesh, material);
        return obj;
    }

    /// <summary>
    /// Returns the renderer and not the object, so that the caller can set the static flag in the
    /// same statement.
    /// </summary>
    private static MeshRenderer Attach(GameObject obj, Mesh mesh, Material material)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }
}
