using System.Numerics;
using Curbside.Game.Autopilot;
using Curbside.Platform.Navigation;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Tests.Navigation;

namespace Curbside.Tests.Autopilot;

/// <summary>How the bot reads a service bay: which way it opens, the points it lines up on, and when it is in it.</summary>
public class ServiceBayTests
{
    /// <summary>A lot 24 m wide and 26 m deep north of a street, with the bay's trigger box 13 m in, long along the way in.</summary>
    private static ServiceBay Bay()
    {
        var mesh = new NavMesh(new List<NavPolygonSource>
        {
            new(NavTestMeshes.Rect(-50f, -7f, 50f, 0f), NavAreas.Roads),
            new(NavTestMeshes.Rect(-12f, 0f, 12f, 26f), NavAreas.Roads),
        });
        var trigger = new GameObject("CarWash_Trigger");
        trigger.Transform.Position = new Vector3(0f, 1.5f, 13f);
        trigger.AddComponent<BoxCollider>().Size = new Vector3(3.6f, 3f, 8f);
        return ServiceBay.Of(trigger, mesh)!;
    }

    [Fact]
    public void The_bay_opens_towards_the_street()
    {
        var bay = Bay();
        Assert.Equal(-1f, bay.Outward.Z, 3);
        Assert.Equal(13f, bay.DepthOut(new Vector3(0f, 0f, 0f)), 3);
    }

    [Theory]
    // car x, z -> the point it drives at next (x, z)
    [InlineData(20f, -3.5f, 0f, 2f)]   // along the street: the line-up point first
    [InlineData(3f, 1f, 0f, 2f)]       // in the lot but off the axis: still the line-up point
    [InlineData(0.5f, 3f, 0f, 6f)]     // lined up: the point nearer in
    [InlineData(0.2f, 8f, 0f, 13f)]    // on the axis and nearly in: the bay itself
    public void The_way_in_lines_up_on_the_axis_before_the_bay(float x, float z, float ex, float ez)
    {
        var p = Bay().NextWaypoint(new Vector3(x, 0f, z));
        Assert.Equal(ex, p.X, 3);
        Assert.Equal(ez, p.Z, 3);
    }

    [Theory]
    [InlineData(0f, 13f, true)]
    [InlineData(0.5f, 4f, true)]      // backing out, not yet at the line-up point
    [InlineData(0f, 1f, false)]       // at the line-up point: free to turn for the road
    [InlineData(5f, 10f, false)]      // beside the bay, not in its lane
    [InlineData(0f, 40f, false)]      // on the axis but on the street behind the lot
    public void In_the_bay_means_in_its_lane_inside_the_line_up_point(float x, float z, bool inside) =>
        Assert.Equal(inside, Bay().IsIn(new Vector3(x, 0f, z)));
}
