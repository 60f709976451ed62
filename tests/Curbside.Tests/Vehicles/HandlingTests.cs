/*
 * Tests the car in harder situations: a wall hit around a long frame, full lock at speed, a
 * handbrake slide, reversing and a kerb. A test settles a car, sets pedals and steering as plain
 * values that stay until changed, and steps the run. Where a peak matters, such as lean or slide
 * angle, it samples after every frame instead of only at the end. The car's speeds are in km/h,
 * while rigidbody and contact velocities are in m/s.
 */
using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Physics;
using Curbside.Tests.Physics;
using Xunit.Abstractions;

namespace Curbside.Tests.Vehicles;

public class HandlingTests
{
    private readonly ITestOutputHelper _out;

    public HandlingTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void A_two_second_frame_hitch_at_100_kmh_does_not_carry_the_car_through_a_wall()
    {
        var (run, _) = PhysicsScene.Start();
        using var _r = run;
        PhysicsScene.Ground(run, 1000f);
        // 0.3 m thick, while a car at 100 km/h moves 0.46 m in 1/60 s, so comparing only the
        // positions at the end of each step could miss it.
        var wall = PhysicsScene.Box(run, "Wall", new Vector3(0, 1.5f, 60), new Vector3(20, 3, 0.3f), dynamic: false, tag: "Obstacle");
        var wallLog = wall.AddComponent<ContactRecorder>();
        var car = TestCar.Spawn(run, new Vector3(0, 0.05f, -200));
        var log = car.GameObject.AddComponent<ContactRecorder>();
        TestCar.Settle(run);
        TestCar.AccelerateTo(run, car, 100f);
        car.Throttle = 1f;
        float z = car.Transform.Position.Z;
        // If the car were already past 45, the wait below would end at once and the hitch would
        // start too close to the wall.
        Assert.True(z < 45f, $"too close already at z {z}");
        // Close in to 15 m, then one frame of two seconds (the engine takes at most a third of a second of it).
        Assert.True(run.Host.StepUntil(() => car.Transform.Position.Z > 45f, 600));
        // A third of a second at 27.8 m/s is about 9 m, which takes the car to roughly z 54; the
        // 60 normal frames after it cover the rest of the way to the wall.
        run.Engine.Tick(2f);
        run.Step(60);
        _out.WriteLine($"after the hitch: z {car.Transform.Position.Z:F2}, speed {car.CurrentSpeed:F1} km/h");
        Assert.True(car.Transform.Position.Z < 60f, $"car at z {car.Transform.Position.Z}");
        Assert.Contains("CollisionEnter:Wall", log.Journal);
        Assert.Equal("Obstacle", log.Collisions.First(c => c.GameObject == wall).GameObject.Tag);
        // The wall hears of the car by its tagged root, and of the exact collider that hit it.
        var hitBy = wallLog.Collisions[0];
        Assert.Equal("Player", hitBy.GameObject.Tag);
        Assert.Equal("PlayerCarBody", hitBy.Collider.GameObject.Name);
        Assert.Same(car.Body, hitBy.Rigidbody);
        Assert.True(hitBy.RelativeVelocity.Length() > 20f, $"impact at {hitBy.RelativeVelocity.Length():F1} m/s");
    }

    [Fact]
    public void Steering_lock_shrinks_with_speed_and_a_full_lock_turn_at_speed_keeps_the_car_upright()
    {
        var (run, _) = PhysicsScene.Start();
        using var _r = run;
        PhysicsScene.Ground(run, 2000f);
        var car = TestCar.Spawn(run, new Vector3(0, 0.05f, -800));
        TestCar.Settle(run);
        car.Steering = 1f;
        run.Step(30);
        float parkingLock = car.Wheels[0].SteerAngle;

        car.Steering = 0f;
        TestCar.AccelerateTo(run, car, 90f);
        car.Steering = 1f;
        car.Throttle = 1f;
        float minUp = 1f;
        float yaw0 = car.Transform.EulerAngles.Y;
        for (int i = 0; i < 240; i++)
        {
            run.Step();
            // Up.Y is the cosine of the lean, so the 0.9 checked below allows about 26 degrees.
            // The lowest value is kept because the car may right itself before the end.
            minUp = MathF.Min(minUp, car.Transform.Up.Y);
        }
        float fastLock = car.Wheels[0].SteerAngle;
        // The raw difference can be negative when the heading passes 360: from 350 to 20 it is
        // -330, which wraps to 30.
        float turned = MathUtil.WrapAngle360(car.Transform.EulerAngles.Y - yaw0);
        _out.WriteLine($"lock at rest {parkingLock:F1} deg, at {car.CurrentSpeed:F0} km/h {fastLock:F1} deg; lowest up.y {minUp:F3}; turned {turned:F0} deg");
        Assert.InRange(parkingLock, 30f, 40f);
        Assert.True(fastLock < parkingLock / 2f);
        Assert.True(minUp > 0.9f, "the car leant over too far");
        Assert.True(turned > 60f, "the car should turn right");
        Assert.True(car.Wheels[0].SteerAngle > 0f && car.Wheels[2].SteerAngle == 0f);
    }

