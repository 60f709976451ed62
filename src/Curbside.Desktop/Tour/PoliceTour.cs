using System.Numerics;
using Curbside.Game.Content.City;
using Curbside.Game.Hud;
using Curbside.Game.Jobs;
using Curbside.Game.Police;
using Curbside.Game.Roadside;
using Curbside.Game.Traffic;
using Curbside.Game.Vehicle;
using Curbside.Game.View;
using Curbside.Platform.Core;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;

namespace Curbside.Desktop.Tour;

/// <summary>
/// The roadside and the police, in the driving scene the stakes stops left open: a road works' warning sign half
/// faded as the taxi nears, cones knocked flying by the taxi, a pedestrian falling as a ragdoll, and a pursuit
/// with a police car's beacons flashing behind the taxi. The police are parked out of the way for the roadside
/// stops so nothing else lands in the pictures.
/// </summary>
public static class PoliceTour
{
    private static CityLayout? _layout;
    private static GameObject? _walker;

    public static IEnumerable<TourStop> Stops()
    {
        // In the driving scene the stops before left open, or a fresh one (CURBSIDE_TOUR_ONLY=roadside).
        yield return new TourStop("roadside-street-furniture", c =>
        {
            if (c.Engine.Scenes.ActiveScene.Name != Curbside.Game.Content.SceneNames.Gameplay) c.Engine.Scenes.LoadScene(Curbside.Game.Content.SceneNames.Gameplay);
            // Back to a sunny afternoon after the evening the looks stops end on.
            if (c.Engine.Find("Map")?.GetComponent<MapManager>() is { } day) day.TimeOfDay = 0f;
            if (c.Engine.FindWithTag("Player")?.GetComponent<Curbside.Platform.Vehicles.VehicleController>() is { } lamps) lamps.LowBeam = false;
        }, 30, c =>
        {
            if (c.Engine.FindWithTag(Curbside.Platform.Rendering.Camera.MainCameraTag)?.GetComponent<PlayerCamera>() is not { Ready: true }) return false;
            if (Ui(c) is { ControlSelection.ActiveSelf: true } ui) ui.SetSteeringControls(false);
            // The first customer's introduction holds the car while it shows.
            return Missions(c)?.Player is not null && c.Engine.Find("CutsceneBox(Clone)") is null;
        }, 3600);

        yield return new TourStop("roadside-warning-sign-fading", c =>
        {
            // The stops below move the taxi themselves.
            if (c.Engine.FindObjectOfType<Curbside.Game.Autopilot.AutopilotDriver>() is { } bot) c.Engine.Destroy(bot.GameObject);
            // Hands off the controls: nothing the bot last held steers the taxi.
            c.Engine.GetSystem<Curbside.Platform.Input.InputState>().Source = new Curbside.Platform.Input.SimulatedInput();
            if (Ui(c) is { } ui)
            {
                ui.ClosePauseMenu();
                ui.IsBraking = true;
            }
            c.Engine.Time.TimeScale = 1f;
            foreach (var car in Police(c)) car.GameObject.SetActive(false);
            if (Works(c) is not { } works || Missions(c)?.Player is not { } taxi) return;
            var (along, right) = RoadAxes(works);
            // 17 m short of the works on the road beside them: the signs show at about half strength.
            var at = works.Position - along * 17f - right * 2.6f;
            at.Y = 0.1f;
            PlayerStatController.PlaceAt(taxi.GameObject, at, LookRotation(along));
            FreeCamera(c, false);
            c.PlaceMainCamera(at - along * 6f - right * 1.5f + new Vector3(0f, 2.4f, 0f), works.Position + new Vector3(0f, 1.2f, 0f), 55f);
        }, 20);

        yield return new TourStop("roadside-cone-knocked", c =>
        {
            if (Ui(c) is { } ui) ui.IsBraking = false;
            if (Works(c) is not { } works || Missions(c)?.Player is not { } taxi) return;
            var (along, right) = RoadAxes(works);
            // Up on the pavement and straight through the works at a brisk pace.
            var at = works.Position - along * 11f - right * 0.2f;
            at.Y = 0.45f;
            PlayerStatController.PlaceAt(taxi.GameObject, at, LookRotation(along));
            if (taxi.GameObject.GetComponent<Rigidbody>() is { } body) body.Velocity = along * (26f / 3.6f);
            c.PlaceMainCamera(works.Position - right * 8f - along * 4f + new Vector3(0f, 2.2f, 0f), works.Position - along * 1f + new Vector3(0f, 0.5f, 0f), 60f);
        }, 70);

        yield return new TourStop("roadside-pedestrian-ragdoll", c =>
        {
            if (Missions(c)?.Player is not { } taxi) return;
            // Someone stepping out into the longest street, and the taxi coming along it.
            var road = Layout(c).Roads.OrderByDescending(r => r.Length).First();
            var right = CitySides.RightOf(road.Forward);
            var spot = road.PointAt(road.Length * 0.3f, CityLayout.LaneWidth * 0.5f);
            var person = PedestrianManager.BuildPerson(new Random(11), Curbside.Game.Content.Kit.PersonGender.Male);
            person.Transform.SetPositionAndRotation(spot, LookRotation(-right));
            RoadsideBuilder.MakeKnockable(person, Curbside.Game.Content.Sounds.SoundKit.For(c.Engine), null);
            c.Engine.Spawn(person);
            _walker = person;
            var at = spot - road.Forward * 9f + new Vector3(0f, 0.3f, 0f);
            PlayerStatController.PlaceAt(taxi.GameObject, at, LookRotation(road.Forward));
            if (taxi.GameObject.GetComponent<Rigidbody>() is { } body) body.Velocity = road.Forward * (32f / 3.6f);
            c.PlaceMainCamera(spot - right * 8f + road.Forward * 7f + new Vector3(0f, 2.4f, 0f), spot + road.Forward * 2.5f + new Vector3(0f, 0.7f, 0f), 55f);
        }, 24, _ => _walker is { IsDestroyed: true }, 240);

        yield return new TourStop("roadside-police-pursuit-beacons", c =>
        {
            if (Missions(c)?.Player is not { } taxi || Police(c).FirstOrDefault() is not { } police) return;
            // The longest street, the taxi ahead in the right-hand lane and a police car on its tail.
            var road = Layout(c).Roads.OrderByDescending(r => r.Length).First();
            var right = CitySides.RightOf(road.Forward);
            var taxiAt = road.PointAt(road.Length * 0.5f, CityLayout.LaneWidth * 0.5f) + new Vector3(0f, 0.3f, 0f);
            var policeAt = taxiAt - road.Forward * 11f - right * 1.2f;
            PlayerStatController.PlaceAt(taxi.GameObject, taxiAt, LookRotation(road.Forward));
            if (taxi.GameObject.GetComponent<Rigidbody>() is { } body) body.Velocity = road.Forward * (40f / 3.6f);
            police.GameObject.SetActive(true);
            police.MoveTo(policeAt, LookRotation(road.Forward));
            if (police.GetComponent<Rigidbody>() is { } pb) pb.Velocity = road.Forward * (44f / 3.6f);
            police.SetTargetAsPlayer();
            // From behind the pursuer, with the taxi ahead.
            var seen = taxiAt + road.Forward * 14f;
            c.PlaceMainCamera(policeAt - road.Forward * 1.5f - right * 2.8f + new Vector3(0f, 2.3f, 0f), seen - road.Forward * 8f + new Vector3(0f, 0.6f, 0f), 55f);
        }, 30);
    }

