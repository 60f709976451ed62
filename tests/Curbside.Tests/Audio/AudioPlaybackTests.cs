/*
 * Plays constant-valued clips through AudioSource and checks position, gain, pan and voice count
 * after whole frames. AudioFixture supplies a fresh headless engine with one source, and Host.Step
 * moves time on by 1/60 s, so expected positions are frame counts divided by 60. Changes to
 * volume, mixer, pause or position are followed by a step before the resulting gain is read.
 * DistanceGain is the exception: it is tested as a plain function, without an engine.
 */
using System.Numerics;
using Curbside.Platform.Audio;
using Curbside.Platform.Scenes;

namespace Curbside.Tests.Audio;

public class AudioPlaybackTests
{
    [Fact]
    public void PositionAdvancesFrameByFrameAndClipStopsAtItsEnd()
    {
        var f = new AudioFixture();
        f.Source.Clip = AudioFixture.Constant(0.5f);
        f.Source.Play();
        Assert.True(f.Source.IsPlaying);
        Assert.Equal(0f, f.Source.Time);

        // 0.5 s is 30 frames: the source must still play after frame 29, and the 30th step ends it
        // and rewinds Time to 0.
        for (int frame = 1; frame < 30; frame++)
        {
            f.Host.Step();
            Assert.True(f.Source.IsPlaying, $"frame {frame}");
            Assert.Equal(frame / 60f, f.Source.Time, 4);
        }
        f.Host.Step();
        Assert.False(f.Source.IsPlaying);
        Assert.Equal(0f, f.Source.Time);
        // Positions advance even though the output is silent, so playback does not depend on an
        // audio device.
        Assert.IsType<SilentAudioOutput>(f.Audio.Output);
    }

    [Fact]
    public void LoopingClipWrapsAndKeepsPlaying()
    {
        var f = new AudioFixture();
        f.Source.Clip = AudioFixture.Constant(0.25f);
        f.Source.Loop = true;
        f.Source.Play();
        f.Host.Steps(40);

        Assert.True(f.Source.IsPlaying);
        // 40 frames are 0.6667 s; two full loops of 0.25 s leave 0.1667 s.
        Assert.Equal(40 / 60f % 0.25f, f.Source.Time, 4);
    }

    // Frames until a 1 s clip ends, for pitch, game-time sources and the time scale.
    [Theory]
    [InlineData(1f, false, 1f, 60)]
    [InlineData(2f, false, 1f, 30)]
    [InlineData(0.5f, false, 1f, 120)]
    [InlineData(1f, false, 0f, 60)]   // real-time sources play on through the pause
    [InlineData(1f, true, 0.5f, 120)]
    [InlineData(1f, true, 0f, -1)]    // game-time sources stand still at time scale 0
    public void PlaybackRateFollowsPitchAndClock(float pitch, bool gameTime, float timeScale, int expectedFrames)
    {
        var f = new AudioFixture();
        f.Source.Clip = AudioFixture.Constant(1f);
        f.Source.Pitch = pitch;
        f.Source.UseGameTime = gameTime;
        f.Engine.Time.TimeScale = timeScale;
        f.Source.Play();

        // The limit of 400 frames is well above the longest expected run of 120, so reaching it
        // means the source stands still.
        bool ended = f.Host.StepUntil(() => !f.Source.IsPlaying, 400);
        if (expectedFrames < 0)
        {
            Assert.False(ended);
            Assert.Equal(0f, f.Source.Time);
        }
        else
        {
            Assert.True(ended);
            // One frame of slack absorbs float rounding in the summed position at the clip's end.
            Assert.InRange(f.Engine.Time.FrameCount, expectedFrames - 1, expectedFrames);
        }
    }

