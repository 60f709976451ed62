namespace Curbside.Game.Services;

/// <summary>
/// The advert manager's authored settings: the video network is asked first (it needs no consent), the mobile
/// network's three rewarded ad units are tried in order, and both run in test mode since the desktop's networks
/// are local stand-ins.
/// </summary>
public static class AdvertSettingsAuthoring
{
    public const string VantelGameId = "4172093";

    public static readonly string[] RewardedAdUnits =
    [
        "curbside-desktop/rewarded-1",
        "curbside-desktop/rewarded-2",
        "curbside-desktop/rewarded-3",
    ];

    public static void Apply(AdManager manager)
    {
        manager.FirstPriority_Rewarded = AdNetworks.VantelAds;
        manager.AndroidRewardedIDAdmob.Clear();
        manager.AndroidRewardedIDAdmob.AddRange(RewardedAdUnits);
        manager.TestMode = true;
        manager.GameIDVantelPlaystore = VantelGameId;
        manager.RewardedADIDVantel = "rewardedVideo";
    }
}
