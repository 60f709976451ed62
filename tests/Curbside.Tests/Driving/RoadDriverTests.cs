using System.Numerics;
using Curbside.Game.Driving;
using Curbside.Tests.Physics;
using Xunit.Abstractions;

namespace Curbside.Tests.Driving;

/// <summary>The shared road driver on small courses: speed under its cap, the right-hand lane, and the ways out of trouble.</summary>
public class RoadDriverTests
{
    private readonly ITestOutputHelper _out;

    public RoadDriverTests(ITestOutputHelper output) => _out = output;

    /// <summary>A straight road 7 m wide from z = -200 to 200.</summary>
    private static readonly (float, float, float, float)[] Straight = [(-3.5f, -200f, 3.5f, 200f)];

    [Theory]
    [InlineData(50f)]
    [InlineData(30f)]
    public void A_driver_that_would_cruise_faster_stays_under_its_speed_cap_and_keeps_to_the_right_hand_lane(float cap)
    {
        using var course = DrivingCourse.Start(Straight, new Vector3(1.75f, 0f, -190f), 0f);
        var driver = new RoadDriver(DriverModel.Taxi with { CruiseSpeed = cap + 15f, SpeedCap = cap }) { StopAtDestination = false };
        driver.SetDestination(new Vector3(0f, 0f, 190f));
        course.Drive(driver, 25f, () => false);
        _out.WriteLine($"cap {cap}: top speed {course.TopSpeed:F2} km/h, x {course.Car.Transform.Position.X:F2}");
        // The cap counts "at or above" as over it, so the driver never reaches it, but it does not dawdle either.
        Assert.True(course.TopSpeed < cap, $"reached {course.TopSpeed:F2} km/h under a cap of {cap}");
        Assert.True(course.TopSpeed > cap - 5f, $"only {course.TopSpeed:F2} km/h under a cap of {cap}");
        // Heading +z the right-hand lane is the half of the road at +x, its middle 1.75 m from the centre line.
        Assert.InRange(course.Car.Transform.Position.X, 1.2f, 2.3f);
    }

    [Theory]
    // half the road's width, the line the route is planned along (x), the middle of the lane the car should keep to
    [InlineData(3.5f, 0f, 1.75f)]
    [InlineData(7f, -5f, 1.75f)]    // an avenue, planned along its far side (a route hugging the corner it came round)
    [InlineData(7f, 5f, 5.25f)]     // an avenue, planned along the kerb lane of its own side: that lane is right too
    public void The_car_keeps_to_the_middle_of_a_lane_right_of_the_centre_line(float halfWidth, float lineX, float laneX)
    {
        using var course = DrivingCourse.Start([(-halfWidth, -200f, halfWidth, 200f)], new Vector3(lineX, 0f, -190f), 0f);
        var driver = new RoadDriver(DriverModel.Taxi) { StopAtDestination = false };
        driver.SetDestination(new Vector3(lineX, 0f, 190f));
        course.Drive(driver, 20f, () => false);
        _out.WriteLine($"road {2 * halfWidth} m, line at {lineX}: x {course.Car.Transform.Position.X:F2}");
        Assert.InRange(course.Car.Transform.Position.X, laneX - 0.5f, laneX + 0.5f);
    }

    [Fact]
    public void A_route_that_lies_behind_on_a_narrow_dead_end_is_taken_by_turning_round_in_a_few_moves()
    {
        // Nowhere to come round another way: it has to turn in the road, and the road is too narrow for one sweep.
        using var course = DrivingCourse.Start([(-3.5f, -40f, 3.5f, 40f)], new Vector3(1.75f, 0f, 0f), 0f);
        var driver = new RoadDriver(DriverModel.Taxi);
        var goal = new Vector3(-1.75f, 0f, -30f);
        driver.SetDestination(goal);
        float t = course.Drive(driver, 60f, () => course.DistanceTo(goal) < 2f && course.Car.CurrentSpeed < 1f);
        _out.WriteLine($"arrived after {t:F1} s, {driver.Recoveries} recoveries, off the road by {course.WorstOffRoad:F2} m at worst");
        Assert.True(course.DistanceTo(goal) < 2f, $"ended {course.DistanceTo(goal):F1} m from the goal");
        Assert.Contains(DrivingManoeuvre.DM_TurningRound, course.Seen);
        Assert.True(course.WorstOffRoad < 0.5f, $"the car's middle left the road by {course.WorstOffRoad:F2} m");
    }

    /// <summary>A ring road round a block: corners and sides are separate stretches, as junctions and streets are.</summary>
    private static readonly (float, float, float, float)[] Ring =
    [
        (0f, 0f, 7f, 7f), (73f, 0f, 80f, 7f), (73f, 73f, 80f, 80f), (0f, 73f, 7f, 80f),
        (7f, 0f, 73f, 7f), (73f, 7f, 80f, 73f), (7f, 73f, 73f, 80f), (0f, 7f, 7f, 73f),
    ];

    [Fact]
    public void A_route_that_lies_behind_with_a_way_round_the_block_is_driven_on_round_without_turning_in_the_road()
    {
        // On the south side heading east; the goal is a little way back west, round the corner up the west side.
        using var course = DrivingCourse.Start(Ring, new Vector3(30f, 0f, 1.75f), 90f);
        var driver = new RoadDriver(DriverModel.Taxi);
        var goal = new Vector3(3.5f, 0f, 30f);
        driver.SetDestination(goal);
        float t = course.Drive(driver, 90f, () => course.DistanceTo(goal) < 2f && course.Car.CurrentSpeed < 1f);
        _out.WriteLine($"arrived after {t:F1} s; seen {string.Join(", ", course.Seen)}");
        Assert.True(course.DistanceTo(goal) < 2f, $"ended {course.DistanceTo(goal):F1} m from the goal");
        Assert.DoesNotContain(DrivingManoeuvre.DM_TurningRound, course.Seen);
    }

    [Fact]
    public void A_road_blocked_by_a_wall_is_left_the_other_way_round_instead_of_backing_out_again_and_again()
    {
        // A wall across the south side between the car and the corner it wants: the look-ahead ignores walls (they
        // are the route's business), so the car runs into it, and backing out alone would only bring it back.
        using var course = DrivingCourse.Start(Ring, new Vector3(20f, 0f, 1.75f), 90f);
        PhysicsScene.Box(course.Run, "Wall", new Vector3(45f, 1f, 3.5f), new Vector3(1f, 2f, 7f), dynamic: false, tag: "Obstacle");
        var driver = new RoadDriver(DriverModel.Taxi);
        var goal = new Vector3(76.5f, 0f, 40f);
        driver.SetDestination(goal);
        float t = course.Drive(driver, 150f, () => course.DistanceTo(goal) < 2f && course.Car.CurrentSpeed < 1f);
        _out.WriteLine($"arrived after {t:F1} s with {driver.Recoveries} recoveries; seen {string.Join(", ", course.Seen)}");
        Assert.True(course.DistanceTo(goal) < 2f, $"ended {course.DistanceTo(goal):F1} m from the goal at {course.Car.Transform.Position}");
        Assert.InRange(driver.Recoveries, 1, 6);
    }
}
