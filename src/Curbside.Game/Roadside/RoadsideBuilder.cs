using System.Numerics;
using Curbside.Game.Content.City;
using Curbside.Game.Content.Gameplay;
using Curbside.Game.Content.Kit;
using Curbside.Game.Content.Sounds;
using Curbside.Game.Content.World;
using Curbside.Game.Traffic;
using Curbside.Platform.Audio;
using Curbside.Platform.Core;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Rendering.Textures;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Roadside;

/// <summary>
/// Authors the street furniture of a driving scene on the generated city (under "Roadside", with its
/// <see cref="PropField"/>): bins, hydrants and benches along the kerbs, road works on the pavement fenced with
/// barrier boards and cones behind warning signs that fade in as the taxi comes near, and the ragdoll each
/// pedestrian turns into when a car hits them. People walk round the furniture on the building side.
/// </summary>
public static class RoadsideBuilder
{
    public const string RootName = "Roadside";

    /// <summary>Metres between street props along a kerb, before the jitter.</summary>
    public const float PropSpacing = 24f;

    /// <summary>Road works sites in the city.</summary>
    public const int WorksSites = 8;

    /// <summary>
    /// Street furniture is drawn only within about this distance of the camera (the whole 64-metre cell it
    /// stands in goes at once): beyond it a bin is a few pixels in the fog, and a city's worth of them costs the
    /// frame more than anything else by the kerb.
    /// </summary>
    public const float PropDrawDistance = 120f;

    /// <summary>How near the taxi must be for the works' warning signs to start showing.</summary>
    public const float WorksSignDistance = 30f;

    // Kerb-side clearances, metres: the furniture stands this far in from the kerb edge.
    private const float KerbInset = 0.45f;
    private const float BenchInset = 0.7f;
    private const float JunctionMargin = 14f;

    // Masses, kilograms: light enough to fly from a bumper, heavy enough not to float.
    private static float MassOf(PropKind kind) => kind switch
    {
        PropKind.TrafficCone => 3f,
        PropKind.Barrier => 14f,
        PropKind.Bin => 18f,
        PropKind.Bench => 45f,
        PropKind.Hydrant => 60f,
        _ => 20f,
    };

    /// <summary>Builds the roadside at once (tests, scenes built in one go).</summary>
    public static RoadsideFurniture Build(SceneBuilder scene, CityWorld world, AudioMixer? mixer, int seed)
    {
        RoadsideFurniture? built = null;
        foreach (var step in BuildSteps(scene, world, mixer, seed, f => built = f, 0f, 1f)) step.Background?.GetAwaiter().GetResult();
        return built!;
    }

    /// <summary>
    /// Builds the roadside in two steps for a scene loaded behind another: the furniture and the pedestrians'
    /// ragdolls on a worker thread (detached objects and the city's plain data only; the seeded draws in the same
    /// order as ever), then, on the main thread, the physics rule for ragdolls and the root added to the scene.
    /// The steps report fractions from <paramref name="from"/> to <paramref name="to"/>; <paramref name="built"/>
    /// gets what was built.
    /// </summary>
    public static IEnumerable<SceneLoadStep> BuildSteps(SceneBuilder scene, CityWorld world, AudioMixer? mixer, int seed,
        Action<RoadsideFurniture> built, float from, float to)
    {
        var engine = scene.Engine;
        var kit = SoundKit.Existing(engine);
        var log = engine.Log;
        var output = mixer?.InGame;
        var root = new GameObject(RootName);
        var field = root.AddComponent<PropField>();
        var props = new List<Prop>();
        var barriers = new List<Barrier>();

        yield return SceneLoadStep.InBackground("roadside props", from + (to - from) * 0.75f, () =>
        {
            // A run without a sound device has made no kit yet; it is made here, off the main thread.
            kit ??= new SoundKit(log);
            PlaceFurniture(root, world, seed, props, barriers);
            foreach (var p in world.Pedestrians.GameObject.GetComponentsInChildren<Pedestrian>()) MakeKnockable(p.GameObject, kit, output);
        });

        kit = SoundKit.Adopt(engine, kit!);
        field.Props.AddRange(props);
        // Ragdoll limbs meet the street and the cars but not each other (they overlap at the joints).
        engine.GetSystem<PhysicsWorld>().IgnoreLayerCollision(GameLayers.Ragdoll, GameLayers.Ragdoll);
        world.Pedestrians.PersonBuilt = person => MakeKnockable(person, kit, output);
        scene.Add(root);
        built(new RoadsideFurniture(root, field, props, barriers));
        yield return SceneLoadStep.Finished("roadside", to);
    }

    /// <summary>The road works, then the street props along every kerb, from one seeded sequence of draws.</summary>
    private static void PlaceFurniture(GameObject root, CityWorld world, int seed, List<Prop> props, List<Barrier> barriers)
    {
        var rng = new Random(unchecked(seed * 31 + 977));
        var taken = new List<Vector3>();
        foreach (var car in world.PoliceCars) taken.Add(car.Transform.Position);
        foreach (var (road, side, along) in ChooseWorks(world.Layout, rng))
            BuildWorks(root, world, road, side, along, props, barriers, taken);
        BuildStreetProps(root, world, rng, props, taken);
        // The field keeps props out of the physics world until the taxi comes near: they start that way, so
        // switching the scene in neither registers them nor takes them out again.
        foreach (var prop in props) StartAsleep(prop);
    }

