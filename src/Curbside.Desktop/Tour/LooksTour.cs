using System.Numerics;
using Curbside.Game.Content;
using Curbside.Game.Content.World;
using Curbside.Game.Hud;
using Curbside.Game.View;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;

namespace Curbside.Desktop.Tour;

/// <summary>
/// The city's look in the driving scene: a sunny street, cars and people standing in their shadows, customers
/// waiting on the minimap, the dynamic resolution's overlay, then dusk with the lamps coming on and night with
/// lamps, windows and headlights lit.
/// </summary>
public static class LooksTour
{
    public static IEnumerable<TourStop> Stops()
    {
        yield return new TourStop("looks-day-street", c => c.Engine.Scenes.LoadScene(SceneNames.Gameplay), 260,
            c => ChooseControls(c), 1200);
        yield return new TourStop("looks-shadowed-street", FrameNearestTraffic, 30);
        yield return new TourStop("looks-customer-on-minimap", c =>
        {
            if (Camera(c) is { } cam) cam.CS = CarCameraState.CCS_Exterior;
        }, 200);
        yield return new TourStop("looks-resolution-overlay", c =>
        {
            if (c.Engine.FindObjectOfType<DynamicResolution>() is { } dr) dr.EnableText = true;
        }, 70);
        yield return new TourStop("looks-dusk", c =>
        {
            if (c.Engine.FindObjectOfType<DynamicResolution>() is { } dr) dr.EnableText = false;
            SetHour(c, 0.62f);
        }, 10);
        yield return new TourStop("looks-night", c =>
        {
            SetHour(c, 1f);
            if (c.Engine.FindWithTag("Player")?.GetComponent<VehicleController>() is { } car) car.LowBeam = true;
        }, 10);
    }

    /// <summary>Once the camera has landed, picks the arrows in the chooser so the street is in view.</summary>
    private static bool ChooseControls(TourContext c)
    {
        if (Camera(c)?.Ready != true) return false;
        var ui = c.Engine.Find(PlayerUI.ObjectName)?.GetComponent<PlayerUI>();
        if (ui?.ControlSelection is { ActiveSelf: true }) ui.SetSteeringControls(false);
        return true;
    }

    /// <summary>The cutscene view on the traffic car nearest the taxi: the camera stands beside it, between it and the taxi.</summary>
    private static void FrameNearestTraffic(TourContext c)
    {
        var taxi = c.Engine.FindWithTag("Player")?.Transform;
        var traffic = c.Engine.Find(CityWorld.TrafficRootName)?.Transform;
        if (taxi is null || traffic is null || Camera(c) is not { } cam) return;
        Transform? best = null;
        float bestD = float.MaxValue;
        foreach (var car in traffic.Children)
        {
            float d = Vector3.DistanceSquared(car.Position, taxi.Position);
            if (car.GameObject.ActiveInHierarchy && d < bestD) (best, bestD) = (car, d);
        }
        if (best is null) return;
        cam.CutsceneTarget = best;
        cam.CS = CarCameraState.CCS_Cutscene;
    }

    private static void SetHour(TourContext c, float timeOfDay)
    {
        if (c.Engine.Find("Map")?.GetComponent<MapManager>() is { } day) day.TimeOfDay = timeOfDay;
    }

    private static PlayerCamera? Camera(TourContext c) =>
        c.Engine.FindWithTag(Platform.Rendering.Camera.MainCameraTag)?.GetComponent<PlayerCamera>();
}
