/*
 * Checks the rotation conventions and parent-child arithmetic of Transform, together with the
 * Euler conversions in MathUtil. Objects are created directly and need no running engine. Angles
 * are in degrees, +z is forward and +x is right at zero rotation, and vectors are compared through
 * AssertNear because the trigonometry leaves rounding errors.
 */
using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Scenes;

namespace Curbside.Tests.Platform;

public class TransformTests
{
    [Theory]
    [InlineData(-90f, 270f)]
    [InlineData(90f, 90f)]
    [InlineData(450f, 90f)]
    [InlineData(0f, 0f)]
    [InlineData(-1.5f, 358.5f)]
    public void Local_yaw_reads_back_in_0_to_360(float set, float expected)
    {
        var o = new GameObject("door");
        o.Transform.LocalEulerAngles = new Vector3(10f, set, 0f);
        // Yaw is brought into range by whole turns: -90 + 360 = 270 and 450 - 360 = 90. The pitch
        // of 10 has to survive unchanged.
        Assert.Equal(expected, o.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(10f, o.Transform.LocalEulerAngles.X, 2);
    }

    [Fact]
    public void Positive_yaw_turns_forward_towards_right()
    {
        var o = new GameObject("car");
        o.Transform.EulerAngles = new Vector3(0, 90, 0);
        AssertNear(Vector3.UnitX, o.Transform.Forward);
        AssertNear(-Vector3.UnitZ, o.Transform.Right);
    }

    [Fact]
    public void Children_follow_their_parent_and_keep_world_pose_when_reparented()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = new GameObject("c", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        // The parent's quarter turn carries the local offset (0, 0, 2) to (2, 0, 0), and adding
        // its position gives x = 12.
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(new Vector3(0, 90, 0), child.Transform.EulerAngles);

        parent.Transform.Position = new Vector3(0, 5, 0);
        AssertNear(new Vector3(2, 5, 0), child.Transform.Position);

        // Detaching has to rewrite the local pose; keeping the old local values would put the
        // child at (0, 0, 2).
        child.Transform.SetParent(null);
        AssertNear(new Vector3(2, 5, 0), child.Transform.Position);
        AssertNear(new Vector3(0, 90, 0), child.Transform.EulerAngles);
    }

    [Fact]
    public void Euler_round_trip_holds_for_mixed_angles()
    {
        var q = MathUtil.FromEuler(new Vector3(20, 130, 15));
        var back = MathUtil.FromEuler(MathUtil.ToEuler(q));
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared, not the components.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Also used for Euler angles, where it knows no wrap-around: 0 and 360 degrees would count
        // as far apart.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
