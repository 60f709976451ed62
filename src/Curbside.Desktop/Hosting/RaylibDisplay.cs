using Curbside.Platform.Display;
using Raylib_cs;

namespace Curbside.Desktop.Hosting;

/// <summary>
/// The window as the game's display: its size at start is the base of every render size, and the
/// graphics memory comes from the GL driver where it tells, else from the --graphics-memory setting.
/// </summary>
public sealed class RaylibDisplay : IDisplayBackend
{
    private readonly Resolution _startResolution;

    public RaylibDisplay(int fallbackMemoryMb)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int refresh = Math.Max(30, Raylib.GetMonitorRefreshRate(monitor));
        _startResolution = new Resolution(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), refresh);
        (GraphicsMemorySize, GraphicsMemorySource) = GpuMemoryQuery.Query() is { } mb
            ? (mb.Megabytes, mb.Source)
            : (fallbackMemoryMb, "setting --graphics-memory (driver does not tell)");
        RenderWidth = _startResolution.Width;
        RenderHeight = _startResolution.Height;
    }

    public Resolution CurrentResolution => _startResolution;
    public int GraphicsMemorySize { get; }
    public string GraphicsMemorySource { get; }

    /// <summary>Size of the 3D render target the renderer draws into.</summary>
    public int RenderWidth { get; private set; }
    public int RenderHeight { get; private set; }

    public void ApplyRenderSize(int width, int height, bool fullScreen)
    {
        _requestedWidth = width;
        _requestedHeight = height;
        (RenderWidth, RenderHeight) = RenderSizeFor(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private int _requestedWidth, _requestedHeight;

    /// <summary>The 3D render size for the window as it is now: the last size asked for, as a fraction of the start size.</summary>
    public (int Width, int Height) RenderSizeFor(int windowWidth, int windowHeight) =>
        Fit(_startResolution, _requestedWidth > 0 ? _requestedWidth : _startResolution.Width,
            _requestedHeight > 0 ? _requestedHeight : _startResolution.Height, windowWidth, windowHeight);

    /// <summary>
    /// Render sizes are asked for relative to the window's size at start (quality levels, dynamic resolution); a
    /// window resized since gets the same fractions of its new sides, so the 3D view keeps the window's aspect.
    /// </summary>
    public static (int Width, int Height) Fit(Resolution start, int requestedWidth, int requestedHeight, int windowWidth, int windowHeight)
    {
        float fx = requestedWidth / (float)Math.Max(1, start.Width), fy = requestedHeight / (float)Math.Max(1, start.Height);
        return (Math.Clamp((int)(Math.Max(1, windowWidth) * fx), 16, 8192), Math.Clamp((int)(Math.Max(1, windowHeight) * fy), 16, 8192));
    }
}
