/*
 * Checks the game's set of sounds by measuring the samples themselves: loudness, endings, loop
 * seams, repeatability, radio songs and passenger voices. Most tests read one shared kit, while
 * those on repeatability and on broken voice files build their own to compare or to load from
 * another directory.
 */
using Curbside.Game.Content.Sounds;
using Curbside.Platform.Audio;
using Curbside.Platform.Storage;

namespace Curbside.Tests.Audio;

public class SoundKitTests
{
    /// <summary>
    /// Static, so the kit is built once although xUnit creates a new class instance for each test.
    /// Tests must only read it, since a changed sample would show up in the others.
    /// </summary>
    private static readonly SoundKit Kit = new();

    [Fact]
    public void EveryClipIsAudibleFiniteAndWithinFullScale()
    {
        Assert.NotEmpty(Kit.ByName);
        foreach (var (name, clip) in Kit.ByName)
        {
            var s = clip.Samples;
            Assert.True(s.Length > 0, name);
            double sq = 0;
            foreach (var x in s)
            {
                Assert.True(float.IsFinite(x) && MathF.Abs(x) <= 1f, $"{name} has a sample {x}");
                sq += x * x;
            }
            // This is the root mean square over the whole clip, so one loud click in a long
            // silence does not pass as audible.
            Assert.True(Math.Sqrt(sq / s.Length) > 0.02, $"{name} is nearly silent");
        }
    }

    [Fact]
    public void ClipsThatDoNotLoopEndInSilence()
    {
        // These clips repeat end to start and may stop at any level. A new looping clip must be
        // named here and also in the rows of LoopsJoinWithoutAJump.
        var loops = new HashSet<string> { "engine_hum", "tyre_skid", "fuel_pump", "car_wash", "police_siren" };
        foreach (var (name, clip) in Kit.ByName)
        {
            if (loops.Contains(name)) continue;
            var s = clip.Samples;
            // The tail is the last 5 ms, for example 110 samples at 22050 Hz; the minimum of 1
            // keeps the check from passing on no samples at very low rates.
            int tail = Math.Max(1, clip.SampleRate / 200);
            float loudest = 0f;
            for (int i = s.Length - tail; i < s.Length; i++) loudest = MathF.Max(loudest, MathF.Abs(s[i]));
            Assert.True(loudest < 0.03f, $"{name} ends at {loudest}");
        }
    }

    [Fact]
    public void SynthesisIsTheSameOnEveryRun()
    {
        var other = new SoundKit();
        foreach (var name in new[] { "crash_3", "car_wash", "tyre_skid", "song_2" })
            Assert.Equal(Kit.Find(name)!.Samples, other.Find(name)!.Samples);
    }

    [Theory]
    [InlineData("engine_hum")]
    [InlineData("tyre_skid")]
    [InlineData("fuel_pump")]
    [InlineData("car_wash")]
    [InlineData("police_siren")]
    public void LoopsJoinWithoutAJump(string name)
    {
        var s = Kit.Find(name)!.Samples;
        // The step across the seam is no bigger than the steps the sound takes anyway.
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // Taking the 99.9th percentile rather than the maximum stops a few rare spikes from
        // excusing a bad seam. With 22050 samples there are 22049 steps and index 22026 is used,
        // leaving 22 steps above it.
        float typicalLargeStep = steps[(int)(steps.Length * 0.999)];
        Assert.True(MathF.Abs(s[0] - s[^1]) <= typicalLargeStep, $"seam {MathF.Abs(s[0] - s[^1])} > {typicalLargeStep}");
    }

    [Fact]
    public void RadioSongsAreShortDistinctAndPairedWithTheirExteriorVersion()
    {
        Assert.Equal(Kit.RadioSongs.Count, Kit.RadioSongsExterior.Count);
        Assert.True(Kit.RadioSongs.Count >= 3);
        for (int i = 0; i < Kit.RadioSongs.Count; i++)
        {
            Assert.InRange(Kit.RadioSongs[i].Length, 20f, 40f);
            Assert.Equal(Kit.RadioSongs[i].SampleCount, Kit.RadioSongsExterior[i].SampleCount);
            // Comparing with earlier songs only covers each pair once and never a song with
            // itself.
            for (int j = 0; j < i; j++) Assert.NotEqual(Kit.RadioSongs[i].Length, Kit.RadioSongs[j].Length);
        }
    }

    [Fact]
    public void VoiceLinesComeFromTheCommittedFiles()
    {
        foreach (var voice in new[] { Kit.Male, Kit.Female })
        {
            Assert.All(voice.AllLines, l => Assert.True(l.FromFile, $"{voice.Name}_{l.Key} was synthesised"));
            Assert.Equal(PassengerVoice.Lines.Length, voice.AllLines.Count);
            Assert.InRange(voice.Hey.Length, 0.1f, 1f);
            Assert.NotEmpty(voice.Chatter);
        }
        Assert.Same(Kit.Male, Kit.VoiceFor("Male"));
        Assert.Same(Kit.Female, Kit.VoiceFor("Female"));
    }

    [Fact]
    public void MissingOrBrokenVoiceFilesFallBackToSynthesisedLinesAndLogIt()
    {
        string dir = Directory.CreateTempSubdirectory("curbside-voices").FullName;
        try
        {
            // Three bytes cannot hold a WAV header, so this file exists but fails to load. Next to
            // it goes one good line, and all others are missing, which covers the three cases in
            // one directory.
            File.WriteAllBytes(Path.Combine(dir, "male_hey.wav"), new byte[] { 1, 2, 3 });
            File.Copy(Path.Combine(SoundKit.FindVoiceDirectory()!, "male_taxi.wav"), Path.Combine(dir, "male_taxi.wav"));
            var log = new GameLog(null, console: false);

            var kit = new SoundKit(log, dir);

            Assert.True(kit.Male.Line("taxi")!.FromFile);
            Assert.False(kit.Male.Line("hey")!.FromFile);
            Assert.True(kit.Male.Hey.Length > 0.1f && kit.Male.Hey.Samples.Any(x => x != 0f));
            Assert.All(kit.Female.AllLines, l => Assert.False(l.FromFile));
            Assert.True(log.Contains("male_hey.wav"));
            Assert.True(log.Contains("synthesised"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
