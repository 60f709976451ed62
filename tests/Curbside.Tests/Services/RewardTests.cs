/*
 * Follows rewarded adverts from the request to the payout, on a scene with a HUD, a video network,
 * a mobile network and the card that shows the advert. A test asks for a reward by name, through a
 * panel or straight from the ad manager, and steps a few frames before it looks at the card. It
 * then watches the advert to its end, skips it or finds none, and reads cash, health, fuel or the
 * recorded events. The last tests cover loading retries, network start-up and allocation per
 * frame.
 */
using Curbside.Game.Hud;
using Curbside.Game.Jobs;
using Curbside.Game.Services;
using Curbside.Platform.Input;
using Curbside.Platform.Scenes;
using Curbside.Platform.Services;

namespace Curbside.Tests.Services;

public class RewardTests
{
    private static ContractCompleted ResultPanel(AdScene s) => s.Hud.UI.ContractCompleted!.GetComponent<ContractCompleted>()!;

    [Fact]
    public void A_watched_double_cash_advert_pays_exactly_twice_the_drawn_cash_with_the_game_paused_and_muted_meanwhile()
    {
        using var s = AdScene.Create();
        s.Hud.Profile.Cash = 1000;
        var contract = s.Hud.GiveContract(xp: 120, cash: 300);
        s.Hud.UI.OpenContractCompleted();
        s.Step();
        var panel = ResultPanel(s);

        // R works the double-cash button, which is disabled afterwards so that a second request
        // cannot be made from it.
        s.Hud.Input.Tap(Key.R);
        s.Step(2);
        Assert.True(s.Card.IsShowing);
        Assert.False(panel.DoubleCoinsButton!.Interactable);
        Assert.Equal((0f, 0f), (s.Hud.Run.Engine.Time.TimeScale, s.MasterVolume));
        Assert.True(s.Card.SkipButton!.GameObject.ActiveSelf);
        Assert.False(s.Card.CloseButton!.GameObject.ActiveSelf);
        // The countdown runs on real time although the game's clock stands still.
        Assert.Equal("REWARD IN 2", s.Card.Countdown!.Text);
        // Sixty frames are one second of real time, which takes the countdown from 2 to 1 while
        // the time scale is 0.
        s.Step(60);
        Assert.Equal("REWARD IN 1", s.Card.Countdown.Text);
        // Keys do not reach the panel behind the card: Enter does not press its continue button.
        s.Hud.Input.Tap(Key.Enter);
        s.Step();
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal(1000, s.Hud.Profile.Cash);

        s.WatchAndClose();
        Assert.False(s.Card.IsShowing);
        Assert.Equal((1f, 1f), (s.Hud.Run.Engine.Time.TimeScale, s.MasterVolume));
        // The reward changes the contract, not the player's cash: 300 becomes 600 here, and the
        // cash stays at 1000 until the panel is continued.
        Assert.Equal(600, contract.CurrentCashReward);
        Assert.Equal("600", panel.RewardAchieved!.Text);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal(1, s.Events.Count("reward", "DoubleCoins"));

        // The same key that did nothing behind the card now reaches the continue button, which
        // pays 1000 + 600 = 1600 and closes the panel.
        s.Hud.Input.Tap(Key.Enter);
        s.Step();
        Assert.Equal(1000 + 2 * 300, s.Hud.Profile.Cash);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    public static TheoryData<AdFill, AdFill, bool, AdNetworks, string?> FillCases => new()
    {
        // video fill, mobile fill, consent, first network, which network serves (null: none)
        { AdFill.Fills, AdFill.Fills, true, AdNetworks.VantelAds, "video" },
        { AdFill.Fills, AdFill.Fills, true, AdNetworks.Admob, "mobile" },
        { AdFill.NoFill, AdFill.Fills, true, AdNetworks.VantelAds, "mobile" },
        { AdFill.Fills, AdFill.NoFill, true, AdNetworks.Admob, "video" },
        { AdFill.Fills, AdFill.NoFill, true, AdNetworks.VantelAds, "video" },
        { AdFill.NoFill, AdFill.NoFill, true, AdNetworks.VantelAds, null },
        { AdFill.NoFill, AdFill.NoFill, true, AdNetworks.Admob, null },
        // Without consent the mobile network never loads: priority on it falls through to the video network.
        { AdFill.Fills, AdFill.Fills, false, AdNetworks.Admob, "video" },
        { AdFill.NoFill, AdFill.Fills, false, AdNetworks.VantelAds, null },
    };

    [Theory]
    [MemberData(nameof(FillCases))]
    public void A_request_tries_the_first_network_then_the_other_once_and_without_an_advert_grants_nothing(
        AdFill video, AdFill mobile, bool consent, AdNetworks first, string? serves)
    {
        using var s = AdScene.Create(video, mobile, consent, first);
        s.Hud.Profile.Cash = 1000;
        var contract = s.Hud.GiveContract(cash: 250);
        s.Hud.UI.OpenContractCompleted();
        s.Step();
        ResultPanel(s).DoubleCoins();
        s.Step(2);
        // The name of the requested reward is kept even when neither network has an advert to
        // show.
        Assert.Equal("DoubleCoins", s.AM.CurrentReward);
        if (serves is null)
        {
            Assert.False(s.Card.IsShowing);
            // The player is told, and the game goes on behind the notice.
            Assert.Equal((true, AdvertCard.NoAdvertText), (s.Card.IsNoticeShowing, s.Card.NoticeText!.Text));
            Assert.Equal(1f, s.Hud.Run.Engine.Time.TimeScale);
            // Five seconds of frames would expose a reward granted late, after the notice.
            s.Step(300);
            Assert.Equal(250, contract.CurrentCashReward);
            Assert.True(ResultPanel(s).GameObject.ActiveSelf);
            // The panel still works after the refusal and pays the plain reward: 1000 + 250 =
            // 1250.
            ResultPanel(s).Continue();
            Assert.Equal(1250, s.Hud.Profile.Cash);
            return;
        }
        Assert.Equal(serves, s.Card.Advert?.Network);
        s.WatchAndClose();
        Assert.Equal(500, contract.CurrentCashReward);
        // Without consent the mobile network must not even create an advert object, whatever its
        // fill setting says.
        if (!consent) Assert.Equal(0, s.Mobile.AdsCreated);
    }

    [Theory]
    [InlineData(AdFill.NoFill, false)]
    [InlineData(AdFill.FailsToShow, false)]
    [InlineData(AdFill.ClosedEarly, false)]
    [InlineData(AdFill.Fills, true)]
    public void Revive_is_granted_only_for_an_advert_watched_to_the_end(AdFill fill, bool revived)
    {
        using var s = AdScene.Create(fill, AdFill.NoFill);
        // Health and brake are set to the crashed state by hand, so a revive has something visible
        // to change: health goes to 100, the brake is released and the crash screen closes.
        s.Hud.Stats!.Health = 0f;
        s.Hud.UI.IsBraking = true;
        s.Hud.UI.OpenCarCrashMenu();
        s.Step();
        s.Hud.UI.Revive();
        string? notice = null;
        // Runs for at most four seconds and stops early only once the advert counts as earned. The
        // notice is collected on the way, since it may be gone by the end, and the first text seen
        // is the one kept.
        for (int i = 0; i < 60 * 4 && !(s.Card.Advert?.Earned ?? false); i++)
        {
            s.Step();
            if (s.Card.IsNoticeShowing) notice ??= s.Card.NoticeText!.Text;
        }
        // The loop can stop with the earned advert still on the card, and the checks below need it
        // closed.
        if (s.Card.IsShowing) s.WatchAndClose();
        Assert.False(s.Card.IsShowing);
        // Without the reward the player is told why.
        Assert.Equal(revived ? null : fill == AdFill.ClosedEarly ? AdvertCard.NoRewardText : AdvertCard.NoAdvertText, notice);
        Assert.Equal(revived, !s.Hud.UI.CarCrashScreen!.ActiveSelf);
        Assert.Equal(revived ? 100f : 0f, s.Hud.Stats.Health);
        Assert.Equal(!revived, s.Hud.UI.IsBraking);
        Assert.Equal(revived ? 1 : 0, s.Events.Count("reward", "Revive"));
    }

    [Fact]
    public void Skipping_on_the_card_grants_nothing_but_the_next_mobile_advert_still_loads()
    {
        using var s = AdScene.Create(consent: true);
        // Counted after the set-up, so one more at the end means that exactly one new mobile
        // advert was created despite the skip.
        int created = s.Mobile.AdsCreated;
        s.Hud.Stats!.Health = 0f;
        s.Hud.UI.OpenCarCrashMenu();
        s.Hud.UI.Revive();
        s.Step(30);
        Assert.True(s.Card.IsShowing);
        // Escape must act on the card alone: the crash screen behind it stays open and health
        // stays at 0.
        s.Hud.Input.Tap(Key.Escape);
        s.Step(3);
        Assert.False(s.Card.IsShowing);
        Assert.True(s.Hud.UI.CarCrashScreen!.ActiveSelf);
        Assert.Equal(0f, s.Hud.Stats.Health);
        Assert.Equal(created + 1, s.Mobile.AdsCreated);
        Assert.Equal(1f, s.Hud.Run.Engine.Time.TimeScale);
    }

    [Fact]
    public void Fuel_refill_adds_100_fuel_on_the_taxi_and_closes_the_road_refuel_panel()
    {
        using var s = AdScene.Create(first: AdNetworks.Admob, consent: true);
        // With room for 150, adding 100 to an empty tank gives 100, whereas a plain fill-up would
        // give 150.
        s.Hud.Car!.FuelCapacity = 150f;
        s.Hud.Car.FuelLevel = 0f;
        s.Hud.UI.OpenFuelRefillMenu(false);
        s.Step();
        // The request goes straight to the manager, which finds the open panel's reward by name
        // alone.
        s.AM.RequestRewarded("FuelRefill");
        s.Step(2);
        Assert.Equal("mobile", s.Card.Advert?.Network);
        s.WatchAndClose();
        Assert.Equal(100f, s.Hud.Car.FuelLevel, 3);
        Assert.False(s.Hud.UI.FuelRefillMenu!.ActiveSelf);
        // Closing the panel must also release the brake that opening it had set.
        Assert.False(s.Hud.UI.IsBraking);
    }

    [Fact]
    public void Without_any_advert_the_fuel_reward_leaves_the_refuel_panel_open_and_the_car_held()
    {
        using var s = AdScene.Create(AdFill.NoFill, AdFill.NoFill, consent: true);
        s.Hud.Car!.FuelLevel = 0f;
        s.Hud.UI.OpenFuelRefillMenu(false);
        s.Step();
        s.AM.RequestRewarded("FuelRefill");
        // Waits five seconds, so that neither a late advert nor a late grant can go unnoticed.
        s.Step(300);
        Assert.False(s.Card.IsShowing);
        Assert.Equal(0f, s.Hud.Car.FuelLevel, 3);
        Assert.True(s.Hud.UI.FuelRefillMenu!.ActiveSelf);
        Assert.True(s.Hud.UI.IsBraking);
    }

    /// <summary>
    /// SkipLevel is also the name the manager holds before any request, so an advert finished under
    /// it must not pay out either.
    /// </summary>
    [Theory]
    [InlineData("SkipLevel")]
    [InlineData("Anything")]
    [InlineData("")]
    public void A_finished_advert_for_any_other_reward_name_grants_nothing(string reward)
    {
        using var s = AdScene.Create();
        // An open result panel with a contract and a health of 10 give a wrong grant somewhere to
        // show: doubled cash would read 600, a revive 100.
        var contract = s.Hud.GiveContract(cash: 300);
        s.Hud.UI.OpenContractCompleted();
        s.Hud.Stats!.Health = 10f;
        s.Step();
        s.AM.RequestRewarded(reward);
        s.Step(2);
        // The advert does play to its end here; it is the reward name alone that stops the grant.
        s.WatchAndClose();
        Assert.Equal((300, 10f), (contract.CurrentCashReward, s.Hud.Stats.Health));
        Assert.DoesNotContain(s.Events.Recent, r => r.Kind == "reward");
    }

    [Fact]
    public void A_reward_whose_objects_are_gone_from_the_scene_grants_nothing()
    {
        using var s = AdScene.Create();
        // Double cash with no result panel showing.
        var contract = s.Hud.GiveContract(cash: 300);
        // A contract exists, but its result panel was not opened, so the reward has no place to
        // go. The refusal is logged and throws nothing.
        s.AM.RequestRewarded("DoubleCoins");
        s.Step(2);
        s.WatchAndClose();
        Assert.Equal(300, contract.CurrentCashReward);
        Assert.True(s.Hud.Run.Engine.Log.Contains("Reward DoubleCoins not granted"));
        Assert.Equal(0, s.Hud.Run.Engine.ExceptionCount);
    }

    [Fact]
    public void Three_mobile_load_failures_in_a_row_try_the_three_units_then_rest_at_unit_0()
    {
        using var s = AdScene.Create(AdFill.NoFill, AdFill.NoFill, consent: true);
        // Two seconds cover the networks' delayed start and the whole round of failures. Each
        // failure moves the cursor on, from unit 0 to 1 to 2, and the third brings it back to 0.
        s.Step(120);
        var log = s.Hud.Run.Engine.Log;
        Assert.Equal(0, s.AM.CurrentRewarded);
        for (int id = 0; id < 3; id++) Assert.True(log.Contains($"Admob rewarded of id {id} failed and No fill"), $"unit {id}");
        Assert.False(log.Contains("Admob rewarded of id 3"));
        // After the round the manager rests: two more seconds must create no further advert, or a
        // lasting lack of fill would mean endless requests.
        int created = s.Mobile.AdsCreated;
        s.Step(120);
        Assert.Equal(created, s.Mobile.AdsCreated);
    }

    [Fact]
    public void A_loaded_mobile_advert_logs_its_unit_and_resets_the_cursor()
    {
        using var s = AdScene.Create(mobile: AdFill.Fills, consent: true);
        Assert.True(s.Hud.Run.Engine.Log.Contains("Rewarded admob of id 0loaded"));
        Assert.True(s.AM.rewardedAdView!.IsLoaded());
        // A load resets the cursor to 0, and the advert held is the one from the first unit.
        Assert.Equal(AdvertSettingsAuthoring.RewardedAdUnits[0], s.AM.rewardedAdView.AdUnitId);
    }

    [Fact]
    public void The_networks_start_0_2_seconds_after_the_manager_and_the_listener_is_registered_once()
    {
        using var run = new Curbside.Tests.Support.TestRun();
        new Curbside.Game.Content.GameSetup(run.Engine).Boot();
        var video = (LocalVideoAdNetwork)run.Engine.FindSystem<IVideoAdNetwork>()!;
        // At 60 frames a second, 12 frames are 0.2 seconds and 14 about 0.23, so the start has to
        // fall within these last two frames.
        run.Step(12);
        Assert.False(video.Initialized);
        run.Step(2);
        Assert.True(video.Initialized);
        // The delayed start has already initialised the networks once; two more calls must still
        // leave a single listener, as a second one would hear each event twice.
        AdManager.instance!.InitializeAllAds();
        AdManager.instance.InitializeAllAds();
        Assert.Equal(1, video.ListenerCount);
        Assert.Equal("SkipLevel", AdManager.instance.CurrentReward);
        // Test mode registers one test device of 32 hexadecimal digits.
        var mobile = (LocalMobileAdNetwork)run.Engine.FindSystem<IMobileAdNetwork>()!;
        Assert.Matches("^[0-9A-F]{32}$", Assert.Single(mobile.TestDeviceIds));
    }

    [Fact]
    public void Waiting_adverts_and_a_playing_advert_card_allocate_nothing_per_frame()
    {
        // Thirty seconds of advert outlast the 330 frames, or 5.5 seconds, for which the card is
        // stepped below.
        using var s = AdScene.Create(consent: true, advertSeconds: 30f);
        // Counts only what this thread allocates, as an average in whole bytes: a total smaller
        // than the number of frames comes out as 0.
        long PerFrame(int frames)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.Step(frames);
            return (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        }
        // Both networks ready, the video network asked once so it watches its placement.
        Assert.True(s.Video.IsReady(s.AM.RewardedADIDVantel));
        // Frames before each measurement let one-time allocations happen first, so that only the
        // steady state is counted.
        s.Step(60);
        Assert.Equal(0, PerFrame(300));
        s.AM.RequestRewarded("Revive");
        s.Step(30);
        Assert.True(s.Card.IsShowing);
        Assert.Equal(0, PerFrame(300));
    }
}
