/*
 * Drives timed sequences from frame to frame. Start takes one to its first wait and keeps it only
 * if it is unfinished; ResumeAll then steps the kept ones. StopAll merely marks sequences
 * finished, and ResumeAll drops them from the list after its loop.
 */
using System.Collections;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Timing;

/// <summary>Keeps every running timed sequence of the run and resumes them once per frame.</summary>
public sealed class CoroutineRunner
{
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _started = new();
    private bool _resuming;

    public int Count => _running.Count + _started.Count;

    /// <summary>Starts a sequence: it runs at once up to its first wait, as the caller expects.</summary>
    internal Coroutine Start(Component owner, IEnumerator routine, GameTime time)
    {
        var co = new Coroutine(owner, routine);
        if (co.Resume(time))
        {
            // A sequence started from another one's step waits in _started; in _running the
            // current loop would reach it and resume it a second time in the same pass.
            if (_resuming) _started.Add(co); else _running.Add(co);
        }
        return co;
    }

    internal void StopAll(Component owner)
    {
        foreach (var co in _running) if (co.Owner == owner) co.Stop();
        foreach (var co in _started) if (co.Owner == owner) co.Stop();
    }

    internal void ResumeAll(GameTime time)
    {
        _resuming = true;
        try
        {
            for (int i = 0; i < _running.Count; i++)
            {
                var co = _running[i];
                if (co.IsFinished) continue;
                try
                {
                    co.Resume(time);
                }
                catch (Exception ex)
                {
                    // A sequence that throws is ended and reported, so the others still get their
                    // turn. In Start the exception reaches the caller instead.
                    co.Stop();
                    co.Owner.Engine?.ReportException(ex, $"timed sequence of {co.Owner.GetType().Name}");
                }
            }
        }
        finally
        {
            _resuming = false;
        }
        _running.RemoveAll(static c => c.IsFinished);
        if (_started.Count > 0)
        {
            _running.AddRange(_started);
            _started.Clear();
        }
    }
}
