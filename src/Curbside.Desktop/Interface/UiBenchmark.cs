using System.Diagnostics;
using Curbside.Platform.Core;
using Curbside.Platform.Input;
using Curbside.Platform.UI;

namespace Curbside.Desktop.Interface;

/// <summary>
/// Measures the interface's per-frame cost without a window: the gallery's full HUD laid out and
/// dispatched every frame while a scripted pointer sweeps over it and a driving key is held.
/// Prints microseconds per frame and managed bytes allocated per frame.
/// </summary>
public static class UiBenchmark
{
    public static void Run(TextWriter output, int frames = 5000)
    {
        var engine = new Engine(new EngineOptions { LogToConsole = false });
        var input = new SimulatedInput(1920, 1080);
        engine.GetSystem<InputState>().Source = input;
        UiGallery.Build(engine);
        input.Press(Key.W);

        void Frame(int i)
        {
            float a = i * 0.05f;
            input.MoveTo(960f + 700f * MathF.Cos(a), 540f + 400f * MathF.Sin(a * 1.3f));
            if (i % 40 == 0) input.PointerDown();
            if (i % 40 == 20) input.PointerUp();
            engine.Tick(1f / 60f);
        }

        for (int i = 0; i < 300; i++) Frame(i);
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 300; i < 300 + frames; i++) Frame(i);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        int objects = 0;
        engine.VisitObjects(_ => objects++);
        output.WriteLine($"interface frame (layout + pointer + widgets), {objects} objects: " +
            $"{sw.Elapsed.TotalMilliseconds * 1000.0 / frames:F1} us/frame, {bytes / (double)frames:F0} bytes allocated/frame over {frames} frames");
        engine.Shutdown();
    }
}
