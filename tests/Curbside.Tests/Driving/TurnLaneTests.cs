using System.Numerics;
using Curbside.Game.Driving;
using Curbside.Game.Police;
using Curbside.Platform.Core;
using Curbside.Platform.Physics;
using Curbside.Tests.Physics;
using Xunit.Abstractions;

namespace Curbside.Tests.Driving;

/// <summary>Turns at a crossing of two-lane streets: the speed a car comes into them at, and the cars coming the other way.</summary>
public class TurnLaneTests
{
    private readonly ITestOutputHelper _out;

    public TurnLaneTests(ITestOutputHelper output) => _out = output;

    /// <summary>A crossing of two 7 m streets at the origin, each arm a stretch of its own, as the city's are.</summary>
    private static readonly (float, float, float, float)[] Crossing =
    [
        (-3.5f, -3.5f, 3.5f, 3.5f),
        (3.5f, -3.5f, 200f, 3.5f), (-200f, -3.5f, -3.5f, 3.5f),
        (-3.5f, 3.5f, 3.5f, 200f), (-3.5f, -200f, 3.5f, -3.5f),
    ];

    /// <summary>A kinematic car-sized box facing south (yaw 180), as a traffic car stands.</summary>
    private static Curbside.Platform.Scenes.Transform StandingCar(DrivingCourse course, float x, float z)
    {
        var other = PhysicsScene.Box(course.Run, "Oncoming", new Vector3(x, 0.8f, z), new Vector3(1.8f, 1.4f, 4.4f), dynamic: true, mass: 1200f, tag: "Traffic");
        other.Transform.Rotation = MathUtil.FromEuler(0f, 180f, 0f);
        other.GetComponent<Rigidbody>()!.IsKinematic = true;
        return other.Transform;
    }

    [Theory]
    // where the car facing south stands in the north arm (its own lane is x < 0), and whether the taxi turns past it
    [InlineData(-1.75f, 8f, true)]      // just round the corner, where the taxi's nose points halfway through the turn
    [InlineData(-1.75f, 10f, true)]
    [InlineData(1.75f, 14f, false)]     // in the taxi's own lane, head on: the taxi stops short of it
    public void A_right_turn_goes_on_past_a_car_waiting_in_the_other_lane_but_stops_for_one_in_its_own(float x, float z, bool past)
    {
        // Heading west, turning right into the north arm, whose northbound lane is x > 0.
        using var course = DrivingCourse.Start(Crossing, new Vector3(40f, 0f, 1.75f), -90f);
        var other = StandingCar(course, x, z);
        var driver = new RoadDriver(DriverModel.Taxi) { StopAtDestination = false };
        driver.SetDestination(new Vector3(1.75f, 0f, 100f));
        float nearest = float.PositiveInfinity;
        float t = course.Drive(driver, 20f, () =>
        {
            var d = course.Car.Transform.Position - other.Position;
            nearest = MathF.Min(nearest, new Vector2(d.X, d.Z).Length());
            return course.Car.Transform.Position.Z > 40f;
        });
        _out.WriteLine($"{t:F1} s, at {course.Car.Transform.Position:F1}, nearest {nearest:F2} m; seen {string.Join(", ", course.Seen)}");
        Assert.Equal(past, course.Car.Transform.Position.Z > 40f);
        // Never touching it: beside it the middles are a lane apart; head on, the taxi waits a gap short of it.
        Assert.True(nearest > (past ? 2.5f : 6f), $"came within {nearest:F2} m of the other car");
        if (past) Assert.DoesNotContain(DrivingManoeuvre.DM_BackingOut, course.Seen);
    }

    [Theory]
    // who drives, and whether the turn is on its own route (the goal beyond it) or only on the way its goal goes on
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_fast_car_slows_for_a_right_angle_turn_before_it_reaches_it(bool police, bool turnOnlyOnTheWayOn)
    {
        // From far down the east arm, heading west, turning right up the north arm.
        using var course = DrivingCourse.Start(Crossing, new Vector3(190f, 0f, 1.75f), -90f);
        course.Car.MaxSpeed = 130f;
        var model = police ? PoliceDriver.Manners : DriverModel.Taxi;
        var driver = new RoadDriver(model) { StopAtDestination = false };
        var beyond = new Vector3(1.75f, 0f, 150f);
        float entry = float.NaN, top = 0f;
        course.Drive(driver, 40f, () =>
        {
            var p = course.Car.Transform.Position;
            if (turnOnlyOnTheWayOn)
            {
                // A planning object 16 m ahead along the way round the corner, as a police car follows: the turn is
                // on the car's own route only once it is that near.
                float lead = Along(p) + 16f;
                var goal = lead < CornerAlong ? new Vector3(190f - lead, 0f, 1.75f) : new Vector3(1.75f, 0f, 1.75f + lead - CornerAlong);
                driver.SetDestination(goal);
                driver.SetWayOn(lead < CornerAlong ? [goal, new Vector3(1.75f, 0f, 1.75f), beyond] : [goal, beyond]);
            }
            else driver.SetDestination(beyond);
            top = MathF.Max(top, course.Car.CurrentSpeed);
            if (float.IsNaN(entry) && p.X < 3.5f) entry = course.Car.CurrentSpeed;
            return p.Z > 30f;
        });
        _out.WriteLine($"top {top:F1} km/h, into the crossing at {entry:F1} km/h, off the road by {course.WorstOffRoad:F2} m at worst");
        Assert.True(top > model.CruiseSpeed - 8f, $"never got going: {top:F1} km/h");
        Assert.True(entry <= model.TurnSpeed + 6f, $"came into the turn at {entry:F1} km/h");
        Assert.True(course.WorstOffRoad < 0.3f, $"ran {course.WorstOffRoad:F2} m off the road");
        Assert.True(course.Car.Transform.Position.Z > 30f, "never made the turn");
    }

    /// <summary>How far a point has come along the way from the east arm's far end round into the north arm.</summary>
    private static float Along(Vector3 p) => p.Z < 1.75f + 0.5f && p.X > 1.75f ? 190f - p.X : CornerAlong + p.Z - 1.75f;

    private const float CornerAlong = 190f - 1.75f;

    [Fact]
    public void A_police_car_passes_a_car_standing_in_the_other_lane_of_a_two_lane_street_without_touching_it()
    {
        // Traffic does not make way for a siren coming towards it: a police car down the very middle of the street
        // would scrape along it.
        using var course = DrivingCourse.Start([(-3.5f, -200f, 3.5f, 200f)], new Vector3(0f, 0f, -150f), 0f);
        var other = StandingCar(course, -1.75f, 0f);
        var driver = new RoadDriver(PoliceDriver.Manners) { StopAtDestination = false };
        driver.SetDestination(new Vector3(0f, 0f, 190f));
        float nearest = float.PositiveInfinity;
        course.Drive(driver, 30f, () =>
        {
            var d = course.Car.Transform.Position - other.Position;
            if (MathF.Abs(d.Z) < 4.4f) nearest = MathF.Min(nearest, MathF.Abs(d.X));
            return course.Car.Transform.Position.Z > 30f;
        });
        _out.WriteLine($"closest sideways {nearest:F2} m; seen {string.Join(", ", course.Seen)}");
        Assert.True(course.Car.Transform.Position.Z > 30f, $"held up at {course.Car.Transform.Position:F1}");
        // The two middles at least two half widths and a hand apart.
        Assert.True(nearest > 2f, $"passed {nearest:F2} m from the other car's middle");
        Assert.DoesNotContain(DrivingManoeuvre.DM_BackingOut, course.Seen);
    }
}
