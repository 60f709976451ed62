using Curbside.Platform.Audio;

namespace Curbside.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void GeneratorRunsOnceOnFirstReadAndLengthIsKnownBefore()
    {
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
        Assert.Equal(0.2f, clip.SampleAt(3.2, loop: true), 5);
    }
}
