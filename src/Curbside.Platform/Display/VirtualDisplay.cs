namespace Curbside.Platform.Display;

/// <summary>The display of the headless host and the tests: a fixed resolution and memory size.</summary>
public sealed class VirtualDisplay : IDisplayBackend
{
    public VirtualDisplay(int width = 1920, int height = 1080, int graphicsMemoryMb = 4096)
    {
        CurrentResolution = new Resolution(width, height, 60);
        GraphicsMemorySize = graphicsMemoryMb;
    }

    public Resolution CurrentResolution { get; set; }
    public int GraphicsMemorySize { get; set; }
    public string GraphicsMemorySource => "headless setting";

    /// <summary>The last render size applied, for tests.</summary>
    public Resolution? AppliedRenderSize { get; private set; }

    public void ApplyRenderSize(int width, int height, bool fullScreen) => AppliedRenderSize = new Resolution(width, height, CurrentResolution.RefreshRate);
}
