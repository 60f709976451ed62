/*
 * Checks what the render world and the camera lookup report as objects are activated, hidden or
 * replaced by another scene, and how a line renderer stores and places its points. Each test
 * builds its objects by hand, spawns them or registers them as a scene, and reads the lists from
 * RenderWorld. Static parts appear as chunks after UpdateStaticBatches has run, while the other
 * lists are read directly.
 */
using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Tests.Rendering;

public class RenderWorldTests
{
    [Fact]
    public void MainCameraIsTheActiveOneTaggedMainCamera()
    {
        var fx = new RenderFixture();
        var mapObj = new GameObject("MinimapCamera");
        mapObj.AddComponent<Camera>();
        fx.Engine.Spawn(mapObj);
        // An active camera without the tag does not count as the main one.
        Assert.Null(Camera.Main(fx.Engine));

        var mainObj = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var main = mainObj.AddComponent<Camera>();
        fx.Engine.Spawn(mainObj);
        Assert.Same(main, Camera.Main(fx.Engine));

        mainObj.SetActive(false);
        Assert.Null(Camera.Main(fx.Engine));
        // The untagged minimap camera is still active, so the world has a camera although the main
        // lookup finds none.
        Assert.True(fx.World.HasActiveCamera);
        mainObj.SetActive(true);
        Assert.Same(main, Camera.Main(fx.Engine));
    }

    [Fact]
    public void OnlyActiveDrawablesAreListedAndSceneLoadsLetGoOfTheOldOnes()
    {
        var fx = new RenderFixture();
        fx.Engine.Scenes.Register("A", b =>
        {
            var root = new GameObject("Root");
            var hidden = new GameObject("Hidden", root);
            // Hidden before the scene starts, so neither its sprite nor its mesh may show up in
            // the lists until it is activated below.
            hidden.SetActive(false);
            hidden.AddComponent<SpriteRenderer>();
            hidden.AddComponent<MeshRenderer>().Mesh = RenderFixture.Cube();
            new GameObject("Line", root).AddComponent<LineRenderer>();
            var part = new GameObject("Static", root).AddComponent<MeshRenderer>();
            part.Mesh = RenderFixture.Cube();
            part.Material = new Material("M", Color.White);
            part.IsStatic = true;
            b.Add(root);
        });
        fx.Engine.Scenes.Register("B", _ => { });
        fx.Engine.Scenes.LoadSceneNow("A");
        Assert.Empty(fx.World.Sprites);
        Assert.Empty(fx.World.DynamicRenderers);
        Assert.Single(fx.World.Lines);
        fx.World.UpdateStaticBatches();
        Assert.Single(fx.World.StaticChunks);

        // The search has to include inactive objects to find the hidden sprite. Activating its
        // object lists the mesh beside it as well, hence one sprite and one dynamic renderer.
        fx.Engine.FindObjectsOfType<SpriteRenderer>(includeInactive: true).Single().GameObject.SetActive(true);
        Assert.Single(fx.World.Sprites);
        Assert.Single(fx.World.DynamicRenderers);

        fx.Engine.Scenes.LoadSceneNow("B");
        // Scene B adds nothing, so whatever is still listed would be left over from A. The chunks
        // must be gone without another call to UpdateStaticBatches.
        Assert.Empty(fx.World.Sprites);
        Assert.Empty(fx.World.Lines);
        Assert.Empty(fx.World.StaticChunks);
        Assert.Equal(0, fx.World.StaticRendererCount);
    }

    [Fact]
    public void LinePointsGrowInPlaceAndFollowTheirObjectInLocalSpace()
    {
        var fx = new RenderFixture();
        var obj = new GameObject("Route");
        obj.Transform.Position = new Vector3(10, 0, 0);
        var line = obj.AddComponent<LineRenderer>();
        fx.Engine.Spawn(obj);

        line.PositionCount = 40;
        line.SetPosition(39, new Vector3(1, 2, 3));
        line.SetPosition(40, new Vector3(9, 9, 9)); // past the end: ignored
        // Index 39 is the last of 40 points and keeps its value after the write to index 40.
        Assert.Equal(new Vector3(1, 2, 3), line.GetPosition(39));
        line.PositionCount = 2;
        Assert.Equal(2, line.Positions.Length);

        line.UseWorldSpace = false;
        line.SetPositions([Vector3.Zero, new Vector3(0, 0, 5)]);
        // In local space the object's position is added: (10, 0, 0) + (0, 0, 5) gives (10, 0, 5).
        // The bounds checked next are in world space too, and hold the middle of the segment.
        Assert.Equal(new Vector3(10, 0, 5), line.GetWorldPosition(1));
        Assert.True(line.Bounds.Contains(new Vector3(10, 0, 2.5f)));
    }
}
