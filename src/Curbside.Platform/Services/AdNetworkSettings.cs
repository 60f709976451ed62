namespace Curbside.Platform.Services;

/// <summary>The behaviour of one local advert network.</summary>
public sealed record AdNetworkSettings
{
    public const float DefaultLoadDelay = 1f;
    public const float DefaultAdvertSeconds = 5f;
    public const float MaxSeconds = 600f;

    public AdFill Fill { get; init; } = AdFill.Fills;

    /// <summary>Real seconds an advert takes to load (and to become ready again after one was shown).</summary>
    public float LoadDelaySeconds { get; init; } = DefaultLoadDelay;

    /// <summary>Real seconds an advert plays before its reward is earned.</summary>
    public float AdvertSeconds { get; init; } = DefaultAdvertSeconds;
}
