/*
 * Drives a PickupNPC through activation and through a taxi stopping in it, and reads back the
 * drawn contract, the visible model, the sound and the car's position. Points are configured
 * inside Load, before the scene runs. The stop is simulated by setting HasEntered on a car that
 * already stands still, so no driving is needed.
 */
using System.Numerics;
using Curbside.Game.Jobs;
using Curbside.Platform.Audio;
using Curbside.Platform.Core;
using Curbside.Platform.Scenes;
using Curbside.Tests.Physics;
using Curbside.Tests.Vehicles;

namespace Curbside.Tests.Jobs;

/// <summary>What a pickup point shows and says: the client drawn on each activation, and the call when the taxi stops.</summary>
public class PickupOfferTests
{
    private const int Fps = 60;

    /// <summary>
    /// Three models are given but only indices 0 and 1 may come up, because the draw leaves out the
    /// last one.
    /// </summary>
    [Fact]
    public void Each_activation_shows_only_the_drawn_client_whose_model_sets_the_voice_and_names_from_the_list()
    {
        using var f = new JobFixture();
        PickupNPC p = null!;
        f.Load((b, mm) =>
        {
            p = JobFixture.Pickup("Pickup_Default_0", Vector3.Zero, "Male", "Female", "Spare");
            b.Add(p.GameObject);
            mm.Pickups.Add(p.GameObject);
        });
        f.Run.Step();
        var drawn = new HashSet<int>();
        for (int i = 0; i < 16; i++)
        {
            // Switching the object off and on again is what triggers a new draw; the contract is
            // read after it.
            p.GameObject.SetActive(false);
            p.GameObject.SetActive(true);
            var c = p.TypeOfContract;
            for (int m = 0; m < p.NPCModels.Count; m++) Assert.Equal(m == c.CurrentNPC, p.NPCModels[m].ActiveSelf);
            Assert.Equal(p.NPCModels[c.CurrentNPC].Name, c.PickupGender);
            Assert.Contains(c.CurrentClientName, new[] { "Ann", "Bob" });
            drawn.Add(c.CurrentNPC);
        }
        Assert.Equal(new HashSet<int> { 0, 1 }, drawn);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_taxi_stopped_in_the_point_hears_the_client_and_is_placed_only_where_the_point_says(bool teleport)
    {
        using var f = new JobFixture();
        PickupNPC p = null!;
        f.Load((b, mm) =>
        {
            p = JobFixture.Pickup("Pickup_Default_0", new Vector3(6, 0, 4));
            p.TeleportPlayer = teleport;
            p.PickupAS = p.GameObject.AddComponent<AudioSource>();
            // 22050 samples at 22050 Hz last one second, so the clip is still playing when it is
            // checked one step later.
            p.MalePickupSounds.Add(AudioClip.Create("male0", new float[22050], 22050));
            p.MalePickupSounds.Add(AudioClip.Create("male1", new float[22050], 22050));
            b.Add(p.GameObject);
            mm.Pickups.Add(p.GameObject);
        });
        f.UI.Enabled = false;
        PhysicsScene.Ground(f.Run, 200f);
        var car = TestCar.Spawn(f.Run, new Vector3(0, 0.05f, 0));
        TestCar.Settle(f.Run);
        // Measured after settling, so the drop onto the suspension does not count as movement. The
        // point lies about 7.2 away, well over the 1 that counts as moved.
        var start = car.Transform.Position;
        Assert.False(p.PickupAS!.IsPlaying);

        p.HasEntered = true;
        f.Run.Step();
        Assert.True(p.PickupAS.IsPlaying, "the client calls as the taxi stops");
        Assert.Equal("male0", p.PickupAS.Clip!.Name);
        f.Run.Step(Fps / 2 + 2);
        bool moved = Vector3.Distance(start, car.Transform.Position) > 1f;
        Assert.Equal(teleport, moved);
    }

    /// <summary>
    /// Placing the taxi is on by default, so a test that must keep the car where it drove has to
    /// switch it off.
    /// </summary>
    [Fact]
    public void New_points_place_the_taxi_and_a_free_mode_contract_has_no_brief()
    {
        var point = new GameObject("DropOff");
        Assert.True(point.AddComponent<DropOffNPCTrigger>().TeleportPlayer);
        Assert.True(point.AddComponent<PickupNPC>().TeleportPlayer);
        Assert.Equal("", new ContractDetails().Brief);
    }
}
