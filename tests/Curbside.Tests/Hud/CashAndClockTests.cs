/*
 * Checks what the in-game screen shows against the state behind it: the cash counter, the
 * time-trial clock with its fines, and the damage, fuel and police bars. A test builds a HudScene,
 * changes the profile, job or car, steps frames and reads the widgets back. Profile.Cash changes
 * at once while the display counts after it frame by frame, so the two can differ for a while.
 * TimeTrial sets up a running timed job and hands its scene to the caller, who must dispose it.
 */
using Curbside.Game.Hud;
using Curbside.Game.Jobs;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;

namespace Curbside.Tests.Hud;

public class CashAndClockTests
{
    [Fact]
    public void Entering_with_12345_counts_up_in_steps_of_500_and_lands_exactly()
    {
        using var s = HudScene.Create(p => p.Cash = 12345);
        var shown = new List<int>();
        for (int i = 0; i < 27; i++)
        {
            s.Run.Step();
            shown.Add(s.Shown);
        }
        // The counter overshoots before it lands: 25 steps of 500 reach 12500, the next frame puts
        // 12345, and the last frame shows that it stays there.
        var expected = Enumerable.Range(1, 25).Select(i => i * 500).Append(12345).Append(12345);
        Assert.Equal(expected, shown);
        Assert.Equal(PlayerUI.Green, s.UI.CashText!.Color);
    }

    [Theory]
    [InlineData(3, 3, "Accident", "Accident -$3")]
    [InlineData(1, 1, "Accident", "Accident -$1")]
    [InlineData(10, 10, "Overspeeding", "Overspeeding -$10")]
    [InlineData(150, 0, "Accident", null)]
    public void A_loss_counts_down_one_a_frame_in_red_with_an_alert_for_fines(int drop, int amount, string violation, string? alert)
    {
        using var s = HudScene.Create(p => p.Cash = 1000);
        // The count-up to 1000 has to finish first, or the values shown below would not start from
        // 1000.
        s.Settle();
        s.Profile.Cash -= drop;
        // The test has lowered the profile itself; this call starts the display counting and
        // raises the alert. With an amount of 0 there is no alert, however large the drop.
        s.UI.UpdateCashAmount(false, amount, 1, violation);

        var bars = AlertBars(s);
        if (alert is null) Assert.Empty(bars);
        else Assert.Equal(alert, Assert.Single(bars).GetComponentInChildren<Label>()!.Text);

        // The first step is taken at once; the display is red until the target is reached.
        var shown = new List<int> { s.Shown };
        for (int i = 1; i < drop; i++)
        {
            Assert.Equal(PlayerUI.Red, s.UI.CashText!.Color);
            s.Run.Step();
            shown.Add(s.Shown);
        }
        // A drop of 3 gives 999, 998, 997. The target is now on show but still red; turning green
        // takes one more frame.
        Assert.Equal(Enumerable.Range(1, drop).Select(i => 1000 - i), shown);
        Assert.Equal(PlayerUI.Red, s.UI.CashText!.Color);
        s.Run.Step();
        Assert.Equal(PlayerUI.Green, s.UI.CashText!.Color);
        Assert.Equal(1000 - drop, s.Shown);

        s.Run.Step(125);
        Assert.Empty(AlertBars(s));
    }

    [Fact]
    public void Overlapping_counters_end_on_the_target_of_the_last_to_finish_and_negative_cash_shows()
    {
        using var s = HudScene.Create(p => p.Cash = 20);
        s.Settle();
        s.Profile.Cash -= 50;
        s.UI.UpdateCashAmount(false, 50, 1, "Accident");
        s.Run.Step(10);
        // The first counter aims at 20 - 50 = -30, and the 5 added here makes -25 the aim of the
        // second. The display therefore ends 5 below what the profile holds.
        s.Profile.Cash += 5;
        s.UI.UpdateCashAmount(true, 0, 1, "Accident");
        s.Run.Step(80);
        // The count-down started first and finishes last, writing its own target.
        Assert.Equal(-30, s.Shown);
    }

    private static List<GameObject> AlertBars(HudScene s) =>
        s.UI.InGame!.Transform.Children.Select(t => t.GameObject).Where(g => g.Name == "AlertBar(Clone)" && !g.IsDestroyed).ToList();

    private static (HudScene Scene, Label Clock) TimeTrial(float jobSeconds)
    {
        var s = HudScene.Create(p => p.Cash = 1000);
        s.Settle();
        s.GiveContract(type: ContractType.TimeTrials, limit: 80f);
        s.MM.CurrentPS = PlayerState.PS_PickedUp;
        s.MM.CurrentSeconds = jobSeconds;
        s.Run.Step();
        return (s, s.UI.TimeTrialsIndicator!.Transform.GetChild(0).GameObject.GetComponent<Label>()!);
    }

