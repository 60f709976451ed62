/*
 * Checks that the car selected in the player's stats is the one set up in the gameplay scene.
 * Drive boots a real game, stores the selection and optional tuning, loads the scene and hands
 * back the mission manager, the car and the log. The tests then compare those with the PlayerCars
 * table, or with car 0 when the selection does not exist.
 */
using Curbside.Game.Content;
using Curbside.Game.Content.Cars;
using Curbside.Game.Core;
using Curbside.Game.Jobs;
using Curbside.Platform.Vehicles;
using Curbside.Tests.Support;

namespace Curbside.Tests.Jobs;

public class ChosenCarTests
{
    /// <summary>
    /// The selection goes in after boot, once the GameManager instance exists, and before the
    /// gameplay scene loads, because the car is set up during that load and the steps after it.
    /// </summary>
    private static (MissionManager Mm, VehicleController Car, List<string> Log) Drive(int selected, Car? tuning)
    {
        var run = new TestRun();
        var log = new List<string>();
        run.Engine.Log.LineWritten += (_, line) => log.Add(line);
        new GameSetup(run.Engine, askForConsent: false).Boot();
        run.Step();
        var stats = GameManager.instance!.PlayerStats;
        stats.SelectedCar = selected;
        if (tuning is not null) stats.BoughtCars.Add(tuning);
        run.Engine.Scenes.LoadSceneNow(SceneNames.Gameplay);
        run.Step(3);
        var mm = run.Engine.FindWithTag(MissionManager.SceneTag)!.GetComponent<MissionManager>()!;
        var car = mm.Player!.GameObject.GetComponent<VehicleController>()!;
        // Falling back to another car must not overwrite the stored choice.
        Assert.Equal(selected, stats.SelectedCar);
        Assert.Equal(0, run.Engine.ExceptionCount);
        run.Dispose();
        return (mm, car, log);
    }

    [Fact]
    public void Every_garage_car_is_drivable_with_its_own_settings_and_its_paid_tuning()
    {
        for (int id = 0; id < PlayerCars.Count; id++)
        {
            var design = PlayerCars.All[id];
            // Front and rear values differ, and front camber also varies by car (-3 for car 0, -5
            // for car 2), so swapped axles or another car's tuning would fail.
            var tuning = new Car(id) { FrontCamberAngle = -3f - id, RearCamberAngle = 1.5f, FrontSuspensionDistance = 0.3f, RearSuspensionDistance = 0.12f };
            var (mm, car, _) = Drive(id, tuning);
            Assert.Equal(id, mm.SelectedCar);
            Assert.Equal(design.TopSpeed, car.MaxSpeed);
            Assert.Equal(design.TankSize, car.FuelCapacity);
            Assert.Equal(design.Grip, car.Grip);
            Assert.Equal(4, car.Wheels.Count);
            foreach (var w in car.Wheels)
            {
                Assert.Equal(w.Front ? tuning.FrontCamberAngle : tuning.RearCamberAngle, w.Camber, 3);
                Assert.Equal(w.Front ? tuning.FrontSuspensionDistance : tuning.RearSuspensionDistance, w.SuspensionDistance, 3);
            }
        }
    }

    /// <summary>
    /// Covers a negative index, one past the existing cars and the largest int.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    [InlineData(int.MaxValue)]
    public void A_stored_car_that_does_not_exist_drives_car_0_with_a_log_line_and_keeps_the_stored_value(int stored)
    {
        var (mm, car, log) = Drive(stored, null);
        Assert.Equal(0, mm.SelectedCar);
        Assert.Equal(PlayerCars.All[0].TopSpeed, car.MaxSpeed);
        Assert.Contains(log, l => l.Contains($"Car {stored} does not exist"));
    }
}
