using System.Numerics;
using Curbside.Platform.UI;

namespace Curbside.Tests.UI;

public class LayoutTests
{
    // A 360-unit minimap pinned 36 units from the top right corner of a 1920 × 1080 reference screen.
    [Theory]
    [InlineData(1920, 1080, 1.0, 1524.0, 36.0, 360.0)]
    [InlineData(1280, 720, 0.6666667, 1016.0, 24.0, 240.0)]
    [InlineData(3840, 2160, 2.0, 3048.0, 72.0, 720.0)]
    [InlineData(2560, 1080, 1.1547005, 2102.74, 41.57, 415.69)] // wider screen: width and height blended
    public void Anchored_rectangles_scale_with_the_window(int w, int h, double scale, double left, double top, double size)
    {
        var ui = new UiFixture(w, h);
        var map = UIBuild.Rect(ui.Root, "Minimap").Place(1f, 1f, -36f, -36f, 360f, 360f);
        var stretch = UIBuild.Rect(ui.Root, "Bar").Stretch(100f, 0f, 100f, 0f);
        ui.Start();

        Assert.Equal((float)scale, ui.Canvas.ScaleFactor, 4);
        var topLeft = ui.Canvas.CanvasToWindow(Vector2.Transform(new Vector2(map.Rect.X, map.Rect.YMax), map.Node.ToCanvas));
        Assert.Equal((float)left, topLeft.X, 0);
        Assert.Equal((float)top, topLeft.Y, 0);
        Assert.Equal((float)size, map.Node.CanvasRect.Width * ui.Canvas.ScaleFactor, 0);
        // Stretched rectangles keep their margins in canvas units and cover the rest of the width.
        Assert.Equal(ui.Canvas.Size.X - 200f, stretch.Rect.Width, 2);
    }

    [Fact]
    public void Scale_and_rotation_turn_about_the_pivot_and_carry_to_children()
    {
        var ui = new UiFixture();
        var parent = UIBuild.Rect(ui.Root, "Panel").Place(0.5f, 0.5f, 0f, 0f, 200f, 100f);
        var child = UIBuild.Rect(parent.GameObject, "Child").Place(1f, 1f, 0f, 0f, 20f, 20f);
        parent.Scale = new Vector2(2f, 2f);
        ui.Start();
        var centre = new Vector2(960f, 540f);
        Assert.Equal(centre, parent.Node.CanvasCenter);
        Assert.Equal(400f, parent.Node.CanvasRect.Width, 3);
        // The child's top right corner moves out with the parent's.
        Assert.Equal(centre + new Vector2(200f, 100f), Vector2.Transform(child.Rect.Max, child.Node.ToCanvas));

        parent.Scale = Vector2.One;
        parent.Rotation = 90f;
        ui.Host.Step();
        Assert.Equal(100f, parent.Node.CanvasRect.Width, 3);
        Assert.Equal(200f, parent.Node.CanvasRect.Height, 3);
    }
}
