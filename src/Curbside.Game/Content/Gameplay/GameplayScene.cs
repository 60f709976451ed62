using System.Numerics;
using Curbside.Game.Content.Cars;
using Curbside.Game.Content.World;
using Curbside.Game.Content.Sounds;
using Curbside.Game.Hud;
using Curbside.Game.Jobs;
using Curbside.Game.View;
using Curbside.Platform.Audio;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Content.Gameplay;

/// <summary>
/// Authors the driving scene "Gameplay" on the generated city: the job cycle with its spawn points, pickup and
/// drop-off points and tutorial markers, the taxi template, the main camera with the player camera, the minimap
/// camera and the driving screen.
/// </summary>
public static class GameplayScene
{
    public const int MinimapSize = 512;

    public static void Build(SceneBuilder scene, AudioMixer mixer)
    {
        foreach (var step in BuildSteps(scene, mixer)) step.Background?.GetAwaiter().GetResult();
    }

    /// <summary>
    /// The scene in steps, for the loading screen: the city (layout, navigation, meshes, traffic, people), the job
    /// points and the driving screen. Nothing of it runs before the last step, when the loader switches it in.
    /// </summary>
    public static IEnumerable<SceneLoadStep> BuildSteps(SceneBuilder scene, AudioMixer mixer)
    {
        var engine = scene.Engine;
        // Behind the menu, the game's code is compiled meanwhile, ready for the scene's first frames.
        var warmUp = scene.BuildsBehind
            ? CodeWarmUp.StartWithEngine(typeof(GameplayScene).Assembly)
            : Task.CompletedTask;
        var level = ChallengeScene.LevelFor(engine);
        CityWorld world = null!;
        var options = level is null ? null : ChallengeScene.WorldOptions(level);
        foreach (var step in CityWorld.BuildSteps(scene, level?.Seed ?? engine.Seed, options, w => world = w, 0f, 0.8f)) yield return step;
        var layout = world.Layout;
        MarkCameraBlockers(world.Map);
        foreach (var step in Roadside.RoadsideBuilder.BuildSteps(scene, world, mixer, level?.Seed ?? engine.Seed, _ => { }, 0.8f, 0.82f)) yield return step;
        // The rest is built on the main thread; each part gets a frame of its own so the window never stalls.
        AddDaylight(world, engine, level?.TimeOfDay ?? 0f);
        SetLayer(world.Traffic.Transform, GameLayers.Traffic);
        foreach (var police in world.PoliceCars) SetLayer(police.Transform, GameLayers.Traffic);
        SetLayer(world.Pedestrians.Transform, GameLayers.OffMinimap);
        if (world.Map.Transform.Find("LampPools") is { } pools) SetLayer(pools, GameLayers.OffMinimap);
        scene.Add(ResolutionOverlay());
        AddServiceMarker(world.FuelStationTrigger, "fuelstation", new Color(0.95f, 0.3f, 0.25f, 1f), "F");
        AddServiceMarker(world.CarWashTrigger, "carwash", new Color(0.2f, 0.6f, 1f, 1f), "W");

        var kit = SoundKit.For(engine);
        Police.PoliceForce.Equip(world, kit, mixer);
        ServicePoints.Build(world, kit, mixer);
        yield return SceneLoadStep.Finished("police and service points", 0.84f);
        var missions = new GameObject("MissionManager") { Tag = MissionManager.SceneTag };
        var mm = missions.AddComponent<MissionManager>();
        missions.AddComponent<IntroductionEvents>();
        // Every garage car can be driven: the template at position n is car n.
        foreach (var car in PlayerCars.All) mm.PlayerPrefabs.Add(TaxiTemplate.Create(engine, mixer, car));

        var spawnRoot = new GameObject("Spawnpoints", missions);
        foreach (var sp in layout.SpawnPoints)
        {
            var t = new GameObject("Spawn", spawnRoot).Transform;
            t.Position = sp.Position + new Vector3(0f, 0.1f, 0f);
            t.Rotation = MathUtil.FromEuler(0f, sp.Heading, 0f);
            mm.Spawnpoints.Add(t);
        }

        var pickups = JobPoints.BuildPickups(layout, kit, mixer);
        yield return SceneLoadStep.Finished("pickup points", 0.86f);
        var dropOffs = JobPoints.BuildDropOffs(layout, kit, mixer);
        yield return SceneLoadStep.Finished("drop-off points", 0.88f);
        var pickupRoot = new GameObject("Pickups");
        foreach (var p in pickups) p.Transform.SetParent(pickupRoot.Transform);
        var dropRoot = new GameObject("DropOffs");
        foreach (var d in dropOffs) d.Transform.SetParent(dropRoot.Transform);
        mm.Pickups.AddRange(pickups);
        // Offered pickups show on the minimap, the nearest pinned to its border when out of view, so a customer is easy to find.
        foreach (var p in pickups) AddServiceMarker(p, CustomerMarkerTag, new Color(0.25f, 0.85f, 0.35f, 1f), "\u2605");
        missions.AddComponent<CustomerPins>();
        mm.DropOff.AddRange(dropOffs);
        if (level is not null && ChallengeScene.Author(scene, missions, mm, level, world, dropOffs, kit, mixer) is { } levelPickup)
            AddServiceMarker(levelPickup, CustomerMarkerTag, new Color(0.25f, 0.85f, 0.35f, 1f), "\u2605");

        for (int i = 0; i < 4; i++)
        {
            var marker = new GameObject($"Tutorial_{i}", missions);
            if (i == 2 && pickups.Count > 0) marker.Transform.Position = pickups[0].Transform.Position;
            if (i == 3) marker.Transform.Position = layout.FuelStation.TriggerCenter;
            mm.TutorialObjects.Add(marker);
        }
        yield return SceneLoadStep.Finished("job points", 0.9f);

        // The driving screen paints its textures as it is built: a worker's job. The last step also waits for the
        // code warm-up, so the first frames of the scene find their code compiled.
        GameObject mainCamera = null!, minimap = null!, screen = null!;
        var painting = Task.Run(() =>
        {
            var minimapTexture = new RenderTexture(MinimapSize, MinimapSize, "Minimap");
            mainCamera = MainCamera();
            minimap = MinimapCameraObject(minimapTexture);
            screen = DrivingScreen.Build(minimapTexture, minimap.GetComponent<Camera>()).GameObject;
            screen.AddComponent<ControlsAutoHide>();
            screen.AddComponent<SteeringFeel>();
        });
        yield return new SceneLoadStep("interface", 1f, Task.WhenAll(painting, warmUp));
        foreach (var p in pickups)
            if (p.GetComponent<PickupNPC>() is { } npc)
            {
                npc.CurrMM = mm;
                npc.PlayerUI = screen;
            }
        scene.Add(mainCamera);
        scene.Add(minimap);
        scene.Add(screen);
        scene.Add(pickupRoot);
        scene.Add(dropRoot);
        scene.Add(missions);
        scene.Add(AnalyticsTriggers.Build(layout));
    }

