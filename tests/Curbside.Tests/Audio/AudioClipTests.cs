/*
 * Checks when an AudioClip runs its generator, what a failed one leaves behind, how samples are
 * read between positions, and how long clips are prepared off the main thread.
 */
using Curbside.Platform.Audio;

namespace Curbside.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void GeneratorRunsOnceOnFirstReadAndLengthIsKnownBefore()
    {
        // The counter shows that asking for Length does not run the generator and that a second
        // read of Samples reuses the first result.
        int runs = 0;
        var clip = AudioClip.Generate("tone", 22050, 0.5f, s => { runs++; Array.Fill(s, 0.25f); });

        Assert.Equal(0.5f, clip.Length, 4);
        Assert.False(clip.IsGenerated);
        Assert.Equal(0, runs);
        Assert.Equal(0.25f, clip.Samples[100]);
        _ = clip.Samples;
        Assert.Equal(1, runs);
    }

    [Fact]
    public void FailingGeneratorLeavesASilentClip()
    {
        // Writing a sample before throwing proves that partial output is discarded. Reading
        // Samples triggers the run, so GenerationError is checked after it.
        var clip = AudioClip.Generate("broken", 22050, 0.1f, s => { s[0] = 1f; throw new InvalidOperationException("boom"); });

        Assert.All(clip.Samples, x => Assert.Equal(0f, x));
        Assert.Equal("boom", clip.GenerationError?.Message);
    }

    [Fact]
    public void SampleAtInterpolatesAndWrapsOnlyWhenLooping()
    {
        var clip = AudioClip.Create("steps", new[] { 0f, 1f, 0.5f }, 8000);

        Assert.Equal(0.5f, clip.SampleAt(0.5, loop: false));
        Assert.Equal(0.25f, clip.SampleAt(2.5, loop: true), 5);   // between the last sample and the first
        Assert.Equal(0f, clip.SampleAt(3.2, loop: false));
        // Position 3.2 wraps to 0.2 in the three-sample clip, a fifth of the way from 0 to 1.
        Assert.Equal(0.2f, clip.SampleAt(3.2, loop: true), 5);
    }

    [Fact]
    public void A_long_clip_not_yet_synthesised_is_prepared_on_a_worker_while_the_mixer_plays_it_silent()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int generatedOn = -1;
        var song = AudioClip.Generate("song", 1000, AudioClip.InlineGenerationLimit + 1f, b =>
        {
            generatedOn = Environment.CurrentManagedThreadId;
            b[0] = 0.5f;
        });
        var blip = AudioClip.Generate("blip", 1000, 0.1f, b => b[0] = 0.25f);

        Assert.True(blip.ReadyToMix()); // short clips are made on the spot
        // This call starts the worker and returns false without waiting; the spin below gives it
        // up to ten seconds.
        Assert.False(song.ReadyToMix());
        Assert.True(SpinWait.SpinUntil(() => song.IsGenerated, TimeSpan.FromSeconds(10)));
        Assert.True(song.ReadyToMix());
        Assert.NotEqual(mainThread, generatedOn);
        Assert.Equal(0.5f, song.Samples[0]);
    }
}
