/*
 * Fills a scene with a lit showroom, a turntable of garage cars, a camera and the menu canvas.
 * Build works from the surroundings inwards: render settings and light, the static room, the
 * turntable with its cars, then the camera. The canvas comes last because the menu must be handed
 * the turntable and the finished car list. BuildGarageCar makes one car with its menu figures, and
 * AddPart adds one fixed piece of the room.
 */
using System.Numerics;
using Curbside.Game.Content.Cars;
using Curbside.Game.Content.Kit;
using Curbside.Game.Core;
using Curbside.Game.Menus;
using Curbside.Platform.Audio;
using Curbside.Platform.Core;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Rendering.Meshes;
using Curbside.Platform.Rendering.Textures;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;
using Curbside.Platform.Vehicles;

namespace Curbside.Game.Content.MainMenu;

/// <summary>
/// Authors the scene "MainMenu": a showroom with the turntable (<see cref="MainMenuManager.CarBase"/>) carrying every
/// garage car (a <see cref="CarItem"/> and a parked vehicle controller each, only the authored first car shown), the
/// camera that frames the car on the right of the view, and the menu's interface.
/// </summary>
public static class MainMenuScene
{
    public const string TurntableName = "CarBase";

    /// <summary>The car the garage opens on, each time the menu is loaded.</summary>
    public const int AuthoredCar = 0;

    public static void Build(SceneBuilder scene)
    {
        var settings = scene.Engine.GetSystem<RenderSettings>();
        settings.AmbientSkyColor = new Color(0.62f, 0.64f, 0.7f);
        // Fog and sky share one colour, so distant surfaces fade into the background. The
        // turntable's centre is about 11 units from the camera, nearer than the fog's start, while
        // the back wall at about 22 is partly fogged.
        settings.Fog = true;
        settings.FogColor = new Color(0.1f, 0.11f, 0.14f);
        settings.FogStart = 14f;
        settings.FogEnd = 40f;
        settings.Skybox.SetColor(Material.TintColor, new Color(0.1f, 0.11f, 0.14f));

        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(55f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 1.05f;
        scene.Add(sun);

        var floorMat = new Material("ShowroomFloor", Color.White) { MainTex = ProceduralTextures.Checker(64, 8, new Color(0.27f, 0.28f, 0.31f), new Color(0.22f, 0.23f, 0.26f)) };
        // The box is centred 0.05 below zero and is 0.1 thick, which puts the floor's surface at y
        // 0. At 0.25 per metre the checker texture repeats 15 times across the 60 metres.
        AddPart(scene, "Floor", new MeshBuilder().AddBox(new Vector3(0f, -0.05f, 0f), new Vector3(60f, 0.1f, 60f), uvPerMetre: 0.25f).ToMesh("Floor"), floorMat);
        var wall = new Material("ShowroomWall", new Color(0.16f, 0.17f, 0.2f));
        AddPart(scene, "BackWall", new MeshBuilder().AddBox(new Vector3(0f, 5f, 12f), new Vector3(60f, 10f, 0.4f)).ToMesh("Wall"), wall);
        var stripe = new Material("ShowroomStripe", CarBuilder.TaxiYellow, MaterialKind.Unlit);
        // The wall's front face is at z 11.8 and the stripe spans 11.725 to 11.775, so it stands
        // just clear of the wall.
        AddPart(scene, "Stripe", new MeshBuilder().AddBox(new Vector3(0f, 2.6f, 11.75f), new Vector3(60f, 0.35f, 0.05f)).ToMesh("Stripe"), stripe);

        var turntable = new GameObject(TurntableName);
        var ring = new MeshBuilder().AddCylinder(new Vector3(0f, 0.12f, 0f), 3.4f, 0.24f, MeshAxis.Y, 48).ToMesh("Turntable");
        // Set up by hand instead of through AddPart, which would mark it static, although this
        // object has to turn.
        var table = turntable.AddComponent<MeshRenderer>();
        table.Mesh = ring;
        table.Material = new Material("Turntable", new Color(0.55f, 0.56f, 0.6f)) { Glossiness = 0.6f };

        var items = new List<CarItem>();
        // The id is both the index in PlayerCars.All and the position in the list, so AllCars[id]
        // is the car with that id.
        for (int id = 0; id < PlayerCars.Count; id++)
        {
            var car = BuildGarageCar(PlayerCars.All[id], id);
            car.Transform.SetParent(turntable.Transform, worldPositionStays: false);
            // The turntable is 0.24 high and stands on the floor, so this rests the car on its
            // top.
            car.Transform.LocalPosition = new Vector3(0f, 0.24f, 0f);
            // All cars share one spot, so just one may be active at a time.
            car.SetActive(id == AuthoredCar);
            items.Add(car.GetComponent<CarItem>()!);
        }
        // Turned after the cars are attached, so they turn with it and the first view shows the
        // car at an angle.
        turntable.Transform.EulerAngles = new Vector3(0f, 235f, 0f);
        scene.Add(turntable);

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 42f;
        cam.NearClip = 0.2f;
        cam.FarClip = 120f;
        camera.AddComponent<AudioListener>();
        camera.Transform.Position = new Vector3(-4.1f, 2.1f, -10.2f);
        // Aims to the left of the turntable, which moves the car to the right of the view and
        // leaves room for the menu.
        camera.Transform.LookAt(new Vector3(-2.9f, 0.85f, 0f));
        scene.Add(camera);

        var root = UIBuild.Canvas(MainMenuCanvas.CanvasName);
        // Falls back to 30 levels when no GameManager exists, as when this scene is built on its
        // own.
        var menu = MainMenuCanvas.Build(root, GameManager.instance?.TotalLevels ?? 30);
        menu.CarBase = turntable;
        menu.AllCars.AddRange(items);
        // Must name the car left active above, or the menu and the turntable would disagree.
        menu.CurrentCar = AuthoredCar;
        scene.Add(root);
    }

    /// <summary>A garage car: the driving scene's model of that car, parked (its body moves only with the turntable).</summary>
    private static GameObject BuildGarageCar(PlayerCarDesign design, int id)
    {
        // The with expression copies the body description, so the shared design keeps its own
        // name.
        var car = CarBuilder.Build(design.Body with { Name = "GarageCar_" + id });
        // Kinematic, so gravity and collisions do not move the car off the turntable.
        car.AddComponent<Rigidbody>().IsKinematic = true;
        design.ApplyTo(car.AddComponent<VehicleController>());
        var item = car.AddComponent<CarItem>();
        item.ID = id;
        item.Name = design.Name;
        item.Speed = design.SpeedStat;
        item.Power = design.PowerStat;
        item.Handling = design.HandlingStat;
        item.FuelCapacity = design.FuelCapacityStat;
        return car;
    }

    /// <summary>
    /// The piece's position is already in its mesh, so the object itself stays at the origin.
    /// </summary>
    private static void AddPart(SceneBuilder scene, string name, Mesh mesh, Material material)
    {
        var obj = new GameObject(name);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.IsStatic = true;
        scene.Add(obj);
    }
}
