namespace Curbside.Platform.Timing;

/// <summary>Yielded from a timed sequence: resume after this many real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