    [Fact]
    public void EffectiveGainMultipliesVolumeGroupAndMasterVolume()
    {
        var f = new AudioFixture();
        var mixer = new AudioMixer("ingame_Volume");
        f.Source.Clip = AudioFixture.Constant(2f);
        f.Source.OutputGroup = mixer.InGame;
        f.Source.Volume = 0.5f;
        f.Source.Play();
        f.Host.Step();
        Assert.Equal(0.5f, f.Source.EffectiveGain, 5);

        mixer.SetFloat("ingame_Volume", -20f);
        f.Host.Step();
        // -20 dB is a gain of 0.1, so 0.5 * 0.1 = 0.05.
        Assert.Equal(0.05f, f.Source.EffectiveGain, 5);

        f.Audio.MasterVolume = 0f;
        f.Host.Step();
        Assert.Equal(0f, f.Source.EffectiveGain);
        Assert.Equal(0f, f.Source.MainVoice.Gain);
        // A gain of 0 silences the source without stopping it; its position runs on.
        Assert.True(f.Source.IsPlaying);

        f.Audio.MasterVolume = 1f;
        f.Source.Mute = true;
        f.Host.Step();
        Assert.Equal(0f, f.Source.EffectiveGain);
    }

    [Fact]
    public void PauseLowersTheGameButKeepsItPlayingWhileGameTimeSourcesHold()
    {
        var f = new AudioFixture();
        var mixer = new AudioMixer("ingame_Volume");
        f.Source.Clip = AudioFixture.Constant(2f);
        f.Source.OutputGroup = mixer.Music;
        f.Source.Play();
        // Three sources on one object differ only in clock and group: music on real time, an
        // effect on game time and a UI click outside the in-game group.
        var frozen = f.Object.AddComponent<AudioSource>();
        frozen.Clip = AudioFixture.Constant(2f);
        frozen.UseGameTime = true;
        frozen.OutputGroup = mixer.InGame;
        frozen.Play();
        var click = f.Object.AddComponent<AudioSource>();
        click.Clip = AudioFixture.Constant(2f);
        click.OutputGroup = mixer.UI;
        click.Play();
        f.Host.Steps(6);

        // What the pause menu does: time scale 0 and the in-game group 30 dB down.
        f.Engine.Time.TimeScale = 0f;
        mixer.SetFloat("ingame_Volume", -30f);
        f.Host.Steps(6);

        // Music has run 6 + 6 frames, 0.2 s, while the game-time source keeps the 0.1 s it had
        // before the pause. That one still counts as playing, with its voice at rate 0.
        Assert.Equal(0.2f, f.Source.Time, 4);
        Assert.Equal(0.1f, frozen.Time, 4);
        Assert.True(f.Source.IsPlaying && frozen.IsPlaying);
        Assert.Equal(0.0316f, f.Source.EffectiveGain, 3);
        Assert.Equal(0f, frozen.MainVoice.Rate);
        Assert.Equal(1f, click.EffectiveGain);
    }

    [Fact]
    public void SpatialSourceFadesAndPansRelativeToTheListener()
    {
        var f = new AudioFixture();
        var ears = f.Engine.Spawn(new GameObject("camera"));
        ears.AddComponent<AudioListener>();
        f.Source.Spatial = true;
        f.Source.MinDistance = 2f;
        f.Source.MaxDistance = 50f;
        f.Source.Clip = AudioFixture.Constant(2f);
        f.Source.Play();

        f.Object.Transform.Position = new Vector3(10f, 0f, 0f);
        f.Host.Step();
        // At distance 10 with a minimum of 2 the gain is 2 / 10 = 0.2.
        Assert.Equal(0.2f, f.Source.EffectiveGain, 4);
        Assert.True(f.Source.MainVoice.Pan > 0.5f, "a source to the listener's right pans right");

        f.Object.Transform.Position = new Vector3(0f, 0f, 60f);
        f.Host.Step();
        // 60 is beyond the maximum of 50, so the gain is exactly 0, not the 0.033 that 2 / 60
        // would give.
        Assert.Equal(0f, f.Source.EffectiveGain);

        ears.SetActive(false);
        f.Host.Step();
        // Without an active listener there is no distance to measure, so the source plays at full
        // gain.
        Assert.Equal(1f, f.Source.EffectiveGain);
    }

