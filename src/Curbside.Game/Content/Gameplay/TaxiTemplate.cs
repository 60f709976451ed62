using Curbside.Game.Content.Cars;
using Curbside.Game.Content.Kit;
using Curbside.Game.Content.Sounds;
using Curbside.Game.Jobs;
using Curbside.Game.Vehicle;
using Curbside.Game.View;
using Curbside.Platform.Audio;
using Curbside.Platform.Core;
using Curbside.Platform.Navigation;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;

namespace Curbside.Game.Content.Gameplay;

/// <summary>
/// The player's car template: the yellow taxi with its vehicle controller, condition, doors and seats, the body
/// collider named "PlayerCarBody" that trigger volumes test for, and the route agent that plans the minimap route.
/// </summary>
public static class TaxiTemplate
{
    public const string PlayerTag = Traffic.PlayerTracker.PlayerTag;
    public const string BodyName = "PlayerCarBody";

    // The taxi's condition as authored for play: a wreck after 100 counted contacts (0.25 health each), which is a
    // few dozen hard knocks since a car that bounces off counts two or three times; a tank that
    // lasts about eight jobs at city speeds and is low after five or six, dirt that calls for a wash after about
    // three minutes, and the city's 50 km/h limit. Top speed and tank size are each car's own (the classic cab's
    // tank is this one).
    public const float Health = 25f;
    public const float Cleanliness = 100f;
    public const float TankLitres = 60f;
    /// <summary>Litres per second at top speed; fuel burns in proportion to speed.</summary>
    public const float FuelPerSecondFlatOut = 0.35f;
    public const float SpeedLimit = 50f;
    public const float MaxWantedLevel = 2f;

    /// <summary>The template of garage car 0, the classic yellow taxi.</summary>
    public static Prefab Create(Engine engine, AudioMixer mixer) => Create(engine, mixer, PlayerCars.All[0]);

    /// <summary>The template of one garage car.</summary>
    public static Prefab Create(Engine engine, AudioMixer mixer, PlayerCarDesign design) => new("Taxi", () => Build(engine, mixer, design));

    public static GameObject Build(Engine engine, AudioMixer mixer) => Build(engine, mixer, PlayerCars.All[0]);

    public static GameObject Build(Engine engine, AudioMixer mixer, PlayerCarDesign design)
    {
        var car = CarBuilder.Build(design.Body);
        car.Tag = PlayerTag;
        var rig = car.GetComponent<CarRig>()!;
        if (rig.BodyColliderObject is { } body) body.Name = BodyName;

        var vehicle = car.AddComponent<VehicleController>();
        design.ApplyTo(vehicle);
        vehicle.FuelConsumptionRate = FuelPerSecondFlatOut;

        var doors = car.AddComponent<PlayerCarDoorManager>();
        doors.AllDoors.AddRange(rig.Doors);
        doors.AllEntrances.AddRange(rig.Entrances);
        doors.AllSeats.AddRange(rig.Seats);

        var kit = SoundKit.For(engine);
        var stats = car.AddComponent<PlayerStatController>();
        var horn = new GameObject("Horn", car).AddComponent<AudioSource>();
        horn.Clip = kit.Horn;
        horn.OutputGroup = mixer.InGame;
        stats.HornSound = horn;
        stats.Health = stats.TotalHealth = Health;
        stats.Cleanliness = stats.TotalCleanliness = Cleanliness;
        stats.OverspeedingLimit = SpeedLimit;
        stats.MaxFelony = MaxWantedLevel;
        var crash = new GameObject("CollisionSound", car).AddComponent<AudioSource>();
        crash.OutputGroup = mixer.InGame;
        crash.Clip = kit.Crashes[0];
        stats.CollisionSound = crash;
        stats.CollisionClips.AddRange(kit.Crashes);
        stats.BodyMaterial = car.Transform.FindDeep("Paint")?.GameObject.GetComponent<MeshRenderer>()?.SharedMaterial;
        car.AddComponent<RoadOffences>();
        car.AddComponent<EngineAudio>().OutputGroup = mixer.InGame;
        car.AddComponent<HeadlightBeam>();
        AddRadioAndTalk(car, kit, mixer);

        var routeObject = new GameObject("RouteAgent", car);
        var agent = routeObject.AddComponent<NavMeshAgent>();
        agent.AreaMask = NavAreas.MaskOf(NavAreas.Roads);
        // The route agent only plans: it rides with the taxi (its object is moved every frame) and never walks.
        agent.Speed = 0f;
        agent.UpdateRotation = false;
        agent.Radius = Autopilot.AutopilotDriver.RoadClearance;
        var waypoint = routeObject.AddComponent<MinimapWaypointController>();
        waypoint.agent = agent;
        var line = new GameObject("RouteLine", routeObject) { Layer = GameLayers.MinimapOnly }.AddComponent<LineRenderer>();
        line.Width = 6f;
        line.Color = new Color(0.15f, 0.75f, 1f, 1f);
        line.AlwaysOnTop = true;
        routeObject.SetActive(false);
        stats.MinimapAgent = agent;
        return car;
    }

    /// <summary>Distance within which the radio heard from outside plays at full volume (the chase camera is nearer).</summary>
    public const float ExteriorRadioReach = 8f;

    /// <summary>The radio with its inside and outside sources, and the passenger's voice with the chatter lines.</summary>
    private static void AddRadioAndTalk(GameObject car, SoundKit kit, AudioMixer mixer)
    {
        AudioSource Source(string name)
        {
            var source = new GameObject(name, car).AddComponent<AudioSource>();
            source.OutputGroup = mixer.InGame;
            return source;
        }
        var radio = car.AddComponent<Talk.VehicleRadioController>();
        radio.InteriorRadio = Source("InteriorRadio");
        radio.ExteriorRadio = Source("ExteriorRadio");
        radio.ExteriorRadio.Spatial = true;
        radio.ExteriorRadio.MinDistance = ExteriorRadioReach;
        radio.InteriorRadio.Volume = 0f;
        radio.InteriorSongs.AddRange(kit.RadioSongs);
        radio.ExteriorSongs.AddRange(kit.RadioSongsExterior);

        var talk = car.AddComponent<Talk.PlayerDialogueController>();
        talk.DialogueAS = Source("Dialogue");
        talk.MaleDialogues.AddRange(kit.Male.Chatter);
        talk.FemaleDialogues.AddRange(kit.Female.Chatter);
    }
}
