/*
 * Steers a car along a route by aiming at a point ahead of the route's start, then sets throttle
 * or brake from the speed error; only the stuck timer carries over between calls.
 */
using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Vehicles;

namespace Curbside.Game.Police;

// Stand-in until the shared road driver lands; replaced by it.
public sealed class RoadDriverView
{
    public float StuckSeconds { get; private set; }

    public void Drive(VehicleController car, Vector3[] route, int count, float wantedKmh, float dt, Engine engine)
    {
        var pos = car.Transform.Position;
        var aim = route[count - 1];
        // Covers 0.6 seconds of travel, so 60 km/h looks 10 ahead; a route shorter than that keeps
        // its last point as the aim.
        float left = Math.Clamp(car.CurrentSpeed / 3.6f * 0.6f, 5f, 14f);
        for (int i = 1; i < count; i++)
        {
            float d = Vector3.Distance(route[i - 1], route[i]);
            if (d >= left) { aim = route[i - 1] + (route[i] - route[i - 1]) * (left / MathF.Max(1e-3f, d)); break; }
            left -= d;
        }
        var local = car.Transform.InverseTransformDirection(aim - pos);
        float err = MathF.Atan2(local.X, local.Z) * MathUtil.Rad2Deg;
        car.Steering = Math.Clamp(err / 28f, -1f, 1f);
        // Half lock at a wanted 50 gives 32.5; the Min stops steering from raising a wanted speed
        // below 15.
        float target = MathF.Min(wantedKmh, MathUtil.Lerp(wantedKmh, 15f, MathF.Abs(car.Steering)));
        float e = target - car.CurrentSpeed;
        car.Throttle = e > 0f ? Math.Clamp(0.3f + e * 0.05f, 0f, 1f) : 0f;
        car.Brake = e < -4f ? Math.Clamp(-e * 0.05f, 0.1f, 1f) : 0f;
        StuckSeconds = wantedKmh > 5f && car.CurrentSpeed < 1.5f ? StuckSeconds + dt : 0f;
    }
}
