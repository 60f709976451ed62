/*
 * Checks the taxi radio's on and off schedule, its song choice, its cross-fade between views and
 * its ducking under passenger lines. Each test builds a Cab, which loads a scene holding a camera
 * and a taxi with its audio sources, then advances simulated time through Seconds and reads the
 * components. Times add up from call to call, so each check depends on the steps before it. A
 * passenger is aboard only after Aboard has written the mission state directly.
 */
using Curbside.Game.Core;
using Curbside.Game.Jobs;
using Curbside.Game.Talk;
using Curbside.Game.View;
using Curbside.Platform.Audio;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Tests.Jobs;

namespace Curbside.Tests.Talk;

public class RadioAndDialogueTests
{
    private const int Fps = 60;

    private sealed class Cab : IDisposable
    {
        /// <summary>
        /// Camera, Radio and Talk are assigned inside the Load callback, so they hold null until it
        /// has run. Clip lengths and counts are parameters because the tests time song ends and
        /// line ends against the schedule.
        /// </summary>
        public Cab(GameMode mode = GameMode.GM_Freemode, float songSeconds = 100f, int songs = 2, int maleLines = 2, float lineSeconds = 3f, bool femaleLines = true)
        {
            Fixture = new JobFixture(mode: mode);
            Fixture.Load((b, mm) =>
            {
                var camObj = new GameObject("Main Camera") { Tag = global::Curbside.Platform.Rendering.Camera.MainCameraTag };
                camObj.AddComponent<global::Curbside.Platform.Rendering.Camera>();
                Camera = camObj.AddComponent<PlayerCamera>();
                b.Add(camObj);
                var taxi = new GameObject("Taxi") { Tag = "Player" };
                Radio = taxi.AddComponent<VehicleRadioController>();
                Radio.InteriorRadio = new GameObject("In", taxi).AddComponent<AudioSource>();
                Radio.ExteriorRadio = new GameObject("Out", taxi).AddComponent<AudioSource>();
                for (int i = 0; i < songs; i++)
                {
                    Radio.InteriorSongs.Add(Clip($"song{i}", songSeconds));
                    Radio.ExteriorSongs.Add(Clip($"song{i}_out", songSeconds));
                }
                Talk = taxi.AddComponent<PlayerDialogueController>();
                Talk.DialogueAS = new GameObject("Voice", taxi).AddComponent<AudioSource>();
                for (int i = 0; i < maleLines; i++) Talk.MaleDialogues.Add(Clip($"male{i}", lineSeconds));
                if (femaleLines) Talk.FemaleDialogues.Add(Clip("female0", lineSeconds));
                b.Add(taxi);
            });
        }

        public JobFixture Fixture { get; }
        public MissionManager Missions => Fixture.Missions;
        public PlayerCamera Camera { get; private set; } = null!;
        public VehicleRadioController Radio { get; private set; } = null!;
        public PlayerDialogueController Talk { get; private set; } = null!;

        /// <summary>
        /// Advances by a duration, not to a point in time. Rounding matters because a float product
        /// may land just under a whole frame count, and a plain cast would then drop a frame; 0.1 s
        /// gives 6 frames.
        /// </summary>
        public void Seconds(float s) => Fixture.Run.Step((int)MathF.Round(s * Fps));

        /// <summary>A client of the given model aboard.</summary>
        public void Aboard(string gender)
        {
            // The pickup is only created and handed to the mission manager, with the state set by
            // hand, so no driving or boarding has to be simulated.
            var pickup = new GameObject("Pickup_Default").AddComponent<PickupNPC>();
            pickup.TypeOfContract.PickupGender = gender;
            Missions.CurrPickup = pickup;
            Missions.CurrentPS = PlayerState.PS_PickedUp;
        }

        public void Dispose() => Fixture.Dispose();

