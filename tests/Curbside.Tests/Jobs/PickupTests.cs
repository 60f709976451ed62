/*
 * Follows a pickup from the drawn reward, through the offer that opens when the taxi stops, to the
 * client boarding and the drop-off being set. The first test repeats the draw over many seeds, the
 * second drives a real car on flat ground, and the third uses a bare taxi object with doors and
 * one entrance. State passes through f.Missions (current pickup, player state, drop-off) and f.UI
 * (offer screen, braking), so the tests set or clear these where they skip a step of the normal
 * flow.
 */
using System.Numerics;
using Curbside.Game.Core;
using Curbside.Game.Jobs;
using Curbside.Platform.Animation;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;
using Curbside.Tests.Physics;
using Curbside.Tests.Vehicles;

namespace Curbside.Tests.Jobs;

public class PickupTests
{
    /// <summary>
    /// With a base of 100 the cash lies between 100 and 300. Experience runs from the lower limit
    /// up to, but not including, the higher one: 50 to 99. With two models, leaving out the last
    /// means index 0 is the sole result.
    /// </summary>
    [Fact]
    public void Rewards_fall_in_their_ranges_and_the_last_name_and_model_are_never_drawn()
    {
        var cash = new HashSet<int>();
        var xp = new HashSet<int>();
        for (int seed = 1; seed <= 40; seed++)
        {
            using var f = new JobFixture(seed: seed);
            PickupNPC p = null!;
            f.Load((b, mm) =>
            {
                p = JobFixture.Pickup("Pickup_Default_0", Vector3.Zero, "Male", "Female");
                p.CashReward = 100;
                p.LowerXPLimit = 50;
                p.HigherXPLimit = 100;
                b.Add(p.GameObject);
                mm.Pickups.Add(p.GameObject);
            });
            f.Run.Step();
            var c = p.TypeOfContract;
            Assert.InRange(c.CurrentCashReward, 100, 300);
            Assert.InRange(c.CurrentExpReward, 50, 99);
            Assert.NotEqual("Cid", c.CurrentClientName);
            Assert.Equal(0, c.CurrentNPC);
            Assert.Equal("Male", c.PickupGender);
            Assert.True(p.NPCModels[0].ActiveSelf);
            Assert.False(p.NPCModels[1].ActiveSelf);
            Assert.True(p.NPCModels[0].GetComponent<Animator>()!.GetBool("waving"));
            cash.Add(c.CurrentCashReward);
            xp.Add(c.CurrentExpReward);
        }
        // More than ten different values in 40 seeds rule out a fixed reward that merely happens
        // to lie in range.
        Assert.True(cash.Count > 10 && xp.Count > 10);
    }

    [Fact]
    public void The_offer_opens_only_once_the_taxi_has_stopped_inside_and_not_again_until_it_re_enters()
    {
        using var f = new JobFixture();
        PickupNPC p = null!;
        VehicleController car = null!;
        f.Load((b, mm) =>
        {
            p = JobFixture.Pickup("Pickup_Default_0", new Vector3(0, 0, 40));
            // Keeps the car where it was driven; otherwise the point would move it and the
            // positions below would mean nothing.
            p.TeleportPlayer = false;
            b.Add(p.GameObject);
            mm.Pickups.Add(p.GameObject);
        });
        // The test drives the car itself, so the driving screen must not hand it the (idle) controls.
        f.UI.Enabled = false;
        PhysicsScene.Ground(f.Run, 600f);
        car = TestCar.Spawn(f.Run, new Vector3(0, 0.05f, 0));
        TestCar.Settle(f.Run);

        // Roll through at speed: no offer.
        car.Throttle = 1f;
        // StepUntil gives up after the stated number of steps, so the speed is checked next to
        // make sure the car really is rolling through.
        f.Run.Host.StepUntil(() => car.Transform.Position.Z > 30f, 600);
        Assert.True(car.CurrentSpeed > 5f);
        car.Throttle = 0f;
        f.Run.Host.StepUntil(() => car.Transform.Position.Z > 50f, 600);
        Assert.False(f.UI.ContractStart!.ActiveSelf);
        Assert.Null(f.Missions.CurrPickup);

        // Back in and stop inside: the offer opens, the car is held.
        car.Brake = 1f;
        // Holding the brake past standstill puts the car into reverse. It then backs up gently
        // from beyond z 50 towards the point at z 40, and the handbrake stops it inside.
        f.Run.Host.StepUntil(() => car.IsReversing, 600);
        car.Brake = 0.15f;
        f.Run.Host.StepUntil(() => car.Transform.Position.Z < 41.5f, 1800);
        car.Brake = 0f;
        car.Handbrake = 1f;
        bool opened = f.Run.Host.StepUntil(() => f.UI.ContractStart.ActiveSelf, 600);
        Assert.True(opened, $"z {car.Transform.Position.Z:F2} speed {car.CurrentSpeed:F2} entered {p.HasEntered}");
        Assert.True(car.CurrentSpeed <= PickupNPC.StopSpeed);
        Assert.Same(p, f.Missions.CurrPickup);
        Assert.True(f.UI.IsBraking);
        Assert.False(f.UI.InGame!.ActiveSelf);

        // Declined while still inside: no second offer.
        f.UI.CloseContractStart();
        // Clearing the pickup by hand leaves the missing re-entry as the reason that no offer
        // opens in the next 120 steps.
        f.Missions.CurrPickup = null;
        f.Run.Step(120);
        Assert.False(f.UI.ContractStart.ActiveSelf);
    }

