/*
 * Drives the taxi's stat controller directly on a small scene and reads the results back from the
 * profile, the HUD and the money ledger. Each test creates its own HudScene, lets it settle so
 * that the components have started, calls a controller method or sets a value, and then steps
 * frames where an effect takes time. Sixty frames make one second, so the step counts sit just
 * before or just after a time limit. The ledger belongs to the scene's engine and is compared with
 * the profile's cash, because both must tell the same story.
 */
using System.Numerics;
using Curbside.Game.Core;
using Curbside.Game.Jobs;
using Curbside.Game.Vehicle;
using Curbside.Platform.Audio;
using Curbside.Platform.Core;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;
using Curbside.Tests.Hud;

namespace Curbside.Tests.Condition;

/// <summary>The taxi's condition on the cut-down driving scene: collisions, fines, fuel, dirt markers and the wanted level.</summary>
public class ConditionTests
{
    private static PlayerStatController Stats(HudScene s) => s.Stats!;

    /// <summary>Texts of the alert bars on the HUD right now.</summary>
    private static List<string> Alerts(HudScene s) =>
        s.UI.InGame!.Transform.Children.Where(c => c.GameObject.Name == "AlertBar(Clone)" && !c.GameObject.IsDestroyed)
            .Select(c => c.GameObject.GetComponentInChildren<Label>(includeInactive: true)!.Text).ToList();

    [Theory]
    [InlineData("Obstacle", true)]
    [InlineData("Traffic", true)]
    [InlineData("Police", true)]
    [InlineData("Pedestrian", false)]
    [InlineData("Player", false)]
    [InlineData("", false)]
    public void Only_obstacles_traffic_and_police_cost_health_cash_and_a_crash_sound(string tag, bool counted)
    {
        // The starting cash is far above any fine, so a drop below 1000 can come from nothing but
        // the collision.
        using var s = HudScene.Create(p => p.Cash = 1000);
        var sound = new GameObject("Crash", s.Car!.GameObject).AddComponent<AudioSource>();
        // The callback leaves the samples as they are; the test reads IsPlaying and never listens
        // to the content.
        sound.Clip = AudioClip.Generate("thud", 8000, 0.5f, _ => { });
        Stats(s).CollisionSound = sound;
        s.Settle();

        Stats(s).OnCollisionWith(tag);
        // One hit costs 0.25 health. Quarters are exact in binary, so the floats can be compared
        // without a tolerance.
        Assert.Equal(counted ? 99.75f : 100f, Stats(s).Health);
        Assert.Equal(counted, s.Profile.Cash < 1000);
        Assert.Equal(counted, sound.IsPlaying);
    }

    /// <summary>
    /// Three hits at frames 0, 60 and 121 show that the two seconds count from the last hit that
    /// was fined. The middle hit costs health but no cash, and it does not restart the wait, or the
    /// third hit, 61 frames after it, would be free.
    /// </summary>
    [Fact]
    public void An_accident_fine_of_2_to_4_is_charged_at_most_once_every_two_seconds()
    {
        using var s = HudScene.Create(p => p.Cash = 1000);
        s.Settle();
        var stats = Stats(s);

        stats.OnCollisionWith("Traffic");
        int afterFirst = s.Profile.Cash;
        Assert.InRange(1000 - afterFirst, 2, 4);
        Assert.Equal($"Accident -${1000 - afterFirst}", Assert.Single(Alerts(s)));
        s.Run.Step(60);
        stats.OnCollisionWith("Obstacle");
        Assert.Equal((99.5f, afterFirst), (stats.Health, s.Profile.Cash));
        s.Run.Step(61);
        stats.OnCollisionWith("Police");
        Assert.InRange(afterFirst - s.Profile.Cash, 2, 4);
        Assert.Equal(MoneyLedger.For(s.Run.Engine).FinesAccident, 1000 - s.Profile.Cash);

        // Each of 2, 3 and 4 is drawn, and nothing else.
        var seen = new HashSet<int>();
        // Every round waits 121 frames, just over two seconds, so each hit is fined and no
        // difference of 0 enters the set. At 4 a hit the rounds cost at most 800, which the
        // starting 1000 covers even after the two earlier fines.
        for (int i = 0; i < 200; i++)
        {
            s.Run.Step(121);
            int before = s.Profile.Cash;
            stats.OnCollisionWith("Obstacle");
            seen.Add(before - s.Profile.Cash);
        }
        Assert.Equal(new[] { 2, 3, 4 }, seen.Order());
    }

