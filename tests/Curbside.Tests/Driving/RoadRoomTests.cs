using System.Numerics;
using Curbside.Game.Driving;

namespace Curbside.Tests.Driving;

/// <summary>The room a driver sees for the moves of a turn in the road: the kerb on the road, the way back to it off it.</summary>
public class RoadRoomTests
{
    [Theory]
    // where the car stands (x, the road is -3.5..3.5), which way it faces, which way it moves, whether it may
    [InlineData(0f, 90f, true, true)]       // on the road, the kerb well ahead
    [InlineData(1.5f, 90f, true, false)]    // on the road, its bumper at the kerb
    [InlineData(8f, 90f, true, false)]      // on the pavement, driving on would take it farther from the road
    [InlineData(8f, 90f, false, true)]      // ... backing takes it back
    [InlineData(8f, 270f, true, true)]      // on the pavement, facing the road
    [InlineData(8f, 270f, false, false)]
    [InlineData(8f, 0f, true, true)]        // on the pavement along the road: either way keeps its distance
    [InlineData(8f, 0f, false, true)]
    public void A_move_has_room_up_to_the_kerb_and_off_the_road_only_back_towards_it(float x, float yaw, bool forwards, bool room)
    {
        using var course = DrivingCourse.Start([(-3.5f, -100f, 3.5f, 100f)], new Vector3(x, 0f, 0f), yaw);
        var sensors = new RoadSensors();
        float found = sensors.Room(course.Car, forwards, 0, 0.9f);
        Assert.True(room == found > 0.4f, $"room {found:F2} m ({sensors.RoomLimit})");
    }
}
