using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Hosting;
using Curbside.Platform.Input;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;

namespace Curbside.Tests.UI;

/// <summary>An engine with scripted input on a 1920 × 1080 window, a canvas to build on and a headless host.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 1920, int height = 1080)
    {
        Engine = new Engine(new EngineOptions { LogToConsole = false });
        Input = new SimulatedInput(width, height);
        Engine.GetSystem<InputState>().Source = Input;
        Host = new HeadlessHost(Engine);
        Root = UIBuild.Canvas("Canvas");
    }

    public Engine Engine { get; }
    public SimulatedInput Input { get; }
    public HeadlessHost Host { get; }
    public GameObject Root { get; }
    public Canvas Canvas => Root.GetComponent<Canvas>()!;

    /// <summary>Attaches the canvas and runs one frame so everything has started and is laid out.</summary>
    public UiFixture Start()
    {
        Engine.Spawn(Root);
        Host.Step();
        return this;
    }

    /// <summary>The window pixel at a fraction (0..1, 0..1 from the bottom left) of an object's rectangle.</summary>
    public Vector2 Pixel(Component c, float fx = 0.5f, float fy = 0.5f)
    {
        var rt = c.GetComponent<RectTransform>()!;
        var local = rt.Node.Rect.PointAt(new Vector2(fx, fy));
        return Canvas.CanvasToWindow(Vector2.Transform(local, rt.Node.ToCanvas));
    }

    public void Click(Component c)
    {
        var p = Pixel(c);
        Input.Click(p.X, p.Y);
        Host.Steps(2);
    }

    /// <summary>Presses at one point, moves to another over a few frames and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        Input.MoveTo(from.X, from.Y);
        Input.PointerDown();
        Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Input.MoveTo(p.X, p.Y);
            Host.Step();
        }
        Input.PointerUp();
        Host.Step();
    }
}
