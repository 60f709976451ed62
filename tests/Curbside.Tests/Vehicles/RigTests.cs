/*
 * Checks the car's lamps and wheels and its registration with VehicleManager. For lamps and
 * wheels, the tests set a property on the car, step the run, then read the lamp or the wheel
 * pivot, because the new settings show there once frames have run. Keep at least one step between
 * such a change and its check.
 */
using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Vehicles;
using Curbside.Tests.Physics;

namespace Curbside.Tests.Vehicles;

public class RigTests
{
    [Fact]
    public void Hazard_blinks_both_indicators_together_at_about_one_and_a_half_hertz()
    {
        var (run, _) = PhysicsScene.Start();
        using var _r = run;
        PhysicsScene.Ground(run);
        var car = TestCar.Spawn(run, new Vector3(0, 0.05f, 0));
        var left = TestCar.Lamp(car, LampKind.IndicatorLeft);
        var right = TestCar.Lamp(car, LampKind.IndicatorRight);
        run.Step(5);
        Assert.False(TestCar.IsLit(left) || TestCar.IsLit(right));

        car.IndicatorMode = IndicatorMode.IM_Hazard;
        int switches = 0;
        // The lamps were checked as dark above, so the first lighting counts as a switch.
        bool last = false;
        for (int i = 0; i < 240; i++) // 4 s
        {
            run.Step();
            Assert.Equal(TestCar.IsLit(left), TestCar.IsLit(right));
            if (TestCar.IsLit(left) != last) switches++;
            last = TestCar.IsLit(left);
        }
        // 1.5 blinks a second: about 12 switches (on and off) in 4 s.
        Assert.InRange(switches, 10, 14);

        car.IndicatorMode = IndicatorMode.IM_Right;
        bool leftEverLit = false, rightEverLit = false;
        // 60 frames are one second, longer than a blink of 2/3 s, so a working lamp is lit in some
        // of them wherever the cycle stands.
        for (int i = 0; i < 60; i++)
        {
            run.Step();
            leftEverLit |= TestCar.IsLit(left);
            rightEverLit |= TestCar.IsLit(right);
        }
        Assert.True(rightEverLit);
        Assert.False(leftEverLit);

        car.IndicatorMode = (IndicatorMode)7; // not a mode: off
        run.Step();
        Assert.Equal(IndicatorMode.IM_Off, car.IndicatorMode);
        Assert.False(TestCar.IsLit(left) || TestCar.IsLit(right));
    }

    [Fact]
    public void Beams_and_brake_lamps_follow_the_flags_and_the_pedal()
    {
        var (run, _) = PhysicsScene.Start();
        using var _r = run;
        PhysicsScene.Ground(run);
        var car = TestCar.Spawn(run, new Vector3(0, 0.05f, 0));
        var low = TestCar.Lamp(car, LampKind.HeadLow);
        var high = TestCar.Lamp(car, LampKind.HeadHigh);
        var brake = TestCar.Lamp(car, LampKind.Brake);
        run.Step(2);
        Assert.False(TestCar.IsLit(low) || TestCar.IsLit(high) || TestCar.IsLit(brake));

        car.LowBeam = true;
        run.Step();
        Assert.True(TestCar.IsLit(low));
        Assert.False(TestCar.IsLit(high));
        car.LowBeam = false;
        car.HighBeam = true;
        run.Step();
        // High beam lights the low beam lamp too, even with LowBeam switched off again.
        Assert.True(TestCar.IsLit(low) && TestCar.IsLit(high));

        // Two frames of braking are too short for the hold that puts a standing car into reverse.
        car.Brake = 1f;
        run.Step(2);
        Assert.True(TestCar.IsLit(brake));
        car.Brake = 0f;
        run.Step(2);
        Assert.False(TestCar.IsLit(brake));
    }

    [Fact]
    public void Wheels_steer_spin_and_take_the_garage_tuning()
    {
        var (run, _) = PhysicsScene.Start();
        using var _r = run;
        PhysicsScene.Ground(run, 1000f);
        var car = TestCar.Spawn(run, new Vector3(0, 0.05f, 0));
        TestCar.Settle(run, 240);
        var fl = car.Wheels[0];
        var rr = car.Wheels[3];
        var flPivot = fl.Rig.Pivot;
        float restY = flPivot.LocalPosition.Y;
        float rideY = car.Transform.Position.Y;
        // The tuning below has to wake a sleeping body, so the test first makes sure that it
        // sleeps.
        Assert.True(car.Body!.IsSleeping);

        // Camber leans the top of the wheel in; a longer travel lowers the wheel (the car rides higher).
        foreach (var w in car.Wheels)
        {
            w.Camber = w.Front ? -5f : -2f;
            w.SuspensionDistance = w.Front ? 0.3f : 0.2f;
        }
        run.Step(120);
        var top = flPivot.Up;
        // A camber of -5 degrees tips the top by sin 5° = 0.087, so 0.05 leaves room. The rear's
        // -2 degrees gives 0.035 against 0.02, with the opposite sign on the right side.
        Assert.True(top.X > 0.05f, $"left front top leans {top.X}"); // inwards on the left is +x
        var rrTop = rr.Rig.Pivot.Up;
        Assert.True(rrTop.X < -0.02f, $"right rear top leans {rrTop.X}");
        // LocalPosition is relative to the car, so it drops while the car itself rises.
        Assert.True(flPivot.LocalPosition.Y < restY - 0.02f, $"pivot y {flPivot.LocalPosition.Y} vs {restY}");
        // The resting car woke up and settled higher on the longer front travel.
        Assert.True(car.Transform.Position.Y > rideY + 0.02f, $"ride height {car.Transform.Position.Y} vs {rideY}");

        // Steering turns the front pivots only; driving rolls the spin children forward.
        car.Steering = 1f;
        car.Throttle = 0.5f;
        run.Step(30);
        var heading = flPivot.Forward;
        // Forward is a world direction, so this includes whatever the car has turned by then; 0.2
        // is about 11.5 degrees.
        Assert.True(heading.X > 0.2f, "front wheel points right");
        Assert.Equal(0f, rr.SteerAngle);
        var spinFwd = fl.Rig.Spin.Forward;
        Assert.NotEqual(0f, fl.SpinAngle);
        // Turning about the axle keeps the spinning part's forward at right angles to it at any
        // spin angle, so the dot product stays near 0.
        Assert.True(MathF.Abs(Vector3.Dot(spinFwd, flPivot.Right)) < 1e-3f, "the wheel rolls about its axle");
    }

    [Fact]
    public void Player_vehicle_registration_follows_the_car_and_ends_with_it()
    {
        var (run, _) = PhysicsScene.Start();
        using var _r = run;
        var car = TestCar.Spawn(run, new Vector3(0, 0.05f, 0));
        var manager = run.Engine.GetSystem<VehicleManager>();
        Assert.Null(manager.ActivePlayerVehicle);
        car.SetAsActivePlayerVehicle();
        Assert.Same(car, manager.ActivePlayerVehicle);
        Assert.True(car.IsActivePlayerVehicle);
        Assert.Same(car.Rig!.InteriorCameraAnchor, car.InteriorCameraAnchor);

        run.Engine.Destroy(car.GameObject);
        // The manager is read only after a frame has run, which gives the destroyed car time to be
        // removed.
        run.Step();
        Assert.Null(manager.ActivePlayerVehicle);
        Assert.Empty(manager.Vehicles);
    }
}
