/*
 * Checks camera rules in two ways. Some tests call static helpers such as
 * PlayerCamera.ChasePosition and MapManager.ColorAt directly with plain numbers, and others load a
 * small scene, step it frame by frame and read the camera's transform. The scene tests use a bare
 * object tagged "Player" as the taxi, with no vehicle physics, so it moves only when a test moves
 * it. The opening-move test depends on order: the camera must report Ready before the chase
 * behaviour is judged.
 */
using System.Numerics;
using Curbside.Game.View;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Tests.Jobs;
using Curbside.Tests.Support;

namespace Curbside.Tests.View;

/// <summary>
/// The cameras' rules seen from a car that is turned away from north: the chase view's aim and swing-back goal,
/// the opening drop's aim and end height, the chase offset turning with the yaw, and the minimap camera above the taxi.
/// </summary>
public class CameraRuleTests
{
    /// <summary>
    /// The cosine of the angle between the camera's forward axis and the direction to the point: 1
    /// is dead on, and the 0.999 demanded below allows about 2.6 degrees of error.
    /// </summary>
    private static float Aim(Transform cam, Vector3 at) => Vector3.Dot(Vector3.Normalize(at - cam.Position), cam.Forward);

    [Fact]
    public void A_new_player_camera_has_the_authored_defaults()
    {
        // The component is read straight after being added to an object outside any scene and
        // before any frame runs, so these are its initial values. The tuple comparison is exact,
        // without tolerance.
        var cam = new GameObject("Main Camera").AddComponent<PlayerCamera>();
        Assert.Equal((7f, -0.5f, 2f, 70f, 50f, 60f, 2f), (cam.DistanceAway, cam.DistanceUp, cam.camRotateSpeed, cam.rotateAround, cam.MinFOV, cam.MaxFOV, cam.ReturnDelay));
        Assert.Equal(CarCameraState.CCS_Exterior, cam.CS);
        Assert.Equal(46f, new GameObject("MinimapCamera").AddComponent<MinimapCamera>().Height);
    }

    [Theory]
    [InlineData(55f, 30f)]
    [InlineData(55f, 90f)]
    [InlineData(20f, 200f)]
    public void The_chase_offset_turns_with_the_yaw_about_the_vertical(float pitch, float yaw)
    {
        var follow = new Vector3(10, 2, 5);
        // With the origin as target, yaw 0, distance 1 and height 0, the result is the bare offset
        // direction for this pitch. Rotating it about the vertical, scaling it by 4 and adding
        // target and height must give the same point as the full call, which shows that distance
        // only scales the offset and height is simply added.
        var still = PlayerCamera.ChasePosition(Vector3.Zero, pitch, 0f, 1f, 0f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var expected = follow + new Vector3(0, -0.5f, 0) + Vector3.Transform(still, turn) * 4f;
        var actual = PlayerCamera.ChasePosition(follow, pitch, yaw, 4f, -0.5f);
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{actual} vs {expected}");
    }

    [Fact]
    public void The_opening_drop_aims_at_the_car_and_ends_its_height_above_it_then_the_chase_aims_and_swings_to_heading_less_35_5()
    {
        using var f = new JobFixture();
        PlayerCamera cam = null!;
        GameObject taxi = null!;
        f.Load((b, mm) =>
        {
            var camObj = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            camObj.AddComponent<Camera>();
            cam = camObj.AddComponent<PlayerCamera>();
            b.Add(camObj);
            // Facing east: heading 90.
            taxi = new GameObject("Taxi") { Tag = "Player" };
            taxi.Transform.Position = new Vector3(3, 1, 7);
            taxi.Transform.Rotation = MathUtil.FromEuler(0f, 90f, 0f);
            b.Add(taxi);
            cam.target = taxi.Transform;
        });
        f.UI.ControlSelection = new GameObject("ControlSelection", f.UI.GameObject);
        var car = taxi.Transform.Position;
        f.Run.Step(31);
        // Stays NaN if the camera is Ready before the loop begins, and then the range check below
        // fails instead of passing unnoticed.
        float lastY = float.NaN;
        for (int frame = 0; frame < 600 && !cam.Ready; frame++)
        {
            Assert.True(Aim(cam.Transform, car) > 0.999f, $"aim {Aim(cam.Transform, car)} while dropping");
            // Read before the step, so when the loop ends this holds the height of the last frame
            // in which the drop was still running, not the first chase position.
            lastY = cam.Transform.Position.Y;
            f.Run.Step();
        }
        // Also catches a drop that never ends, since the loop gives up after 600 frames, ten
        // seconds at 60 frames a second. The height range then leaves a sixth of a unit above the
        // end height, because the last sampled frame may come just before the drop arrives: with
        // the car at 1, that is 2.49 to about 2.68.
        Assert.True(cam.Ready);
        // The default height -0.5 makes the drop end 1.5 above the car.
        Assert.InRange(lastY, car.Y + 1.5f - 0.01f, car.Y + 1.5f + 10f / 60f + 0.01f);

        for (int frame = 0; frame < 300; frame++)
        {
            f.Run.Step();
            Assert.True(Aim(cam.Transform, car) > 0.999f, $"frame {frame}: aim {Aim(cam.Transform, car)}");
        }
        // Heading 90 less 35.5 gives a goal of 54.5. Wrapping the difference lets an equivalent
        // yaw such as 414.5 pass as well.
        Assert.True(MathF.Abs(MathUtil.WrapAngle180(cam.rotateAround - (90f - 35.5f))) < 0.5f, $"yaw {cam.rotateAround}");
    }

    [Fact]
    public void The_minimap_camera_stays_over_the_taxi_at_its_own_height()
    {
        using var run = new TestRun();
        GameObject taxi = null!;
        MinimapCamera map = null!;
        run.LoadScene("Map", b =>
        {
            taxi = new GameObject("Taxi") { Tag = "Player" };
            taxi.Transform.Position = new Vector3(10, 3, -4);
            b.Add(taxi);
            var camObj = new GameObject("MinimapCamera");
            camObj.Transform.Position = new Vector3(0, 80, 0);
            map = camObj.AddComponent<MinimapCamera>();
            b.Add(camObj);
        });
        run.Step();
        // Only X and Z come from the taxi. The height is the camera's own default of 46, so
        // neither the authored 80 nor the taxi's 3, and later 8, shows up in it.
        Assert.Equal(new Vector3(10, 46, -4), map.Transform.Position);
        taxi.Transform.Position = new Vector3(-20, 8, 15);
        run.Step();
        Assert.Equal(new Vector3(-20, 46, 15), map.Transform.Position);
    }

    [Fact]
    public void A_quarter_of_the_day_moves_every_channel_a_quarter_of_the_way()
    {
        var start = new Color(0.8f, 0.6f, 0.4f, 1f);
        var end = new Color(0.0f, 0.2f, 0.8f, 0.6f);
        // Each channel is start + (end - start) x 0.25: red 0.8 falls by 0.2 to 0.6, blue 0.4
        // rises by 0.1 to 0.5, and alpha moves too, from 1 to 0.9. Rounding to four places is
        // needed because the tuples are compared exactly.
        var c = MapManager.ColorAt(start, end, 0.25f);
        Assert.Equal((0.6f, 0.5f, 0.5f, 0.9f), (MathF.Round(c.R, 4), MathF.Round(c.G, 4), MathF.Round(c.B, 4), MathF.Round(c.A, 4)));
    }
}
