namespace Curbside.Platform.Services;

/// <summary>Outcome of the remote-configuration client's last fetch.</summary>
public enum LastFetchStatus
{
    Success,
    Failure,
    Pending,
}
