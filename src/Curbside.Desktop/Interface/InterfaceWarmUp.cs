using System.Diagnostics;
using Curbside.Desktop.Hosting;
using Curbside.Desktop.Rendering;
using Curbside.Platform.Core;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;

namespace Curbside.Desktop.Interface;

/// <summary>
/// Prepares the interface of a scene waiting to be switched in, a few milliseconds a frame: rasterises the font
/// sizes its texts will be drawn at and uploads its pictures, so the frame that switches it in does not stop for
/// them. What is not ready by the switch is made when first drawn, as ever.
/// </summary>
public sealed class InterfaceWarmUp
{
    /// <summary>Real milliseconds a frame may spend on it.</summary>
    public const double MillisecondsPerFrame = 6;

    private readonly FontSet _fonts;
    private readonly GpuResources _gpu;
    private readonly Queue<Action> _work = new();
    private IReadOnlyList<GameObject>? _planned;

    public InterfaceWarmUp(FontSet fonts, GpuResources gpu)
    {
        _fonts = fonts;
        _gpu = gpu;
    }

    /// <summary>Does a frame's share of the preparing, if a scene is waiting.</summary>
    public void Step(Engine engine, WindowFrame frame)
    {
        var roots = engine.Scenes.RootsWaiting;
        if (roots is null)
        {
            _planned = null;
            _work.Clear();
            return;
        }
        if (!ReferenceEquals(roots, _planned))
        {
            _planned = roots;
            _work.Clear();
            Plan(roots, frame);
        }
        long start = Stopwatch.GetTimestamp();
        while (_work.Count > 0 && Stopwatch.GetElapsedTime(start).TotalMilliseconds < MillisecondsPerFrame) _work.Dequeue()();
    }

    private void Plan(IReadOnlyList<GameObject> roots, WindowFrame frame)
    {
        var sizes = new HashSet<(bool, int)>();
        var pictures = new HashSet<Platform.Rendering.Texture2D>(ReferenceEqualityComparer.Instance);
        foreach (var root in roots)
        {
            if (root.GetComponent<Canvas>() is not { } canvas) continue;
            // The canvas is laid out for the window when it goes live; the same sum gives its text sizes now.
            canvas.Resize(frame.Width, frame.Height);
            float scale = canvas.ScaleFactor;
            foreach (var label in root.GetComponentsInChildren<Label>(includeInactive: true))
            {
                float px = MathF.Min(label.FontSize * scale, 400f);
                if (px >= 4f && sizes.Add((label.Bold, (int)MathF.Ceiling(px)))) _work.Enqueue(() => _fonts.Get(label.Bold, px));
            }
            foreach (var image in root.GetComponentsInChildren<Image>(includeInactive: true))
                if (image.RenderTexture is null && image.Texture is { } picture && pictures.Add(picture)) _work.Enqueue(() => _gpu.Texture(picture));
        }
    }
}
