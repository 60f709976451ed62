/*
 * Runs the chase camera against a spawned car on physical ground and compares its state after
 * single frames with values computed from the same inputs. Each test builds its own Rig, which
 * returns only once the opening move is over, so every frame stepped afterwards belongs to normal
 * camera behaviour. Tests then set pad axes, pedals, walls or the camera state, step the run, and
 * read the camera's transform, its yaw and height fields, or the lens. Expected positions come
 * from PlayerCamera.ChasePosition with the camera's current yaw, distance and height, so they stay
 * valid wherever the yaw has drifted.
 */
using System.Numerics;
using Curbside.Game.View;
using Curbside.Platform.Core;
using Curbside.Platform.Input;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;
using Curbside.Platform.Vehicles;
using Curbside.Tests.Jobs;
using Curbside.Tests.Physics;
using Curbside.Tests.Vehicles;

namespace Curbside.Tests.View;

/// <summary>
/// The chase camera frame by frame on a real car: drags through the pad's right stick, the swing-back, the field of
/// view with speed, occlusion, and the interior and cutscene positions.
/// </summary>
public class ChaseCameraFrameTests
{
    /// <summary>
    /// The length of one stepped frame in seconds; the one-frame expectations below multiply by it.
    /// </summary>
    private const float Dt = 1f / 60f;
    /// <summary>
    /// A layer index, not a mask: the camera and the linecast both take it shifted, as 1 &lt;&lt;
    /// 9.
    /// </summary>
    private const int BlockingLayer = 9;

    /// <summary>
    /// Owns the fixture and everything spawned in it, so disposing the rig ends the whole run.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly JobFixture F = new();
        public PlayerCamera Cam = null!;
        public Camera Lens = null!;
        public VehicleController Car = null!;
        public DragArea Panel = null!;
        public readonly SimulatedInput Input = new();

