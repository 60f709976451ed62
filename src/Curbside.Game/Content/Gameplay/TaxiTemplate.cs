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

    public static Prefab Create(Engine engine, AudioMixer mixer) => new("Taxi", () => Build(engine, mixer));

    public static GameObject Build(Engine engine, AudioMixer mixer)
    {
        var car = CarBuilder.BuildTaxi();
        car.Tag = PlayerTag;
        var rig = car.GetComponent<CarRig>()!;
        if (rig.BodyColliderObject is { } body) body.Name = BodyName;

        var vehicle = car.AddComponent<VehicleController>();
        vehicle.MaxSpeed = 140f;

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
        car.AddComponent<EngineAudio>().OutputGroup = mixer.InGame;
        car.AddComponent<HeadlightBeam>();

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
}