        /// <summary>
        /// Silent samples at 1000 per second: a 3 s line is 3000 samples, which keeps even the 100
        /// s songs small.
        /// </summary>
        private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[(int)(seconds * 1000)], 1000);
    }

    [Fact]
    public void The_radio_plays_at_once_and_is_on_until_5_seconds_then_flips_every_20()
    {
        using var cab = new Cab();
        cab.Seconds(0.1f);
        Assert.True(cab.Radio.ExteriorRadio!.IsPlaying);
        Assert.Same(cab.Radio.ExteriorSongs[0], cab.Radio.ExteriorRadio.Clip);
        Assert.Same(cab.Radio.InteriorSongs[0], cab.Radio.InteriorRadio!.Clip);
        (float At, bool On)[] expected = [(4.8f, true), (5.2f, false), (24.8f, false), (25.2f, true), (44.8f, true), (45.2f, false)];
        // The samples sit 0.2 s either side of the switches at 5, 25 and 45 s. The count starts at
        // 0.1 because that much has already been stepped, and each pass steps only the difference.
        float now = 0.1f;
        foreach (var (at, on) in expected)
        {
            cab.Seconds(at - now);
            now = at;
            Assert.Equal(on, cab.Radio.IsPlaying);
        }
    }

    [Fact]
    public void The_view_cross_fades_the_two_sources_by_twice_the_frame_time_of_the_gap()
    {
        using var cab = new Cab();
        cab.Seconds(3f);
        var inside = cab.Radio.InteriorRadio!;
        var outside = cab.Radio.ExteriorRadio!;
        // Known starting volumes make the first step exact, whatever the fade had reached by 3 s.
        inside.Volume = 0f;
        outside.Volume = 1f;

        cab.Camera.CS = CarCameraState.CCS_Interior;
        cab.Fixture.Run.Step();
        // At 60 frames a second k is 1/30, so one frame takes outside from 1 to about 0.967 and
        // inside from 0 to 0.005. Each frame closes that share of the remaining gap, so the fade
        // is geometric: after 240 more frames under 0.001 of it is left, well within two decimals.
        float k = 2f / Fps;
        Assert.Equal(1f - k, outside.Volume, 4);
        Assert.Equal(0.15f * k, inside.Volume, 4);
        cab.Fixture.Run.Step();
        Assert.Equal((1f - k) * (1f - k), outside.Volume, 4);
        cab.Seconds(4f);
        Assert.Equal(0f, outside.Volume, 2);
        Assert.Equal(0.15f, inside.Volume, 2);

        cab.Camera.CS = CarCameraState.CCS_Exterior;
        cab.Seconds(4f);
        Assert.Equal(1f, outside.Volume, 2);
    }

    [Fact]
    public void With_two_songs_the_first_always_follows_and_an_off_period_keeps_the_next_from_starting()
    {
        using var cab = new Cab(songSeconds: 2f);
        // The first song ends at 2 s, inside the first on-period: song 0 again (index 1 is never drawn).
        cab.Seconds(2.5f);
        Assert.True(cab.Radio.ExteriorRadio!.IsPlaying);
        Assert.Equal(0, cab.Radio.CurrentSong);
        // It ends again at 4.5 s; the next one starts then, ends at 6.5 s in the off-period: silence until 25 s.
        cab.Seconds(4.5f);
        // The clock is at 7 s here, after the song's end at 6.5 s.
        Assert.False(cab.Radio.ExteriorRadio.IsPlaying);
        cab.Seconds(15f);
        Assert.False(cab.Radio.ExteriorRadio.IsPlaying);
        // From 22 s to 25.5 s, just past the switch back on at 25 s.
        cab.Seconds(3.5f);
        Assert.True(cab.Radio.ExteriorRadio.IsPlaying);
        Assert.Equal(0, cab.Radio.CurrentSong);
    }

    [Fact]
    public void A_passenger_speaks_at_5_seconds_and_every_25_ducking_the_radio_for_the_length_of_the_line()
    {
        using var cab = new Cab(maleLines: 2, lineSeconds: 3f);
        cab.Aboard("Male");
        cab.Seconds(4.9f);
        Assert.False(cab.Radio.IsTalking);
        cab.Seconds(0.2f);
        Assert.True(cab.Radio.IsTalking);
        Assert.True(cab.Talk.DialogueAS!.IsPlaying);
        Assert.Same(cab.Talk.MaleDialogues[0], cab.Talk.DialogueAS.Clip); // the last line is never drawn
        // Ducked: both sources ease toward 0 whatever the view.
        cab.Seconds(2.5f);
        Assert.True(cab.Radio.ExteriorRadio!.Volume < 0.05f);
        cab.Seconds(0.5f); // 3 s after the line began
        Assert.False(cab.Radio.IsTalking);
        cab.Seconds(22.2f); // 30.3 s: the next line
        Assert.True(cab.Radio.IsTalking);
    }

    [Fact]
    public void Any_other_client_gets_the_female_lines_and_no_client_no_line()
    {
        using var cab = new Cab();
        cab.Seconds(5.2f);
        Assert.False(cab.Radio.IsTalking);
        Assert.Null(cab.Talk.DialogueAS!.Clip);
        cab.Aboard("Female");
        // The 5 s call went by with nobody aboard, so the line comes from the next one at 30 s;
        // this step ends at 30.2 s.
        cab.Seconds(25f);
        Assert.Same(cab.Talk.FemaleDialogues[0], cab.Talk.DialogueAS.Clip);
    }

    [Fact]
    public void In_challenge_mode_passengers_never_speak()
    {
        using var cab = new Cab(GameMode.GM_ChallengeMode);
        cab.Aboard("Male");
        // Sixty seconds cover the moments at 5, 30 and 55 s when a line would be due, and a 3 s
        // line could not slip between checks 1 s apart.
        for (int i = 0; i < 60; i++)
        {
            cab.Seconds(1f);
            Assert.False(cab.Radio.IsTalking);
        }
        Assert.Null(cab.Talk.DialogueAS!.Clip);
        // Playing must not even be scheduled in this mode, which silence alone would not prove.
        Assert.False(cab.Talk.IsInvoking(nameof(PlayerDialogueController.PlayDialogue)));
    }

    [Fact]
    public void An_empty_list_with_no_clip_ever_loaded_does_not_leave_the_radio_ducked()
    {
        using var cab = new Cab(maleLines: 0, femaleLines: false);
        cab.Aboard("Male");
        cab.Seconds(5.1f);
        Assert.Null(cab.Talk.DialogueAS!.Clip);
        // Six frames pass before the flag is read, so it may be raised briefly at 5 s as long as
        // it drops again.
        cab.Seconds(0.1f);
        Assert.False(cab.Radio.IsTalking);
    }
}
