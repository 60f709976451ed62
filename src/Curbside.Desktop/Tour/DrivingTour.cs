using Curbside.Game.Autopilot;
using Curbside.Game.Content;
using Curbside.Game.Hud;
using Curbside.Game.Jobs;
using Curbside.Game.View;
using Curbside.Platform.Core;
using Curbside.Platform.Scenes;

namespace Curbside.Desktop.Tour;

/// <summary>
/// The driving stops of the tour: one free-mode job played by the driver bot, pictured at the moments a player
/// would remember: driving with the HUD, the client waving at the marker, the offer, the route on the minimap,
/// the client getting out, and the result.
/// </summary>
public static class DrivingTour
{
    public static IEnumerable<TourStop> Stops()
    {
        yield return new TourStop("drive-hud", c =>
        {
            var bot = new GameObject("Autopilot").AddComponent<AutopilotDriver>();
            c.Engine.Spawn(bot.GameObject);
            c.Engine.Scenes.LoadScene(SceneNames.Gameplay);
        }, 150, c => Camera(c)?.Ready == true);
        yield return new TourStop("client-waving", _ => { }, 1, c => NearOfferedPickup(c, 28f));
        yield return new TourStop("contract-offer", _ => { }, 8, c => Ui(c)?.ContractStart?.ActiveInHierarchy == true);
        yield return new TourStop("route-on-minimap", _ => { }, 90, c => Missions(c)?.CurrentPS == PlayerState.PS_PickedUp);
        yield return new TourStop("client-getting-out", _ => { }, 200, c => Missions(c) is { CurrentPS: PlayerState.PS_PickedUp } && Ui(c)?.IsBraking == true);
        yield return new TourStop("contract-result", _ => { }, 45, c => Ui(c)?.ContractCompleted?.ActiveInHierarchy == true);
    }

    private static PlayerCamera? Camera(TourContext c) => c.Engine.FindWithTag(Platform.Rendering.Camera.MainCameraTag)?.GetComponent<PlayerCamera>();

    private static PlayerUI? Ui(TourContext c) => c.Engine.Find(PlayerUI.ObjectName)?.GetComponent<PlayerUI>();

    private static MissionManager? Missions(TourContext c) => c.Engine.FindWithTag(MissionManager.SceneTag)?.GetComponent<MissionManager>();

    private static bool NearOfferedPickup(TourContext c, float distance)
    {
        var mm = Missions(c);
        if (mm?.Player is null) return false;
        foreach (var p in mm.Pickups)
            if (p.ActiveInHierarchy && System.Numerics.Vector3.Distance(p.Transform.Position, mm.Player.Position) < distance) return true;
        return false;
    }
}