    /// <summary>
    /// A name starting with L selects door 2 and the left state. The Back row shows that other
    /// names fall to the right side, door 3.
    /// </summary>
    [Theory]
    [InlineData("L_Entrance", 2, "EnterCar_L")]
    [InlineData("R_Entrance", 3, "EnterCar_R")]
    [InlineData("Back", 3, "EnterCar_R")]
    public void Boarding_uses_the_door_and_state_of_the_entrance_side(string entranceName, int door, string state)
    {
        using var f = new JobFixture();
        PickupNPC p = null!;
        PlayerCarDoorManager doors = null!;
        GameObject drop = null!;
        f.Load((b, mm) =>
        {
            p = JobFixture.Pickup("Pickup_Default_0", Vector3.Zero);
            b.Add(p.GameObject);
            mm.Pickups.Add(p.GameObject);
            drop = JobFixture.Point("DropOff_0", new Vector3(300, 0, 0));
            b.Add(drop);
            mm.DropOff.Add(drop);
            var taxi = new GameObject("Taxi") { Tag = "Player" };
            doors = taxi.AddComponent<PlayerCarDoorManager>();
            for (int i = 0; i < 4; i++) doors.AllDoors.Add(new GameObject("Door" + i, taxi).Transform);
            var entrance = new GameObject(entranceName, taxi);
            entrance.Transform.LocalPosition = new Vector3(-1.5f, 0, 0);
            doors.AllEntrances.Add(entrance.Transform);
            b.Add(taxi);
            mm.Player = taxi.Transform;
        });
        f.Run.Step();
        // The offer screen is skipped here, so the hold it would have set is set by hand; boarding
        // has to release it at the end.
        f.UI.IsBraking = true;
        f.Missions.CurrPickup = p;
        p.SitInsideTaxi();
        var animator = p.NPCModels[0].GetComponent<Animator>()!;
        Assert.Equal(state, animator.CurrentStateName);
        Assert.Equal(entranceName[0], p.TypeOfContract.PickupSeat);

        // About one and a half seconds in, the door is caught while open.
        f.Run.Step(61 + 30);
        Assert.True(MathF.Abs(MathCompat.SignedYaw(doors.AllDoors[door])) > 20f, "the door on the client's side opens");
        // 5 - door is the other rear door: 3 for 2, and 2 for 3. It must stay shut.
        Assert.Equal(0f, MathCompat.SignedYaw(doors.AllDoors[5 - door]), 3);
        Assert.True(f.UI.IsBraking);

        // Four more seconds let boarding finish: the door closes, the brake is released, and the
        // job moves on to its drop-off.
        f.Run.Step(60 * 4);
        Assert.Equal(0f, MathCompat.SignedYaw(doors.AllDoors[door]), 3);
        Assert.False(f.UI.IsBraking);
        Assert.Equal(PlayerState.PS_PickedUp, f.Missions.CurrentPS);
        Assert.Same(drop, f.Missions.CurrDropOff);
        Assert.False(p.GameObject.ActiveSelf);
    }
}