    [Fact]
    public void Clock_counts_down_green_then_overtime_red_and_fines_every_five_seconds()
    {
        var (s, clock) = TimeTrial(79.4f);
        using var _ = s;
        Assert.True(s.UI.TimeTrialsIndicator!.ActiveSelf);
        // 80 - 79.4 leaves 0.6 s, cut down to 0. The clock reads 0 on both sides of the limit, and
        // only the colour tells them apart.
        Assert.Equal("0", clock.Text);
        Assert.Equal(PlayerUI.Green, clock.Color);
        Assert.False(s.UI.IsInvoking(PlayerUI.TimeTrialsFineCall));

        s.MM.CurrentSeconds = 80f;
        s.Run.Step();
        Assert.Equal("0", clock.Text);
        Assert.Equal(PlayerUI.Red, clock.Color);
        Assert.True(s.UI.IsInvoking(PlayerUI.TimeTrialsFineCall));

        var fines = new List<float>();
        int cash = s.Profile.Cash;
        // Job time runs on with the frames, so this watches about 12 seconds of overtime. Fines of
        // 10 fall near 85 and 90; another would be due near 95, after the loop ends.
        while (s.MM.CurrentSeconds < 92f)
        {
            s.Run.Step();
            if (s.Profile.Cash != cash)
            {
                fines.Add(s.MM.CurrentSeconds);
                Assert.Equal(cash - 10, s.Profile.Cash);
                cash = s.Profile.Cash;
            }
        }
        Assert.Equal(2, fines.Count);
        Assert.InRange(fines[0], 84.9f, 85.2f);
        Assert.InRange(fines[1], 89.9f, 90.3f);
        Assert.InRange(int.Parse(clock.Text), 11, 12);
        Assert.Contains(s.UI.InGame!.Transform.Children, t => t.GameObject.GetComponentInChildren<Label>()?.Text == "HURRY! -$10");
    }

    [Theory]
    [InlineData(30.5f, "49", false)]
    [InlineData(1314.2f, "1234", true)]
    public void Clock_shows_the_whole_seconds_left_in_green_and_the_overtime_in_red(float jobSeconds, string text, bool red)
    {
        var (s, clock) = TimeTrial(jobSeconds);
        using var _ = s;
        Assert.Equal((text, red ? PlayerUI.Red : PlayerUI.Green), (clock.Text, clock.Color));
    }

    [Fact]
    public void A_fine_pending_when_the_job_ends_is_still_taken_once_and_the_clock_hides_at_once()
    {
        var (s, _) = TimeTrial(80f);
        using var __ = s;
        // These 120 frames are about two of the five seconds before a fine. The 185 after the job
        // ends carry it just past five, when the 10 is taken; the last 600 take nothing more.
        s.Run.Step(120);
        s.MM.CurrentPS = PlayerState.PS_NoPickup;
        s.Run.Step();
        Assert.False(s.UI.TimeTrialsIndicator!.ActiveSelf);
        Assert.Equal(1000, s.Profile.Cash);
        s.Run.Step(185);
        Assert.Equal(990, s.Profile.Cash);
        s.Run.Step(600);
        Assert.Equal(990, s.Profile.Cash);
    }

    [Fact]
    public void Clock_stays_hidden_for_a_default_job()
    {
        using var s = HudScene.Create();
        s.Settle();
        s.GiveContract(type: ContractType.Default);
        s.MM.CurrentPS = PlayerState.PS_PickedUp;
        s.MM.CurrentSeconds = 500f;
        s.Run.Step(400);
        Assert.False(s.UI.TimeTrialsIndicator!.ActiveSelf);
        Assert.False(s.UI.IsInvoking(PlayerUI.TimeTrialsFineCall));
    }

    [Fact]
    public void Bars_ease_towards_damage_fuel_and_police_shares_and_stand_still_while_paused()
    {
        using var s = HudScene.Create();
        s.Settle();
        s.Stats!.Health = 75f;
        s.Car!.FuelLevel = 15f;
        s.Stats.CurrentFelony = 0.8f;
        // Five frames move the bar without reaching 0.25, so the pause below catches it part-way.
        s.Run.Step(5);
        float partial = Fill(s.UI.HealthBar);
        Assert.InRange(partial, 0.01f, 0.2f);

        s.Run.Engine.Time.TimeScale = 0f;
        s.Run.Step(60);
        Assert.Equal(partial, Fill(s.UI.HealthBar));

        s.Run.Engine.Time.TimeScale = 1f;
        s.Run.Step(240);
        // The health bar shows what is lost, so health 75 fills 0.25. Fuel 15 also fills 0.25, and
        // felony 0.8 fills 0.4.
        Assert.Equal(0.25f, Fill(s.UI.HealthBar), 2);
        Assert.Equal(0.25f, Fill(s.UI.FuelBar), 2);
        Assert.Equal(0.4f, Fill(s.UI.CopCounter), 2);
    }

    private static float Fill(GameObject? bar) => bar!.Transform.GetChild(0).GameObject.GetComponent<Image>()!.FillAmount;
}
