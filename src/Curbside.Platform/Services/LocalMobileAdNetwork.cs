using Curbside.Platform.Core;

namespace Curbside.Platform.Services;

/// <summary>
/// The desktop's mobile-advert network: rewarded advert objects load after the load delay (or fail with "No fill")
/// and play on the <see cref="AdvertScreen"/>; nothing is fetched or sent. Notifications arrive on the main thread
/// at the start of a frame.
/// </summary>
public sealed class LocalMobileAdNetwork : IMobileAdNetwork
{
    public const string NetworkName = "mobile";

    private readonly List<(LocalRewardedAd Ad, double DueAt)> _loading = new();

    public LocalMobileAdNetwork(Engine engine, AdNetworkSettings settings, LocalEventLog? events = null)
    {
        Engine = engine;
        Settings = settings;
        Events = events;
    }

    public AdNetworkSettings Settings { get; set; }
    public bool Initialized { get; private set; }
    public IReadOnlyList<string> TestDeviceIds { get; private set; } = Array.Empty<string>();

    /// <summary>Rewarded adverts made so far (each load is a new object).</summary>
    public int AdsCreated { get; private set; }

    internal Engine Engine { get; }
    internal LocalEventLog? Events { get; }

    public void SetTestDeviceIds(IReadOnlyList<string> deviceIds)
    {
        TestDeviceIds = deviceIds.ToArray();
        Engine.Log.Info($"Mobile adverts: {TestDeviceIds.Count} test device(s) registered");
    }

    public void Initialize(Action? completed)
    {
        if (!Initialized)
        {
            Initialized = true;
            Engine.Log.Info($"Mobile adverts: local network, {Settings.Fill}, loads in {Settings.LoadDelaySeconds} s");
        }
        if (completed is not null) Post(completed);
    }

    public IRewardedAd CreateRewardedAd(string adUnitId)
    {
        AdsCreated++;
        return new LocalRewardedAd(this, adUnitId);
    }

    void IEngineSystem.BeforeUpdate(Engine engine)
    {
        double now = engine.Time.RealtimeSinceStartup + 1e-9;
        for (int i = 0; i < _loading.Count; i++)
        {
            if (_loading[i].DueAt > now) continue;
            var ad = _loading[i].Ad;
            _loading.RemoveAt(i--);
            ad.FinishLoad();
        }
    }

    internal void StartLoad(LocalRewardedAd ad) =>
        _loading.Add((ad, Engine.Time.RealtimeSinceStartup + Math.Max(0f, Settings.LoadDelaySeconds)));

    internal void Post(Action step) => Engine.GetSystem<MainThreadQueue>().Post(step);

    internal void Record(string outcome) => Events?.Append("advert", NetworkName, "outcome", outcome);
}
