/*
 * Checks where a minimap view places a marker for an object in the world, both inside the map and
 * beyond its edge. Setup puts a camera above the origin looking straight down, a 400 by 400 map at
 * the canvas centre (960, 540), and one marker object. The tests then ask TryPlace for the
 * marker's canvas position, whether it is shown and whether it is pinned.
 */
using System.Numerics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;

namespace Curbside.Tests.UI;

public class MinimapTests
{
    private static (UiFixture, MinimapView, MinimapMarker) Setup(Vector3 markerAt, bool pin, bool round)
    {
        var ui = new UiFixture();
        var camObj = new GameObject("MinimapCamera");
        camObj.Transform.Position = new Vector3(0f, 46f, 0f);
        camObj.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = true;
        // The size is half the visible height, and the target is square, so the map shows -50 to
        // 50 on x and z. At 400 units across, one world unit is 4 canvas units: 25 becomes 100.
        cam.OrthographicSize = 50f;
        cam.TargetTexture = new RenderTexture(256, 256);
        ui.Engine.Spawn(camObj);

        // A corner radius of 200 is half the map's side, which turns the square into a circle.
        var image = UIBuild.Panel(ui.Root, "Map", radius: round ? 200f : 0f);
        image.GameObject.Place(0.5f, 0.5f, 0f, 0f, 400f, 400f);
        var view = image.GameObject.AddComponent<MinimapView>();
        view.Camera = cam;
        // Pinned markers stay 20 inside the edge, so they sit at most 200 - 20 = 180 from the
        // centre along each axis.
        view.BorderInset = 20f;

        var target = new GameObject("FuelStation_Trigger");
        target.Transform.Position = markerAt;
        var marker = target.AddComponent<MinimapMarker>();
        marker.MarkerTag = "fuelstation";
        marker.PinToBorder = pin;
        ui.Engine.Spawn(target);
        ui.Start();
        return (ui, view, marker);
    }

    [Fact]
    public void A_marker_in_view_sits_where_its_object_is_and_shows_the_render_target()
    {
        var (_, view, marker) = Setup(new Vector3(25f, 0f, 25f), pin: false, round: false);
        Assert.True(view.TryPlace(marker, out var p, out bool pinned));
        Assert.False(pinned);
        // Half-way to the right and half-way up (world +z is up on a map looking down).
        Assert.Equal(new Vector2(1060f, 640f), p);
        Assert.NotNull(view.GetComponent<Image>()!.RenderTexture);
    }

    [Theory]
    [InlineData(false, false, false, 0f, 0f)]
    [InlineData(true, false, true, 1140f, 540f)]  // square map: on the right edge, inset
    [InlineData(true, true, true, 1140f, 540f)]   // round map: on the circle, inset
    public void A_marker_outside_the_map_is_hidden_or_pinned_to_the_border(bool pin, bool round, bool shown, float x, float y)
    {
        var (_, view, marker) = Setup(new Vector3(300f, 0f, 0f), pin, round);
        Assert.Equal(shown, view.TryPlace(marker, out var p, out bool pinned));
        // A hidden marker has no position worth checking, so that case ends here.
        if (!shown) return;
        Assert.True(pinned);
        Assert.Equal(x, p.X, 2);
        Assert.Equal(y, p.Y, 2);
    }

    [Fact]
    public void A_diagonal_target_pins_to_the_circle_on_a_round_map_and_the_corner_on_a_square_one()
    {
        var (_, roundView, roundMarker) = Setup(new Vector3(300f, 0f, 300f), pin: true, round: true);
        Assert.True(roundView.TryPlace(roundMarker, out var r, out _));
        // Only the distance is checked; along the diagonal, 180 is about 127 on each axis.
        Assert.Equal(180f, Vector2.Distance(r, new Vector2(960f, 540f)), 2);

        var (_, squareView, squareMarker) = Setup(new Vector3(300f, 0f, 300f), pin: true, round: false);
        Assert.True(squareView.TryPlace(squareMarker, out var s, out _));
        // On the square each axis is limited on its own, giving 960 + 180 and 540 + 180.
        Assert.Equal(new Vector2(1140f, 720f), s);
    }
}