    private static void StartAsleep(Prop prop)
    {
        if (prop.GetComponent<Rigidbody>() is { } body) body.Enabled = false;
        if (prop.GetComponent<Collider>() is { } shape) shape.Enabled = false;
    }

    /// <summary>Gives a pedestrian the ragdoll that takes their place when a car hits them.</summary>
    public static void MakeKnockable(GameObject person, SoundKit kit, AudioMixerGroup? output)
    {
        if (person.GetComponent<PedestrianCollision>() is not null) return;
        var hit = person.AddComponent<PedestrianCollision>();
        hit.Ragdoll = RagdollBuilder.TemplateFor(person, kit.BodyHits, output);
    }

    /// <summary>One loose prop standing at a place: its mesh merged with the street, a kinematic trigger box and a <see cref="Prop"/>.</summary>
    public static Prop BuildProp(PropKind kind, Vector3 position, float yawDegrees, GameObject? parent = null)
    {
        var go = PropBuilder.Build(kind);
        if (parent is not null) go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.SetPositionAndRotation(position, MathUtil.FromEuler(0f, yawDegrees, 0f));
        if (go.GetComponent<MeshRenderer>() is { } r)
        {
            r.MaxDistance = PropDrawDistance;
            r.IsStatic = true;
        }
        var size = PropBuilder.Size(kind);
        var box = go.AddComponent<BoxCollider>();
        box.Size = Vector3.Max(size, new Vector3(0.1f));
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        box.IsTrigger = true;
        box.Friction = 0.7f;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.Mass = MassOf(kind);
        rb.LinearDamping = 0.2f;
        rb.AngularDamping = 0.4f;
        rb.Interpolate = true;
        return go.AddComponent<Prop>();
    }

    // ---------------------------------------------------------------- street props

    private static void BuildStreetProps(GameObject root, CityWorld world, Random rng, List<Prop> props, List<Vector3> taken)
    {
        var layout = world.Layout;
        foreach (var road in layout.Roads)
        {
            if (road.Length < 2f * JunctionMargin + 6f) continue;
            foreach (int side in (ReadOnlySpan<int>)[1, -1])
            {
                for (float along = JunctionMargin + (float)rng.NextDouble() * PropSpacing * 0.5f; along < road.Length - JunctionMargin; along += PropSpacing * (0.75f + (float)rng.NextDouble() * 0.5f))
                {
                    double pick = rng.NextDouble();
                    var kind = pick < 0.45 ? PropKind.Bin : pick < 0.7 ? PropKind.Hydrant : PropKind.Bench;
                    float inset = kind == PropKind.Bench ? BenchInset : KerbInset;
                    var pos = road.PointAt(along, side * (road.Width * 0.5f + inset));
                    pos.Y = CityLayout.KerbHeight;
                    if (!ClearSpot(layout, pos, taken, 7f)) continue;
                    var towardRoad = -CitySides.RightOf(road.Forward) * side;
                    float yaw = kind == PropKind.Bench
                        ? CitySides.Yaw(towardRoad)
                        : (float)rng.NextDouble() * 360f;
                    props.Add(BuildProp(kind, pos, yaw, root));
                    taken.Add(pos);
                    KeepPeopleClear(world.Walk, pos, kind == PropKind.Bench ? 1.1f : 0.5f, -0.2f);
                }
            }
        }
    }

    // ---------------------------------------------------------------- road works

    private static List<(CityRoad Road, int Side, float Along)> ChooseWorks(CityLayout layout, Random rng)
    {
        var sites = new List<(CityRoad, int, float)>();
        var roads = layout.Roads.Where(r => r.Length >= 60f).ToList();
        var chosen = new List<Vector3>();
        for (int attempt = 0; attempt < roads.Count * 4 && sites.Count < WorksSites; attempt++)
        {
            var road = roads[rng.Next(roads.Count)];
            int side = rng.Next(2) == 0 ? 1 : -1;
            float along = road.Length * (0.35f + (float)rng.NextDouble() * 0.3f);
            var pos = road.PointAt(along, side * (road.Width * 0.5f + 1f));
            bool near = false;
            foreach (var c in chosen)
                if (Flat(c - pos) < 90f) { near = true; break; }
            if (near || !ClearSpot(layout, pos, chosen, 12f, siteHalfLength: 6f)) continue;
            chosen.Add(pos);
            sites.Add((road, side, along));
        }
        return sites;
    }

