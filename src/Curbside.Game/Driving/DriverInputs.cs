using Curbside.Platform.Vehicles;

namespace Curbside.Game.Driving;

/// <summary>
/// What a driver asks of the car this frame, in the vehicle controller's terms: throttle and brake 0..1, steering
/// −1 (left) .. 1 (right), handbrake 0 or 1. The brake also reverses: held at a standstill it backs the car up.
/// </summary>
public readonly record struct DriverInputs(float Throttle, float Brake, float Steering, float Handbrake = 0f)
{
    /// <summary>Foot off the pedals, wheel straight.</summary>
    public static DriverInputs Coast => default;

    /// <summary>Hands the inputs straight to a car (the police cars); the taxi gets them through the player's controls.</summary>
    public void ApplyTo(VehicleController car)
    {
        car.Throttle = Throttle;
        car.Brake = Brake;
        car.Steering = Steering;
        car.Handbrake = Handbrake;
    }
}