    [Fact]
    public void The_400th_collision_from_full_health_wrecks_the_car_and_opens_the_crash_panel_once()
    {
        using var s = HudScene.Create(p => p.Cash = 5000);
        s.Settle();
        var stats = Stats(s);
        // At 0.25 a hit, 399 hits take 99.75 and leave 0.25, so the car still drives and the next
        // hit brings health to exactly 0.
        for (int i = 0; i < 399; i++) stats.OnCollisionWith("Obstacle");
        Assert.False(s.UI.CarCrashScreen!.ActiveSelf);
        Assert.False(stats.IsCrashed);

        stats.OnCollisionWith("Obstacle");
        Assert.Equal(0f, stats.Health);
        Assert.True(s.UI.CarCrashScreen.ActiveSelf);
        Assert.True(s.UI.IsBraking && stats.IsCrashed);
        Assert.Equal(1, MoneyLedger.For(s.Run.Engine).Wrecks);

        // Hidden by hand, the panel stays hidden however often the wreck is hit again; health and cash still go.
        s.UI.CarCrashScreen.SetActive(false);
        // 130 frames are more than two seconds, so the accident fine is due again and the next hit
        // must lower the cash.
        s.Run.Step(130);
        int cash = s.Profile.Cash;
        stats.OnCollisionWith("Traffic");
        // Health is not clamped at zero: a hit on the wreck takes it from 0 to -0.25 without
        // counting a second wreck.
        Assert.Equal(-0.25f, stats.Health);
        Assert.True(s.Profile.Cash < cash);
        Assert.False(s.UI.CarCrashScreen.ActiveSelf);
        Assert.Equal(1, MoneyLedger.For(s.Run.Engine).Wrecks);
    }

    /// <summary>
    /// The limit of 50 is inclusive. The speed is reported once, so the fine must come from a wait
    /// that runs on by itself after that single frame.
    /// </summary>
    [Theory]
    [InlineData(49.99f, false)]
    [InlineData(50f, true)]
    [InlineData(120f, true)]
    public void Speed_at_or_above_the_limit_for_one_frame_costs_10_four_seconds_later(float speed, bool fined)
    {
        using var s = HudScene.Create(p => p.Cash = 500);
        s.Settle();
        Stats(s).DeductOnOverSpeeding(speed);
        // Four seconds are 240 frames: after 239 nothing may be charged yet, and after 241 the
        // fine must be there.
        s.Run.Step(239);
        Assert.Equal(500, s.Profile.Cash);
        s.Run.Step(2);
        Assert.Equal(fined ? 490 : 500, s.Profile.Cash);
        if (fined) Assert.Contains("Overspeeding -$10", Alerts(s));
        Assert.Equal(fined ? 10 : 0, MoneyLedger.For(s.Run.Engine).FinesOverspeeding);
    }

    [Fact]
    public void Speeding_without_a_break_is_fined_about_every_four_seconds()
    {
        using var s = HudScene.Create(p => p.Cash = 500);
        s.Settle();
        // 780 frames are 13 seconds, so fines fall at about 4, 8 and 12 seconds and the next would
        // come near 16. Three times 10 takes 500 down to 470, and the spare second absorbs a few
        // frames of delay per fine.
        for (int frame = 0; frame < 60 * 13; frame++)
        {
            Stats(s).DeductOnOverSpeeding(70f);
            s.Run.Step();
        }
        Assert.Equal(470, s.Profile.Cash);
    }

