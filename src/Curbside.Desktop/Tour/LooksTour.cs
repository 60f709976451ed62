using Curbside.Game.Content;
using Curbside.Game.Hud;
using Curbside.Game.Jobs;
using Curbside.Game.View;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;

namespace Curbside.Desktop.Tour;

/// <summary>
/// The city's look through the day, in the driving scene: a sunny street, dusk with the lamps coming on, night
/// with lamps, windows and headlights lit.
/// </summary>
public static class LooksTour
{
    public static IEnumerable<TourStop> Stops()
    {
        yield return new TourStop("looks-day-street", c => c.Engine.Scenes.LoadScene(SceneNames.Gameplay), 150,
            c => ChooseControls(c), 1200);
        yield return new TourStop("looks-dusk", c => SetHour(c, 0.62f), 10);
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

    private static void SetHour(TourContext c, float timeOfDay)
    {
        if (c.Engine.Find("Map")?.GetComponent<MapManager>() is { } day) day.TimeOfDay = timeOfDay;
    }

    private static PlayerCamera? Camera(TourContext c) =>
        c.Engine.FindWithTag(Platform.Rendering.Camera.MainCameraTag)?.GetComponent<PlayerCamera>();
}
