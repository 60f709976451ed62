/*
 * Checks how advert settings are put together from a settings file and a fill string. WithFills is
 * tested on its own and through the command line's validation, Load on good and broken files, and
 * LocalServices.Install on both sources at once, where the string overrides the file's fill but
 * keeps its delay.
 */
using Curbside.Desktop.Hosting;
using Curbside.Platform.Services;
using Curbside.Platform.Storage;
using Curbside.Tests.Support;

namespace Curbside.Tests.Services;

public class AdvertSettingsTests
{
    /// <summary>
    /// A bare value applies to both networks and a prefixed one to its own, with later items laid
    /// over earlier ones. In "fills@0, video=no-fill" both get delay 0, then video changes its fill
    /// and keeps that delay. Without an @ the delay stays at 1. Case, the hyphen and a space after
    /// the comma make no difference.
    /// </summary>
    [Theory]
    [InlineData("fills", AdFill.Fills, AdFill.Fills, 1f, 1f)]
    [InlineData("no-fill", AdFill.NoFill, AdFill.NoFill, 1f, 1f)]
    [InlineData("mobile=no-fill", AdFill.Fills, AdFill.NoFill, 1f, 1f)]
    [InlineData("video=fails-to-show,mobile=closed-early@2.5", AdFill.FailsToShow, AdFill.ClosedEarly, 1f, 2.5f)]
    [InlineData("fills@0, video=no-fill", AdFill.NoFill, AdFill.Fills, 0f, 0f)]
    [InlineData("VIDEO=NoFill", AdFill.NoFill, AdFill.Fills, 1f, 1f)]
    public void A_fill_setting_sets_each_network_or_both(string fills, AdFill video, AdFill mobile, float videoDelay, float mobileDelay)
    {
        var (s, error) = new AdvertSettings().WithFills(fills);
        Assert.Null(error);
        Assert.Equal((video, mobile, videoDelay, mobileDelay), (s!.Video.Fill, s.Mobile.Fill, s.Video.LoadDelaySeconds, s.Mobile.LoadDelaySeconds));
    }

    /// <summary>
    /// The rows cover an empty string, an unknown fill, an unknown network, and delays that are
    /// negative, not a number or too large.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("sometimes")]
    [InlineData("radio=fills")]
    [InlineData("fills@-1")]
    [InlineData("fills@soon")]
    [InlineData("fills@1e9")]
    public void A_bad_fill_setting_is_refused_on_the_command_line_with_the_reason(string fills)
    {
        Assert.NotNull(new AdvertSettings().WithFills(fills).Error);
        var message = CommandLine.Validate(new LaunchOptions { AdFill = fills });
        Assert.StartsWith("--ad-fill", message);
    }

    /// <summary>
    /// Values the file leaves out keep their defaults: fills, a delay of 1 and an advert of 5
    /// seconds. An unknown fill or network, a number written as a string, cut-off JSON and a root
    /// that is not an object each lead to the defaults.
    /// </summary>
    [Theory]
    [InlineData("{\"video\": {\"fill\": \"no-fill\", \"loadDelaySeconds\": 3}, \"mobile\": {\"advertSeconds\": 8}}", AdFill.NoFill, 3f, 8f)]
    [InlineData("{}", AdFill.Fills, 1f, 5f)]
    [InlineData("{\"video\": {\"fill\": \"maybe\"}}", AdFill.Fills, 1f, 5f)]
    [InlineData("{\"video\": {\"loadDelaySeconds\": \"3\"}}", AdFill.Fills, 1f, 5f)]
    [InlineData("{\"tv\": {}}", AdFill.Fills, 1f, 5f)]
    [InlineData("{\"video\": ", AdFill.Fills, 1f, 5f)]
    [InlineData("[1, 2]", AdFill.Fills, 1f, 5f)]
    public void The_settings_file_sets_the_networks_and_a_bad_one_leaves_every_advert_filling(string json, AdFill video, float delay, float mobileSeconds)
    {
        using var dir = new TempDir();
        File.WriteAllText(Path.Combine(dir.Path, AdvertSettings.FileName), json);
        var log = new GameLog(null, console: false);
        var s = AdvertSettings.Load(dir.Path, log);
        Assert.Equal((video, delay, mobileSeconds), (s.Video.Fill, s.Video.LoadDelaySeconds, s.Mobile.AdvertSeconds));
        // Good rows are recognised by their text, so a new valid row must contain "no-fill" or be
        // exactly "{}", or the log check below expects a warning.
        bool good = json.Contains("no-fill") || json == "{}";
        Assert.Equal(!good, log.Contains("Using the defaults"));
    }

    [Fact]
    public void The_command_line_fill_goes_over_the_file()
    {
        using var dir = new TempDir();
        File.WriteAllText(Path.Combine(dir.Path, AdvertSettings.FileName), "{\"video\": {\"fill\": \"no-fill\", \"loadDelaySeconds\": 3}}");
        using var run = new TestRun(dir.Path);
        LocalServices.Install(run.Engine, "video=fills");
        var video = (LocalVideoAdNetwork)run.Engine.FindSystem<IVideoAdNetwork>()!;
        Assert.Equal((AdFill.Fills, 3f), (video.Settings.Fill, video.Settings.LoadDelaySeconds));
    }
}
