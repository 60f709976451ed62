using Curbside.Game.Content.Kit;
using Curbside.Platform.Vehicles;

namespace Curbside.Game.Content.Cars;

/// <summary>
/// One car the player can drive: its name, body and paint, and the vehicle-controller settings that make it drive
/// as it does. The garage's four statistics are derived from those settings, so what the bars promise is what the
/// car does.
/// </summary>
public sealed record PlayerCarDesign
{
    // Statistic scales: a value of 50 fills a garage bar.
    private const float KmhPerSpeedPoint = 4f;
    private const float WattsPerPowerPoint = 3200f;
    private const float GripPerHandlingPoint = 1f / 36f;
    private const float LitresPerFuelPoint = 1.6f;

    public required string Name { get; init; }
    public required CarOptions Body { get; init; }

    /// <summary>Top speed, km/h.</summary>
    public required float TopSpeed { get; init; }

    /// <summary>Engine power, watts.</summary>
    public required float Power { get; init; }

    /// <summary>Tyre grip factor.</summary>
    public required float Grip { get; init; }

    /// <summary>Tank size, litres.</summary>
    public required float TankSize { get; init; }

    public float SpeedStat => MathF.Round(TopSpeed / KmhPerSpeedPoint);
    public float PowerStat => MathF.Round(Power / WattsPerPowerPoint);
    public float HandlingStat => MathF.Round(Grip / GripPerHandlingPoint);
    public float FuelCapacityStat => MathF.Round(TankSize / LitresPerFuelPoint);

    /// <summary>Gives a vehicle controller this car's settings, with a full tank.</summary>
    public void ApplyTo(VehicleController vehicle)
    {
        vehicle.MaxSpeed = TopSpeed;
        vehicle.EnginePower = Power;
        vehicle.Grip = Grip;
        vehicle.FuelCapacity = TankSize;
        vehicle.FuelLevel = TankSize;
    }
}
