/*
 * Checks how AudioMixer turns decibel parameters into linear gains and how a group's gain includes
 * those of the groups above it.
 */
using Curbside.Platform.Audio;

namespace Curbside.Tests.Audio;

public class AudioMixerTests
{
    [Fact]
    public void InGameVolumeLowersInGameAndMusicButNotUi()
    {
        var mixer = new AudioMixer("ingame_Volume");

        Assert.True(mixer.SetFloat("ingame_Volume", -30f));
        Assert.True(mixer.GetFloat("ingame_Volume", out var db));
        Assert.Equal(-30f, db);
        Assert.Equal(0.0316f, mixer.InGame.Gain, 3);
        // Music follows the in-game parameter without one of its own being set: 10^(-30/20) is
        // about 0.0316 for both groups.
        Assert.Equal(0.0316f, mixer.Music.Gain, 3);
        Assert.Equal(1f, mixer.UI.Gain);
        Assert.Equal(1f, mixer.Master.Gain);

        Assert.True(mixer.SetFloat("ingame_Volume", 0f));
        Assert.Equal(1f, mixer.InGame.Gain, 5);
        Assert.Equal(1f, mixer.Music.Gain, 5);
    }

    [Fact]
    public void MasterParameterScalesEveryGroupAndUnknownNamesAreRefused()
    {
        var mixer = new AudioMixer();
        // -6.0206 dB is a factor of one half. UI takes only the master's half, while Music takes
        // both: 0.5 * 0.5 = 0.25.
        mixer.SetFloat(AudioMixer.MasterParameter, -6.0206f);
        mixer.SetFloat(AudioMixer.InGameParameter, -6.0206f);

        Assert.Equal(0.5f, mixer.UI.Gain, 3);
        Assert.Equal(0.25f, mixer.Music.Gain, 3);
        Assert.False(mixer.SetFloat("no_such_Volume", -10f));
        Assert.False(mixer.GetFloat("no_such_Volume", out _));
        Assert.Same(mixer.Music, mixer.FindGroup("Music"));
    }

    /// <summary>
    /// From -80 dB down the gain is exactly 0, not the 0.0001 the formula gives, and NaN counts as
    /// 0 dB.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-30f, 0.031623f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void DecibelValuesBecomeGains(float decibels, float gain)
    {
        var mixer = new AudioMixer("ingame_Volume");
        mixer.SetFloat("ingame_Volume", decibels);
        Assert.Equal(gain, mixer.Gain("ingame_Volume"), 4);
    }
}
