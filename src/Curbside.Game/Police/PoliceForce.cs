using Curbside.Game.Content.Sounds;
using Curbside.Game.Content.World;
using Curbside.Platform.Audio;
using Curbside.Platform.Navigation;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;

namespace Curbside.Game.Police;

/// <summary>
/// Authors the driving scene's police: each parked police car gets its pursuit planner (<see cref="AIController"/>,
/// on the "Roads" area), its driver, its siren and beacons, and the "Police" root gets the dispatch that sends them
/// after the taxi when the wanted level rises.
/// </summary>
public static class PoliceForce
{
    /// <summary>Distance from the taxi beyond which a pursuing car gives up and switches itself off, metres.</summary>
    public const float EscapeDistance = 260f;

    /// <summary>The planning object's speed, m/s: a little above the cars' top pursuit speed, so it stays ahead.</summary>
    public const float PlannerSpeed = 27f;

    /// <summary>How far the planning object leads the car at most, metres.</summary>
    public const float PlannerLead = 16f;

    /// <summary>Clearance the plan keeps from kerbs and corners, metres (a car is no pedestrian).</summary>
    public const float PlannerClearance = 2.6f;

    public static PoliceDispatch Equip(CityWorld world, SoundKit kit, AudioMixer? mixer)
    {
        var root = world.PoliceCars.Count > 0 ? world.PoliceCars[0].Transform.Parent?.GameObject : null;
        root ??= new GameObject(CityWorld.PoliceRootName);
        var dispatch = root.AddComponent<PoliceDispatch>();
        dispatch.Network = world.Network;
        foreach (var car in world.PoliceCars) dispatch.Cars.Add(Equip(car, kit, mixer?.InGame));
        return dispatch;
    }

    public static AIController Equip(GameObject car, SoundKit kit, AudioMixerGroup? output)
    {
        var vehicle = car.GetComponent<VehicleController>() ?? car.AddComponent<VehicleController>();
        vehicle.MaxSpeed = 130f;
        var ai = car.AddComponent<AIController>();
        ai.ShouldDisableAtDistance = true;
        ai.DisableDistance = EscapeDistance;
        ai.Speed = PlannerSpeed;
        ai.Acceleration = 14f;
        ai.AngularSpeed = 360f;
        ai.Radius = PlannerClearance;
        ai.Height = 1.6f;
        ai.NavMeshAgentBreakDistance = PlannerLead;
        ai.AreaMask = NavAreas.MaskOf(NavAreas.Roads);
        car.AddComponent<PoliceDriver>();
        var siren = new GameObject("Siren", car).AddComponent<AudioSource>();
        siren.Clip = kit.PoliceSiren;
        siren.Loop = true;
        siren.Spatial = true;
        siren.UseGameTime = true;
        siren.Volume = 0.8f;
        siren.OutputGroup = output;
        car.AddComponent<PoliceLights>().Siren = siren;
        return ai;
    }
}
