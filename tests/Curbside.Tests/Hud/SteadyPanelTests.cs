/*
 * Checks that the HUD allocates no managed memory per frame in three situations, by letting each
 * one settle and then dividing the thread's allocated bytes by the frames stepped.
 */
using Curbside.Game.Jobs;

namespace Curbside.Tests.Hud;

public class SteadyPanelTests
{
    /// <summary>Texts that show a number are rewritten only when it changes, so an open panel makes no garbage.</summary>
    [Fact]
    public void A_running_clock_and_the_open_offer_and_result_panels_allocate_nothing_per_frame()
    {
        using var s = HudScene.Create(p => p.CurrentXP = 2500);
        s.Settle(300);
        s.GiveContract(xp: 450, cash: 620, type: ContractType.TimeTrials, limit: 80f);

        long PerFrame(int frames)
        {
            // The counter covers the calling thread only, so the measured frames must be stepped
            // on this thread.
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.Run.Step(frames);
            return (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        }

        s.MM.CurrentPS = PlayerState.PS_PickedUp;
        s.MM.CurrentSeconds = 20f;
        // These frames absorb the one-off cost of switching state, which would otherwise count
        // against the steady frames.
        s.Run.Step(60);
        Assert.Equal(0, PerFrame(600));

        s.MM.CurrentPS = PlayerState.PS_NoPickup;
        s.UI.OpenContractStart();
        s.Run.Step(60);
        Assert.Equal(0, PerFrame(300));

        s.UI.CloseContractStart();
        s.UI.OpenContractCompleted();
        s.Run.Step(60);
        Assert.Equal(0, PerFrame(300));
    }
}
