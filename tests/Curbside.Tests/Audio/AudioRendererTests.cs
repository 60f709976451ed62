/*
 * Renders a simulated audio source into float buffers and checks the samples that come out. Each
 * test sets up the fixture's source, steps the host so that playback moves on, then renders;
 * buffers hold two samples per frame at 48 kHz. The renderer carries gain and position from one
 * call to the next, so the order of host steps and renders decides what each block contains.
 */
using Curbside.Platform.Audio;

namespace Curbside.Tests.Audio;

public class AudioRendererTests
{
    [Fact]
    public void RendersTheSourceAtItsGainAndSilenceAtMasterZero()
    {
        var f = new AudioFixture();
        f.Source.Clip = AudioFixture.Constant(1f, 0.5f);
        f.Source.Volume = 0.5f;
        f.Source.Play();
        f.Host.Step();
        var renderer = new AudioRenderer(48000);
        var buffer = new float[2 * 256];

        // Clip level 0.5 times source volume 0.5 gives the expected 0.25.
        renderer.Render(f.Audio, buffer);
        Assert.All(buffer, x => Assert.Equal(0.25f, x, 5));

        f.Audio.MasterVolume = 0f;
        f.Host.Step();
        renderer.Render(f.Audio, buffer);   // one block glides down from the old gain
        renderer.Render(f.Audio, buffer);
        Assert.All(buffer, x => Assert.Equal(0f, x));
    }

    [Fact]
    public void ReadsAtThePlatformPositionAndFollowsSeeksAndPitch()
    {
        var f = new AudioFixture();
        f.Source.Clip = AudioFixture.Ramp(1f);   // the sample value is the position in the clip
        f.Source.Play();
        f.Host.Steps(30);
        var renderer = new AudioRenderer(48000);
        var buffer = new float[2 * 480];

        // Thirty steps of 1/60 s put playback at 0.5 s, and 480 frames at 48 kHz last 0.01 s, so
        // the block runs from 0.5 to 0.51.
        renderer.Render(f.Audio, buffer);
        Assert.Equal(0.5f, buffer[0], 3);
        Assert.Equal(0.51f, buffer[^1], 3);

        f.Source.Time = 0.2f;
        f.Source.Pitch = 2f;
        f.Host.Step();
        // The step after the seek advances 1/60 s at double pitch, so the block starts at 0.2 +
        // 0.0333. Its 0.01 s then covers 0.02 s of the clip.
        renderer.Render(f.Audio, buffer);
        Assert.Equal(0.2f + 2f / 60f, buffer[0], 3);
        Assert.Equal(0.02f, buffer[^1] - buffer[0], 3);
    }

    [Fact]
    public void StoppingFadesOutInsteadOfCuttingOff()
    {
        var f = new AudioFixture();
        f.Source.Clip = AudioFixture.Constant(1f, 0.5f);
        f.Source.Play();
        f.Host.Step();
        var renderer = new AudioRenderer(48000);
        var buffer = new float[2 * 480];
        renderer.Render(f.Audio, buffer);

        f.Source.Stop();
        f.Host.Step();
        renderer.Render(f.Audio, buffer);
        Assert.Equal(0.5f, buffer[0], 3);
        // This index is the frame halfway through the fade, where 0.5 has dropped to half.
        Assert.Equal(0.25f, buffer[2 * AudioRenderer.FadeOutFrames / 2], 2);
        Assert.All(buffer[(2 * AudioRenderer.FadeOutFrames)..], x => Assert.Equal(0f, x));

        renderer.Render(f.Audio, buffer);
        Assert.All(buffer, x => Assert.Equal(0f, x));
    }

    [Fact]
    public void RenderCursorCatchesUpWhenThePlatformRunsAhead()
    {
        var f = new AudioFixture();
        f.Source.Clip = AudioFixture.Ramp(2f);
        f.Source.Play();
        f.Host.Step();
        var renderer = new AudioRenderer(48000);
        var buffer = new float[2 * 480];
        renderer.Render(f.Audio, buffer);

        f.Host.Steps(60);   // a second passes without the device asking for sound
        renderer.Render(f.Audio, buffer);
        // 61 steps put playback at 61/60 s; the ramp is divided by its 2 s length, giving about
        // 0.508.
        Assert.Equal((1f + 1f / 60f) / 2f, buffer[0], 3);
        Assert.Equal(1, renderer.Resyncs - 1);
    }
}
