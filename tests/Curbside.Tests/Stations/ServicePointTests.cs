/*
 * Tests the fuel station and the car wash with their menus on a reduced driving scene, counting
 * frames at 60 a second. AddPoints puts both service points into the scene, Enter plays the part
 * of the physics, and key taps choose in the menu. Each test then checks cash, fuel or
 * cleanliness, and the brake that holds the car during the service. Tests that skip AddPoints have
 * no service point, which the road refuelling and the refused sales depend on.
 */
using Curbside.Game.Core;
using Curbside.Game.Hud;
using Curbside.Game.Stations;
using Curbside.Platform.Input;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;
using Curbside.Tests.Hud;

namespace Curbside.Tests.Stations;

/// <summary>The fuel station and car wash with their panels, on the cut-down driving scene, frame by frame.</summary>
public class ServicePointTests
{
    private sealed record Points(FuelStation Station, CarWash Wash, ParticleSystem Jet);

    private static Points AddPoints(HudScene s)
    {
        var fuel = new GameObject(FuelStation.ObjectName);
        var station = fuel.AddComponent<FuelStation>();
        var washObj = new GameObject(CarWash.ObjectName);
        var wash = washObj.AddComponent<CarWash>();
        var jet = new GameObject("WaterJet", washObj).AddComponent<ParticleSystem>();
        // The jet is handed over before the wash is spawned, so the wash has it from its first
        // frame.
        wash.StreamParticle = [jet];
        s.Run.Engine.Spawn(fuel);
        s.Run.Engine.Spawn(washObj);
        return new Points(station, wash, jet);
    }

    /// <summary>A body entering a service point's volume, as the physics reports it.</summary>
    private static void Enter(Component point, string bodyName)
    {
        // The body is never spawned; its name is what decides. The trigger is called directly, so
        // its effects can be checked without stepping a frame.
        var body = new GameObject(bodyName).AddComponent<BoxCollider>();
        point.OnTriggerEnter(body);
    }

    private static bool FuelBarCentred(HudScene s) => s.UI.FuelBar!.GetComponent<UITween>()!.IsOpen;

    [Theory]
    [InlineData("PlayerCarBody", true)]
    [InlineData("TrafficCar_03", false)]
    [InlineData("Taxi", false)]
    public void Only_the_taxi_body_sets_a_service_point_off(string body, bool reacts)
    {
        // With the tutorial done the station opens its menu; before that it would start filling at
        // once and the menu check would fail.
        using var s = HudScene.Create(p => p.TutorialDone = true);
        var points = AddPoints(s);
        s.Settle();
        int fired = 0;
        // Only the wash is listened to, so one fired event is expected although both points are
        // entered.
        points.Wash.OnTriggerEnterEvent.Add(() => fired++);
        Enter(points.Wash, body);
        Enter(points.Station, body);
        Assert.Equal(reacts ? 1 : 0, fired);
        Assert.Equal((reacts, reacts, reacts), (s.UI.CarWashMenu!.ActiveSelf, s.UI.FuelRefillMenu_FS!.ActiveSelf, s.UI.IsBraking));
    }

    [Fact]
    public void Before_the_tutorial_the_station_fills_an_empty_60_litre_tank_for_free_in_12_seconds()
    {
        using var s = HudScene.Create(p => { p.TutorialDone = false; p.Cash = 300; });
        var points = AddPoints(s);
        s.Settle();
        s.Car!.FuelLevel = 0f;
        // Fuel is already in the tank before the panel's every-frame reopening can run.
        Enter(points.Station, "PlayerCarBody");
        Assert.False(s.UI.FuelRefillMenu_FS!.ActiveSelf);
        Assert.True(s.UI.IsBraking && FuelBarCentred(s));
        // 60 litres at 5 a second take 12 seconds, or 720 frames: after 718 the tank is not yet
        // full, and three more frames pass the end.
        s.Run.Step(718);
        Assert.True(s.Car.FuelLevel < 60f);
        Assert.True(s.UI.IsBraking);
        s.Run.Step(3);
        Assert.Equal(60f, s.Car.FuelLevel);
        Assert.False(s.UI.IsBraking || FuelBarCentred(s));
        Assert.False(s.UI.FuelRefillMenu!.ActiveSelf);
        Assert.Equal(300, s.Profile.Cash);
    }

