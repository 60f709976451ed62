using System.Numerics;
using Curbside.Game.Autopilot;
using Curbside.Game.Content.City;
using Curbside.Game.Content.Kit;
using Curbside.Game.Hud;
using Curbside.Game.Jobs;
using Curbside.Game.Vehicle;
using Curbside.Game.View;
using Curbside.Platform.Core;
using Curbside.Platform.Input;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;

namespace Curbside.Desktop.Tour;

/// <summary>
/// The stakes of the road, in the driving scene the driving stops left open: fuel running low with the station's
/// introduction and its marker pinned to the minimap, the fuel station's panel and the pump filling the tank, a
/// dirty cab beside a clean one, the car wash with its jets, the wanted-level alert, the crash panel and the revive,
/// and the pause panel. The driver bot is sent home first so the steps below move the taxi themselves.
/// </summary>
public static class StakesTour
{
    private const float DriveInThrottle = 0.45f;
    private const float MorningHour = 0.05f;

    /// <summary>The tour's own pad: a touch of throttle rolls the taxi into a lot, as a driver would.</summary>
    private static readonly SimulatedInput Pedals = new();

    private static CityLayout? _layout;
    private static GameObject? _cleanCab;

    public static IEnumerable<TourStop> Stops()
    {
        yield return new TourStop("stakes-fuel-station-intro", c =>
        {
            // The bot goes, and with it whatever its pedals and wheel held.
            if (c.Engine.FindObjectOfType<AutopilotDriver>() is { } bot) c.Engine.Destroy(bot.GameObject);
            c.Engine.GetSystem<InputState>().Source = Pedals;
            // Morning light, so paint and dirt read as they would by day.
            if (c.Engine.Find("Map")?.GetComponent<MapManager>() is { } day) day.TimeOfDay = MorningHour;
            if (Ui(c)?.ContractCompleted is { ActiveSelf: true } panel) panel.GetComponent<ContractCompleted>()?.Continue();
            // Far from the station, so its marker has to sit on the minimap's border.
            var fuel = Layout(c).FuelStation.TriggerCenter;
            if (Missions(c) is { Player: { } taxi } mm && mm.Spawnpoints.Count > 0)
            {
                var far = mm.Spawnpoints.OrderByDescending(p => Vector3.Distance(p.Position, fuel)).First();
                PlayerStatController.PlaceAt(taxi.GameObject, far.Position, far.Rotation);
                taxi.GameObject.GetComponent<PlayerStatController>()?.MinimapAgent?.Warp(far.Position);
            }
            if (Car(c) is { } car) car.FuelLevel = car.FuelCapacity * 0.25f;
        }, 45, c => c.Engine.Find("CutsceneBox(Clone)") is not null);
        yield return new TourStop("stakes-low-fuel-marker", _ => { }, 40, c => Ui(c) is { IsBraking: false });
        yield return new TourStop("stakes-fuel-station-panel", c => DriveInto(c, Layout(c).FuelStation), 25,
            c => Ui(c)?.FuelRefillMenu_FS?.ActiveInHierarchy == true);
        yield return new TourStop("stakes-fuel-pump-filling", c =>
        {
            Pedals.SetAxis(PadAxis.RightTrigger, 0f);
            Ui(c)?.FuelRefillMenu_FS?.GetComponent<FuelRefillMenu>()?.RefillOnFuelStation();
        }, 1, c => Ui(c) is { IsBraking: true } && Car(c) is { } car && car.FuelLevel >= car.FuelCapacity * 0.6f);
        yield return new TourStop("stakes-dirty-cab-beside-clean", c =>
        {
            if (Stats(c) is not { } stats || Missions(c)?.Player is not { } taxi) return;
            stats.Cleanliness = 0.5f;
            // A clean cab of the same paint parked alongside, and the camera stepped back to see both.
            _cleanCab = CarBuilder.BuildTaxi();
            _cleanCab.Transform.SetPositionAndRotation(taxi.Position + taxi.Right * 3.2f, taxi.Rotation);
            c.Engine.Spawn(_cleanCab);
            if (Camera(c) is { } cam) cam.Enabled = false;
            c.PlaceMainCamera(taxi.Position + taxi.Right * 1.6f + taxi.Forward * 7.5f + new Vector3(0f, 2.2f, 0f),
                taxi.Position + taxi.Right * 1.6f + new Vector3(0f, 0.6f, 0f), 50f);
        }, 20, c => Ui(c) is { IsBraking: false } && Car(c) is { } car && car.FuelLevel >= car.FuelCapacity);
        yield return new TourStop("stakes-car-wash-panel", c =>
        {
            if (_cleanCab is not null) c.Engine.Destroy(_cleanCab);
            if (Camera(c) is { } cam) cam.Enabled = true;
            DriveInto(c, Layout(c).CarWash);
        }, 25, c => Ui(c)?.CarWashMenu?.ActiveInHierarchy == true);
        yield return new TourStop("stakes-car-wash-jets", c =>
        {
            Pedals.SetAxis(PadAxis.RightTrigger, 0f);
            Ui(c)?.CarWashMenu?.GetComponent<CarWashMenu>()?.CleanCar();
        }, 1, c => Stats(c) is { Cleanliness: > 40f } && Ui(c) is { IsBraking: true });
        yield return new TourStop("stakes-car-washed", _ => { }, 10, c => Ui(c) is { IsBraking: false });
        yield return new TourStop("stakes-wanted-level", c =>
        {
            if (Stats(c) is not { } stats) return;
            // From a clean record, whatever the bot's driving earlier did.
            stats.CurrentFelony = 0f;
            stats.AddFelony(1f);
        }, 40);
        yield return new TourStop("stakes-crash-panel", c => Stats(c)?.Wreck(), 40);
        yield return new TourStop("stakes-revived-at-spawn", c => Ui(c)?.ReviveWithCash(), 20, c =>
            Missions(c) is { Player: { } taxi } mm && mm.Spawnpoints.Any(p => Vector3.Distance(taxi.Position, p.Position) < 1.5f)
            && Ui(c)?.Fader is { Color.A: < 0.01f });
        yield return new TourStop("stakes-pause-panel", c => Ui(c)?.OpenPauseMenu(), 30);
        // Resumed, so the clock runs again for the stops that follow.
        yield return new TourStop("stakes-resumed", c => Ui(c)?.ClosePauseMenu(), 10);
    }

