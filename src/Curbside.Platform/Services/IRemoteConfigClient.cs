using Curbside.Platform.Core;

namespace Curbside.Platform.Services;

/// <summary>
/// The remote-configuration client. Every call is asynchronous; its task may complete on any thread, so callers
/// hand their completion steps back to the main thread (<see cref="MainThreadQueue"/>).
/// </summary>
public interface IRemoteConfigClient : IEngineSystem
{
    /// <summary>Checks (and where it can, fixes) what the client needs to run.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>Registers the values in force until fetched values are activated.</summary>
    Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults);

    /// <summary>Fetches the remote values; a cache lifetime of zero always asks the source. Faults when the fetch fails.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>The status of the last fetch.</summary>
    FetchInfo Info { get; }

    /// <summary>Makes the fetched values current; true when any value changed.</summary>
    Task<bool> ActivateAsync();

    /// <summary>The current value of a key (activated, else default), or null when it has none.</summary>
    object? GetValue(string key);
}
