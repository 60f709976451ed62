using System.Numerics;
using Curbside.Game.Content.City;
using Curbside.Game.Content.Kit;
using Curbside.Game.Traffic;
using Curbside.Platform.Core;
using Curbside.Platform.Navigation;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Content.World;

/// <summary>
/// The living city of a driving scene: the map from the seeded generator (under "Map"), the traffic ("Traffic",
/// with its <see cref="TrafficManager"/>), the pedestrians ("Pedestrians", with its <see cref="PedestrianManager"/>),
/// police cars parked on the pavement ("Police", ray-cast cars held by their handbrakes), the sun and the sky and fog. <see cref="Build"/> returns the
/// handles a scene needs: the layout, the player's start, spawn points, pickup and drop-off places and the service
/// point triggers.
/// </summary>
public sealed class CityWorld
{
    public const string TrafficRootName = "Traffic";
    public const string PedestriansRootName = "Pedestrians";
    public const string PoliceRootName = "Police";
    public const string PoliceTag = "Police";

    private CityWorld() { }

    public required CityLayout Layout { get; init; }
    public required NavMesh NavMesh { get; init; }
    public required GameObject Map { get; init; }
    public required TrafficNetwork Network { get; init; }
    public required WalkNetwork Walk { get; init; }
    public required RightOfWay Rules { get; init; }
    public required TrafficManager Traffic { get; init; }
    public required PedestrianManager Pedestrians { get; init; }
    public required IReadOnlyList<GameObject> PoliceCars { get; init; }
    public required Light Sun { get; init; }

    public Vector3 PlayerStartPosition { get; init; }
    /// <summary>Yaw in degrees.</summary>
    public float PlayerStartHeading { get; init; }

    public required IReadOnlyList<Transform> SpawnPoints { get; init; }
    public required IReadOnlyList<Transform> PickupPlaces { get; init; }
    public required IReadOnlyList<Transform> DropOffPlaces { get; init; }
    public GameObject? FuelStationTrigger { get; init; }
    public GameObject? CarWashTrigger { get; init; }

    /// <summary>Builds the city for <paramref name="seed"/> into the scene.</summary>
    public static CityWorld Build(SceneBuilder scene, int seed, CityWorldOptions? options = null)
    {
        CityWorld? world = null;
        foreach (var step in BuildSteps(scene, seed, options, w => world = w, 0f, 1f)) step.Background?.GetAwaiter().GetResult();
        return world!;
    }

    /// <summary>
    /// Builds the city in steps for a scene loaded behind another: the layout, the navigation mesh and the city's
    /// meshes on a worker thread (plain data and detached objects only), then the traffic and the people. The steps
    /// report fractions from <paramref name="from"/> to <paramref name="to"/>; <paramref name="built"/> gets the city.
    /// </summary>
    public static IEnumerable<SceneLoadStep> BuildSteps(SceneBuilder scene, int seed, CityWorldOptions? options, Action<CityWorld> built, float from, float to)
    {
        options ??= new CityWorldOptions();
        float At(float f) => from + (to - from) * f;
        CityLayout layout = null!;
        NavMesh navMesh = null!;
        CityBuildResult city = null!;
        yield return SceneLoadStep.InBackground("city layout", At(0.3f), () => layout = CityGenerator.Generate(seed));
        yield return SceneLoadStep.InBackground("navigation", At(0.5f), () => navMesh = CityNavigation.BuildNavMesh(layout));
        yield return SceneLoadStep.InBackground("city", At(0.75f), () => city = CityBuilder.Build(layout, navMesh));
        foreach (var step in Populate(scene, seed, options, layout, city, built, At(0.75f), to)) yield return step;
    }

