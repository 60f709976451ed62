/*
 * Checks which launch options let GameRun.AsksForConsent offer the consent box, using
 * LaunchOptions built directly from each row's flags, without the command-line parser.
 */
using Curbside.Desktop.Hosting;

namespace Curbside.Tests.Desktop;

public class ConsentLaunchTests
{
    /// <summary>
    /// The last row fixes the precedence: a frame limit alone suppresses the box, but together with
    /// screenshots the box is offered.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("--screenshots", true)]
    [InlineData("--headless", false)]
    [InlineData("--scene", false)]
    [InlineData("--autopilot", false)]
    [InlineData("--frames", false)]
    [InlineData("--seconds", false)]
    [InlineData("--screenshots --frames", true)]
    public void Only_a_players_own_start_and_the_tour_offer_the_consent_box(string flags, bool asks)
    {
        var o = new LaunchOptions
        {
            Headless = flags.Contains("--headless"),
            Scene = flags.Contains("--scene") ? "MainMenu" : null,
            Autopilot = flags.Contains("--autopilot"),
            Frames = flags.Contains("--frames") ? 90 : null,
            Seconds = flags.Contains("--seconds") ? 5 : null,
            Screenshots = flags.Contains("--screenshots") ? "shots" : null,
        };
        Assert.Equal(asks, GameRun.AsksForConsent(o));
    }
}
