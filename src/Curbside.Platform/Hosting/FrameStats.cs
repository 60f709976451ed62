using System.Diagnostics;

namespace Curbside.Platform.Hosting;

/// <summary>Wall-clock milliseconds of each frame of a run, for the run report and benchmarks.</summary>
public sealed class FrameStats
{
    private readonly List<float> _frameMs = new(capacity: 8192);
    private readonly Stopwatch _wall = Stopwatch.StartNew();

    public int Frames => _frameMs.Count;
    public double WallSeconds => _wall.Elapsed.TotalSeconds;

    public void Add(double milliseconds) => _frameMs.Add((float)milliseconds);

    public double MeanMs => _frameMs.Count == 0 ? 0 : _frameMs.Average();

    /// <summary>The frame time that 99 percent of frames stay within.</summary>
    public double PercentileMs(double percentile)
    {
        if (_frameMs.Count == 0) return 0;
        var sorted = _frameMs.ToArray();
        Array.Sort(sorted);
        int index = (int)Math.Ceiling(percentile / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
