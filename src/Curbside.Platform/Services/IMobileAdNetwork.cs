using Curbside.Platform.Core;

namespace Curbside.Platform.Services;

/// <summary>A mobile-advert network: each rewarded advert is an object made for an ad-unit id, loaded, then shown.</summary>
public interface IMobileAdNetwork : IEngineSystem
{
    void SetTestDeviceIds(IReadOnlyList<string> deviceIds);

    /// <summary>Initialises the network; <paramref name="completed"/> runs on the main thread when it is done.</summary>
    void Initialize(Action? completed);

    IRewardedAd CreateRewardedAd(string adUnitId);
}
