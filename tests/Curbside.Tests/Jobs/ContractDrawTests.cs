/*
 * Checks what a pickup point draws or animates for its client: the contract on each activation,
 * the voice clips for pickup and drop-off, and the moving texture of its marker. Each test builds
 * its points inside JobFixture.Load, so they are registered with the mission manager as the scene
 * is made, and then steps the run. The draws are random, so the tests assert on spread or on name
 * prefixes and not on exact results.
 */
using System.Numerics;
using Curbside.Game.Jobs;
using Curbside.Game.Content.Kit;
using Curbside.Platform.Audio;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Tests.Jobs;

public class ContractDrawTests
{
    [Fact]
    public void Every_activation_of_a_pickup_point_draws_a_new_contract()
    {
        using var f = new JobFixture();
        PickupNPC p = null!;
        f.Load((b, mm) =>
        {
            p = JobFixture.Pickup("Pickup_Default_0", Vector3.Zero);
            b.Add(p.GameObject);
            mm.Pickups.Add(p.GameObject);
        });
        f.Run.Step();
        var offers = new HashSet<(int, int, string?)>();
        for (int i = 0; i < 12; i++)
        {
            // Only the change from inactive to active draws a contract, so the point has to be
            // switched off first.
            p.GameObject.SetActive(false);
            p.GameObject.SetActive(true);
            var c = p.TypeOfContract;
            offers.Add((c.CurrentCashReward, c.CurrentExpReward, c.CurrentClientName));
        }
        // Repeats are allowed, since two draws may agree on cash, experience and name; a contract
        // drawn once and kept would leave a single entry.
        Assert.True(offers.Count > 6, $"only {offers.Count} different offers in 12 activations");
    }

    /// <summary>
    /// The same two models in both orders, so the expected voice has to follow the model and not a
    /// fixed default.
    /// </summary>
    public static TheoryData<string[], string> VoiceCases => new()
    {
        { new[] { "Male", "Female" }, "male" },
        { new[] { "Female", "Male" }, "female" },
    };

    /// <summary>The client's voice follows the model drawn (the first, as the last of a list is never drawn).</summary>
    [Theory]
    [MemberData(nameof(VoiceCases))]
    public void The_pickup_and_drop_off_calls_are_drawn_from_the_clients_own_voice_set(string[] models, string voice)
    {
        using var f = new JobFixture();
        PickupNPC p = null!;
        DropOffNPCTrigger drop = null!;
        f.Load((b, mm) =>
        {
            var point = JobFixture.Point("DropOff_0", new Vector3(300, 0, 0));
            drop = point.AddComponent<DropOffNPCTrigger>();
            drop.DropoffAS = point.AddComponent<AudioSource>();
            // Clip names start with their set and end with their index, which lets the asserts
            // read both from the name.
            for (int i = 0; i < 3; i++)
            {
                drop.MaleDropoffClips.Add(AudioClip.Create($"male{i}", new float[64], 22050));
                drop.FemaleDropOffClips.Add(AudioClip.Create($"female{i}", new float[64], 22050));
            }
            b.Add(point);
            mm.DropOff.Add(point);
            p = JobFixture.Pickup("Pickup_Default_0", Vector3.Zero, models);
            p.PickupAS = p.GameObject.AddComponent<AudioSource>();
            foreach (var set in new[] { "male", "female" })
            {
                var list = set == "male" ? p.MalePickupSounds : p.FemalePickupSounds;
                for (int i = 0; i < 3; i++) list.Add(AudioClip.Create($"{set}{i}", new float[64], 22050));
            }
            b.Add(p.GameObject);
            mm.Pickups.Add(p.GameObject);
        });
        f.Run.Step();
        for (int i = 0; i < 10; i++)
        {
            p.PlayPickupSound();
            Assert.StartsWith(voice, p.PickupAS!.Clip!.Name);
            // Clip draws leave out the last entry too: of three clips only 0 and 1 can play, so
            // "male2" must not turn up in ten tries.
            Assert.NotEqual(voice + "2", p.PickupAS.Clip.Name);
        }
        // This is the only link the test makes between the drop-off and the client, so it must be
        // set before the drop-off call is played.
        f.Missions.CurrPickup = p;
        drop.GameObject.SetActive(true);
        drop.PlayDropOffs();
        Assert.StartsWith(voice, drop.DropoffAS!.Clip!.Name);
    }

    [Fact]
    public void The_pickup_marker_runs_its_glints_along_u_at_the_points_speed()
    {
        using var f = new JobFixture();
        PickupNPC p = null!;
        f.Load((b, mm) =>
        {
            p = JobFixture.Pickup("Pickup_Default_0", Vector3.Zero);
            p.ParticleMotionSpeed = 0.4f;
            p.PickupParticleSystem = new GameObject("Marker", p.GameObject).AddComponent<ParticleSystem>();
            p.PickupParticleSystem.Material = MarkerGlint.NewMaterial(Color.White);
            b.Add(p.GameObject);
            mm.Pickups.Add(p.GameObject);
        });
        f.Run.Step(90);
        var offset = p.PickupParticleSystem!.Material!.GetTextureOffset(Material.MainTexture);
        // At 60 steps a second, 90 steps last 1.5 s, so a speed of 0.4 moves the offset to 0.6.
        Assert.Equal(0.4f * 90 / 60f, offset.X, 3);
        Assert.Equal(0f, offset.Y);
        // Without a repeating texture the glints would run off the marker as the offset grows.
        Assert.True(MarkerGlint.Texture.Repeat);
    }
}
