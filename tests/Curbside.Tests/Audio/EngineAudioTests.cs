/*
 * Checks the engine pitch curve as a plain function, then the component that plays the hum on a
 * car in a headless engine. The second test takes its expected pitch from that same function, so
 * only the table in the first pins the actual numbers.
 */
using Curbside.Game.Content.Sounds;
using Curbside.Platform.Audio;
using Curbside.Platform.Core;
using Curbside.Platform.Hosting;
using Curbside.Platform.Scenes;

namespace Curbside.Tests.Audio;

public class EngineAudioTests
{
    /// <summary>
    /// Full throttle adds 0.15 (2.32 to 2.47 at top speed), so the clamped row -3 and 5 gives 0.6 +
    /// 0.15 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.6f)]
    [InlineData(0.1999f, 0f, 2.0f)]    // top of first gear
    [InlineData(0.2f, 0f, 0.72f)]      // change up: the revs drop
    [InlineData(1f, 0f, 2.32f)]
    [InlineData(1f, 1f, 2.47f)]
    [InlineData(-3f, 5f, 0.75f)]       // out-of-range inputs are clamped
    [InlineData(float.NaN, 0f, 0.6f)]
    public void PitchClimbsThroughTheGears(float speed, float throttle, float pitch) =>
        Assert.Equal(pitch, EngineAudio.PitchFor(speed, throttle), 2);

    [Fact]
    public void HumLoopsAndGlidesTowardTheCarsRevs()
    {
        var engine = new Engine(new EngineOptions { LogToConsole = false });
        var host = new HeadlessHost(engine);
        var car = new GameObject("taxi");
        var hum = car.AddComponent<EngineAudio>();
        engine.Spawn(car);
        host.Step();

        var source = hum.Source!;
        Assert.Same(SoundKit.For(engine).EngineHum, source.Clip);
        Assert.True(source.IsPlaying && source.Loop);

        hum.SpeedFraction = 0.5f;
        hum.Throttle = 1f;
        // Pitch and volume glide over many steps, so they get 120 to settle before being compared
        // to two decimals.
        host.Steps(120);
        Assert.Equal(EngineAudio.PitchFor(0.5f, 1f), source.Pitch, 2);
        Assert.Equal(hum.FullVolume, source.Volume, 2);
        Assert.True(source.IsPlaying);
        Assert.Equal(1, engine.GetSystem<AudioSystem>().AudibleVoiceCount);
    }
}
