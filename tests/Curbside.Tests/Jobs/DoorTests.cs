/*
 * Checks how PlayerCarDoorManager picks a door, swings it and finds the nearest entrance. Car
 * builds a taxi with a given number of doors, and the tests request a door, step the run and read
 * the yaw of the door transforms. The timings assume 60 steps a second and fit a swing of about
 * 100 degrees a second.
 */
using System.Numerics;
using Curbside.Game.Jobs;
using Curbside.Platform.Scenes;
using Curbside.Tests.Support;

namespace Curbside.Tests.Jobs;

public class DoorTests
{
    private static (TestRun Run, PlayerCarDoorManager Doors) Car(int doorCount)
    {
        var run = new TestRun();
        PlayerCarDoorManager doors = null!;
        run.LoadScene("S", b =>
        {
            var car = new GameObject("Taxi");
            doors = car.AddComponent<PlayerCarDoorManager>();
            for (int i = 0; i < doorCount; i++) doors.AllDoors.Add(new GameObject("Door" + i, car).Transform);
            b.Add(car);
        });
        run.Step();
        return (run, doors);
    }

    private static float Yaw(PlayerCarDoorManager d, int i) => MathF.Round(d.AllDoors[i].LocalEulerAngles.Y, 3);

    /// <summary>
    /// The cases fit one rule: use the requested index if that door exists, otherwise the index
    /// minus 2, otherwise none. So 3 on a two-door car moves door 1, 5 on a four-door car moves
    /// door 3, and 7 moves nothing. A moved value of -1 matches no index, so every door must stay
    /// at 0.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 2, 90f)]
    [InlineData(4, 3, 3, -90f)]
    [InlineData(2, 2, 0, 90f)]
    [InlineData(2, 3, 1, -90f)]
    [InlineData(1, 2, 0, 90f)]
    [InlineData(1, 3, -1, 0f)]
    [InlineData(4, 5, 3, -90f)]
    [InlineData(4, 7, -1, 0f)]
    [InlineData(4, -1, -1, 0f)]
    public void Opening_swings_the_resolved_door_just_past_ninety(int doorCount, int requested, int moved, float target)
    {
        var (run, doors) = Car(doorCount);
        using var _ = run;
        doors.OpenDoor(requested);
        run.Step(60);
        for (int i = 0; i < doorCount; i++)
        {
            float yaw = MathCompat.SignedYaw(doors.AllDoors[i]);
            if (i != moved) Assert.Equal(0f, yaw, 3);
            else
            {
                // The door moves in whole frame steps of about 1.7 degrees, so it can end slightly
                // beyond 90 but by less than 2.
                Assert.True(MathF.Abs(yaw) >= 90f && MathF.Abs(yaw) < 92f, $"door {i} at {yaw}");
                Assert.Equal(MathF.Sign(target), MathF.Sign(yaw));
            }
        }
    }

    [Theory]
    [InlineData(4, 2, 2)]
    [InlineData(4, 3, 3)]
    [InlineData(2, 2, 0)]
    [InlineData(2, 3, 1)]
    public void Open_then_close_ends_exactly_closed_in_about_point_nine_seconds_each(int doorCount, int requested, int index)
    {
        var (run, doors) = Car(doorCount);
        using var _ = run;
        doors.OpenDoor(requested);
        // Together the two waits place the 90 degree mark between frames 51 and 60; 0.9 s is 54
        // frames.
        Assert.False(run.Host.StepUntil(() => MathF.Abs(MathCompat.SignedYaw(doors.AllDoors[index])) >= 90f, 50));
        Assert.True(run.Host.StepUntil(() => MathF.Abs(MathCompat.SignedYaw(doors.AllDoors[index])) >= 90f, 10));
        doors.CloseDoor(requested);
        // Half of the 54 frames brings the door back to about 45 degrees.
        run.Step(27);
        float halfway = MathF.Abs(MathCompat.SignedYaw(doors.AllDoors[index]));
        Assert.True(halfway > 35f && halfway < 55f, $"swinging shut, at {halfway} after 27 frames");
        run.Step(33);
        Assert.Equal(0f, Yaw(doors, index));
        // The rotation must be exactly identity, or small leftovers would add up over repeated
        // openings.
        Assert.Equal(Quaternion.Identity, doors.AllDoors[index].LocalRotation);
    }

    [Fact]
    public void Closing_a_closed_right_door_turns_it_once_around_over_three_point_six_seconds()
    {
        var (run, doors) = Car(4);
        using var _ = run;
        // Starting from 0, the door goes the whole 360 degrees round before it counts as closed:
        // about 216 frames, so it is still turning at 100 and done by 220.
        doors.CloseDoor(3);
        run.Step(100);
        Assert.NotEqual(0f, Yaw(doors, 3));
        run.Step(120);
        Assert.Equal(0f, Yaw(doors, 3));
    }

    [Fact]
    public void Nearest_entrance_prefers_the_later_one_on_a_tie_and_none_far_away()
    {
        var (run, doors) = Car(4);
        using var _ = run;
        var l = new GameObject("L_Entrance").Transform;
        var r = new GameObject("R_Entrance").Transform;
        l.Position = new Vector3(-2, 0, 0);
        r.Position = new Vector3(2, 0, 0);
        doors.AllEntrances.AddRange(new[] { l, r });
        var source = new GameObject("client").Transform;
        // The source stands at the origin, 2 units from both, so the entrance added last wins.
        Assert.Same(r, doors.GetNearestDoor(source));
        source.Position = new Vector3(-1, 0, 0);
        Assert.Same(l, doors.GetNearestDoor(source));
        source.Position = new Vector3(20000, 0, 0);
        Assert.Null(doors.GetNearestDoor(source));
    }
}

/// <summary>
/// Shared with the client walk tests. Wrapping turns a yaw of 270 into -90, so the sign gives the
/// swing direction and the absolute value the opening.
/// </summary>
internal static class MathCompat
{
    /// <summary>A door's local yaw in -180..180.</summary>
    public static float SignedYaw(Transform t) => Curbside.Platform.Core.MathUtil.WrapAngle180(t.LocalEulerAngles.Y);
}
