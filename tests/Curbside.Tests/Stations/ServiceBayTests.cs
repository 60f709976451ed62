/*
 * Boots the full game, loads the driving scene and launches the taxi from a service lot's entrance
 * at a given speed. After some seconds it must stand inside the lot, unharmed and braked, with the
 * matching menu open. The car wash case goes on to buy a wash.
 */
using System.Numerics;
using Curbside.Game.Content;
using Curbside.Game.Content.City;
using Curbside.Game.Core;
using Curbside.Game.Hud;
using Curbside.Game.Jobs;
using Curbside.Game.Stations;
using Curbside.Game.Vehicle;
using Curbside.Platform.Core;
using Curbside.Platform.Physics;
using Curbside.Tests.Support;

namespace Curbside.Tests.Stations;

/// <summary>The real driving scene: a taxi that drives briskly into a service lot comes to rest inside it.</summary>
public class ServiceBayTests
{
    [Theory]
    [InlineData(ServiceKind.FuelStation, 50f)]
    [InlineData(ServiceKind.CarWash, 40f)]
    [InlineData(ServiceKind.FuelStation, 22f)]
    public void A_taxi_driving_in_at_speed_stops_inside_the_lot_without_hitting_anything(ServiceKind kind, float kmh)
    {
        using var run = new TestRun(seed: 1);
        new GameSetup(run.Engine).Boot();
        run.Step();
        // Set before the scene loads: with the tutorial unfinished, the fuel station fills the
        // tank for free instead of opening its menu.
        GameManager.instance!.PlayerStats.TutorialDone = true;
        run.Engine.Scenes.LoadSceneNow(SceneNames.Gameplay);
        run.Step(30);
        var mm = run.Engine.FindWithTag(MissionManager.SceneTag)!.GetComponent<MissionManager>()!;
        var ui = run.Engine.Find(PlayerUI.ObjectName)!.GetComponent<PlayerUI>()!;
        var taxi = mm.Player!.GameObject;
        var stats = taxi.GetComponent<PlayerStatController>()!;
        // The seed must equal the run's seed, or the lot would not match the city that was loaded.
        var layout = CityGenerator.Generate(1);
        var lot = kind == ServiceKind.FuelStation ? layout.FuelStation : layout.CarWash;

        var heading = MathUtil.FromEuler(0f, lot.DriveInHeading, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, heading);
        PlayerStatController.PlaceAt(taxi, lot.Entrance + new Vector3(0f, 0.15f, 0f), heading);
        // Dividing by 3.6 turns km/h into metres per second, so 50 becomes about 13.9.
        taxi.GetComponent<Rigidbody>()!.Velocity = forward * (kmh / 3.6f);
        float health = stats.Health;

        for (int i = 0; i < 300; i++) run.Step();
        var at = taxi.Transform.Position;
        Assert.True(lot.Rect.Contains(at.X, at.Z), $"taxi at {at}, lot {lot.Rect}");
        Assert.True(taxi.GetComponent<Rigidbody>()!.Velocity.Length() < 0.3f);
        // Unchanged health is the sign that nothing was hit.
        Assert.Equal(health, stats.Health);
        Assert.True(ui.IsBraking);
        Assert.True(kind == ServiceKind.FuelStation ? ui.FuelRefillMenu_FS!.ActiveSelf : ui.CarWashMenu!.ActiveSelf);
        if (kind != ServiceKind.CarWash) return;

        // Paying runs the arch's jets over the car, which shines up while it stays held.
        stats.Cleanliness = 10f;
        ui.CarWashMenu!.GetComponent<CarWashMenu>()!.CleanCar();
        // Three seconds are two of jets alone and about one of cleaning at 7.5 points a second, so
        // the wash is still running.
        run.Step(180);
        var jets = run.Engine.Find(CarWash.ObjectName)!.GetComponent<CarWash>()!.StreamParticle;
        Assert.NotEmpty(jets);
        Assert.All(jets, j => Assert.True(j.IsPlaying && j.ParticleCount > 0));
        Assert.True(ui.IsBraking && stats.Cleanliness > 10f);
    }
}
