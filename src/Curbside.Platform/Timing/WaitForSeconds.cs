namespace Curbside.Platform.Timing;

/// <summary>Yielded from a timed sequence: resume after this many scaled seconds.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
