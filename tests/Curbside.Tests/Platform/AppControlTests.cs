/*
 * Checks two requests made to the app: opening an address and quitting. The opener is replaced by
 * a list, so no browser starts and the test can count what would have been handed over.
 */
using Curbside.Tests.Support;

namespace Curbside.Tests.Platform;

public class AppControlTests
{
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("  https://example.org/a?b=c  ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("", false)]
    [InlineData("https://", false)]
    public void Only_web_addresses_are_handed_to_the_desktop(string url, bool opened)
    {
        var handed = new List<Uri>();
        var engine = new Curbside.Platform.Core.Engine(new Curbside.Platform.Core.EngineOptions { LogToConsole = false, UrlOpener = handed.Add });
        Assert.Equal(opened, engine.App.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, handed.Count);
        // A refusal must also leave a line in the log, not only return false.
        if (!opened) Assert.True(engine.Log.Contains("Refused to open"));
    }

    [Fact]
    public void Quit_is_a_request_the_host_honours_after_the_frame()
    {
        using var run = new TestRun();
        run.Engine.App.Quit();
        Assert.True(run.Engine.App.QuitRequested);
        // Quit was asked for before the first frame, so the loop ends with none run although 100
        // are allowed.
        run.Host.Run(maxFrames: 100, maxSeconds: null);
        Assert.Equal(0, run.Host.Stats.Frames);
    }
}
