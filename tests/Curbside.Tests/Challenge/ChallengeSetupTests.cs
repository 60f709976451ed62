/*
 * Boots the gameplay scene headless, with a challenge number or with null for free mode, and
 * checks the taxi, pickups, contract and penalties it ends up with. The tests start from Drive,
 * which returns the running game and its mission manager, and then push the game along by setting
 * flags, the clock or a key and stepping. Steps count as a sixtieth of a second, so limits such as
 * 60 * 20 mean twenty seconds. Each test disposes its run, because game state such as
 * GameManager.instance is static and would otherwise meet the next boot.
 */
using System.Numerics;
using Curbside.Game.Challenge;
using Curbside.Game.Content;
using Curbside.Game.Content.Gameplay;
using Curbside.Game.Core;
using Curbside.Game.Hud;
using Curbside.Game.Jobs;
using Curbside.Game.Vehicle;
using Curbside.Platform.Vehicles;
using Curbside.Tests.Support;

namespace Curbside.Tests.Challenge;

/// <summary>The driving scene as challenge mode and free mode build it, headless.</summary>
public class ChallengeSetupTests
{
    /// <summary>
    /// The three steps after booting give the scene time to set itself up before it is searched.
    /// The caller owns the returned run and must dispose it.
    /// </summary>
    private static (TestRun Run, MissionManager Missions) Drive(int? challenge)
    {
        var run = new TestRun();
        new GameSetup(run.Engine).Boot(SceneNames.Gameplay, challenge);
        run.Step(3);
        var mm = run.Engine.FindWithTag(MissionManager.SceneTag)!.GetComponent<MissionManager>()!;
        return (run, mm);
    }

