/*
 * Carries one rewarded advert from load request to reward. Load hands the object to the network,
 * whose per-frame step calls FinishLoad once the delay has passed; Show then plays it on the
 * advert screen. The events are raised through the network's main-thread queue, not inside the
 * call that caused them.
 */
namespace Curbside.Platform.Services;

/// <summary>One rewarded advert of the <see cref="LocalMobileAdNetwork"/>: loaded once, shown once.</summary>
public sealed class LocalRewardedAd : IRewardedAd
{
    private readonly LocalMobileAdNetwork _network;
    private bool _loading, _loaded, _shown;

    internal LocalRewardedAd(LocalMobileAdNetwork network, string adUnitId)
    {
        _network = network;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }
    public event Action<IRewardedAd>? Loaded;
    public event Action<IRewardedAd, string>? FailedToLoad;
    public event Action<IRewardedAd>? UserEarnedReward;

    public void Load()
    {
        // A failed load leaves all three flags false, so Load may be called again after it; a
        // loaded or shown advert ignores the call.
        if (_loading || _loaded || _shown) return;
        _loading = true;
        _network.StartLoad(this);
    }

    public bool IsLoaded() => _loaded && !_shown;

    public void Show()
    {
        if (!IsLoaded())
        {
            _network.Engine.Log.Warning($"Mobile adverts: advert {AdUnitId} is not loaded; nothing shown.");
            return;
        }
        // Set before the outcome is known, so a failed show or a busy screen also uses up the
        // advert.
        _shown = true;
        if (_network.Settings.Fill == AdFill.FailsToShow)
        {
            _network.Record("failed-to-show");
            _network.Engine.Log.Warning($"Mobile adverts: advert {AdUnitId} failed to show.");
            return;
        }
        var settings = _network.Settings;
        // With ClosedEarly and 10 advert seconds, it closes at 5, before the reward is earned, and
        // "skipped" is recorded.
        var ad = new ShownAdvert(LocalMobileAdNetwork.NetworkName, settings.AdvertSeconds,
            settings.Fill == AdFill.ClosedEarly ? settings.AdvertSeconds * 0.5f : null,
            earned: () => _network.Post(() => UserEarnedReward?.Invoke(this)),
            closed: earned => _network.Record(earned ? "finished" : "skipped"));
        if (!_network.Engine.GetSystem<AdvertScreen>().Open(ad))
        {
            _network.Record("screen-busy");
            _network.Engine.Log.Warning("Mobile adverts: another advert is on the screen; nothing shown.");
            return;
        }
        _network.Record("shown");
    }

    internal void FinishLoad()
    {
        _loading = false;
        // Initialisation and fill are judged when the delay ends, not when Load was called.
        string? error = !_network.Initialized ? "Mobile advert network is not initialised"
            : _network.Settings.Fill == AdFill.NoFill ? "No fill"
            : null;
        if (error is not null)
        {
            _network.Record("no-fill");
            _network.Post(() => FailedToLoad?.Invoke(this, error));
            return;
        }
        _loaded = true;
        _network.Post(() => Loaded?.Invoke(this));
    }
}