    private static IEnumerable<SceneLoadStep> Populate(SceneBuilder scene, int seed, CityWorldOptions options, CityLayout layout, CityBuildResult built,
        Action<CityWorld> done, float from, float to)
    {
        var rng = new Random(unchecked(seed * 7919 + 17));

        Vector3 start;
        float heading;
        if (options.PlayerStart is { } ps)
        {
            start = ps;
            heading = 0f;
        }
        else if (layout.SpawnPoints.Count > 0)
        {
            start = layout.SpawnPoints[0].Position;
            heading = layout.SpawnPoints[0].Heading;
        }
        else
        {
            start = Vector3.Zero;
            heading = 0f;
        }

        // Traffic and people are plain data and detached objects too: built on the worker, in the seed's order.
        TrafficNetwork network = null!;
        WalkNetwork walk = null!;
        RightOfWay rules = null!;
        GameObject police = null!, trafficRoot = null!;
        List<GameObject> policeCars = null!;
        TrafficManager traffic = null!;
        yield return SceneLoadStep.InBackground("traffic", from + (to - from) * 0.5f, () =>
        {
            network = new TrafficNetwork(layout);
            walk = new WalkNetwork(layout);
            rules = new RightOfWay(network);

            police = new GameObject(PoliceRootName);
            policeCars = ParkPolice(police, layout, walk, options.PoliceCars, rng, start);

            trafficRoot = new GameObject(TrafficRootName);
            traffic = trafficRoot.AddComponent<TrafficManager>();
            traffic.Network = network;
            traffic.Rules = rules;
            traffic.Seed = rng.Next();
            if (!options.KeepLifeNearPlayer) traffic.RecycleDistance = 0f;
            TrafficManager.BuildCars(trafficRoot, network, options.TrafficCars, rng, start);
        });

        GameObject peopleRoot = null!;
        PedestrianManager people = null!;
        yield return SceneLoadStep.InBackground("people", to, () =>
        {
            peopleRoot = new GameObject(PedestriansRootName);
            people = peopleRoot.AddComponent<PedestrianManager>();
            people.Walk = walk;
            people.Rules = rules;
            people.Seed = rng.Next();
            if (!options.KeepLifeNearPlayer) people.RecycleDistance = 0f;
            PedestrianManager.BuildPeople(peopleRoot, walk, options.Pedestrians, rng, start);
        });

        ApplyLook(scene.Engine.GetSystem<RenderSettings>());
        // The simulation's share of a frame, reported as one figure.
        scene.Engine.Profiler.DefineSum("Simulation", "Physics", "Navigation", "Traffic", "Pedestrians", "Police", "Roadside");
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(52f, 35f, 0f);
        var light = sun.AddComponent<Light>();

        scene.Add(built.Root);
        scene.Add(sun);
        scene.Add(police);
        scene.Add(trafficRoot);
        scene.Add(peopleRoot);

        var map = built.Root.Transform;
        done(new CityWorld
        {
            Layout = layout,
            NavMesh = built.NavMesh,
            Map = built.Root,
            Network = network,
            Walk = walk,
            Rules = rules,
            Traffic = traffic,
            Pedestrians = people,
            PoliceCars = policeCars,
            Sun = light,
            PlayerStartPosition = start,
            PlayerStartHeading = heading,
            SpawnPoints = ChildrenOf(map.Find("SpawnPoints")),
            PickupPlaces = ChildrenOf(map.Find("PickupPlaces")),
            DropOffPlaces = ChildrenOf(map.Find("DropOffPlaces")),
            FuelStationTrigger = map.FindDeep("FuelStation_Trigger")?.GameObject,
            CarWashTrigger = map.FindDeep("CarWash_Trigger")?.GameObject,
        });
    }

    /// <summary>Daylight sky, ambient light and distance fog for the city.</summary>
    public static void ApplyLook(RenderSettings settings)
    {
        settings.AmbientSkyColor = new Color(0.6f, 0.66f, 0.76f);
        settings.Fog = true;
        settings.FogColor = new Color(0.74f, 0.8f, 0.87f);
        settings.FogStart = 110f;
        settings.FogEnd = 420f;
        settings.Skybox.SetColor(Material.TintColor, new Color(0.38f, 0.6f, 0.92f));
    }

