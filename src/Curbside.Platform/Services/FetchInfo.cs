namespace Curbside.Platform.Services;

/// <summary>What the remote-configuration client knows about its last fetch.</summary>
public sealed record FetchInfo(
    LastFetchStatus LastFetchStatus,
    FetchFailureReason LastFetchFailureReason,
    DateTime FetchTime,
    DateTime ThrottledEndTime);