    [Fact]
    public void Fuel_burns_with_speed_and_an_empty_tank_holds_the_car_in_the_road_refuel_panel()
    {
        using var s = HudScene.Create();
        s.Settle();
        var car = s.Car!;
        car.MaxSpeed = 140f;
        car.FuelConsumptionRate = 0.5f;
        car.FuelLevel = 30f;
        // Half of top speed for 60 frames: 0.5 l/s x 1 s x 0.5.
        for (int i = 0; i < 60; i++)
        {
            Stats(s).DeductFuel(70f);
            s.Run.Step();
        }
        // Sixty small float subtractions add up rounding errors, hence the comparison to three
        // decimals.
        Assert.Equal(29.75f, car.FuelLevel, 3);

        // No burn call is needed here: the stepped frame itself notices the empty tank, opens the
        // panel and applies the brake.
        car.FuelLevel = 0f;
        s.Run.Step();
        Assert.True(s.UI.FuelRefillMenu!.ActiveSelf);
        Assert.True(s.UI.IsBraking);
        // Closing it without fuel brings it back on the next frame.
        s.UI.CloseFuelRefillMenu(false);
        s.Run.Step();
        Assert.True(s.UI.FuelRefillMenu.ActiveSelf);
    }

    /// <summary>
    /// The result is the smaller of level plus addition and capacity: 59 + 100 is cut to 60, while
    /// 10 + 30 = 40 and 50 + 100 = 150 fit and are kept whole.
    /// </summary>
    [Theory]
    [InlineData(100f, 60f, 0f, 60f)]
    [InlineData(100f, 60f, 59f, 60f)]
    [InlineData(30f, 60f, 10f, 40f)]
    [InlineData(100f, 200f, 50f, 150f)]
    public void A_refuel_never_fills_past_the_capacity(float addition, float capacity, float level, float expected)
    {
        using var s = HudScene.Create();
        s.Settle();
        s.Car!.FuelCapacity = capacity;
        s.Car.FuelLevel = level;
        Stats(s).AddFuel(addition);
        Assert.Equal(expected, s.Car.FuelLevel);
    }

    /// <summary>
    /// Both limits are inclusive and independent of each other. 18 is 30 percent of a tank of 60,
    /// the capacity these rows count on since the test does not set one; a change to the scene's
    /// default tank would shift the fuel cases.
    /// </summary>
    [Theory]
    [InlineData(18f, 100f, true, false)]
    [InlineData(18.01f, 100f, false, false)]
    [InlineData(60f, 20f, false, true)]
    [InlineData(60f, 20.01f, false, false)]
    [InlineData(6f, 5f, true, true)]
    public void Markers_pin_to_the_border_at_exactly_30_percent_fuel_and_20_percent_cleanliness(float fuel, float cleanliness, bool fuelPinned, bool washPinned)
    {
        using var s = HudScene.Create();
        var fuelMarker = Marker(s, "fuelstation");
        var washMarker = Marker(s, "carwash");
        var secondWash = Marker(s, "carwash");
        s.Settle(2);
        // With the clock stopped the frame takes nothing away, so the shares are exactly the ones set.
        s.Run.Engine.Time.TimeScale = 0f;
        s.Car!.FuelLevel = fuel;
        Stats(s).Cleanliness = cleanliness;
        s.Run.Step();
        Assert.Equal((fuelPinned, washPinned), (fuelMarker.PinToBorder, washMarker.PinToBorder));
        // Only the first marker with a tag is switched.
        Assert.False(secondWash.PinToBorder);
    }

    /// <summary>
    /// Sets the tag before the object is spawned, so that code looking for markers by tag never
    /// meets this one without it.
    /// </summary>
    private static MinimapMarker Marker(HudScene s, string tag)
    {
        var obj = new GameObject("Marker_" + tag);
        var m = obj.AddComponent<MinimapMarker>();
        m.MarkerTag = tag;
        s.Run.Engine.Spawn(obj);
        return m;
    }