    private static IEnumerable<AIController> Police(TourContext c) =>
        c.Engine.FindObjectsOfType<AIController>(includeInactive: true).OrderBy(a => a.Name);

    /// <summary>The first road works of the city, and which way its road runs.</summary>
    private static Transform? Works(TourContext c) =>
        c.Engine.Find(RoadsideBuilder.RootName)?.Transform.Find("Works");

    /// <summary>The works' road direction and the direction from the road out to the works.</summary>
    private static (Vector3 Along, Vector3 Right) RoadAxes(Transform works)
    {
        var barrier = works.GameObject.GetComponent<Curbside.Game.Roadside.Barrier>();
        var a = barrier?.AllBarrierItems[0].Transform.Position ?? works.Position;
        var b = barrier?.AllBarrierItems[^1].Transform.Position ?? works.Position + Vector3.UnitZ;
        var along = Vector3.Normalize(new Vector3(b.X - a.X, 0f, b.Z - a.Z));
        var right = new Vector3(along.Z, 0f, -along.X);
        // "Right" must point from the road out to the works, which stand farther from the kerb than the signs.
        var mid = (a + b) * 0.5f;
        if (Vector3.Dot(works.Position - mid, right) < 0f) right = -right;
        return (along, right);
    }

    private static void FreeCamera(TourContext c, bool follow)
    {
        if (c.Engine.FindWithTag(Curbside.Platform.Rendering.Camera.MainCameraTag)?.GetComponent<PlayerCamera>() is { } cam) cam.Enabled = follow;
    }

    private static Quaternion LookRotation(Vector3 forward) => MathUtil.FromEuler(0f, MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg, 0f);

    private static CityLayout Layout(TourContext c) => _layout ??= CityGenerator.Generate(c.Engine.Seed);

    private static PlayerUI? Ui(TourContext c) => c.Engine.Find(PlayerUI.ObjectName)?.GetComponent<PlayerUI>();

    private static MissionManager? Missions(TourContext c) => c.Engine.FindWithTag(MissionManager.SceneTag)?.GetComponent<MissionManager>();
}
