/*
 * Fills a SaveData with values away from their defaults, writes it to text and reads it back
 * through Helper, then compares the stored values, so a field dropped by either the writer or the
 * reader fails here.
 */
using Curbside.Game.Core;

namespace Curbside.Tests.Core;

public class ProfileRoundTripTests
{
    /// <summary>Every stored field, each away from its default, comes back from the stored text as it went in.</summary>
    [Fact]
    public void Every_field_and_every_cars_tuning_survive_a_save_and_a_load()
    {
        var saved = new SaveData
        {
            Cash = 1234, CurrentChallenge = 7, SelectedChallenge = 5, OverallSound = 0.35f, IsSteeringControls = true,
            SelectedCar = 2, CurrentXP = 4321, GraphicsSettings = 2, JobsDone = 17, TutorialDone = true,
            BoughtCars = new() { new Car(0), new Car(2) { FrontSuspensionDistance = 0.31f, FrontCamberAngle = -1.5f, RearSuspensionDistance = 0.27f, RearCamberAngle = 2.25f } },
        };
        saved.AddPlayTime(98.5);
        var loaded = Helper.Deserialize<SaveData>(Helper.Serialize(saved))!;

        Assert.Equal((1234, 7, 5, 0.35f, true, 2, 4321, 2, 17, true),
            (loaded.Cash, loaded.CurrentChallenge, loaded.SelectedChallenge, loaded.OverallSound, loaded.IsSteeringControls,
             loaded.SelectedCar, loaded.CurrentXP, loaded.GraphicsSettings, loaded.JobsDone, loaded.TutorialDone));
        Assert.Equal(98.5f, loaded.PlayTime, 3);
        // Looked up by id and not by index, because reading puts a default car 0 ahead of the
        // stored cars: the list comes back as 0, 0, 2. Car 2 must still occur once only.
        var car = Assert.Single(loaded.BoughtCars, c => c.CarID == 2);
        Assert.Equal((0.31f, -1.5f, 0.27f, 2.25f), (car.FrontSuspensionDistance, car.FrontCamberAngle, car.RearSuspensionDistance, car.RearCamberAngle));
    }
}