    [Fact]
    public void A_level_spawns_the_taxi_on_its_spawn_offers_only_its_pickup_and_pins_its_contract_at_the_offer()
    {
        var level = ChallengeLevelTable.For(9);
        var (run, mm) = Drive(9);
        using var _ = run;
        Assert.Equal(9, GameManager.instance!.PlayerStats.SelectedChallenge);

        // The level's city, spawn point and condition.
        var taxi = mm.Player!;
        Assert.Single(mm.Spawnpoints);
        Assert.True(Vector3.Distance(mm.Spawnpoints[0].Position, taxi.Position) < 1.5f);
        var car = taxi.GameObject.GetComponent<VehicleController>()!;
        // The level gives its fuel as a share of the tank, so it is scaled by this car's capacity
        // and compared to one decimal.
        Assert.Equal(level.Fuel * car.FuelCapacity, car.FuelLevel, 1);
        Assert.Same(taxi, mm.PlayerCam!.target);

        // Only the level's pickup is offered, and only its drop-off can be chosen.
        var offered = mm.Pickups.Where(p => p.ActiveSelf).ToList();
        var pickup = Assert.Single(offered).GetComponent<PickupNPC>()!;
        Assert.Equal(ChallengeScene.PickupName, pickup.GameObject.Name);
        Assert.Equal(level.DropOff, Assert.Single(mm.DropOff).Name);

        // At the stop the level's own contract is offered.
        Assert.True(run.Host.StepUntil(() => car.CurrentSpeed <= PickupNPC.StopSpeed, 300));
        // Setting the flag by hand stands for driving into the point; the next step lets the game
        // react and open the offer.
        pickup.HasEntered = true;
        run.Step();
        var ui = run.Engine.Find(PlayerUI.ObjectName)!.GetComponent<PlayerUI>()!;
        Assert.True(ui.ContractStart!.ActiveSelf);
        var c = pickup.TypeOfContract;
        Assert.Equal((level.Client, level.Xp, level.Cash, level.Contract, level.Brief),
            (c.CurrentClientName, c.CurrentExpReward, c.CurrentCashReward, c.TypeOfContract, c.Brief));
        Assert.Single(pickup.NPCModels);

        // Boarding (once the taxi stands in the point) withdraws the pickup and routes to the level's drop-off.
        run.Step(40);
        pickup.SitInsideTaxi();
        // Boarding takes time, so the state is awaited, for up to 3600 steps, rather than read
        // straight after the call.
        Assert.True(run.Host.StepUntil(() => mm.CurrentPS == PlayerState.PS_PickedUp, 60 * 60));
        Assert.Equal(level.DropOff, mm.CurrDropOff!.Name);
        Assert.False(pickup.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_dirty_level_starts_dirty_and_a_level_lost_on_the_clock_offers_only_the_restart()
    {
        var level = ChallengeLevelTable.Levels.First(l => l.FailOnTimeout);
        var dirty = ChallengeLevelTable.Levels.First(l => l.Cleanliness < 50f);
        {
            // Each half has its own braces so that this run is disposed before the second one
            // boots.
            var (run, mm) = Drive(dirty.Number);
            using var _ = run;
            Assert.Equal(dirty.Cleanliness, mm.Player!.GameObject.GetComponent<PlayerStatController>()!.Cleanliness, 0);
        }
        {
            var (run, mm) = Drive(level.Number);
            using var _ = run;
            var setup = run.Engine.Find("ChallengeSetup")!.GetComponent<ChallengeSetup>()!;
            var ui = run.Engine.Find(PlayerUI.ObjectName)!.GetComponent<PlayerUI>()!;
            // A ride under way is put together by hand: the pickup, its contract, the picked-up
            // state and last the clock.
            mm.CurrPickup = setup.Pickup;
            setup.PinContract();
            mm.CurrentPS = PlayerState.PS_PickedUp;
            // The clock counts up to the limit. With 0.05 s left, one step of about 0.017 s is
            // still in time, while the five after it bring the total to 0.1 s and pass the limit.
            mm.CurrentSeconds = level.TimeLimit - 0.05f;
            run.Step();
            Assert.False(setup.TimedOut);
            run.Step(5);
            Assert.True(setup.TimedOut);
            Assert.True(ui.CarCrashScreen!.ActiveSelf);
            Assert.True(ui.IsBraking);
            foreach (var name in MenuPanels.ReviveButtonNames) Assert.False(ui.CarCrashScreen.Transform.FindDeep(name)!.GameObject.ActiveSelf);
            Assert.True(ui.CarCrashScreen.Transform.FindDeep("Restart")!.GameObject.ActiveSelf);
            // The panel says why: the time is up, not the taxi wrecked.
            var texts = ui.CarCrashScreen.GetComponentsInChildren<Curbside.Platform.UI.Label>(includeInactive: true).Select(l => l.Text).ToList();
            Assert.Contains(ChallengeSetup.TimeUpTitle, texts);
            Assert.Contains(ChallengeSetup.TimeUpHint, texts);
            // The time-up panel is the same screen that reports a crash. Inactive labels are read
            // too, so the crash title must be gone from the whole panel and not just hidden.
            Assert.DoesNotContain(MenuPanels.CrashTitle, texts);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_police_watching_a_stretch_of_speeding_raises_the_wanted_level(bool police)
    {
        var level = ChallengeLevelTable.Levels.First(l => l.Police == police && l.Contract == ContractType.Default);
        var (run, mm) = Drive(level.Number);
        using var _ = run;
        var input = new Curbside.Platform.Input.SimulatedInput();
        // The simulated source must be in place before the key is pressed, or the press would not
        // reach the car.
        run.Engine.GetSystem<Curbside.Platform.Input.InputState>().Source = input;
        var car = mm.Player!.GameObject.GetComponent<VehicleController>()!;
        var condition = mm.Player.GameObject.GetComponent<PlayerStatController>()!;
        Assert.True(run.Host.StepUntil(() => mm.PlayerCam!.Ready, 600));
        run.Engine.Find(PlayerUI.ObjectName)!.GetComponent<PlayerUI>()!.ControlSelection?.SetActive(false);
        input.Press(Curbside.Platform.Input.Key.W);
        bool fast = run.Host.StepUntil(() => car.CurrentSpeed >= condition.OverspeedingLimit, 60 * 20);
        Assert.True(fast, $"speed {car.CurrentSpeed}");
        // Taken once the car is already at the limit, so the rise is measured over the watched
        // stretch alone.
        float before = condition.CurrentFelony;
        run.Step((int)(ChallengeSetup.WatchedSpeedingSeconds * 60) + 5);
        // Without this check the case without police could pass merely because the car had slowed
        // down.
        Assert.True(car.CurrentSpeed >= condition.OverspeedingLimit, "still speeding");
        // With police the rise must be exactly one penalty, so a second one within the five spare
        // steps would fail as well.
        Assert.Equal(police ? before + ChallengeSetup.WatchedSpeedingFelony : before, condition.CurrentFelony, 3);
    }

    [Fact]
    public void Free_mode_builds_no_challenge_pickup_and_offers_its_own_by_name()
    {
        var (run, mm) = Drive(null);
        using var _ = run;
        Assert.DoesNotContain(mm.Pickups, p => p.Name == ChallengeScene.PickupName);
        Assert.Contains(mm.Pickups, p => p.ActiveSelf);
        // Assert.All passes on an empty list; the check above, that some pickup is active, gives
        // this one its meaning.
        Assert.All(mm.Pickups.Where(p => p.ActiveSelf), p => Assert.Contains("Default", p.Name));
        Assert.True(mm.DropOff.Count > 1);
        Assert.Null(run.Engine.Find("ChallengeSetup"));
    }
}