    /// <summary>
    /// The minimum is 2 and the maximum 100. Logarithmic gain is 2 / distance, so 4 gives 0.5; at
    /// 95.1 it is 0.02103, halved by the fade to 0.010515. Linear gain at 51 is (100 - 51) / 98 =
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, AudioRolloff.Logarithmic, 1f)]
    [InlineData(4f, AudioRolloff.Logarithmic, 0.5f)]
    [InlineData(95.1f, AudioRolloff.Logarithmic, 0.010515f)]   // halfway through the fade before the maximum
    [InlineData(100f, AudioRolloff.Logarithmic, 0f)]
    [InlineData(51f, AudioRolloff.Linear, 0.5f)]
    [InlineData(150f, AudioRolloff.Linear, 0f)]
    public void DistanceGainFollowsRolloff(float distance, AudioRolloff rolloff, float expected) =>
        Assert.Equal(expected, AudioSystem.DistanceGain(distance, 2f, 100f, rolloff), 4);

    [Fact]
    public void OneShotsLayerOverTheClipAndCountAsPlaying()
    {
        var f = new AudioFixture();
        // No clip is set yet, so IsPlaying has to come from the one-shot alone.
        f.Source.PlayOneShot(AudioFixture.Constant(0.1f), 0.5f);
        Assert.True(f.Source.IsPlaying);

        f.Source.Clip = AudioFixture.Constant(1f);
        f.Source.Play();
        // More one-shots are asked for than may sound together; the voice count stops at
        // MaxOneShots plus one for the main clip.
        for (int i = 0; i < 12; i++) f.Source.PlayOneShot(AudioFixture.Constant(0.2f));
        f.Host.Step();
        Assert.Equal(AudioSource.MaxOneShots + 1, f.Audio.AudibleVoiceCount);
        Assert.Equal(1 / 60f, f.Source.Time, 4);

        // By now 13 frames have passed, more than the 12 that a 0.2 s one-shot lasts, so only the
        // main clip is left.
        f.Host.Steps(12);
        Assert.Equal(1, f.Audio.AudibleVoiceCount);
        Assert.True(f.Source.IsPlaying);
    }

    [Fact]
    public void DisablingTheObjectStopsTheSourceAndPauseHoldsThePosition()
    {
        var f = new AudioFixture();
        f.Source.Clip = AudioFixture.Constant(1f);
        f.Source.Play();
        f.Host.Steps(6);
        f.Source.Pause();
        f.Host.Steps(6);
        Assert.False(f.Source.IsPlaying);
        // The six paused frames add nothing: Time stays at 6 / 60 = 0.1, and UnPause goes on from
        // there.
        Assert.Equal(0.1f, f.Source.Time, 4);
        f.Source.UnPause();
        f.Host.Steps(6);
        Assert.Equal(0.2f, f.Source.Time, 4);

        f.Object.SetActive(false);
        Assert.False(f.Source.IsPlaying);
        // On an inactive object both calls are refused and logged. They are not queued either, so
        // the source stays stopped once the object is active again.
        f.Source.Play();
        f.Source.PlayOneShot(f.Source.Clip);
        Assert.False(f.Source.IsPlaying);
        Assert.True(f.Engine.Log.Contains("cannot play"));
        f.Object.SetActive(true);
        f.Host.Step();
        Assert.False(f.Source.IsPlaying);
    }

    [Fact]
    public void PlayOnAwakePlaysAClipSetLaterInTheSameFrame()
    {
        var f = new AudioFixture();
        var ragdoll = new GameObject("ragdoll");
        var source = ragdoll.AddComponent<AudioSource>();
        source.PlayOnAwake = true;
        f.Engine.Spawn(ragdoll);
        // The clip arrives after Spawn, so the automatic start has to wait for the next step
        // instead of giving up on a missing clip.
        source.Clip = AudioFixture.Constant(0.5f);
        f.Host.Step();

        Assert.True(source.IsPlaying);
        f.Host.Step();
        // The first step only starts the clip and the second advances it, so Time is one frame,
        // not two.
        Assert.Equal(1 / 60f, source.Time, 4);
    }
}
