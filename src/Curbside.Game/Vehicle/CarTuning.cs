using Curbside.Game.Core;
using Curbside.Platform.Vehicles;

namespace Curbside.Game.Vehicle;

/// <summary>Applies a saved tuning to a car: front and rear camber and suspension distance.</summary>
public static class CarTuning
{
    public static void Apply(VehicleController vehicle, Car tuning)
    {
        foreach (var wheel in vehicle.Wheels)
        {
            wheel.Camber = wheel.Front ? tuning.FrontCamberAngle : tuning.RearCamberAngle;
            wheel.SuspensionDistance = wheel.Front ? tuning.FrontSuspensionDistance : tuning.RearSuspensionDistance;
        }
    }
}
