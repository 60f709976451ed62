using System.Numerics;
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
        var engine = scene.Engine;
        var level = ChallengeScene.LevelFor(engine);
        var world = CityWorld.Build(scene, level?.Seed ?? engine.Seed, level is null ? null : ChallengeScene.WorldOptions(level));
        var layout = world.Layout;
        MarkCameraBlockers(world.Map);
        Roadside.RoadsideBuilder.Build(scene, world, mixer, level?.Seed ?? engine.Seed);
        AddDaylight(world, level?.TimeOfDay ?? 0f);
        scene.Add(ResolutionOverlay());
        AddServiceMarker(world.FuelStationTrigger, "fuelstation", new Color(0.95f, 0.3f, 0.25f, 1f), "F");
        AddServiceMarker(world.CarWashTrigger, "carwash", new Color(0.2f, 0.6f, 1f, 1f), "W");

        var kit = SoundKit.For(engine);
        Police.PoliceForce.Equip(world, kit, mixer);
        ServicePoints.Build(world, kit, mixer);
        var minimapTexture = new RenderTexture(MinimapSize, MinimapSize, "Minimap");
        scene.Add(MainCamera());
        var minimap = MinimapCameraObject(minimapTexture);
        scene.Add(minimap);
        scene.Add(DrivingScreen.Build(minimapTexture, minimap.GetComponent<Camera>()).GameObject);

        var missions = new GameObject("MissionManager") { Tag = MissionManager.SceneTag };
        var mm = missions.AddComponent<MissionManager>();
        missions.AddComponent<IntroductionEvents>();
        mm.PlayerPrefabs.Add(TaxiTemplate.Create(engine, mixer));

        var spawnRoot = new GameObject("Spawnpoints", missions);
        foreach (var sp in layout.SpawnPoints)
        {
            var t = new GameObject("Spawn", spawnRoot).Transform;
            t.Position = sp.Position + new Vector3(0f, 0.1f, 0f);
            t.Rotation = MathUtil.FromEuler(0f, sp.Heading, 0f);
            mm.Spawnpoints.Add(t);
        }

        var pickups = JobPoints.BuildPickups(layout, kit, mixer);
        var dropOffs = JobPoints.BuildDropOffs(layout, kit, mixer);
        var pickupRoot = new GameObject("Pickups");
        foreach (var p in pickups) p.Transform.SetParent(pickupRoot.Transform);
        var dropRoot = new GameObject("DropOffs");
        foreach (var d in dropOffs) d.Transform.SetParent(dropRoot.Transform);
        scene.Add(pickupRoot);
        scene.Add(dropRoot);
        mm.Pickups.AddRange(pickups);
        mm.DropOff.AddRange(dropOffs);
        if (level is not null) ChallengeScene.Author(scene, missions, mm, level, layout, dropOffs, kit, mixer);

        for (int i = 0; i < 4; i++)
        {
            var marker = new GameObject($"Tutorial_{i}", missions);
            if (i == 2 && pickups.Count > 0) marker.Transform.Position = pickups[0].Transform.Position;
            if (i == 3) marker.Transform.Position = layout.FuelStation.TriggerCenter;
            mm.TutorialObjects.Add(marker);
        }
        scene.Add(missions);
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
        pc.CamOcclusion = GameLayers.Mask(GameLayers.Buildings);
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
        obj.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        obj.AddComponent<MinimapCamera>().Height = 160f;
        return obj;
    }

    /// <summary>A minimap marker on a service point; the taxi's condition pins it to the border when needed.</summary>
    private static void AddServiceMarker(GameObject? point, string tag, Color color, string glyph)
    {
        if (point is null) return;
        var marker = point.AddComponent<Curbside.Platform.UI.MinimapMarker>();
        marker.MarkerTag = tag;
        marker.IconColor = color;
        marker.Glyph = glyph;
    }

    /// <summary>The day on "Map": the sun, ambient light and sky follow its colour; fog, lamps and windows follow the hour.</summary>
    private static void AddDaylight(CityWorld world, float timeOfDay)
    {
        var day = world.Map.AddComponent<MapManager>();
        day.TimeOfDay = timeOfDay;
        day.DirectionalLight = world.Sun;
        world.Map.AddComponent<DuskLights>();
        // The sky's own blue, lit by the colour of the hour.
        RenderSettings.For(world.Map.Engine!).Skybox.SetColor(Material.SkyColor, SkyBlue);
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
        Curbside.Platform.UI.UIBuild.Place(label.GameObject, 0f, 1f, 330f, -210f, 900f, 200f);
        label.GameObject.AddComponent<DynamicResolution>().EnableText = false;
        return canvas;
    }

    /// <summary>The sky's colour under white light.</summary>
    public static readonly Color SkyBlue = new(0.46f, 0.73f, 1f);

    /// <summary>Buildings block the chase camera; everything else it may pass.</summary>
    private static void MarkCameraBlockers(GameObject root)
    {
        var buildings = root.Transform.Find("Colliders/Buildings");
        if (buildings is null) return;
        foreach (var b in buildings.Children) b.GameObject.Layer = GameLayers.Buildings;
    }
}
