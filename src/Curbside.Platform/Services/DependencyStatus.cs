namespace Curbside.Platform.Services;

/// <summary>Whether the remote-configuration client can run on this machine.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailableOther,
}
