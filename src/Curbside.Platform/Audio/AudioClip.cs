namespace Curbside.Platform.Audio;

/// <summary>
/// A piece of mono sound: a name, a sample rate and its samples (floats in -1..1). A clip is either made from
/// samples already at hand (a decoded file) or from a generator that fills the samples the first time someone
/// reads them, so a synthesised kit costs nothing until a real output plays it. The length is known up front
/// either way, which is what the game and the silent output need.
/// </summary>
public sealed class AudioClip
{
    private volatile float[]? _samples;
    private Action<float[]>? _generator;
    private readonly object _gate = new();

    private AudioClip(string name, int sampleRate, int sampleCount, float[]? samples, Action<float[]>? generator)
    {
        Name = name;
        SampleRate = sampleRate;
        SampleCount = sampleCount;
        _samples = samples;
        _generator = generator;
    }

    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    public int SampleCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => SampleCount / (float)SampleRate;

    /// <summary>What went wrong if the generator threw (the clip is then silent); null otherwise.</summary>
    public Exception? GenerationError { get; private set; }

    /// <summary>True once the samples exist (always for clips made from samples).</summary>
    public bool IsGenerated => _samples is not null;

    /// <summary>
    /// The samples; a generated clip runs its generator on first access. Safe to call from a loader thread that
    /// prepares clips ahead of time: the generator runs once and other callers wait for it.
    /// </summary>
    public float[] Samples => _samples ?? GenerateOnce();

    /// <summary>Generated clips longer than this (songs) are not synthesised while a frame waits: see <see cref="ReadyToMix"/>.</summary>
    public const float InlineGenerationLimit = 2f;

    private int _preparing;

    /// <summary>Starts generating the samples on a worker thread (once); a clip that has them does nothing.</summary>
    public void PrepareInBackground()
    {
        if (_samples is not null || Interlocked.Exchange(ref _preparing, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(static c => _ = c.Samples, this, preferLocal: false);
    }

    /// <summary>
    /// Whether the mixer may read the samples now without waiting for a long synthesis; if not, their
    /// generation has been started on a worker thread and the clip sounds silent until it is done.
    /// </summary>
    public bool ReadyToMix()
    {
        if (_samples is not null || Length <= InlineGenerationLimit) return true;
        PrepareInBackground();
        return false;
    }

    private float[] GenerateOnce()
    {
        lock (_gate)
        {
            if (_samples is { } ready) return ready;
            var buffer = new float[SampleCount];
            try
            {
                _generator?.Invoke(buffer);
            }
            catch (Exception ex)
            {
                // A faulty generator leaves the clip silent rather than taking the sound output down with it.
                Array.Clear(buffer);
                GenerationError = ex;
            }
            _generator = null;
            _samples = buffer;
            return buffer;
        }
    }

    /// <summary>A clip over the given samples (kept, not copied).</summary>
    public static AudioClip Create(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        CheckRate(sampleRate);
        return new AudioClip(name, sampleRate, samples.Length, samples, null);
    }

    /// <summary>A clip of <paramref name="lengthSeconds"/> whose samples a generator writes on first use.</summary>
    public static AudioClip Generate(string name, int sampleRate, float lengthSeconds, Action<float[]> generator)
    {
        ArgumentNullException.ThrowIfNull(generator);
        CheckRate(sampleRate);
        if (!float.IsFinite(lengthSeconds) || lengthSeconds < 0f) throw new ArgumentOutOfRangeException(nameof(lengthSeconds));
        int count = (int)MathF.Round(lengthSeconds * sampleRate);
        return new AudioClip(name, sampleRate, count, null, generator);
    }

    /// <summary>The sample at a fractional position, linearly interpolated; wraps for loops, 0 outside otherwise.</summary>
    public float SampleAt(double position, bool loop)
    {
        var s = Samples;
        int n = s.Length;
        if (n == 0) return 0f;
        if (loop)
        {
            position %= n;
            if (position < 0) position += n;
        }
        else if (position < 0 || position >= n) return 0f;
        int i = (int)position;
        float frac = (float)(position - i);
        float a = s[i];
        int j = i + 1;
        float b = j < n ? s[j] : loop ? s[0] : 0f;
        return a + (b - a) * frac;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s at {SampleRate} Hz)";

    private static void CheckRate(int sampleRate)
    {
        if (sampleRate < 1000 || sampleRate > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be 1000..192000 Hz.");
    }
}
