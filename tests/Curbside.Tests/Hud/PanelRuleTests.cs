/*
 * Checks side effects of the panels that are easy to lose in a change: the lowered street sound,
 * the reward each advert button asks for, the advert button without a network, and the experience
 * figure on the pause panel. The advert tests compare AdManager.CurrentReward before and after the
 * press, so that a reward left over from opening the panel cannot pass for a request.
 */
using Curbside.Game.Core;
using Curbside.Game.Hud;
using Curbside.Game.Services;
using Curbside.Platform.Hosting;
using Curbside.Platform.Input;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;

namespace Curbside.Tests.Hud;

public class PanelRuleTests
{
    /// <summary>The wreck's panel quiets the street as the pause does; closing it (a revive) brings the sound back.</summary>
    [Fact]
    public void The_crash_panel_lowers_the_in_game_sound_by_thirty_decibels_until_it_closes()
    {
        using var s = HudScene.Create();
        s.Settle();
        var mixer = s.GM.audioMixer!;
        s.UI.OpenCarCrashMenu();
        Assert.True(s.UI.CarCrashScreen!.ActiveSelf);
        // Read with no frame stepped in between, so the volume must change within the call and not
        // glide down.
        Assert.True(mixer.GetFloat(GameManager.InGameVolumeParameter, out float low));
        Assert.Equal(-30f, low);

        s.UI.CloseCarCrashMenu();
        Assert.False(s.UI.CarCrashScreen.ActiveSelf);
        Assert.True(s.UI.InGame!.ActiveSelf);
        Assert.True(mixer.GetFloat(GameManager.InGameVolumeParameter, out float back));
        // 0 decibels is the mixer's unchanged level, the same value the pause panel restores.
        Assert.Equal(0f, back);
    }

    [Fact]
    public void The_double_cash_button_asks_the_advert_manager_for_the_double_coins_reward()
    {
        using var s = HudScene.Create();
        s.Settle();
        s.GiveContract();
        s.UI.OpenContractCompleted();
        s.Run.Step();
        var ads = AdManager.instance!;
        Assert.NotEqual("DoubleCoins", ads.CurrentReward);
        // Calls the method behind the button directly, so this covers the request and not the
        // button's wiring.
        s.UI.ContractCompleted!.GetComponent<ContractCompleted>()!.DoubleCoins();
        Assert.Equal("DoubleCoins", ads.CurrentReward);
    }

    [Theory]
    [InlineData("RefillAd", "FuelRefill")]
    [InlineData("ReviveAd", "Revive")]
    public void The_road_fuel_and_revive_advert_buttons_ask_for_their_own_rewards(string button, string reward)
    {
        using var s = HudScene.Create();
        s.Settle();
        GameObject panel;
        // Each panel is opened by its own cause, an empty tank or a wreck, so the button is tested
        // in the state in which a player meets it.
        if (button == "RefillAd")
        {
            s.Car!.FuelLevel = 0f;
            panel = s.UI.FuelRefillMenu!;
        }
        else
        {
            s.Stats!.Wreck();
            panel = s.UI.CarCrashScreen!;
        }
        s.Run.Step(2);
        var ads = AdManager.instance!;
        Assert.NotEqual(reward, ads.CurrentReward);
        // Inactive buttons are not asked for here, so the search also fails if the panel did not
        // open.
        panel.GetComponentsInChildren<Button>().Single(b => b.Name == button).Press();
        Assert.Equal(reward, ads.CurrentReward);
    }

    /// <summary>Offline at its first showing the road panel's advert button is greyed out; the station panel has none.</summary>
    [Theory]
    [InlineData(NetworkReachability.NotReachable, false)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true)]
    public void The_road_panels_advert_button_is_disabled_without_a_network(NetworkReachability network, bool interactable)
    {
        // The network answer has to be passed in at creation, before the panel is first shown,
        // because that showing decides the button's state.
        using var s = HudScene.Create(reachability: () => network);
        s.Settle();
        s.Car!.FuelLevel = 0f;
        s.Run.Step(2);
        Assert.True(s.UI.FuelRefillMenu!.ActiveSelf);
        Assert.Equal(interactable, s.UI.FuelRefillMenu.GetComponent<FuelRefillMenu>()!.AdRefillButton!.Interactable);

        // The station panel has no advert button, so shared code that reached for one would raise
        // an exception. The engine counts exceptions raised during a step, and comparing the count
        // brings such a fault to light.
        int faults = s.Run.Engine.ExceptionCount;
        s.UI.OpenFuelRefillMenu(true);
        s.Run.Step();
        Assert.True(s.UI.FuelRefillMenu_FS!.ActiveSelf);
        Assert.Equal(faults, s.Run.Engine.ExceptionCount);
    }

    [Fact]
    public void The_pause_panel_shows_the_experience_earned_on_this_visit()
    {
        using var s = HudScene.Create(p => p.CurrentXP = 2500);
        s.Settle();
        // 245 differs clearly from the profile's 2500, so showing the total in place of this
        // visit's earnings would fail.
        s.MM.XPEarned = 245;
        s.UI.OpenPauseMenu();
        s.Run.Step();
        var menu = s.UI.PauseMenu!.GetComponent<PauseMenu>()!;
        Assert.Equal("245", menu.XPEarned!.Text);
    }
}
