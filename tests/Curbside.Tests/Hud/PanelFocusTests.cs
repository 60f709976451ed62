/*
 * Reads the UI system's focus navigator while panels open and close over a running HudScene. Focus
 * must stay empty while driving, so that the arrow keys are left to the steering, and must land on
 * a widget once a panel opens. Pad buttons are held for one frame and released for the next, so
 * that each press is seen as separate.
 */
using Curbside.Game.Jobs;
using Curbside.Platform.Input;
using Curbside.Platform.UI;

namespace Curbside.Tests.Hud;

/// <summary>The driving screen's panels take the same keyboard and pad focus as the menus, with no code of their own.</summary>
public class PanelFocusTests
{
    private static FocusNavigator Focus(HudScene s) => s.Run.Engine.GetSystem<UISystem>().Focus;

    [Fact]
    public void While_driving_the_arrows_steer_and_no_widget_takes_the_focus()
    {
        using var s = HudScene.Create();
        s.Settle();
        s.Input.Tap(Key.Right);
        s.Run.Step(2);
        Assert.Null(Focus(s).Focused);
    }

    [Fact]
    public void The_offer_opens_on_accept_and_the_pad_can_move_to_decline_and_press_it()
    {
        using var s = HudScene.Create();
        s.Settle();
        s.GiveContract();
        s.UI.IsBraking = true;
        s.UI.OpenContractStart();
        s.Run.Step(2);
        // Nothing has been pressed yet: opening the panel alone must put the focus on Accept.
        Assert.Equal("Accept", Focus(s).Focused?.Name);

        s.Input.PressPad(PadButton.DpadLeft);
        s.Run.Step();
        s.Input.ReleasePad(PadButton.DpadLeft);
        s.Run.Step();
        Assert.Equal("Decline", Focus(s).Focused?.Name);
        s.Input.PressPad(PadButton.A);
        s.Run.Step();
        s.Input.ReleasePad(PadButton.A);
        s.Run.Step();
        Assert.False(s.UI.ContractStart!.ActiveSelf);
        // Declining by pad has to clear the pickup and the state, just as declining with Escape
        // does.
        Assert.Null(s.MM.CurrPickup);
        Assert.Equal(PlayerState.PS_NoPickup, s.MM.CurrentPS);
    }

    [Fact]
    public void The_pads_b_resumes_from_the_pause_panel()
    {
        using var s = HudScene.Create();
        s.Settle();
        s.UI.OpenPauseMenu();
        s.Run.Step(2);
        // With a widget focused, B must still close the panel and not be taken up by that widget.
        Assert.NotNull(Focus(s).Focused);
        s.Input.PressPad(PadButton.B);
        s.Run.Step();
        s.Input.ReleasePad(PadButton.B);
        s.Run.Step();
        Assert.False(s.UI.PauseMenu!.ActiveSelf);
    }
}
