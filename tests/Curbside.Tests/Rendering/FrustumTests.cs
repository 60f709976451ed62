using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Tests.Rendering;

public class FrustumTests
{
    private static Bounds Box(float x, float y, float z, float size = 1f) => Bounds.FromCenterSize(new Vector3(x, y, z), new Vector3(size));

    // A camera at the origin looking along +z: 60° vertical, 16:9, clip 0.3 .. 100.
    [Theory]
    [InlineData(0, 0, 10, 1, true)]       // straight ahead
    [InlineData(0, 0, -10, 1, false)]     // behind
    [InlineData(0, 0, 0.1f, 0.1f, false)] // closer than the near plane
    [InlineData(0, 0, 150, 1, false)]     // past the far plane
    [InlineData(0, 0, 100, 4, true)]      // straddles the far plane
    [InlineData(30, 0, 10, 1, false)]     // far to the right: horizontal half-angle is about 45.8°
    [InlineData(10, 0, 10, 1, true)]      // right, inside the wider horizontal view
    [InlineData(0, 9, 10, 1, false)]      // above: vertical half-angle is 30°
    [InlineData(-11f, 0, 10, 2, true)]    // straddles the left edge (about x = -10.3 at z = 10)
    [InlineData(-12.5f, 0, 10, 2, false)] // just outside it
    [InlineData(0, 0, 0, 50, true)]       // a box around the camera
    public void PerspectiveKeepsWhatCanBeSeen(float x, float y, float z, float size, bool visible)
    {
        var f = Frustum.Perspective(Vector3.Zero, Quaternion.Identity, 60f, 16f / 9f, 0.3f, 100f);
        Assert.Equal(visible, f.Intersects(Box(x, y, z, size)));
    }

    [Fact]
    public void FollowsTheCameraRotation()
    {
        // Yaw 90 turns the view from +z to +x.
        var f = Frustum.Perspective(new Vector3(5, 2, 5), MathUtil.FromEuler(0, 90, 0), 60f, 1.5f, 0.3f, 100f);
        Assert.True(f.Intersects(Box(25, 2, 5)));
        Assert.False(f.Intersects(Box(5, 2, 25)));
        Assert.False(f.Intersects(Box(-15, 2, 5)));
    }

    [Theory]
    [InlineData(0, 0, 20, true)]
    [InlineData(35, 0, 20, true)]    // inside the wider side of a 2:1 view (half width 40)
    [InlineData(0, 0, 45, false)]    // past the top edge (half height 20 along z)
    [InlineData(50, 0, 20, false)]
    [InlineData(0, 60, 20, false)]   // above the camera
    [InlineData(0, -100, 20, false)] // below the far plane
    public void OrthographicTopDownMapView(float x, float y, float z, bool visible)
    {
        // The minimap: 46 up, straight down (pitch 90), so +z is up the picture and +x to the right.
        var f = Frustum.Orthographic(new Vector3(0, 46, 20), MathUtil.FromEuler(90, 0, 0), 20f, 2f, 0.3f, 100f);
        Assert.Equal(visible, f.Intersects(Box(x, y, z)));
    }

    [Fact]
    public void CameraViewportPutsRightOnTheRightAndUpAtTheTop()
    {
        var engine = new RenderFixture().Engine;
        var obj = new GameObject("Cam");
        obj.Transform.Position = new Vector3(0, 1, 0);
        var cam = obj.AddComponent<Camera>();
        engine.Spawn(obj);

        var right = cam.WorldToViewportPoint(new Vector3(2, 1, 10));
        var up = cam.WorldToViewportPoint(new Vector3(0, 3, 10));
        var center = cam.WorldToViewportPoint(new Vector3(0, 1, 10));
        Assert.True(right.X > 0.5f);
        Assert.True(up.Y > 0.5f);
        Assert.Equal(0.5f, center.X, 4);
        Assert.Equal(10f, center.Z, 4);
        var back = cam.ViewportToWorldPoint(right);
        Assert.True(Vector3.Distance(back, new Vector3(2, 1, 10)) < 1e-3f);
    }

    [Fact]
    public void WorldBoundsOfARotatedScaledMesh()
    {
        var local = new Bounds(new Vector3(-1, 0, -2), new Vector3(1, 1, 2));
        var m = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(0, 90, 0)) * Matrix4x4.CreateTranslation(10, 0, 0);
        var w = local.Transform(m);
        // Scaled to 4 x 2 x 8, then turned a quarter: 8 along x, 4 along z.
        Assert.True(Vector3.Distance(new Vector3(6, 0, -2), w.Min) < 1e-4f, $"min {w.Min}");
        Assert.True(Vector3.Distance(new Vector3(14, 2, 2), w.Max) < 1e-4f, $"max {w.Max}");
    }
}
