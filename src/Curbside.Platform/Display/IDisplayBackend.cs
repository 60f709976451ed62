namespace Curbside.Platform.Display;

/// <summary>What the host's display tells the engine and what it does when the render size changes.</summary>
public interface IDisplayBackend
{
    /// <summary>The display's size when asked (on the desktop: the window's size, the base of render sizes).</summary>
    Resolution CurrentResolution { get; }

    /// <summary>Graphics memory in MB.</summary>
    int GraphicsMemorySize { get; }

    /// <summary>Where the graphics memory figure came from (driver query or setting), for the log.</summary>
    string GraphicsMemorySource { get; }

    /// <summary>Sets the size of the 3D render target; the window keeps the size the player gave it.</summary>
    void ApplyRenderSize(int width, int height, bool fullScreen);
}
