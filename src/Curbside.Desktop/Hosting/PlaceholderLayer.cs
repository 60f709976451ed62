/*
 * Draws a centred title with the active scene's name below it, sized from the frame's height,
 * whenever no active camera is found.
 */
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;
using Raylib_cs;

namespace Curbside.Desktop.Hosting;

/// <summary>A plain title card for scenes that have nothing to draw yet (no active camera).</summary>
public sealed class PlaceholderLayer : IWindowLayer
{
    public void Draw(Engine engine, WindowFrame frame)
    {
        // Without a RenderWorld the comparison is null == true, which is false, so the card is
        // still drawn.
        if (engine.FindSystem<RenderWorld>()?.HasActiveCamera == true) return;
        Raylib.ClearBackground(new Raylib_cs.Color(24, 26, 32, 255));
        int size = Math.Max(24, frame.Height / 10);
        const string title = "CURBSIDE";
        int w = Raylib.MeasureText(title, size);
        Raylib.DrawText(title, (frame.Width - w) / 2, frame.Height / 2 - size, size, new Raylib_cs.Color(255, 204, 0, 255));
        string sub = $"scene: {engine.Scenes.ActiveScene.Name}";
        int subSize = Math.Max(14, size / 3);
        int sw = Raylib.MeasureText(sub, subSize);
        Raylib.DrawText(sub, (frame.Width - sw) / 2, frame.Height / 2 + subSize, subSize, new Raylib_cs.Color(200, 200, 200, 255));
    }

    public void Dispose() { }
}