    /// <summary>
    /// A works site on the pavement beside the kerb: a barrier board at each end, a row of cones along the kerb,
    /// and a warning sign at each end facing the traffic, fading with the taxi's distance.
    /// </summary>
    private static void BuildWorks(GameObject root, CityWorld world, CityRoad road, int side, float along, List<Prop> props, List<Barrier> barriers, List<Vector3> taken)
    {
        const float halfLength = 3.2f;
        float kerb = road.Width * 0.5f;
        var site = new GameObject("Works", root);
        var centre = road.PointAt(along, side * (kerb + 1f));
        centre.Y = CityLayout.KerbHeight;
        site.Transform.Position = centre;
        float roadYaw = CitySides.Yaw(road.Forward);

        foreach (int end in (ReadOnlySpan<int>)[-1, 1])
        {
            var pos = road.PointAt(along + end * halfLength, side * (kerb + 1f));
            pos.Y = CityLayout.KerbHeight;
            props.Add(BuildProp(PropKind.Barrier, pos, roadYaw, site));
        }
        for (float a = -halfLength + 0.8f; a <= halfLength - 0.8f + 1e-3f; a += 1.1f)
        {
            var pos = road.PointAt(along + a, side * (kerb + 0.35f));
            pos.Y = CityLayout.KerbHeight;
            props.Add(BuildProp(PropKind.TrafficCone, pos, 0f, site));
        }
        // A dug-up patch of pavement inside the fence.
        var patch = new GameObject("Dig", site);
        patch.Transform.SetPositionAndRotation(centre + new Vector3(0f, 0.01f, 0f), MathUtil.FromEuler(0f, roadYaw + 90f, 0f));
        var dig = patch.AddComponent<MeshRenderer>();
        dig.Mesh = DigMesh;
        dig.Material = KitMaterials.VertexColored;
        dig.MaxDistance = PropDrawDistance;
        dig.IsStatic = true;

        var barrier = site.AddComponent<Barrier>();
        barrier.MaxDistance = WorksSignDistance;
        foreach (int end in (ReadOnlySpan<int>)[-1, 1])
        {
            var signObj = new GameObject("WarningSign", site);
            var pos = road.PointAt(along + end * (halfLength + 0.6f), side * (kerb + 0.5f));
            pos.Y = CityLayout.KerbHeight;
            // The sign's face looks along the road at the traffic coming towards the works.
            signObj.Transform.SetPositionAndRotation(pos, MathUtil.FromEuler(0f, roadYaw + (end < 0 ? 180f : 0f), 0f));
            var sprite = signObj.AddComponent<SpriteRenderer>();
            sprite.Sprite = WarningTexture;
            sprite.Size = new Vector2(0.8f, 0.8f);
            sprite.Offset = new Vector3(0f, 1.25f, 0f);
            sprite.Color = Color.White with { A = 0f };
            barrier.AllBarrierItems.Add(sprite);
        }
        barriers.Add(barrier);
        taken.Add(centre);
        KeepPeopleClear(world.Walk, centre, halfLength + 0.8f, 0.75f);
    }

    private static readonly Lazy<Texture2D> WarningSign = new(() => ProceduralTextures.Sign(SignKind.Warning, 64));
    private static Texture2D WarningTexture => WarningSign.Value;

    private static readonly Lazy<Mesh> Dig = new(() => new Curbside.Platform.Rendering.Meshes.MeshBuilder()
        .AddBox(new Vector3(0f, 0.02f, 0f), new Vector3(4.6f, 0.04f, 1.1f), new Color(0.36f, 0.27f, 0.18f))
        .AddBox(new Vector3(-1.1f, 0.08f, 0.1f), new Vector3(0.9f, 0.12f, 0.6f), new Color(0.42f, 0.32f, 0.22f))
        .ToMesh("Works_Dig"));
    private static Mesh DigMesh => Dig.Value;

    // ---------------------------------------------------------------- helpers

    /// <summary>Pedestrians keep to the building side of the pavement past a piece of furniture.</summary>
    private static void KeepPeopleClear(WalkNetwork walk, Vector3 pos, float halfLength, float minOffset)
    {
        int e = walk.NearestEdge(pos, out float fromA);
        if (e >= 0) walk.AddKeepClear(e, fromA - halfLength, fromA + halfLength, minOffset);
    }

    private static bool ClearSpot(CityLayout layout, Vector3 pos, List<Vector3> taken, float spacing, float siteHalfLength = 0f)
    {
        float pad = siteHalfLength;
        foreach (var l in layout.StreetLights)
            if (Flat(l.Position - pos) < 2.5f + pad) return false;
        foreach (var t in layout.Trees)
            if (Flat(t.Position - pos) < 2.5f + pad) return false;
        foreach (var p in layout.PickupPlaces)
            if (Flat(p.Position - pos) < 12f + pad) return false;
        foreach (var p in layout.DropOffPlaces)
            if (Flat(p.Position - pos) < 12f + pad) return false;
        foreach (var lot in layout.ServiceLots)
            if (lot.Rect.Contains(pos.X, pos.Z, 6f + pad)) return false;
        foreach (var q in taken)
            if (Flat(q - pos) < spacing + pad) return false;
        return true;
    }

    private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);
}
