namespace Curbside.Platform.Audio;

/// <summary>
/// One sound being played by a source: the source's own clip or a one-shot laid over it. The platform owns
/// <see cref="Time"/>; an output keeps its own render cursor and follows the platform time, re-reading it
/// whenever <see cref="StartCount"/> changes (a new play or a seek) or the two drift apart.
/// </summary>
public sealed class AudioVoice
{
    public AudioClip? Clip { get; internal set; }
    public bool Playing { get; internal set; }
    public bool Paused { get; internal set; }
    public bool Loop { get; internal set; }

    /// <summary>Playback position in seconds of the clip.</summary>
    public double Time { get; internal set; }

    /// <summary>Volume of this voice before the source's volume (the one-shot's own scale; 1 for the main clip).</summary>
    public float VolumeScale { get; internal set; } = 1f;

    /// <summary>Final gain the output applies, computed by the audio system at the end of each frame.</summary>
    public float Gain { get; internal set; }

    /// <summary>Stereo position -1 (left) .. 1 (right).</summary>
    public float Pan { get; internal set; }

    /// <summary>Clip seconds per real second: the pitch, times the time scale for sources on game time.</summary>
    public float Rate { get; internal set; } = 1f;

    /// <summary>Counts plays and seeks; an output re-reads <see cref="Time"/> when it changes.</summary>
    public int StartCount { get; internal set; }

    /// <summary>True while this voice sounds (playing, not paused).</summary>
    public bool Audible => Playing && !Paused && Clip is not null;

    // Render state owned by an output.
    internal double RenderTime;
    internal int RenderedStartCount = -1;
    internal float RenderedGain;
    internal float RenderedPan;
    internal bool RenderedAudible;

    internal void Start(AudioClip clip, bool loop, float volumeScale, double at)
    {
        Clip = clip;
        Loop = loop;
        VolumeScale = volumeScale;
        Time = at;
        Playing = true;
        Paused = false;
        StartCount++;
    }

    internal void Stop()
    {
        Playing = false;
        Paused = false;
    }

    internal void Seek(double time)
    {
        Time = time;
        StartCount++;
    }

    /// <summary>Moves the position on by <paramref name="seconds"/> of clip time; stops at the end unless looping.</summary>
    internal void Advance(double seconds)
    {
        if (!Playing || Paused || Clip is null) return;
        double length = Clip.Length;
        double t = Time + seconds;
        if (Loop)
        {
            if (length <= 0) { Time = 0; return; }
            t %= length;
            if (t < 0) t += length;
            Time = t;
            return;
        }
        if (t >= length)
        {
            Time = 0;
            Playing = false;
            return;
        }
        Time = Math.Max(0, t);
    }
}
