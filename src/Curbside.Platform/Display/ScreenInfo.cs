using Curbside.Platform.Storage;

namespace Curbside.Platform.Display;

/// <summary>
/// The screen as the game sees it: the current render size, the display's resolution, graphics memory.
/// Setting the resolution changes the size of the 3D render target only.
/// </summary>
public sealed class ScreenInfo
{
    private readonly IDisplayBackend _backend;
    private readonly GameLog _log;
    private bool _memoryLogged;

    internal ScreenInfo(IDisplayBackend backend, GameLog log)
    {
        _backend = backend;
        _log = log;
        var res = backend.CurrentResolution;
        Width = res.Width;
        Height = res.Height;
    }

    /// <summary>Width of the render target in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Height of the render target in pixels.</summary>
    public int Height { get; private set; }

    public bool FullScreen { get; private set; }

    public Resolution CurrentResolution => _backend.CurrentResolution;

    public int GraphicsMemorySize
    {
        get
        {
            int mb = _backend.GraphicsMemorySize;
            if (!_memoryLogged)
            {
                _memoryLogged = true;
                _log.Info($"Graphics memory {mb} MB ({_backend.GraphicsMemorySource})");
            }
            return mb;
        }
    }

    public IDisplayBackend Backend => _backend;

    /// <summary>The refresh rate asked for with the last resolution change (0 when none was asked for).</summary>
    public int PreferredRefreshRate { get; private set; }

    /// <summary>Sets the render size and records the preferred refresh rate (the window keeps its own).</summary>
    public void SetResolution(int width, int height, bool fullScreen, int preferredRefreshRate)
    {
        PreferredRefreshRate = Math.Max(0, preferredRefreshRate);
        SetResolution(width, height, fullScreen);
    }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        FullScreen = fullScreen;
        _backend.ApplyRenderSize(Width, Height, fullScreen);
    }

    /// <summary>Called by the window host when the window itself changes size.</summary>
    public void OnWindowResized(int renderWidth, int renderHeight)
    {
        Width = Math.Max(1, renderWidth);
        Height = Math.Max(1, renderHeight);
    }
}
