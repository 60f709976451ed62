/*
 * Puts VehicleController on cars made by CarBuilder and checks that model and controller fit: four
 * wheels on the ground, the body clear of the road, and wheels that stay square to the car at
 * speed. The car is built and placed before the controller is added and the whole is spawned, then
 * it rests for two seconds before it is measured.
 */
using System.Numerics;
using Curbside.Game.Content.Kit;
using Curbside.Platform.Physics;
using Curbside.Platform.Vehicles;
using Curbside.Tests.Physics;
using Xunit.Abstractions;

namespace Curbside.Tests.Vehicles;

/// <summary>The controller on the car models the game really builds.</summary>
public class KitCarTests
{
    private readonly ITestOutputHelper _out;

    public KitCarTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData(CarStyle.Sedan)]
    [InlineData(CarStyle.Police)]
    public void Kit_car_stands_on_four_wheels_drives_and_keeps_its_wheels_on_their_axles(CarStyle style)
    {
        var (run, world) = PhysicsScene.Start();
        using var _r = run;
        PhysicsScene.Ground(run, 1000f);
        var root = CarBuilder.Build(new CarOptions { Style = style, Taxi = style == CarStyle.Sedan, Name = "Taxi", BodyName = "PlayerCarBody" });
        root.Transform.Position = new Vector3(0, 0.05f, 0);
        var car = root.AddComponent<VehicleController>();
        run.Engine.Spawn(root);
        run.Step(120);

        Assert.Equal(4, car.GroundedWheels);
        // 0.999 allows a lean of about 2.6 degrees.
        Assert.True(car.Transform.Up.Y > 0.999f);
        var bodyBox = car.Rig!.BodyColliderObject!.GetComponent<BoxCollider>()!;
        Assert.Equal("PlayerCarBody", bodyBox.GameObject.Name);
        // Nothing but the wheels touches the road: the body box clears it.
        Assert.False(world.Raycast(new Vector3(0, 0.2f, 0), Vector3.UnitY, 0.01f, LayerMask.All, out _));

        float t = TestCar.AccelerateTo(run, car, 100f);
        _out.WriteLine($"{style}: 0-100 km/h in {t:F2} s");
        Assert.True(car.CurrentSpeed >= 100f);
        foreach (var w in car.Wheels)
        {
            // Each wheel rolls about the car's x axis.
            var axle = w.Rig.Spin.Right;
            // The axle may point to either side, so only the size of the dot product counts; 0.99
            // allows about 8 degrees of tilt.
            Assert.True(MathF.Abs(Vector3.Dot(axle, car.Transform.Right)) > 0.99f, $"wheel axle {axle}");
            Assert.True(w.SpinAngle != 0f);
        }
    }
}
