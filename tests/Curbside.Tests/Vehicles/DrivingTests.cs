/*
 * Tests the car's straight-line behaviour in a physics scene: rest, acceleration, braking and
 * fuel. A test starts a run, lays ground, spawns a car and lets it settle before touching the
 * pedals, because the measurements assume a car already resting on its springs. Pedal inputs stay
 * as set until changed, and results are read after stepping at 60 frames a second.
 */
using System.Numerics;
using Curbside.Platform.Physics;
using Curbside.Tests.Physics;
using Xunit.Abstractions;

namespace Curbside.Tests.Vehicles;

public class DrivingTests
{
    private readonly ITestOutputHelper _out;

    public DrivingTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void Car_settles_on_its_springs_and_stays_still()
    {
        var (run, _) = PhysicsScene.Start();
        // run comes out of a tuple, which can't be declared with using, so this second name is
        // what disposes it at the end of the test.
        using var _r = run;
        PhysicsScene.Ground(run);
        var car = TestCar.Spawn(run, new Vector3(0, 0.05f, 0));
        TestCar.Settle(run, 120);
        var p0 = car.Transform.Position;
        run.Step(300);
        var p1 = car.Transform.Position;
        _out.WriteLine($"rest y {p1.Y:F3}, drift {Vector3.Distance(p0, p1) * 1000:F2} mm, speed {car.CurrentSpeed:F4} km/h, sleeping {car.Body!.IsSleeping}");
        Assert.True(Vector3.Distance(p0, p1) < 0.003f);
        Assert.True(car.CurrentSpeed <= 0.2f);
        Assert.Equal(4, car.GroundedWheels);
        // The wheel pivots stand where the model put them (default travel 0.2 m rests at its middle).
        Assert.InRange(car.Rig!.Wheels[0].Pivot.LocalPosition.Y, 0.30f, 0.38f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Full_throttle_passes_100_kmh_within_10_seconds_and_full_brake_stops_within_60_metres(bool meshRoad)
    {
        var (run, _) = PhysicsScene.Start();
        using var _r = run;
        if (meshRoad) PhysicsScene.MeshGround(run, 2000f);
        else PhysicsScene.Ground(run, 2000f);
        var car = TestCar.Spawn(run, new Vector3(0, 0.05f, -900));
        TestCar.Settle(run);

        float t = TestCar.AccelerateTo(run, car, 100f);
        _out.WriteLine($"{(meshRoad ? "mesh" : "box")} road: 0-100 km/h: {t:F2} s");
        // Checked before the time, since a run that ends short of 100 km/h also returns a time.
        Assert.True(car.CurrentSpeed >= 100f, $"only {car.CurrentSpeed:F1} km/h after {t:F1} s");
        Assert.InRange(t, 4.5f, 10f);

        var start = car.Transform.Position;
        car.Brake = 1f;
        int frames = 0;
        // Ends at 0.5 km/h rather than on a full stop, because a brake held at a standstill puts
        // the car into reverse. 900 frames (15 s) bound the loop.
        while (car.ForwardSpeed > 0.5f && frames < 900)
        {
            run.Step();
            frames++;
        }
        float distance = Vector3.Distance(start, car.Transform.Position);
        float drift = MathF.Abs(car.Transform.Position.X - start.X);
        float yaw = car.Transform.EulerAngles.Y;
        _out.WriteLine($"100-0 km/h: {distance:F1} m in {frames / 60f:F2} s, sideways {drift:F2} m, heading {yaw:F1}");
        Assert.True(distance < 60f, $"stopped after {distance:F1} m");
        // Heading runs from 0 to 360, so one degree to the left reads 359.
        Assert.True(drift < 0.5f && (yaw < 2f || yaw > 358f), "braking in a straight line stays straight");
    }

    [Fact]
    public void Empty_tank_gives_no_drive()
    {
        var (run, _) = PhysicsScene.Start();
        using var _r = run;
        PhysicsScene.Ground(run);
        var car = TestCar.Spawn(run, new Vector3(0, 0.05f, 0));
        TestCar.Settle(run);
        car.FuelLevel = 0f;
        car.Throttle = 1f;
        run.Step(180);
        Assert.True(car.CurrentSpeed < 0.5f, $"moving at {car.CurrentSpeed:F2} km/h");

        // The throttle is still down, so the fuel alone has to set the car moving.
        car.FuelLevel = 10f;
        run.Step(60);
        Assert.True(car.CurrentSpeed > 10f);
    }
}