    [Fact]
    public void Handbrake_locks_the_rear_and_lets_the_back_swing_out_in_a_turn()
    {
        var (run, _) = PhysicsScene.Start();
        using var _r = run;
        PhysicsScene.Ground(run, 2000f);
        var car = TestCar.Spawn(run, new Vector3(0, 0.05f, -800));
        TestCar.Settle(run);
        TestCar.AccelerateTo(run, car, 60f);
        car.Steering = 0.6f;
        run.Step(6);
        car.Handbrake = 1f;
        float yawStart = car.Transform.EulerAngles.Y;
        float maxSlip = 0f;
        for (int i = 0; i < 60; i++)
        {
            run.Step();
            var v = car.Body!.Velocity;
            // Near a standstill the velocity has no useful direction, and normalising zero gives
            // NaN.
            if (v.Length() < 2f) break;
            // The angle between where the car moves and where it points. The clamp matters because
            // rounding can push the dot product just above 1, where Acos returns NaN.
            float slip = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(v), car.Transform.Forward), -1f, 1f)) * MathUtil.Rad2Deg;
            maxSlip = MathF.Max(maxSlip, slip);
        }
        _out.WriteLine($"turned {MathUtil.WrapAngle180(car.Transform.EulerAngles.Y - yawStart):F0} deg, speed {car.CurrentSpeed:F0} km/h; largest slide angle {maxSlip:F1} deg, rear spin {car.Wheels[2].AngularSpeed:F2}, front spin {car.Wheels[0].AngularSpeed:F2}");
        Assert.Equal(0f, car.Wheels[2].AngularSpeed);
        Assert.True(car.Wheels[0].AngularSpeed > 1f);
        Assert.True(maxSlip > 12f, "the back should slide out");

        // Held with the handbrake, the car comes to rest and stays there even with the brake pressed.
        car.Steering = 0f;
        // On its own, a brake held at a standstill would start reversing; the handbrake still set
        // above must prevent that.
        car.Brake = 0.8f;
        run.Step(240);
        var p = car.Transform.Position;
        run.Step(120);
        Assert.True(car.CurrentSpeed <= 0.2f);
        Assert.True(Vector3.Distance(p, car.Transform.Position) < 0.01f);
        Assert.False(car.IsReversing);
    }

    [Fact]
    public void Holding_the_brake_at_a_standstill_backs_the_car_up_and_throttle_stops_it()
    {
        var (run, _) = PhysicsScene.Start();
        using var _r = run;
        PhysicsScene.Ground(run);
        var car = TestCar.Spawn(run, new Vector3(0, 0.05f, 0));
        TestCar.Settle(run);
        float z0 = car.Transform.Position.Z;
        car.Brake = 1f;
        run.Step(10); // inside the reverse delay the brake just holds
        Assert.False(car.IsReversing);
        run.Step(170);
        Assert.True(car.IsReversing);
        // ForwardSpeed carries a sign and CurrentSpeed only the size, so reversing shows as one
        // below -10 and the other above 10.
        Assert.True(car.ForwardSpeed < -10f && car.CurrentSpeed > 10f, $"forward {car.ForwardSpeed:F1} km/h");
        Assert.True(car.CurrentSpeed <= car.ReverseMaxSpeed + 1f);
        Assert.True(car.Transform.Position.Z < z0 - 2f);

        car.Brake = 0f;
        car.Throttle = 1f;
        run.Step(120);
        Assert.True(car.ForwardSpeed > 5f);
        Assert.False(car.IsReversing);
    }

    [Fact]
    public void Car_climbs_a_15_cm_kerb()
    {
        var (run, _) = PhysicsScene.Start();
        using var _r = run;
        PhysicsScene.Ground(run);
        // A 15 cm step up onto a pavement 10 m ahead.
        PhysicsScene.Box(run, "Pavement", new Vector3(0, 0.075f, 30), new Vector3(20, 0.15f, 30), dynamic: false);
        var car = TestCar.Spawn(run, new Vector3(0, 0.05f, 0));
        TestCar.Settle(run);
        car.Throttle = 0.4f;
        // The pavement is 30 m long around z 30, so its edge is at z 15 and 25 lies 10 m onto it.
        Assert.True(run.Host.StepUntil(() => car.Transform.Position.Z > 25f, 900), $"stuck at z {car.Transform.Position.Z:F2}, {car.CurrentSpeed:F1} km/h");
        car.Throttle = 0f;
        car.Brake = 1f;
        run.Step(120);
        _out.WriteLine($"on the pavement: y {car.Transform.Position.Y:F3}, up {car.Transform.Up.Y:F3}");
        // The pavement's top is at 0.075 + 0.15 / 2 = 0.15, and the car's origin should sit near
        // that height.
        Assert.InRange(car.Transform.Position.Y, 0.1f, 0.25f);
        Assert.True(car.Transform.Up.Y > 0.99f);
    }
}