    [Fact]
    public void A_full_tank_at_the_station_moves_the_bar_out_and_back_and_releases_the_car_at_once()
    {
        using var s = HudScene.Create();
        var points = AddPoints(s);
        s.Settle();
        // Started by hand on a full tank, the coroutine finishes its work within this call, so the
        // bar and the brake are checked without a step.
        points.Station.StartCoroutine(points.Station.I_AddFuel());
        Assert.False(s.UI.IsBraking || FuelBarCentred(s));
        Assert.Equal(60f, s.Car!.FuelLevel);
    }

    [Fact]
    public void Paying_at_the_station_takes_150_and_holds_the_car_until_the_tank_is_full()
    {
        using var s = HudScene.Create(p => { p.TutorialDone = true; p.Cash = 1000; });
        var points = AddPoints(s);
        s.Settle();
        s.Car!.FuelLevel = 15f;
        Enter(points.Station, "PlayerCarBody");
        s.Run.Step(80);
        s.Input.Tap(Key.Enter);
        s.Run.Step();
        Assert.Equal(850, s.Profile.Cash);
        // The display counts down to it in red.
        Assert.Equal(PlayerUI.Red, s.UI.CashText!.Color);
        // After one frame the shown amount has left 1000 but not yet reached 850, although the
        // real cash has already changed.
        Assert.InRange(s.Shown, 851, 999);
        Assert.False(s.UI.FuelRefillMenu_FS!.ActiveSelf);
        Assert.True(s.UI.IsBraking);
        // 45 litres at 5 a second.
        s.Run.Step(60 * 9 - 5);
        Assert.True(s.UI.IsBraking);
        s.Run.Step(10);
        Assert.Equal((60f, false), (s.Car.FuelLevel, s.UI.IsBraking));
        var ledger = MoneyLedger.For(s.Run.Engine);
        // The sale is booked once, at its price, and filling over many frames must not book it
        // again.
        Assert.Equal((150L, 1), (ledger.FuelBought, ledger.Refuels));
    }

    [Fact]
    public void Buying_fuel_on_the_road_with_120_cash_leaves_minus_30_and_counts_the_display_down_for_150_frames()
    {
        using var s = HudScene.Create(p => p.Cash = 120);
        s.Settle();
        s.Car!.FuelLevel = 0f;
        // Nothing opens the menu here: driving on with an empty tank brings up the road panel by
        // itself.
        s.Run.Step(80);
        Assert.True(s.UI.FuelRefillMenu!.ActiveSelf);
        s.Input.Tap(Key.Enter);
        s.Run.Step();
        // A sale is not refused for lack of cash: 120 - 150 leaves -30.
        Assert.Equal(-30, s.Profile.Cash);
        // Fuel bought on the road arrives in the same frame, unlike the gradual filling at the
        // station.
        Assert.Equal(60f, s.Car.FuelLevel);
        Assert.False(s.UI.FuelRefillMenu.ActiveSelf);
        Assert.False(s.UI.IsBraking);
        Assert.Equal(PlayerUI.Red, s.UI.CashText!.Color);
        // With the frame of the purchase, 149 frames have passed and the text is still red; two
        // more pass the 150 of the countdown.
        s.Run.Step(148);
        Assert.Equal(PlayerUI.Red, s.UI.CashText.Color);
        s.Run.Step(2);
        Assert.Equal(("-30", PlayerUI.Green), (s.UI.CashText.Text, s.UI.CashText.Color));
        // A payment shows no alert bar.
        Assert.DoesNotContain(s.UI.InGame!.Transform.Children, c => c.GameObject.Name == "AlertBar(Clone)");
    }

