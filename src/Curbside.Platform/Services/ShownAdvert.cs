namespace Curbside.Platform.Services;

/// <summary>
/// A rewarded advert on the screen: it plays for <see cref="Duration"/> real seconds (the game's clock may be
/// stopped behind it), after which the reward is earned and the player may close it. Closing it earlier forgoes
/// the reward. The network that opened it hears of the reward and of the closing.
/// </summary>
public sealed class ShownAdvert
{
    private readonly Action? _earned;
    private readonly Action<bool> _closed;

    internal ShownAdvert(string network, float duration, float? closesAt, Action? earned, Action<bool> closed)
    {
        Network = network;
        Duration = Math.Max(0.1f, duration);
        ClosesAt = closesAt;
        _earned = earned;
        _closed = closed;
    }

    /// <summary>Which network plays it ("video", "mobile").</summary>
    public string Network { get; }

    public float Duration { get; }

    /// <summary>When the network closes it by itself without the reward (an advert that ends early), or null.</summary>
    public float? ClosesAt { get; }

    /// <summary>Real seconds it has played.</summary>
    public float Elapsed { get; private set; }

    public float SecondsLeft => MathF.Max(0f, Duration - Elapsed);

    /// <summary>0 to 1 of the advert played.</summary>
    public float Progress => Math.Clamp(Elapsed / Duration, 0f, 1f);

    public bool Earned { get; private set; }
    public bool IsClosed { get; private set; }

    /// <summary>The player closes the advert: with the reward once earned, without it before.</summary>
    public void Close()
    {
        if (IsClosed) return;
        IsClosed = true;
        _closed(Earned);
    }

    internal void Advance(float realSeconds)
    {
        if (IsClosed || !(realSeconds > 0f)) return;
        Elapsed += realSeconds;
        if (ClosesAt is { } at && Elapsed >= at && !Earned)
        {
            Close();
            return;
        }
        if (!Earned && Elapsed >= Duration)
        {
            Earned = true;
            _earned?.Invoke();
        }
    }
}
