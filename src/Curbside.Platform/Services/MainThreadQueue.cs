using System.Collections.Concurrent;
using Curbside.Platform.Core;

namespace Curbside.Platform.Services;

/// <summary>
/// Hands work from other threads (the remote-configuration client's completions) and notifications of the
/// advert networks back to the main thread: posted steps run at the start of the next frame, before the
/// components' per-frame step, each guarded so one fault cannot stop the frame.
/// </summary>
public sealed class MainThreadQueue : IEngineSystem
{
    private readonly ConcurrentQueue<Action> _pending = new();

    /// <summary>Steps waiting for the next frame.</summary>
    public int Count => _pending.Count;

    /// <summary>Queues a step for the main thread; safe from any thread.</summary>
    public void Post(Action step) => _pending.Enqueue(step);

    void IEngineSystem.BeforeUpdate(Engine engine) => RunPending(engine);

    /// <summary>Runs what was posted before this call; steps posted while running wait for the next frame.</summary>
    public void RunPending(Engine engine)
    {
        int count = _pending.Count;
        for (int i = 0; i < count && _pending.TryDequeue(out var step); i++)
        {
            try
            {
                step();
            }
            catch (Exception ex)
            {
                engine.ReportException(ex, "a step handed back to the main thread");
            }
        }
    }
}
