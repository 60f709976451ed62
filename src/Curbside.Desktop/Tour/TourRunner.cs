using System.Numerics;
using Curbside.Desktop.Hosting;
using Curbside.Desktop.Rendering;
using Curbside.Platform.Core;
using Raylib_cs;

namespace Curbside.Desktop.Tour;

/// <summary>
/// Walks the tour's stops in the real window: runs a stop's set-up before a frame, lets its frames pass, then
/// writes the picture of the finished frame (before it is shown) as DIR/NN-name.png. Pictures are taken at once and
/// written on worker threads; the tour is finished once every one is on disk.
/// </summary>
public sealed class TourRunner
{
    private readonly string _dir;
    private readonly Engine _engine;
    private readonly GpuResources _gpu;
    private readonly IReadOnlyList<TourStop> _stops;
    private readonly TourContext _context;
    private int _index;
    private int _frames;
    private bool _started;
    private bool _conditionMet;
    private int _waited;
    private readonly List<(Task Writing, string Path)> _writing = new();

    public TourRunner(string dir, Engine engine, GpuResources gpu, IReadOnlyList<TourStop> stops)
    {
        _dir = Path.GetFullPath(dir);
        _engine = engine;
        _gpu = gpu;
        _stops = stops;
        _context = new TourContext(engine);
        Directory.CreateDirectory(_dir);
    }

    /// <summary>Stops whose picture was written.</summary>
    public int Reached { get; private set; }

    /// <summary>Set-ups that threw or pictures that could not be written.</summary>
    public int Failures { get; private set; }

    public bool Finished => AllStopsTaken && _writing.Count == 0;

    private bool AllStopsTaken => _index >= _stops.Count;

    /// <summary>Every stop was reached without a failure.</summary>
    public bool Succeeded => Finished && Reached == _stops.Count && Failures == 0;

    /// <summary>Runs before the engine's frame: the set-up of a stop that begins now.</summary>
    public void BeforeFrame()
    {
        if (AllStopsTaken || _started) return;
        _started = true;
        _frames = 0;
        _context.CornerTexture = null;
        var stop = _stops[_index];
        try
        {
            stop.Setup(_context);
            _engine.Log.Info($"Tour stop {_index + 1}/{_stops.Count}: {stop.Name}");
        }
        catch (Exception ex)
        {
            Failures++;
            _engine.ReportException(ex, $"tour stop '{stop.Name}'");
        }
    }

    /// <summary>Runs after every layer drew, before the frame is shown: the corner picture, and the screenshot when due.</summary>
    public void AfterDraw(WindowFrame frame)
    {
        CollectWritten();
        if (AllStopsTaken) return;
        DrawCorner(frame);
        var stop = _stops[_index];
        if (stop.Until is { } until && !_conditionMet)
        {
            _waited++;
            if (until(_context))
            {
                _conditionMet = true;
                _frames = 0;
            }
            else if (_waited < stop.MaxFrames) return;
            else
            {
                Failures++;
                _engine.Log.Error($"Tour stop '{stop.Name}' never reached its moment in {stop.MaxFrames} frames.");
                _conditionMet = true;
            }
        }
        if (++_frames < Math.Max(1, stop.WaitFrames)) return;
        string path = Path.Combine(_dir, $"{_index + 1:00}-{stop.Name}.png");
        try
        {
            // Whatever is still queued in raylib's batch belongs in the picture.
            Rlgl.DrawRenderBatchActive();
            _writing.Add((Screenshot.SaveInBackground(path), path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Failures++;
            _engine.Log.Error($"Tour picture not written to {path}: {ex.Message}");
        }
        _index++;
        _started = false;
        _conditionMet = false;
        _waited = 0;
    }

    /// <summary>Counts and logs the pictures whose writing has ended since the last frame, in the order they were taken.</summary>
    private void CollectWritten()
    {
        while (_writing.Count > 0 && _writing[0].Writing.IsCompleted)
        {
            var (writing, path) = _writing[0];
            _writing.RemoveAt(0);
            if (writing.IsCompletedSuccessfully)
            {
                Reached++;
                _engine.Log.Info($"Tour picture {path}");
                continue;
            }
            Failures++;
            var error = writing.Exception?.InnerException ?? writing.Exception;
            _engine.Log.Error($"Tour picture not written to {path}: {error?.Message}");
        }
    }

    private void DrawCorner(WindowFrame frame)
    {
        if (_context.CornerTexture is not { } rt) return;
        var tex = _gpu.RenderTarget(rt).Texture;
        int size = Math.Max(96, frame.Height / 3);
        float w = size * rt.Width / (float)rt.Height;
        var dest = new Rectangle(frame.Width - w - 16, 16, w, size);
        Raylib.DrawRectangle((int)dest.X - 3, (int)dest.Y - 3, (int)dest.Width + 6, (int)dest.Height + 6, new Raylib_cs.Color(250, 250, 250, 255));
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, rt.Width, -rt.Height), dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
    }
}
