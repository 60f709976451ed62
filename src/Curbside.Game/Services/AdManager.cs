using Curbside.Game.Core;
using Curbside.Game.Hud;
using Curbside.Game.Jobs;
using Curbside.Game.Vehicle;
using Curbside.Platform.Services;

namespace Curbside.Game.Services;

/// <summary>
/// The single advert manager. It initialises the two advert networks 0.2 s after it starts and again after each
/// consent answer, keeps one rewarded advert of the mobile network loaded (only with the player's consent), shows
/// a rewarded advert from the preferred network or else the other one, and when a network reports the reward
/// earned, grants the reward the asking screen named. Adverts are only ever shown at the player's request.
/// </summary>
public sealed class AdManager : RunLongManager<AdManager>, IVideoAdListener
{
    public const string ConsentPreference = "GDPRAccepted";
    public const string Revive = "Revive";
    public const string DoubleCoinsReward = "DoubleCoins";
    public const string FuelRefill = "FuelRefill";
    public const string NoReward = "SkipLevel";
    public const float InitializeDelay = 0.2f;
    public const int FuelRefillAmount = 100;

    /// <summary>The one test device registered with the mobile network in test mode.</summary>
    public const string TestDeviceId = "5ACB0DE5C0FFEE0F00D15EA5E0CAB000";

    public AdNetworks FirstPriority_Rewarded = AdNetworks.VantelAds;
    public List<string> AndroidRewardedIDAdmob = new();
    public bool TestMode;
    public string GameIDVantelPlaystore = "0000000";
    public string RewardedADIDVantel = "rewardedVideo";

    /// <summary>The current rewarded advert of the mobile network, or null before the first load.</summary>
    public IRewardedAd? rewardedAdView;
    public int CurrentRewarded;
    public string CurrentReward = NoReward;

    private IVideoAdNetwork? _vantel;
    private IMobileAdNetwork? _admob;
    private AdvertCard? _card;

    protected override void Start()
    {
        CurrentReward = NoReward;
        if (TestMode) SetTestDevices();
        Invoke(nameof(InitializeAllAds), InitializeDelay);
    }

    private IVideoAdNetwork? Vantel => _vantel ??= Run.FindSystem<IVideoAdNetwork>();
    private IMobileAdNetwork? Admob => _admob ??= Run.FindSystem<IMobileAdNetwork>();

    private bool HasConsent => Run.Prefs.GetInt(ConsentPreference, 0) == 1;

    // ------------------------------------------------------------ initialisation and loading

    /// <summary>Initialises the networks; the mobile network only with consent, which also starts its first load.</summary>
    public void InitializeAllAds()
    {
        Run.Log.Info(HasConsent ? "Advert networks initialised with consent" : "Advert networks initialised without consent: the video network only");
        if (Vantel is { } vantel)
        {
            vantel.AddListener(this);
            vantel.Initialize(GameIDVantelPlaystore, TestMode);
        }
        else Run.Log.Warning("Adverts: no video-advert network installed.");
        if (!HasConsent) return;
        if (Admob is null)
        {
            Run.Log.Warning("Adverts: no mobile-advert network installed.");
            return;
        }
        Admob.Initialize(() => { });
        LoadRewardedAdmob();
    }

    private void SetTestDevices() => Admob?.SetTestDeviceIds(new[] { TestDeviceId });

    /// <summary>Loads a rewarded advert of the ad unit at <see cref="CurrentRewarded"/>; after the third unit, rests.</summary>
    public void LoadRewardedAdmob()
    {
        if (!HasConsent || Admob is null) return;
        if (CurrentRewarded >= 3)
        {
            CurrentRewarded = 0;
            return;
        }
        if (CurrentRewarded < 0 || CurrentRewarded >= AndroidRewardedIDAdmob.Count)
        {
            Run.Log.Warning($"Adverts: no mobile ad unit {CurrentRewarded} authored (need three); nothing loaded.");
            CurrentRewarded = 0;
            return;
        }
        var ad = Admob.CreateRewardedAd(AndroidRewardedIDAdmob[CurrentRewarded]);
        rewardedAdView = ad;
        ad.Loaded += HandleOnRewardedLoaded;
        ad.FailedToLoad += HandleOnRewardedFailed;
        ad.UserEarnedReward += HandleOnRewardedEarnedReward;
        ad.Load();
    }

    public void HandleOnRewardedLoaded(IRewardedAd sender)
    {
        // A dropped advert (replaced by a newer load) no longer moves the cursor.
        if (sender != rewardedAdView) return;
        Run.Log.Info("Rewarded admob of id " + CurrentRewarded + "loaded");
        CurrentRewarded = 0;
    }