    /// <summary>
    /// A rise is refused when the level before it is already 2, so 1+1+1 stops at 2 while a single
    /// 3 from zero is accepted. Alerts need the sum to land on a whole number: 1.5 and then 2.5
    /// pass two levels silently.
    /// </summary>
    public static TheoryData<float[], string[], float> FelonyCases => new()
    {
        { [1f, 1f, 1f], ["WANTED LEVEL 1", "WANTED LEVEL 2"], 2f },
        { [0.5f, 0.5f, 0.5f, 0.5f], ["WANTED LEVEL 1", "WANTED LEVEL 2"], 2f },
        { [3f], ["WANTED LEVEL 3"], 3f },
        { [0.5f], [], 0.5f },
        { [1.5f, 1f], [], 2.5f },
    };

    [Theory]
    [MemberData(nameof(FelonyCases))]
    public void The_wanted_level_alerts_at_each_whole_level_and_refuses_rises_at_the_cap(float[] additions, string[] alerts, float final)
    {
        using var s = HudScene.Create();
        s.Settle();
        var shown = new List<string>();
        foreach (float a in additions)
        {
            // No frame is stepped between the two readings, so no old bar can expire, and whatever
            // stands beyond the earlier count was added by this rise.
            var before = Alerts(s);
            Stats(s).AddFelony(a);
            shown.AddRange(Alerts(s).Skip(before.Count));
        }
        Assert.Equal(alerts, shown);
        Assert.Equal(final, Stats(s).CurrentFelony);
        // The chase starts with an alert, not with the height of the level: 2.5 reached without
        // one leaves the state at PS_NoPickup.
        Assert.Equal(alerts.Length > 0 ? PlayerState.PS_Chase : PlayerState.PS_NoPickup, s.MM.CurrentPS);
    }

    [Fact]
    public void A_revive_always_takes_the_first_of_two_spawn_points_and_leaves_the_car_at_rest()
    {
        using var s = HudScene.Create(p => p.Cash = 1000);
        var first = new GameObject("Spawn_0").Transform;
        first.Position = new Vector3(40f, 0.5f, 10f);
        first.Rotation = MathUtil.FromEuler(0f, 90f, 0f);
        var second = new GameObject("Spawn_1").Transform;
        second.Position = new Vector3(-40f, 0.5f, -10f);
        s.MM.Spawnpoints.AddRange([first, second]);
        s.Settle();
        var body = s.Car!.GetComponent<Rigidbody>()!;
        for (int round = 0; round < 4; round++)
        {
            // Each round puts the car somewhere else, so arriving at the first spawn point proves
            // a move.
            s.Car.Transform.Position = new Vector3(round * 7f, 3f, 0f);
            Stats(s).Wreck();
            // Motion is set after the wreck, so it is still there when the revive begins and must
            // be cleared by it.
            body.Velocity = new Vector3(12f, 0f, 5f);
            body.AngularVelocity = new Vector3(0f, 2f, 0f);
            s.UI.ReviveWithCash();
            Assert.False(s.UI.IsBraking);
            s.Run.Step(61);
            Assert.Equal(first.Position, s.Car.Transform.Position);
            // Nothing of the old motion is left; there is no ground here, so only gravity's pull since the move.
            Assert.Equal((0f, 0f), (body.Velocity.X, body.Velocity.Z));
            Assert.Equal(Vector3.Zero, body.AngularVelocity);
        }
        // Four rounds at 50 each. The ledger keeps the number of revives and the cash spent on
        // them apart, as 4 and 200.
        Assert.Equal(1000 - 4 * 50, s.Profile.Cash);
        Assert.Equal((4, 200L), (MoneyLedger.For(s.Run.Engine).Revives, MoneyLedger.For(s.Run.Engine).RevivesBought));
    }
}
