using Curbside.Platform.Core;

namespace Curbside.Platform.Services;

/// <summary>
/// The desktop's video-advert network: nothing is fetched or sent; a placement becomes ready a load delay after
/// initialisation (and again after each advert), and a shown advert plays on the <see cref="AdvertScreen"/>. Its
/// <see cref="Settings"/> decide whether adverts fill, fail to show or close early. Listeners hear of every outcome
/// on the main thread at the start of the next frame, as a real network's notifications arrive later than the call.
/// </summary>
public sealed class LocalVideoAdNetwork : IVideoAdNetwork
{
    public const string NetworkName = "video";

    private readonly Engine _engine;
    private readonly LocalEventLog? _events;
    private readonly List<IVideoAdListener> _listeners = new();
    private double _readyAt = double.PositiveInfinity;
    private bool _readyReported;
    private string? _lastPlacement;
    private ShownAdvert? _showing;

    public LocalVideoAdNetwork(Engine engine, AdNetworkSettings settings, LocalEventLog? events = null)
    {
        _engine = engine;
        Settings = settings;
        _events = events;
    }

    public AdNetworkSettings Settings { get; set; }
    public bool Initialized { get; private set; }
    public int ListenerCount => _listeners.Count;

    public void AddListener(IVideoAdListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void Initialize(string gameId, bool testMode)
    {
        if (Initialized) return;
        Initialized = true;
        _engine.Log.Info($"Video adverts: local network for game {gameId}{(testMode ? " in test mode" : "")}, {Settings.Fill}, ready after {Settings.LoadDelaySeconds} s");
        StartLoading();
    }

    public bool IsReady(string placementId)
    {
        _lastPlacement = placementId;
        return Initialized && Settings.Fill != AdFill.NoFill && _showing is null
            && _engine.Time.RealtimeSinceStartup + 1e-9 >= _readyAt;
    }

    public void Show(string placementId)
    {
        if (!IsReady(placementId))
        {
            Record(Settings.Fill == AdFill.NoFill ? "no-fill" : "not-ready");
            Notify(l => l.OnVideoAdError($"Placement {placementId} is not ready"));
            Notify(l => l.OnVideoAdFinished(placementId, VideoAdResult.Failed));
            return;
        }
        _readyAt = double.PositiveInfinity;
        if (Settings.Fill == AdFill.FailsToShow)
        {
            Record("failed-to-show");
            Notify(l => l.OnVideoAdError($"The advert for {placementId} could not be shown"));
            Notify(l => l.OnVideoAdFinished(placementId, VideoAdResult.Failed));
            StartLoading();
            return;
        }
        var ad = new ShownAdvert(NetworkName, Settings.AdvertSeconds,
            Settings.Fill == AdFill.ClosedEarly ? Settings.AdvertSeconds * 0.5f : null,
            earned: null,
            closed: earned =>
            {
                _showing = null;
                Record(earned ? "finished" : "skipped");
                Notify(l => l.OnVideoAdFinished(placementId, earned ? VideoAdResult.Finished : VideoAdResult.Skipped));
                StartLoading();
            });
        if (!_engine.GetSystem<AdvertScreen>().Open(ad))
        {
            Record("screen-busy");
            Notify(l => l.OnVideoAdError("Another advert is on the screen"));
            Notify(l => l.OnVideoAdFinished(placementId, VideoAdResult.Failed));
            StartLoading();
            return;
        }
        _showing = ad;
        Record("shown");
        Notify(l => l.OnVideoAdStarted(placementId));
    }

    void IEngineSystem.BeforeUpdate(Engine engine)
    {
        if (_readyReported || _lastPlacement is null || !IsReady(_lastPlacement)) return;
        _readyReported = true;
        ReportReady(_lastPlacement);
    }

    // Apart from the per-frame check, so that the check itself allocates no closure.
    private void ReportReady(string placement) => Notify(l => l.OnVideoAdReady(placement));

    private void StartLoading()
    {
        _readyAt = _engine.Time.RealtimeSinceStartup + Math.Max(0f, Settings.LoadDelaySeconds);
        _readyReported = false;
    }

    private void Notify(Action<IVideoAdListener> call)
    {
        var queue = _engine.GetSystem<MainThreadQueue>();
        foreach (var listener in _listeners.ToArray()) queue.Post(() => call(listener));
    }

    private void Record(string outcome) => _events?.Append("advert", NetworkName, "outcome", outcome);
}