    public void HandleOnRewardedFailed(IRewardedAd sender, string message)
    {
        // Without this check a dropped advert failing late would start a second chain of loads.
        if (sender != rewardedAdView) return;
        Run.Log.Info("Admob rewarded of id " + CurrentRewarded + " failed and " + message);
        CurrentRewarded++;
        LoadRewardedAdmob();
    }

    public void HandleOnRewardedEarnedReward(IRewardedAd sender)
    {
        GrantReward(CurrentReward, AdNetworks.Admob);
        LoadRewardedAdmob();
    }

    // ------------------------------------------------------------ showing

    /// <summary>Shows a rewarded advert that grants <paramref name="Reward"/>: the preferred network, then the other once.</summary>
    public void RequestRewarded(string Reward)
    {
        if (FirstPriority_Rewarded == AdNetworks.Admob) RequestAdmobRewarded(Reward);
        else RequestVantelRewarded(Reward);
    }

    public void RequestVantelRewarded(string Reward)
    {
        CurrentReward = Reward;
        if (Vantel is { } vantel && vantel.IsReady(RewardedADIDVantel))
        {
            vantel.Show(RewardedADIDVantel);
            return;
        }
        if (FirstPriority_Rewarded == AdNetworks.VantelAds) RequestAdmobRewarded(Reward);
        else NoAdvert(Reward);
    }

    public void RequestAdmobRewarded(string Reward)
    {
        CurrentReward = Reward;
        if (rewardedAdView is { } ad && ad.IsLoaded())
        {
            ad.Show();
            LoadRewardedAdmob();
            return;
        }
        if (FirstPriority_Rewarded == AdNetworks.Admob) RequestVantelRewarded(Reward);
        else NoAdvert(Reward);
    }

    /// <summary>Neither network had an advert: nothing is granted, and the player is told so on the card's notice.</summary>
    private void NoAdvert(string reward)
    {
        Run.Log.Info($"Adverts: no rewarded advert ready for {reward}.");
        (_card ??= GetComponentInChildren<AdvertCard>())?.ShowNotice(AdvertCard.NoAdvertText);
    }

    // ------------------------------------------------------------ the video network's listener

    public void OnVideoAdReady(string placementId) { }

    public void OnVideoAdStarted(string placementId) { }

    public void OnVideoAdError(string message) => Run.Log.Warning("VantelAds error: " + message);

    public void OnVideoAdFinished(string placementId, VideoAdResult result)
    {
        if (placementId == RewardedADIDVantel) LoadRewardedAdmob();
        if (result == VideoAdResult.Finished) GrantReward(CurrentReward, AdNetworks.VantelAds);
        else if (result == VideoAdResult.Failed) (_card ??= GetComponentInChildren<AdvertCard>())?.ShowNotice(AdvertCard.NoAdvertText);
    }

    // ------------------------------------------------------------ rewards

    /// <summary>Grants a reward by name on the objects of the current scene; unknown names and missing targets grant nothing.</summary>
    private void GrantReward(string reward, AdNetworks network)
    {
        bool granted = reward switch
        {
            Revive => GrantRevive(),
            DoubleCoinsReward => GrantDoubleCoins(),
            FuelRefill => GrantFuelRefill(),
            _ => false,
        };
        if (!granted) return;
        Run.Log.Info($"Reward {reward} granted");
        Run.FindSystem<LocalEventLog>()?.Append("reward", reward, "network", network.ToString());
    }

    private bool GrantRevive()
    {
        var stats = FindWithTag("Player")?.GetComponent<PlayerStatController>();
        var ui = Find(PlayerUI.ObjectName)?.GetComponent<PlayerUI>();
        if (stats is null || ui is null) return Missing(Revive);
        stats.ResetHealth();
        ui.CloseCarCrashMenu();
        return true;
    }

    private bool GrantDoubleCoins()
    {
        var contract = FindWithTag(MissionManager.SceneTag)?.GetComponent<MissionManager>()?.CurrPickup?.TypeOfContract;
        var panel = Find(ContractCompleted.ObjectName)?.GetComponent<ContractCompleted>();
        if (contract is null || panel is null) return Missing(DoubleCoinsReward);
        int drawn = contract.CurrentCashReward;
        contract.CurrentCashReward <<= 1;
        Run.Log.Info($"Double cash: the job now pays {contract.CurrentCashReward} instead of {drawn}");
        panel.UpdateUI();
        return true;
    }

    private bool GrantFuelRefill()
    {
        var stats = FindWithTag("Player")?.GetComponent<PlayerStatController>();
        var ui = Find(PlayerUI.ObjectName)?.GetComponent<PlayerUI>();
        if (stats is null || ui is null) return Missing(FuelRefill);
        stats.AddFuel(FuelRefillAmount);
        ui.CloseFuelRefillMenu(false);
        return true;
    }

    private bool Missing(string reward)
    {
        Run.Log.Warning($"Reward {reward} not granted: its objects are not in this scene.");
        return false;
    }
}
