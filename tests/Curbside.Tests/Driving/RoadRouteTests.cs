using System.Numerics;
using Curbside.Game.Driving;

namespace Curbside.Tests.Driving;

/// <summary>Where a car is on its route and what lies ahead on it, on an L-shaped route: 20 m east, then 10 m north.</summary>
public class RoadRouteTests
{
    private static RoadRoute L()
    {
        var route = new RoadRoute();
        route.Set([new Vector3(0, 0, 0), new Vector3(20, 0, 0), new Vector3(20, 0, 10)]);
        return route;
    }

    [Theory]
    // car x, car z, look-ahead, expected point x, z, expected direction x, z, remaining
    [InlineData(0f, 0f, 5f, 5f, 0f, 1f, 0f, 30f)]
    [InlineData(10f, 2f, 5f, 15f, 0f, 1f, 0f, 20f)]       // off the line: measured from the nearest point on it
    [InlineData(18f, 0f, 5f, 20f, 3f, 0f, 1f, 12f)]       // the look-ahead turns the corner
    [InlineData(20f, 8f, 5f, 20f, 10f, 0f, 1f, 2f)]       // past the end: the end itself
    [InlineData(-5f, 0f, 5f, 5f, 0f, 1f, 0f, 30f)]        // behind the start
    public void Point_ahead_and_the_length_left_follow_the_corners(float x, float z, float look, float px, float pz, float dx, float dz, float left)
    {
        var route = L();
        var pos = new Vector3(x, 1.5f, z);
        var p = route.PointAhead(pos, look, out var dir);
        Assert.Equal(px, p.X, 3);
        Assert.Equal(pz, p.Z, 3);
        Assert.Equal(0f, p.Y);
        Assert.Equal(dx, dir.X, 3);
        Assert.Equal(dz, dir.Z, 3);
        Assert.Equal(left, route.Remaining(pos), 3);
    }
}