    /// <summary>Puts the taxi on the road in front of a service lot and drives it in on a light throttle.</summary>
    private static void DriveInto(TourContext c, ServiceLot lot)
    {
        if (Missions(c)?.Player is not { } taxi) return;
        var heading = MathUtil.FromEuler(0f, lot.DriveInHeading, 0f);
        PlayerStatController.PlaceAt(taxi.GameObject, lot.Entrance + new Vector3(0f, 0.15f, 0f), heading);
        taxi.GameObject.GetComponent<PlayerStatController>()?.MinimapAgent?.Warp(lot.Entrance);
        Pedals.SetAxis(PadAxis.RightTrigger, DriveInThrottle);
    }

    private static CityLayout Layout(TourContext c) => _layout ??= CityGenerator.Generate(c.Engine.Seed);

    private static PlayerUI? Ui(TourContext c) => c.Engine.Find(PlayerUI.ObjectName)?.GetComponent<PlayerUI>();

    private static MissionManager? Missions(TourContext c) => c.Engine.FindWithTag(MissionManager.SceneTag)?.GetComponent<MissionManager>();

    private static PlayerStatController? Stats(TourContext c) => Missions(c)?.Player?.GameObject.GetComponent<PlayerStatController>();

    private static VehicleController? Car(TourContext c) => Missions(c)?.Player?.GameObject.GetComponent<VehicleController>();

    private static PlayerCamera? Camera(TourContext c) => c.Engine.FindWithTag(Platform.Rendering.Camera.MainCameraTag)?.GetComponent<PlayerCamera>();
}
