using Curbside.Game.Core;
using Curbside.Game.Hud;
using Curbside.Game.Services;
using Curbside.Platform.Input;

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
        Assert.True(mixer.GetFloat(GameManager.InGameVolumeParameter, out float low));
        Assert.Equal(-30f, low);

        s.UI.CloseCarCrashMenu();
        Assert.False(s.UI.CarCrashScreen.ActiveSelf);
        Assert.True(s.UI.InGame!.ActiveSelf);
        Assert.True(mixer.GetFloat(GameManager.InGameVolumeParameter, out float back));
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
        s.UI.ContractCompleted!.GetComponent<ContractCompleted>()!.DoubleCoins();
        Assert.Equal("DoubleCoins", ads.CurrentReward);
    }

    [Fact]
    public void The_pause_panel_shows_the_experience_earned_on_this_visit()
    {
        using var s = HudScene.Create(p => p.CurrentXP = 2500);
        s.Settle();
        s.MM.XPEarned = 245;
        s.UI.OpenPauseMenu();
        s.Run.Step();
        var menu = s.UI.PauseMenu!.GetComponent<PauseMenu>()!;
        Assert.Equal("245", menu.XPEarned!.Text);
    }
}
