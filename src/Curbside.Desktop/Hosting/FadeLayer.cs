/*
 * Covers the window with one rectangle in the scene fader's current colour and alpha.
 */
using Curbside.Platform.Core;
using Raylib_cs;

namespace Curbside.Desktop.Hosting;

/// <summary>Draws the scene fader's cover over everything.</summary>
public sealed class FadeLayer : IWindowLayer
{
    public void Draw(Engine engine, WindowFrame frame)
    {
        var fade = engine.Scenes.Fade;
        if (fade.Alpha <= 0f) return;
        var c = fade.Color;
        // Scales channels from 0-1 to bytes, dropping the fraction: alpha 0.5 gives 127.5, stored
        // as 127.
        Raylib.DrawRectangle(0, 0, frame.Width, frame.Height, new Raylib_cs.Color(
            (byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(Math.Clamp(fade.Alpha, 0f, 1f) * 255)));
    }

    public void Dispose() { }
}
