using System.Diagnostics;
using Curbside.Platform.Core;

namespace Curbside.Platform.Hosting;

/// <summary>
/// Runs the engine frame by frame with a fixed frame time and no window: tests, the autopilot and benchmarks.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(Engine engine, float frameTime = DefaultFrameTime)
    {
        Engine = engine;
        FrameTime = frameTime;
    }

    public Engine Engine { get; }
    public float FrameTime { get; }
    public FrameStats Stats { get; } = new();

    /// <summary>Runs one frame and records how long it took.</summary>
    public void Step()
    {
        long t0 = Stopwatch.GetTimestamp();
        Engine.Tick(FrameTime);
        Stats.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }

    public void Steps(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps until a condition holds or the frame budget runs out; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs until the frame or simulated-time limit, the game quits, or <paramref name="stop"/> says so.</summary>
    public void Run(int? maxFrames, double? maxSeconds, Func<bool>? stop = null)
    {
        while (true)
        {
            if (maxFrames is { } f && Stats.Frames >= f) break;
            if (maxSeconds is { } s && Engine.Time.RealtimeSinceStartup >= s - 1e-9) break;
            if (Engine.App.QuitRequested) break;
            if (stop?.Invoke() == true) break;
            Step();
        }
    }
}
