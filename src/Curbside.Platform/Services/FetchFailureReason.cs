namespace Curbside.Platform.Services;

/// <summary>Why the last fetch failed: the values were not valid, the service throttled the client, or an error.</summary>
public enum FetchFailureReason
{
    Invalid,
    Throttled,
    Error,
}
