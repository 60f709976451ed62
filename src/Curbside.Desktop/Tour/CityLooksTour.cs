using System.Numerics;
using Curbside.Game.Content;
using Curbside.Game.Content.City;
using Curbside.Game.Hud;
using Curbside.Game.Jobs;
using Curbside.Game.View;
using Curbside.Platform.Scenes;

namespace Curbside.Desktop.Tour;

/// <summary>
/// The city's finish up close, in the driving scene: a street corner whose kerb turns round a curve, the roofs from
/// above with their parapets, plant, tanks and stair huts, and the taxi with a rear door swung open; then the corner
/// and the roofs again at night. The player camera steps aside for a placed one and comes back at the end.
/// </summary>
public static class CityLooksTour
{
    private const float DayHour = 0.05f;
    private const float NightHour = 1f;

    /// <summary>Frames a door takes to swing fully open, with some to spare.</summary>
    private const int DoorSwingFrames = 90;

    private const int RearLeftDoor = 2;

    /// <summary>Frames the first stop waits once the camera has landed: the opening caption has gone by then.</summary>
    private const int CaptionFrames = 260;

    /// <summary>Height of the camera over the roofs, metres (the tallest blocks reach about 36 m).</summary>
    private const float RoofViewHeight = 48f;

    public static IEnumerable<TourStop> Stops()
    {
        yield return new TourStop("citylooks-round-kerb-corner", c => c.Engine.Scenes.LoadScene(SceneNames.Gameplay), CaptionFrames, c =>
        {
            if (!Ready(c)) return false;
            SetHour(c, DayHour);
            LookAtCorner(c);
            return true;
        }, 1500);
        yield return new TourStop("citylooks-roofscape", c => LookAtRoofs(c), 20);
        yield return new TourStop("citylooks-taxi-door-open", c =>
        {
            if (c.Engine.FindWithTag("Player") is not { } taxi) return;
            taxi.GetComponent<PlayerCarDoorManager>()?.OpenDoor(RearLeftDoor);
            var t = taxi.Transform;
            // From ahead on the kerb side, so the open door shows its face, its window frame and the cabin behind it.
            c.PlaceMainCamera(t.Position - t.Right * 4.2f + t.Forward * 1.8f + new Vector3(0f, 1.7f, 0f), t.Position - t.Right * 1.2f - t.Forward * 0.6f + new Vector3(0f, 0.9f, 0f), 50f);
        }, DoorSwingFrames);
        yield return new TourStop("citylooks-night-corner", c =>
        {
            SetHour(c, NightHour);
            LookAtCorner(c);
        }, 20);
        yield return new TourStop("citylooks-night-roofscape", c => LookAtRoofs(c), 20);
        yield return new TourStop("citylooks-back-to-the-wheel", c =>
        {
            if (c.Engine.FindWithTag("Player")?.GetComponent<PlayerCarDoorManager>() is { } doors) doors.CloseDoor(RearLeftDoor);
            if (Camera(c) is { } cam) cam.Enabled = true;
            SetHour(c, DayHour);
        }, DoorSwingFrames);
    }

    /// <summary>Once the camera has landed on the taxi: the arrows picked in the chooser, the player camera stepped aside.</summary>
    private static bool Ready(TourContext c)
    {
        if (Camera(c) is not { Ready: true } cam) return false;
        var ui = c.Engine.Find(PlayerUI.ObjectName)?.GetComponent<PlayerUI>();
        if (ui?.ControlSelection is { ActiveSelf: true }) ui.SetSteeringControls(false);
        cam.Enabled = false;
        return true;
    }

    /// <summary>The round corner nearest the taxi, seen from the road at a driver's eye height, across the turn.</summary>
    private static void LookAtCorner(TourContext c)
    {
        if (Layout(c) is not { } layout || c.Engine.FindWithTag("Player") is not { } taxi) return;
        var at = taxi.Transform.Position;
        KerbCorner? best = null;
        float bestD = float.MaxValue;
        foreach (var block in layout.Blocks)
            foreach (var corner in block.RoundedCorners)
            {
                float d = Vector2.Distance(corner.Corner, new Vector2(at.X, at.Z));
                if (d < bestD) (best, bestD) = (corner, d);
            }
        if (best is not { } k) return;
        var outward = Vector3.Normalize(k.Corner3(0f) - k.Centre3(0f));
        var side = new Vector3(-outward.Z, 0f, outward.X);
        c.PlaceMainCamera(k.Corner3(0f) + outward * 8f + side * 3f + new Vector3(0f, 2.2f, 0f), k.Centre3(0.2f), 55f);
    }

    /// <summary>The roofs between the taxi and the middle of town, from a little above them, so parapets and what stands on the roofs show.</summary>
    private static void LookAtRoofs(TourContext c)
    {
        if (c.Engine.FindWithTag("Player") is not { } taxi || Layout(c) is not { } layout) return;
        var at = taxi.Transform.Position;
        var middle = layout.Bounds.Center(0f);
        var toward = (middle - at) with { Y = 0f };
        toward = toward.LengthSquared() > 1f ? Vector3.Normalize(toward) : Vector3.UnitZ;
        c.PlaceMainCamera(at + new Vector3(0f, RoofViewHeight, 0f), at + toward * 70f + new Vector3(0f, 12f, 0f), 55f);
    }

    private static void SetHour(TourContext c, float timeOfDay)
    {
        if (c.Engine.Find("Map")?.GetComponent<MapManager>() is { } day) day.TimeOfDay = timeOfDay;
    }

    private static CityLayout? Layout(TourContext c) => c.Engine.Find("Map")?.GetComponent<CityMap>()?.Layout;

    private static PlayerCamera? Camera(TourContext c) =>
        c.Engine.FindWithTag(Platform.Rendering.Camera.MainCameraTag)?.GetComponent<PlayerCamera>();
}
