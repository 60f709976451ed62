namespace Curbside.Platform.Rendering;

/// <summary>An off-screen image a camera draws into, shown by the interface (the minimap).</summary>
public sealed class RenderTexture(int width, int height, string name = "RenderTexture")
{
    public string Name { get; } = name;
    public int Width { get; } = Math.Max(1, width);
    public int Height { get; } = Math.Max(1, height);
}