    private static GameObject MainCamera()
    {
        var obj = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = obj.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.NearClip = 0.2f;
        cam.FarClip = 650f;
        cam.CullingMask = ~GameLayers.Mask(GameLayers.MinimapOnly);
        obj.AddComponent<AudioListener>();
        var pc = obj.AddComponent<PlayerCamera>();
        pc.DistanceAway = 4.6f;
        pc.DistanceUp = -0.5f;
        // Buildings and traffic block the chase camera's view: it stands in front of them instead.
        pc.CamOcclusion = GameLayers.Mask(GameLayers.Buildings) | GameLayers.Mask(GameLayers.Traffic);
        obj.Transform.Position = new Vector3(0f, 60f, 0f);
        return obj;
    }

    private static GameObject MinimapCameraObject(RenderTexture target)
    {
        var obj = new GameObject("MinimapCamera");
        var cam = obj.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 90f;
        cam.NearClip = 1f;
        cam.FarClip = 400f;
        cam.TargetTexture = target;
        cam.BackgroundColor = new Color(0.18f, 0.2f, 0.24f, 1f);
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.UseFog = false;
        cam.Depth = -1f;
        // The map shows streets, buildings, markers and the route: no crowd, and a new picture every fourth frame.
        cam.CullingMask = ~(GameLayers.Mask(GameLayers.OffMinimap) | GameLayers.Mask(GameLayers.Traffic) | GameLayers.Mask(GameLayers.Ragdoll));
        cam.RedrawInterval = MinimapRedrawInterval;
        // The map keeps its daylight at dusk and at night, so the streets stay readable.
        cam.OwnLight = new Color(0.8f, 0.8f, 0.8f);
        obj.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        obj.AddComponent<MinimapCamera>().Height = 160f;
        return obj;
    }