    private static List<Transform> ChildrenOf(Transform? parent)
    {
        var list = new List<Transform>();
        if (parent is null) return list;
        foreach (var c in parent.Children) list.Add(c);
        return list;
    }

    // ---------------------------------------------------------------- police

    /// <summary>
    /// Parks police cars up on the pavement beside the kerb, away from junctions, street lights, service lots and the
    /// places where clients wait, spread over the city with the first one near the start. Pedestrians keep to the
    /// building side of the pavement as they pass.
    /// </summary>
    private static List<GameObject> ParkPolice(GameObject parent, CityLayout layout, WalkNetwork walk, int count, Random rng, Vector3 start)
    {
        var cars = new List<GameObject>();
        if (count <= 0) return cars;
        var candidates = new List<(Vector3 Pos, float Yaw)>();
        foreach (var road in layout.Roads)
        {
            if (road.Length < 50f) continue;
            foreach (int side in (ReadOnlySpan<int>)[1, -1])
                foreach (float t in (ReadOnlySpan<float>)[0.38f, 0.62f])
                {
                    float along = road.Length * t;
                    var pos = road.PointAt(along, side * (road.Width * 0.5f + 1.0f));
                    pos.Y = CityLayout.KerbHeight;
                    if (!ClearSpot(layout, pos)) continue;
                    var dir = road.Forward * side;
                    candidates.Add((pos, MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg));
                }
        }
        if (candidates.Count == 0) return cars;

        var chosen = new List<(Vector3 Pos, float Yaw)>();
        // The first one within sight of the start, the rest far apart.
        var near = candidates.Where(c => Flat(c.Pos - start) is > 30f and < 160f).ToList();
        chosen.Add(near.Count > 0 ? near[rng.Next(near.Count)] : candidates[rng.Next(candidates.Count)]);
        while (chosen.Count < count)
        {
            (Vector3 Pos, float Yaw) best = default;
            float bestD = -1f;
            foreach (var c in candidates)
            {
                float d = chosen.Min(x => Flat(x.Pos - c.Pos));
                if (d > bestD) { bestD = d; best = c; }
            }
            if (bestD < 20f) break;
            chosen.Add(best);
        }

        for (int k = 0; k < chosen.Count; k++)
        {
            var (pos, yaw) = chosen[k];
            var car = CarBuilder.Build(new CarOptions { Style = CarStyle.Police, Name = $"PoliceCar_{k:00}" });
            car.Tag = PoliceTag;
            car.Transform.SetParent(parent.Transform, worldPositionStays: false);
            car.Transform.SetPositionAndRotation(pos, MathUtil.FromEuler(0f, yaw, 0f));
            var rig = car.GetComponent<Platform.Vehicles.CarRig>();
            if (rig?.BodyColliderObject is { } body) body.Tag = PoliceTag;
            // A real car on its wheels (the controller gives it its body box); it stands until something drives it.
            car.AddComponent<Platform.Vehicles.VehicleController>().Handbrake = 1f;
            cars.Add(car);

            int e = walk.NearestEdge(pos, out float fromA);
            if (e >= 0)
            {
                float half = (rig?.BodySize.Z ?? 4.5f) * 0.5f + 0.8f;
                // The car's inner side lies 1.9 m from the kerb, 0.4 m inside the pavement's middle line.
                walk.AddKeepClear(e, fromA - half, fromA + half, 0.75f);
            }
        }
        return cars;
    }

    private static bool ClearSpot(CityLayout layout, Vector3 pos)
    {
        foreach (var l in layout.StreetLights)
            if (Flat(l.Position - pos) < 4.5f) return false;
        foreach (var p in layout.PickupPlaces)
            if (Flat(p.Position - pos) < 12f) return false;
        foreach (var p in layout.DropOffPlaces)
            if (Flat(p.Position - pos) < 12f) return false;
        foreach (var lot in layout.ServiceLots)
            if (lot.Rect.Contains(pos.X, pos.Z, 8f)) return false;
        foreach (var t in layout.Trees)
            if (Flat(t.Position - pos) < 3.5f) return false;
        return true;
    }

    private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);
}
