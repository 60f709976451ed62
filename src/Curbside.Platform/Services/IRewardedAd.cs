namespace Curbside.Platform.Services;

/// <summary>
/// One rewarded advert of a mobile-advert network, made for an ad-unit id: loaded once, shown once. Its
/// notifications arrive on the main thread.
/// </summary>
public interface IRewardedAd
{
    string AdUnitId { get; }
    event Action<IRewardedAd>? Loaded;
    event Action<IRewardedAd, string>? FailedToLoad;
    event Action<IRewardedAd>? UserEarnedReward;
    void Load();
    bool IsLoaded();
    void Show();
}
