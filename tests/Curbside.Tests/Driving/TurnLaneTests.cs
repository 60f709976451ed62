using System.Numerics;
using Curbside.Game.Driving;
using Curbside.Platform.Core;
using Curbside.Platform.Physics;
using Curbside.Tests.Physics;
using Xunit.Abstractions;

namespace Curbside.Tests.Driving;

/// <summary>Turning at a crossing into a street where a car stands coming the other way.</summary>
public class TurnLaneTests
{
    private readonly ITestOutputHelper _out;

    public TurnLaneTests(ITestOutputHelper output) => _out = output;

    /// <summary>A crossing of two 7 m streets at the origin, each arm a stretch of its own, as the city's are.</summary>
    private static readonly (float, float, float, float)[] Crossing =
    [
        (-3.5f, -3.5f, 3.5f, 3.5f),
        (3.5f, -3.5f, 120f, 3.5f), (-120f, -3.5f, -3.5f, 3.5f),
        (-3.5f, 3.5f, 3.5f, 120f), (-3.5f, -120f, 3.5f, -3.5f),
    ];

    [Theory]
    // where the car facing south stands in the north arm (its own lane is x < 0), and whether the taxi turns past it
    [InlineData(-1.75f, 8f, true)]      // just round the corner, where the taxi's nose points halfway through the turn
    [InlineData(-1.75f, 10f, true)]
    [InlineData(1.75f, 14f, false)]     // in the taxi's own lane, head on: the taxi stops short of it
    public void A_right_turn_goes_on_past_a_car_waiting_in_the_other_lane_but_stops_for_one_in_its_own(float x, float z, bool past)
    {
        // Heading west, turning right into the north arm, whose northbound lane is x > 0.
        using var course = DrivingCourse.Start(Crossing, new Vector3(40f, 0f, 1.75f), -90f);
        var other = PhysicsScene.Box(course.Run, "Oncoming", new Vector3(x, 0.8f, z), new Vector3(1.8f, 1.4f, 4.4f), dynamic: true, mass: 1200f, tag: "Traffic");
        other.Transform.Rotation = MathUtil.FromEuler(0f, 180f, 0f);
        other.GetComponent<Rigidbody>()!.IsKinematic = true;
        var driver = new RoadDriver(DriverModel.Taxi) { StopAtDestination = false };
        driver.SetDestination(new Vector3(1.75f, 0f, 100f));
        float nearest = float.PositiveInfinity;
        float t = course.Drive(driver, 20f, () =>
        {
            var d = course.Car.Transform.Position - other.Transform.Position;
            nearest = MathF.Min(nearest, new Vector2(d.X, d.Z).Length());
            return course.Car.Transform.Position.Z > 40f;
        });
        _out.WriteLine($"{t:F1} s, at {course.Car.Transform.Position:F1}, nearest {nearest:F2} m; seen {string.Join(", ", course.Seen)}");
        Assert.Equal(past, course.Car.Transform.Position.Z > 40f);
        // Never touching it: beside it the middles are a lane apart; head on, the taxi waits a gap short of it.
        Assert.True(nearest > (past ? 2.5f : 6f), $"came within {nearest:F2} m of the other car");
        if (past) Assert.DoesNotContain(DrivingManoeuvre.DM_BackingOut, course.Seen);
    }
}
