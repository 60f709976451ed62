/*
 * Plays one alighting from the held car to the result panel, for clients who boarded on either
 * side. The test marks the client as picked up, offers the only drop-off, calls GetOutOfTaxi and
 * then steps through the waits, checking the model, animation, doors and job state on the way.
 */
using System.Numerics;
using Curbside.Game.Jobs;
using Curbside.Platform.Animation;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;

namespace Curbside.Tests.Jobs;

public class DropOffTests
{
    /// <summary>
    /// 'L' leads to seat 0 and door 2; the 'x' row shows that another letter falls to the right
    /// side, seat 1 and door 3.
    /// </summary>
    [Theory]
    [InlineData('L', 0, 2, "ExitCar_L")]
    [InlineData('R', 1, 3, "ExitCar_R")]
    [InlineData('x', 1, 3, "ExitCar_R")]
    public void The_client_gets_out_on_the_side_they_boarded(char seat, int seatIndex, int door, string state)
    {
        using var f = new JobFixture();
        DropOffNPCTrigger drop = null!;
        PlayerCarDoorManager doors = null!;
        PickupNPC pickup = null!;
        f.Load((b, mm) =>
        {
            pickup = JobFixture.Pickup("Pickup_Default_0", Vector3.Zero);
            b.Add(pickup.GameObject);
            drop = JobFixture.DropOff("DropOff_0", new Vector3(300, 0, 0), "Male", "Female");
            var point = drop.GameObject;
            b.Add(point);
            mm.DropOff.Add(point);
            (var taxi, doors) = JobFixture.DoorTaxi(Vector3.Zero);
            b.Add(taxi);
            mm.Player = taxi.Transform;
        });
        f.Run.Step();
        pickup.TypeOfContract.PickupSeat = seat;
        pickup.TypeOfContract.CurrentNPC = 0;
        f.Missions.CurrPickup = pickup;
        f.Missions.CurrentPS = PlayerState.PS_PickedUp;
        f.Missions.EnableDropOff_Random();
        f.Run.Step();
        Assert.False(drop.NPCModels[0].ActiveSelf);

        // GetOutOfTaxi is called directly, without an arrival to hold the car, so the hold is set
        // by hand for the sequence to release.
        f.UI.IsBraking = true;
        drop.GetOutOfTaxi();
        // 121 frames pass the two-second wait by one, and 30 more give the door half a second to
        // swing beyond 20 degrees.
        f.Run.Step(121 + 30);
        var client = drop.NPCModels[0];
        Assert.True(client.ActiveSelf);
        Assert.True(Vector3.Distance(doors.AllSeats[seatIndex].Position, client.Transform.Position) < 1.5f, "the client starts from the seat on their side");
        Assert.Equal(state, client.GetComponent<Animator>()!.CurrentStateName);
        Assert.True(MathF.Abs(MathCompat.SignedYaw(doors.AllDoors[door])) > 20f);
        // 5 - door names the opposite door, 3 for 2 and 2 for 3, which must stay shut.
        Assert.Equal(0f, MathCompat.SignedYaw(doors.AllDoors[5 - door]), 3);
        Assert.True(f.UI.IsBraking);
        Assert.False(f.UI.ContractCompleted!.ActiveSelf);

        // Door closes after 3.3 s, the car is free 1 s later and the result panel opens on the next frame.
        f.Run.Step(60 * 4);
        // 121 + 30 + 240 = 391 frames have run since GetOutOfTaxi, past the 2 + 3.3 + 1 seconds
        // (378 frames) of waits.
        Assert.Equal(0f, MathCompat.SignedYaw(doors.AllDoors[door]), 3);
        Assert.False(f.UI.IsBraking);
        Assert.Equal(PlayerState.PS_NoPickup, f.Missions.CurrentPS);
        Assert.True(f.UI.ContractCompleted.ActiveSelf);
    }
}
