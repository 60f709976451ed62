using Curbside.Desktop.Hosting;
using Curbside.Platform.Display;

namespace Curbside.Tests.Desktop;

public class WindowSizeTests
{
    [Theory]
    // Quality 1 of a 1280 x 720 start, window unchanged, then widened, then full screen on a 1920 x 1080 monitor.
    [InlineData(1088, 612, 1280, 720, 1088, 612)]
    [InlineData(1088, 612, 1600, 600, 1360, 510)]
    [InlineData(1088, 612, 1920, 1080, 1632, 918)]
    // Full quality follows the window exactly; a tiny window keeps a usable floor.
    [InlineData(1280, 720, 800, 900, 800, 900)]
    [InlineData(1280, 720, 4, 3, 16, 16)]
    public void The_render_size_keeps_the_asked_fractions_of_the_window_so_the_view_keeps_its_aspect(
        int askedW, int askedH, int windowW, int windowH, int renderW, int renderH)
    {
        var start = new Resolution(1280, 720, 60);
        Assert.Equal((renderW, renderH), RaylibDisplay.Fit(start, askedW, askedH, windowW, windowH));
    }
}
