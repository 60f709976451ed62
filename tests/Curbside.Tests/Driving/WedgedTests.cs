using System.Numerics;
using Curbside.Game.Driving;
using Curbside.Tests.Physics;

namespace Curbside.Tests.Driving;

/// <summary>A car that can move neither way: its ways out must add up, so its owner can give the goal up.</summary>
public class WedgedTests
{
    [Fact]
    public void Turning_round_that_fails_again_and_again_between_two_walls_counts_as_ways_tried()
    {
        // A 7 m road; the goal lies behind the car, and walls stand a hand's breadth off both its bumpers.
        using var course = DrivingCourse.Start([(-3.5f, -100f, 3.5f, 100f)], new Vector3(1.75f, 0f, 0f), 0f);
        PhysicsScene.Box(course.Run, "WallAhead", new Vector3(1.75f, 1f, 2.2f + 0.3f + 0.5f), new Vector3(7f, 2f, 1f), dynamic: false, tag: "Obstacle");
        PhysicsScene.Box(course.Run, "WallBehind", new Vector3(1.75f, 1f, -2.2f - 0.3f - 0.5f), new Vector3(7f, 2f, 1f), dynamic: false, tag: "Obstacle");
        var driver = new RoadDriver(DriverModel.Taxi);
        driver.SetDestination(new Vector3(-1.75f, 0f, -60f));
        course.Drive(driver, 90f, () => driver.FailedAttempts >= 3);
        Assert.Contains(DrivingManoeuvre.DM_TurningRound, course.Seen);
        Assert.True(driver.FailedAttempts >= 3, $"{driver.FailedAttempts} ways tried in 90 s, {driver.Recoveries} recoveries");
    }
}
