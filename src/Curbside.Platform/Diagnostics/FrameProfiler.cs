using System.Diagnostics;

namespace Curbside.Platform.Diagnostics;

/// <summary>
/// Milliseconds per named section per frame. Code times a piece of work with <see cref="Begin"/> and
/// <see cref="End"/> (several pieces in one frame add up); <see cref="EndFrame"/> closes the frame and files each
/// section's total into a fixed histogram, so the mean, the maximum and any percentile of the whole run are known
/// without keeping every frame. Bytes allocated on the calling thread inside a section are counted too, which is
/// how the per-frame paths show that they allocate nothing. Everything is preallocated: timing a section never allocates.
/// </summary>
public sealed class FrameProfiler
{
    /// <summary>Most sections a run can have.</summary>
    public const int MaxSections = 32;

    /// <summary>Histogram resolution in milliseconds; frames above <see cref="HistogramTop"/> share the last bin.</summary>
    public const double BinWidth = 0.005;
    public const double HistogramTop = 50.0;
    private const int BinCount = (int)(HistogramTop / BinWidth) + 1;

    private readonly string[] _names = new string[MaxSections];
    private readonly double[] _frameMs = new double[MaxSections];
    private readonly double[] _sumMs = new double[MaxSections];
    private readonly double[] _maxMs = new double[MaxSections];
    private readonly long[] _frameBytes = new long[MaxSections];
    private readonly long[] _sumBytes = new long[MaxSections];
    private readonly long[] _framesCounted = new long[MaxSections];
    private readonly int[][] _bins = new int[MaxSections][];
    private readonly int[][] _sumParts = new int[MaxSections][];
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private int _count;

    public FrameProfiler()
    {
        for (int i = 0; i < MaxSections; i++) _bins[i] = new int[BinCount];
    }

    /// <summary>When off, Begin/End cost next to nothing and no frame is filed.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Frames closed so far (warm-up frames included).</summary>
    public long Frames { get; private set; }

    /// <summary>
    /// Frames at the start of the run that are closed but not filed: loading, the first build of the physics bodies
    /// and just-in-time compilation would otherwise stand in for the steady frame.
    /// </summary>
    public int WarmupFrames { get; set; } = 120;

    public int SectionCount => _count;

    public string SectionName(int section) => _names[section];

    /// <summary>The id of a section, made on first use (an id of an existing one when the table is full is never returned: -1).</summary>
    public int Section(string name)
    {
        if (_byName.TryGetValue(name, out int id)) return id;
        if (_count >= MaxSections) return -1;
        id = _count++;
        _names[id] = name;
        _byName[name] = id;
        return id;
    }

    /// <summary>Id of an existing section, or -1.</summary>
    public int Find(string name) => _byName.TryGetValue(name, out int id) ? id : -1;

    /// <summary>A section whose frame value is the sum of other sections' values in that frame.</summary>
    public int DefineSum(string name, params string[] parts)
    {
        int id = Section(name);
        if (id < 0) return id;
        var ids = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++) ids[i] = Section(parts[i]);
        _sumParts[id] = ids;
        return id;
    }

    /// <summary>A start mark for <see cref="End"/>.</summary>
    public Mark Begin() => Enabled ? new Mark(Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread()) : default;

    /// <summary>Adds the time and the allocations since <paramref name="start"/> to a section's current frame.</summary>
    public void End(int section, Mark start)
    {
        if (!Enabled || (uint)section >= (uint)_count || start.Ticks == 0) return;
        _frameMs[section] += Stopwatch.GetElapsedTime(start.Ticks).TotalMilliseconds;
        _frameBytes[section] += GC.GetAllocatedBytesForCurrentThread() - start.Bytes;
    }

    /// <summary>Adds a measured duration to a section's current frame.</summary>
    public void Add(int section, double milliseconds)
    {
        if (!Enabled || (uint)section >= (uint)_count || !double.IsFinite(milliseconds)) return;
        _frameMs[section] += milliseconds;
    }

    /// <summary>Files the frame's totals of every section and starts a new frame.</summary>
    public void EndFrame()
    {
        if (!Enabled) return;
        if (Frames < WarmupFrames)
        {
            Array.Clear(_frameMs, 0, _count);
            Array.Clear(_frameBytes, 0, _count);
            Frames++;
            return;
        }
        for (int s = 0; s < _count; s++)
        {
            if (_sumParts[s] is { } parts)
            {
                double sum = 0;
                long bytes = 0;
                foreach (int p in parts)
                {
                    if (p < 0) continue;
                    sum += _frameMs[p];
                    bytes += _frameBytes[p];
                }
                _frameMs[s] = sum;
                _frameBytes[s] = bytes;
            }
        }
        for (int s = 0; s < _count; s++)
        {
            double ms = _frameMs[s];
            _sumMs[s] += ms;
            _sumBytes[s] += _frameBytes[s];
            if (ms > _maxMs[s]) _maxMs[s] = ms;
            int bin = (int)(ms / BinWidth);
            _bins[s][bin < 0 ? 0 : bin >= BinCount ? BinCount - 1 : bin]++;
            _framesCounted[s]++;
            _frameMs[s] = 0;
            _frameBytes[s] = 0;
        }
        Frames++;
    }

    /// <summary>Mean milliseconds per frame of a section since it was made (or the last reset).</summary>
    public double Mean(int section) =>
        (uint)section < (uint)_count && _framesCounted[section] > 0 ? _sumMs[section] / _framesCounted[section] : 0;

    public double Max(int section) => (uint)section < (uint)_count ? _maxMs[section] : 0;

    /// <summary>Bytes allocated inside a section per frame, on average.</summary>
    public double BytesPerFrame(int section) =>
        (uint)section < (uint)_count && _framesCounted[section] > 0 ? (double)_sumBytes[section] / _framesCounted[section] : 0;

    public long TotalBytes(int section) => (uint)section < (uint)_count ? _sumBytes[section] : 0;

    /// <summary>The frame time a fraction <paramref name="p"/> (0..1) of the frames stayed at or under (the upper edge of its bin).</summary>
    public double Percentile(int section, double p)
    {
        if ((uint)section >= (uint)_count || _framesCounted[section] == 0) return 0;
        long need = (long)Math.Ceiling(Math.Clamp(p, 0, 1) * _framesCounted[section]);
        if (need < 1) need = 1;
        long seen = 0;
        var bins = _bins[section];
        for (int b = 0; b < BinCount; b++)
        {
            seen += bins[b];
            if (seen >= need) return Math.Min((b + 1) * BinWidth, _maxMs[section]);
        }
        return _maxMs[section];
    }

    /// <summary>Forgets every filed frame (the sections stay), e.g. after a warm-up.</summary>
    public void Reset()
    {
        for (int s = 0; s < _count; s++)
        {
            _sumMs[s] = 0;
            _maxMs[s] = 0;
            _sumBytes[s] = 0;
            _framesCounted[s] = 0;
            Array.Clear(_bins[s]);
        }
        Frames = 0;
    }

    /// <summary>A start time and allocation count.</summary>
    public readonly record struct Mark(long Ticks, long Bytes);
}
