using Curbside.Game.Content.Kit;

namespace Curbside.Game.Content.Cars;

/// <summary>
/// The garage's cars, in garage order: the position of a car here is its id (`CarID` in the profile, the index of
/// its template in the driving scene). Each is a taxi in one of the kit's cab styles, tuned to drive its own way.
/// </summary>
public static class PlayerCars
{
    public static IReadOnlyList<PlayerCarDesign> All { get; } =
    [
        new() { Name = "Classic Cab", Body = CarBuilder.PlayerCars[0], TopSpeed = 140f, Power = 110_000f, Grip = 1.15f, TankSize = 60f },
        new() { Name = "City Hopper", Body = CarBuilder.PlayerCars[1], TopSpeed = 125f, Power = 85_000f, Grip = 1.3f, TankSize = 45f },
        new() { Name = "Family Van", Body = CarBuilder.PlayerCars[2], TopSpeed = 120f, Power = 120_000f, Grip = 1.0f, TankSize = 75f },
        new() { Name = "Sport Cab", Body = CarBuilder.PlayerCars[3], TopSpeed = 185f, Power = 150_000f, Grip = 1.35f, TankSize = 50f },
        new() { Name = "Pickup Cab", Body = CarBuilder.PlayerCars[4], TopSpeed = 135f, Power = 140_000f, Grip = 1.05f, TankSize = 80f },
        new() { Name = "Night Cab", Body = CarBuilder.PlayerCars[5], TopSpeed = 160f, Power = 125_000f, Grip = 1.2f, TankSize = 60f },
    ];

    public static int Count => All.Count;

    /// <summary>The car with this id, or null when there is none.</summary>
    public static PlayerCarDesign? ById(int id) => id >= 0 && id < All.Count ? All[id] : null;
}