        /// <summary>
        /// Order matters here. The camera is loaded first, then input, drag panel, ground and car
        /// are put in place, and the car becomes the camera's target before frames are stepped to
        /// finish the opening move. The assertion stops a test at once if the camera is not Ready
        /// within 900 frames, instead of letting it measure the opening move by mistake.
        /// </summary>
        public Rig()
        {
            F.Load((b, _) =>
            {
                var camObj = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
                Lens = camObj.AddComponent<Camera>();
                Cam = camObj.AddComponent<PlayerCamera>();
                // Overrides the default height of -0.5, so the later jump to -0.5 can be told
                // apart from the starting height.
                Cam.DistanceUp = 0f;
                Cam.DistanceAway = 5f;
                Cam.CamOcclusion = 1 << BlockingLayer;
                b.Add(camObj);
            });
            F.Run.Engine.GetSystem<InputState>().Source = Input;
            F.UI.Enabled = false;
            Panel = new GameObject("RotationPanel", F.UI.GameObject).AddComponent<DragArea>();
            F.UI.RotationPanel = Panel;
            PhysicsScene.Ground(F.Run, 300f);
            Car = TestCar.Spawn(F.Run, new Vector3(0, 0.05f, 0));
            Cam.target = Car.Transform;
            F.UI.ControlSelection = new GameObject("ControlSelection", F.UI.GameObject);
            // The opening move ends the camera's wait; from then on it follows every frame.
            Assert.True(F.Run.Host.StepUntil(() => Cam.Ready, 900));
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Drags_move_yaw_and_height_clamped_to_three_and_the_swing_back_starts_two_seconds_after_the_last()
    {
        using var r = new Rig();
        r.Cam.rotateAround = 100f;
        r.F.Run.Step();

        // One frame of drag: yaw grows with drag x, height falls with drag y (both scaled by the frame time).
        r.Input.SetAxis(PadAxis.RightX, 1f);
        r.Input.SetAxis(PadAxis.RightY, 1f);
        // Sampled just before the dragged frame, so the checks below measure the change of that
        // one frame.
        float yaw = r.Cam.rotateAround, up = r.Cam.DistanceUp;
        r.F.Run.Step();
        // The expected change is built from the delta the panel reports, not from the stick value,
        // so the test does not depend on how the stick is scaled into a drag. With speed 2, one
        // frame adds drag X / 30 to the yaw and takes drag Y / 120 from the height.
        var drag = r.Panel.Delta;
        Assert.True(drag.X > 0f && drag.Y > 0f);
        Assert.Equal(yaw + drag.X * r.Cam.camRotateSpeed * Dt, r.Cam.rotateAround, 3);
        Assert.Equal(up + Dt * (drag.Y * r.Cam.camRotateSpeed * -0.25f), r.Cam.DistanceUp, 4);

        // Ten seconds of full stick is far more than the range needs, so the height must rest on
        // its lower limit. The sideways axis is then released, and the opposite vertical push must
        // end on the upper limit.
        r.F.Run.Step(600);
        Assert.Equal(-3f, r.Cam.DistanceUp, 4);
        r.Input.SetAxis(PadAxis.RightX, 0f);
        r.Input.SetAxis(PadAxis.RightY, -1f);
        r.F.Run.Step(600);
        Assert.Equal(3f, r.Cam.DistanceUp, 4);

        // Let go: the height holds until two seconds have passed, then jumps to -0.5 and the yaw swings back.
        r.Input.SetAxis(PadAxis.RightY, 0f);
        // Gives the swing-back a known start. It is set after the stick is released, so no further
        // drag alters it.
        r.Cam.rotateAround = 200f;
        int frames = 0;
        // The exact comparison with 3 works because the height rests on its clamp until the jump.
        // The loop ends on the very frame the return starts, so the yaw read next has had one
        // swing step. Two seconds are 120 frames, with one frame of slack either way.
        while (r.Cam.DistanceUp == 3f && frames < 400) { r.F.Run.Step(); frames++; }
        Assert.InRange(frames, 119, 121);
        Assert.Equal(-0.5f, r.Cam.DistanceUp, 4);
        float first = r.Cam.rotateAround;
        // Atan2 of X over Z gives the heading, with 0 along +Z. For a car still facing that way
        // the goal is about -35.5, the same direction as 324.5. From 200 the shorter arc is then
        // +124.5 degrees, and its first step of 2/60 takes the yaw to about 204.15.
        float goal = MathUtil.WrapAngle360(MathF.Atan2(r.Car.Transform.Forward.X, r.Car.Transform.Forward.Z) * MathUtil.Rad2Deg) - 35.5f;
        // The first step closes the fraction 2 x frame time of the shorter arc.
        Assert.Equal(200f + MathUtil.WrapAngle180(goal - 200f) * 2f * Dt, first, 2);
        // Each frame leaves 29/30 of the remaining arc, so after 300 frames only a few thousandths
        // of a degree are left, well inside the half degree allowed.
        r.F.Run.Step(300);
        Assert.True(MathF.Abs(MathUtil.WrapAngle180(r.Cam.rotateAround - goal)) < 0.5f, $"yaw {r.Cam.rotateAround}, goal {goal}");
    }

    [Fact]
    public void Field_of_view_spans_rest_to_top_speed_and_a_blocking_wall_puts_the_camera_a_unit_in_front_of_it()
    {
        using var r = new Rig();
        r.F.Run.Step(2);
        Assert.Equal(50f, r.Lens.FieldOfView, 3);

        r.Car.MaxSpeed = 12f;
        r.Car.Throttle = 1f;
        Assert.True(r.F.Run.Host.StepUntil(() => r.Car.CurrentSpeed >= r.Car.MaxSpeed * 0.99f, 900), $"speed {r.Car.CurrentSpeed}");
        // One more frame lets the lens follow the speed that ended the wait. At 99% of top speed
        // the angle is 50 + 10 x 0.99 = 59.9, which is why 59.8 is the lower bound.
        r.F.Run.Step();
        float t = Math.Clamp(r.Car.CurrentSpeed / r.Car.MaxSpeed, 0f, 1f);
        Assert.Equal(50f + 10f * t, r.Lens.FieldOfView, 2);
        Assert.True(r.Lens.FieldOfView > 59.8f);
        r.Car.Throttle = 0f;
        r.Car.Brake = 1f;
        // Four seconds of full braking, so that the walls are placed around a car that has slowed
        // down.
        r.F.Run.Step(240);

        // A wall behind the car on the blocking layer, and one beside it on another layer that does not count.
        var car = r.Car.Transform.Position;
        // The sight line starts two units above the car's position, and ends where the camera
        // would stand with nothing in the way.
        var follow = car + new Vector3(0, 2, 0);
        var free = PlayerCamera.ChasePosition(follow, 55f, r.Cam.rotateAround, r.Cam.DistanceAway, r.Cam.DistanceUp);
        var mid = (follow + free) / 2f;
        // Stands on the sight line itself, a quarter of the way out and so nearer the car than the
        // wall. If the layer mask were ignored, this box would be hit first and the position
        // checks below would fail.
        PhysicsScene.Box(r.F.Run, "Decor", Vector3.Lerp(follow, free, 0.25f), new Vector3(0.3f, 0.3f, 0.3f), false, layer: 3);
        // Turned, so that its face normal has both a sideways and a forward part.
        var wall = PhysicsScene.Box(r.F.Run, "Wall", mid, new Vector3(1.5f, 8f, 1.5f), false, layer: BlockingLayer);
        wall.Transform.Rotation = MathUtil.FromEuler(0f, 30f, 0f);
        r.F.Run.Step(2);
        // Computed again from the car's present position, because it may have moved since the
        // walls were placed.
        follow = r.Car.Transform.Position + new Vector3(0, 2, 0);
        var physics = r.F.Run.Engine.GetSystem<PhysicsWorld>();
        var cam = r.Cam.Transform.Position;
        Assert.True(physics.Linecast(follow, PlayerCamera.ChasePosition(follow, 55f, r.Cam.rotateAround, r.Cam.DistanceAway, r.Cam.DistanceUp), 1 << BlockingLayer, out var hit));
        // Guards the test's own setup: with a normal along a single axis, one of the two checks
        // below would no longer show that the offset follows the normal.
        Assert.True(MathF.Abs(hit.Normal.X) > 0.3f && MathF.Abs(hit.Normal.Z) > 0.3f, $"normal {hit.Normal}");
        Assert.Equal(hit.Point.X + hit.Normal.X, cam.X, 2);
        Assert.Equal(hit.Point.Z + hit.Normal.Z, cam.Z, 2);
        // Only X and Z are pulled in to the hit point plus its normal; the height stays that of
        // the unblocked chase position.
        Assert.Equal(PlayerCamera.ChasePosition(follow, 55f, r.Cam.rotateAround, r.Cam.DistanceAway, r.Cam.DistanceUp).Y, cam.Y, 2);
    }

    [Fact]
    public void Interior_view_sits_on_the_anchor_and_the_cutscene_view_stands_six_units_from_the_point_toward_the_car()
    {
        using var r = new Rig();
        r.Cam.CS = CarCameraState.CCS_Interior;
        r.F.Run.Step();
        var anchor = r.Car.InteriorCameraAnchor!;
        Assert.True(Vector3.Distance(anchor.Position, r.Cam.Transform.Position) < 1e-3f);
        // The absolute value is taken because a quaternion and its negative describe the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(anchor.Rotation, r.Cam.Transform.Rotation)) > 0.9999f);

        var point = new GameObject("FuelStation_Trigger");
        point.Transform.Position = new Vector3(20f, 0f, 10f);
        r.F.Run.Engine.Spawn(point);
        r.Cam.CutsceneTarget = point.Transform;
        r.Cam.CS = CarCameraState.CCS_Cutscene;
        r.F.Run.Step();
        var toCar = Vector3.Normalize(r.Car.Transform.Position - point.Transform.Position);
        // The camera stands between the point and the car, raised by 2. With the car near the
        // origin and the point at (20, 0, 10), that is roughly (14.6, 2, 7.3).
        var expected = point.Transform.Position + new Vector3(0, 2, 0) + 6f * toCar;
        Assert.True(Vector3.Distance(expected, r.Cam.Transform.Position) < 0.01f, $"{r.Cam.Transform.Position} vs {expected}");
        // Position is checked after the first cutscene frame, but the aim only after this second
        // one, since the view direction lags the move by a frame.
        r.F.Run.Step();
        var look = Vector3.Normalize(point.Transform.Position - r.Cam.Transform.Position);
        Assert.True(Vector3.Dot(look, r.Cam.Transform.Forward) > 0.999f, "the aim catches up a frame later");
    }
}
