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
        RenderWidth = Math.Clamp(width, 16, 8192);
        RenderHeight = Math.Clamp(height, 16, 8192);
    }
}
