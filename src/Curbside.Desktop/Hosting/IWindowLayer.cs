using Curbside.Platform.Core;

namespace Curbside.Desktop.Hosting;

/// <summary>
/// One thing the window draws each frame, in order: the 3D view, the interface, overlays.
/// Layers read the engine's state and never change the game.
/// </summary>
public interface IWindowLayer : IDisposable
{
    /// <summary>Draws with the window's drawing already begun.</summary>
    void Draw(Engine engine, WindowFrame frame);
}
