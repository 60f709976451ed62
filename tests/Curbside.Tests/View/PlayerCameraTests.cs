/*
 * The camera's angle and position arithmetic is tested through static functions of PlayerCamera,
 * without a scene. The opening move is tested in a loaded job scene, where the camera, its target
 * and the in-game UI act together as the run is stepped. One scene test has a target and follows
 * the move until Ready, the other has none and expects nothing to change.
 */
using System.Numerics;
using Curbside.Game.View;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Tests.Jobs;

namespace Curbside.Tests.View;

public class PlayerCameraTests
{
    /// <summary>
    /// Going above 360 lands on 0 whatever the excess, so 361 gives 0 and not 1, while -1 gains a
    /// full turn and gives 359. Exactly 360 is left alone.
    /// </summary>
    [Theory]
    [InlineData(361f, 0f)]
    [InlineData(-1f, 359f)]
    [InlineData(360f, 360f)]
    [InlineData(70f, 70f)]
    public void Yaw_wraps_above_360_to_zero_and_below_zero_by_a_turn(float yaw, float expected) =>
        Assert.Equal(expected, PlayerCamera.WrapYaw(yaw), 3);

    [Fact]
    public void Chase_offset_is_the_pitched_and_turned_unit_diagonal()
    {
        var f = new Vector3(10, 2, 5);
        var flat = PlayerCamera.ChasePosition(f, 0f, 0f, 4f, 1f);
        // The diagonal is (1, 1, 1), not scaled to length 1, so distance 4 takes 4 off each axis:
        // (10, 2, 5) raised by 1 becomes (6, -1, 1).
        AssertNear(f + new Vector3(0, 1, 0) - new Vector3(1, 1, 1) * 4f, flat);

        // At pitch 55 the camera stands (sin 55 - cos 55) * distance above the follow point, plus the extra height.
        var p = PlayerCamera.ChasePosition(f, 55f, 70f, 4f, -0.5f);
        // The rise is (0.819 - 0.574) * 4 - 0.5, about 0.48. The yaw of 70 plays no part, since
        // turning about the vertical axis keeps the height.
        float rise = (MathF.Sin(55f * MathF.PI / 180f) - MathF.Cos(55f * MathF.PI / 180f)) * 4f - 0.5f;
        Assert.Equal(f.Y + rise, p.Y, 3);
    }

    /// <summary>
    /// From 350 to 10 the short way is +20, so half of it gives 360, not wrapped to 0. From 10 to
    /// 350 it is -20, and half gives 0.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(90f, 180f, 1f, 180f)]
    public void Swing_back_takes_the_shorter_arc(float current, float goal, float fraction, float expected) =>
        Assert.Equal(expected, PlayerCamera.SwingBack(current, goal, fraction), 3);

    [Fact]
    public void Opening_move_drops_from_fifty_units_onto_the_car_then_shows_the_screen()
    {
        using var f = new JobFixture();
        PlayerCamera cam = null!;
        GameObject taxi = null!;
        f.Load((b, mm) =>
        {
            var camObj = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            camObj.AddComponent<Camera>();
            cam = camObj.AddComponent<PlayerCamera>();
            cam.DistanceUp = 0f;
            cam.DistanceAway = 5f;
            b.Add(camObj);
            taxi = new GameObject("Taxi") { Tag = "Player" };
            taxi.Transform.Position = new Vector3(3, 1, 7);
            b.Add(taxi);
            cam.target = taxi.Transform;
        });
        f.UI.ControlSelection = new GameObject("ControlSelection", f.UI.GameObject);
        // Switched off first, so finding it active at the end proves that the opening move turned
        // it on.
        f.UI.ControlSelection.SetActive(false);
        f.Run.Step(31);
        Assert.False(f.UI.InGame!.ActiveSelf);
        // After 31 steps the camera is at height 50.83 and z -3, only a sixth of a unit into its
        // drop.
        Assert.Equal(new Vector3(3, 1 + 50 - 10f / 60f, 7 - 10), cam.Transform.Position, new Vec3Comparer(0.05f));
        // The two waits bracket the end of the move: not ready by step 321, but ready by step 341.
        Assert.False(f.Run.Host.StepUntil(() => cam.Ready, 290));
        Assert.True(f.Run.Host.StepUntil(() => cam.Ready, 20));
        Assert.True(f.UI.InGame.ActiveSelf);
        Assert.True(f.UI.ControlSelection.ActiveSelf);
    }

    [Fact]
    public void Without_a_target_the_opening_move_leaves_everything_alone()
    {
        using var f = new JobFixture();
        PlayerCamera cam = null!;
        f.Load((b, _) =>
        {
            var camObj = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam = camObj.AddComponent<PlayerCamera>();
            camObj.Transform.Position = new Vector3(1, 2, 3);
            b.Add(camObj);
        });
        f.Run.Step(120);
        Assert.False(cam.Ready);
        Assert.True(f.UI.InGame!.ActiveSelf);
        // Compared exactly, without a tolerance, because the camera must not be moved at all.
        Assert.Equal(new Vector3(1, 2, 3), cam.Transform.Position);
    }

    private static void AssertNear(Vector3 e, Vector3 a) => Assert.True(Vector3.Distance(e, a) < 1e-3f, $"{e} vs {a}");

    private sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code, which only a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
