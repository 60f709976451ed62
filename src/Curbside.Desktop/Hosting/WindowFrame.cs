namespace Curbside.Desktop.Hosting;

/// <summary>The window's size this frame, in pixels.</summary>
public readonly record struct WindowFrame(int Width, int Height);
