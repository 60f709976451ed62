/*
 * Stands in for the remote-configuration service: a test sets the answers before the game boots
 * and reads afterwards what the manager asked for. Its tasks complete on pool threads, so callers
 * meet real asynchronous completion.
 */
using Curbside.Platform.Services;

namespace Curbside.Tests.Services;

/// <summary>A remote-configuration client that answers as a test scripts it, completing on the thread pool.</summary>
public sealed class ScriptedRemoteConfig : IRemoteConfigClient
{
    public DependencyStatus Status = DependencyStatus.Available;
    public string FetchOutcome = "success";
    public FetchInfo NextInfo = new(LastFetchStatus.Success, FetchFailureReason.Error, new DateTime(2026, 12, 24, 9, 30, 0), DateTime.MinValue);
    public TimeSpan? CacheAskedFor;
    public int Activations;
    public bool DefaultsSet;

    public FetchInfo Info { get; private set; } = new(LastFetchStatus.Pending, FetchFailureReason.Error, DateTime.MinValue, DateTime.MinValue);

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => Status);

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults) => Task.Run(() => { DefaultsSet = defaults.Count > 0; });

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        CacheAskedFor = cacheExpiration;
        // Each path sets Info before its task ends, so a failed or cancelled fetch also reports
        // the scripted status. Unwrap passes the inner task's cancellation on; without it the
        // outer task would simply succeed. Any unknown outcome counts as success.
        return FetchOutcome switch
        {
            "cancelled" => Task.Run(() => { Info = NextInfo; }).ContinueWith(_ => Task.FromCanceled(new CancellationToken(true))).Unwrap(),
            "error" => Task.Run(() => { Info = NextInfo; throw new RemoteConfigException("scripted failure"); }),
            _ => Task.Run(() => { Info = NextInfo; }),
        };
    }

    public Task<bool> ActivateAsync() => Task.Run(() => { Activations++; return true; });

    public object? GetValue(string key) => null;
}
