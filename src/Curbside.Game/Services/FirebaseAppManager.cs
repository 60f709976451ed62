using System.Globalization;
using Curbside.Game.Core;
using Curbside.Platform.Services;

namespace Curbside.Game.Services;

/// <summary>
/// The single manager of the analytics and remote-configuration service. When the game starts it checks that
/// the client can run, registers the default remote values, fetches once with no cache and activates what it
/// fetched, writing each outcome to the log. The client completes on its own threads; every completion step is
/// handed back to the main thread. No part of the game reads a remote value.
/// </summary>
public sealed class FirebaseAppManager : RunLongManager<FirebaseAppManager>
{
    public const string CampaignModeUnlocked = "campaign_mode_unlocked";

    public static readonly IReadOnlyDictionary<string, object> Defaults = new Dictionary<string, object>
    {
        [CampaignModeUnlocked] = true,
    };

    private IRemoteConfigClient? _client;
    private MainThreadQueue? _main;

    protected override void Start()
    {
        _client = Run.FindSystem<IRemoteConfigClient>();
        _main = Run.GetSystem<MainThreadQueue>();
        if (_client is null)
        {
            Run.Log.Warning("Remote configuration: no client installed; the defaults stay in force.");
            return;
        }
        OnMain(_client.CheckAndFixDependenciesAsync(), task =>
        {
            var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            if (status == DependencyStatus.Available) InitializeFirebase();
            else Run.Log.Error("Could not resolve all Firebase dependencies: " + status);
            FetchDataAsync();
        });
    }

    /// <summary>Registers the default remote values.</summary>
    private void InitializeFirebase()
    {
        OnMain(_client!.SetDefaultsAsync(Defaults), _ => Run.Log.Info("RemoteConfig configured and ready!"));
    }

    /// <summary>Starts the one fetch of the run, with a cache lifetime of zero.</summary>
    private Task FetchDataAsync()
    {
        Run.Log.Info("Fetching data...");
        var fetch = _client!.FetchAsync(TimeSpan.Zero);
        OnMain(fetch, FetchComplete);
        return fetch;
    }

    private void FetchComplete(Task fetchTask)
    {
        if (fetchTask.IsCanceled) Run.Log.Info("Fetch canceled.");
        else if (fetchTask.IsFaulted) Run.Log.Info("Fetch encountered an error.");
        else if (fetchTask.IsCompleted) Run.Log.Info("Fetch completed successfully!");

        var info = _client!.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                OnMain(_client.ActivateAsync(), _ => Run.Log.Info(string.Format(CultureInfo.InvariantCulture,
                    "Remote data loaded and ready (last fetch time {0}).", info.FetchTime)));
                break;
            case LastFetchStatus.Failure:
                switch (info.LastFetchFailureReason)
                {
                    case FetchFailureReason.Throttled:
                        Run.Log.Info("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
                        break;
                    case FetchFailureReason.Error:
                        Run.Log.Info("Fetch failed for unknown reason");
                        break;
                }
                break;
            case LastFetchStatus.Pending:
                Run.Log.Info("Latest Fetch call still pending.");
                break;
        }
    }

    /// <summary>Runs <paramref name="step"/> on the main thread once <paramref name="task"/> has completed, however it ended.</summary>
    private void OnMain<T>(T task, Action<T> step) where T : Task
    {
        var main = _main!;
        task.ContinueWith(t => main.Post(() =>
        {
            if (!IsDestroyed) step((T)t);
        }), TaskScheduler.Default);
    }
}