    [Fact]
    public void An_unavailable_fuel_advert_changes_nothing_and_the_road_panel_stays()
    {
        using var s = HudScene.Create(p => p.Cash = 120);
        s.Settle();
        s.Car!.FuelLevel = 0f;
        s.Run.Step(80);
        s.Input.Tap(Key.V);
        s.Run.Step(30);
        Assert.Equal((120, 0f, true, true), (s.Profile.Cash, s.Car.FuelLevel, s.UI.FuelRefillMenu!.ActiveSelf, s.UI.IsBraking));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(100f)]
    public void A_wash_runs_the_jets_two_seconds_cleans_at_7_5_a_second_and_releases_a_second_later(float start)
    {
        using var s = HudScene.Create(p => p.Cash = 500);
        var points = AddPoints(s);
        s.Settle();
        Enter(points.Wash, "PlayerCarBody");
        Assert.True(s.UI.CarWashMenu!.ActiveSelf && s.UI.IsBraking);
        Assert.False(points.Jet.IsPlaying);
        s.Run.Step(80);
        // Set only after the waiting frames, because the car gets dirtier all the time and would
        // otherwise not begin at the value of the row.
        s.Stats!.Cleanliness = start;
        s.Input.Tap(Key.Enter);
        s.Run.Step();
        Assert.Equal(450, s.Profile.Cash);
        Assert.Equal(PlayerUI.Red, s.UI.CashText!.Color);
        Assert.InRange(s.Shown, 451, 499);
        Assert.False(s.UI.CarWashMenu.ActiveSelf);
        Assert.True(s.UI.IsBraking && points.Jet.IsPlaying);
        // The two seconds of jets first: the car keeps losing its half point a second meanwhile.
        s.Run.Step(118);
        // From 100 two seconds of dirt leave about 99, while from 0 the value stays at 0 and does
        // not go negative.
        float before = s.Stats.Cleanliness;
        Assert.Equal(Math.Max(0f, start - 1f), before, 0.05f);
        int frames = 0;
        // The cap ends the loop should the brake never be released; the longest case, from 0,
        // needs about 800 frames of washing and 60 of dripping.
        while (s.UI.IsBraking && frames < 2000)
        {
            s.Run.Step();
            frames++;
        }
        // Washing back to full at 7.5 a second, then one second of dripping.
        int expected = (int)MathF.Ceiling((100f - before) / 7.5f * 60f) + 60;
        Assert.InRange(frames, expected - 2, expected + 3);
        Assert.False(points.Jet.IsPlaying);
        // The car loses up to half a point during the last second, so the lower limit lies just
        // under 99.5.
        Assert.InRange(s.Stats.Cleanliness, 99.4f, 100f);
        Assert.Equal((50L, 1), (MoneyLedger.For(s.Run.Engine).WashesBought, MoneyLedger.For(s.Run.Engine).Washes));
    }

    [Fact]
    public void Declining_the_wash_releases_the_car_and_costs_nothing()
    {
        using var s = HudScene.Create(p => p.Cash = 500);
        var points = AddPoints(s);
        s.Settle();
        Enter(points.Wash, "PlayerCarBody");
        s.Run.Step(30);
        // Escape must be used up by the wash menu; if it also reached the game, the pause menu
        // would open.
        s.Input.Tap(Key.Escape);
        s.Run.Step();
        Assert.Equal((500, false, false), (s.Profile.Cash, s.UI.IsBraking, s.UI.CarWashMenu!.ActiveSelf));
        Assert.False(s.UI.PauseMenu!.ActiveSelf);
    }

    [Theory]
    [InlineData("wash")]
    [InlineData("station")]
    public void A_sale_whose_service_point_is_missing_is_refused_whole_and_the_panel_stays(string sale)
    {
        using var s = HudScene.Create(p => p.Cash = 500);
        s.Settle();
        // With no service point to drive into, the menu is opened directly.
        if (sale == "wash") s.UI.OpenCarWashMenu();
        else s.UI.OpenFuelRefillMenu(true);
        s.Run.Step(30);
        s.Input.Tap(Key.Enter);
        s.Run.Step();
        Assert.Equal(500, s.Profile.Cash);
        Assert.True(sale == "wash" ? s.UI.CarWashMenu!.ActiveSelf : s.UI.FuelRefillMenu_FS!.ActiveSelf);
        // A start amount still missing from the ledger shows that the refused sale was not booked
        // at all, not merely paid back.
        Assert.Null(MoneyLedger.For(s.Run.Engine).CashStart);
    }
}