    /// <summary>A minimap marker on a service point; the taxi's condition pins it to the border when needed.</summary>
    private static Curbside.Platform.UI.MinimapMarker AddServiceMarker(GameObject? point, string tag, Color color, string glyph)
    {
        if (point is null) return new Curbside.Platform.UI.MinimapMarker();
        var marker = point.AddComponent<Curbside.Platform.UI.MinimapMarker>();
        marker.MarkerTag = tag;
        marker.IconColor = color;
        marker.Glyph = glyph;
        return marker;
    }

    /// <summary>The minimap marker tag of a waiting customer.</summary>
    public const string CustomerMarkerTag = "customer";

    /// <summary>The day on "Map": the sun, ambient light and sky follow its colour; fog, lamps and windows follow the hour.</summary>
    private static void AddDaylight(CityWorld world, Engine engine, float timeOfDay)
    {
        var day = world.Map.AddComponent<MapManager>();
        day.TimeOfDay = timeOfDay;
        day.DirectionalLight = world.Sun;
        world.Map.AddComponent<DuskLights>();
        // The sky's own blue, lit by the colour of the hour.
        // The map may still be detached here (built behind the menu): the engine comes from the scene.
        RenderSettings.For(engine).Skybox.SetColor(Material.SkyColor, SkyBlue);
    }

    /// <summary>
    /// The dynamic resolution with its overlay text in the top left corner; the text is hidden unless switched on
    /// (the tour shows it), the measuring and the resizing always run.
    /// </summary>
    private static GameObject ResolutionOverlay()
    {
        var canvas = Curbside.Platform.UI.UIBuild.Canvas("ResolutionOverlay", sortOrder: 50);
        var label = Curbside.Platform.UI.UIBuild.Label(canvas, "Text", "", 22f, Curbside.Platform.UI.TextAlign.Left, Color.White);
        label.Shadow = true;
        Curbside.Platform.UI.UIBuild.Place(label.GameObject, 0f, 1f, 40f, -320f, 900f, 200f);
        label.GameObject.AddComponent<DynamicResolution>().EnableText = false;
        return canvas;
    }

    /// <summary>The sky's colour under white light.</summary>
    public static readonly Color SkyBlue = new(0.46f, 0.73f, 1f);

    /// <summary>Frames between two pictures of the minimap; it scrolls slowly enough that nobody sees the steps.</summary>
    public const int MinimapRedrawInterval = 4;

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        foreach (var c in t.Children) SetLayer(c, layer);
    }

    /// <summary>Marks the buildings' colliders as blocking the chase camera.</summary>
    private static void MarkCameraBlockers(GameObject root)
    {
        var buildings = root.Transform.Find("Colliders/Buildings");
        if (buildings is null) return;
        foreach (var b in buildings.Children) b.GameObject.Layer = GameLayers.Buildings;
    }
}
