using Raylib_cs;
using PlatformTexture = Curbside.Platform.Rendering.Texture2D;
using PlatformRenderTexture = Curbside.Platform.Rendering.RenderTexture;

namespace Curbside.Desktop.Rendering;

/// <summary>
/// GPU copies of the platform's textures and render targets, made on first use and refreshed when the
/// platform texture's version changes. Shared by the 3D renderer and the interface layer.
/// </summary>
public sealed class GpuResources : IDisposable
{
    private readonly Dictionary<PlatformTexture, (Texture2D Gpu, int Version)> _textures = new();
    private readonly Dictionary<PlatformRenderTexture, RenderTexture2D> _targets = new();

    public unsafe Texture2D Texture(PlatformTexture texture)
    {
        if (_textures.TryGetValue(texture, out var entry) && entry.Version == texture.Version) return entry.Gpu;
        if (entry.Gpu.Id != 0) Raylib.UnloadTexture(entry.Gpu);
        Texture2D gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        _textures[texture] = (gpu, texture.Version);
        return gpu;
    }

    /// <summary>The GPU render target of a camera's target texture.</summary>
    public RenderTexture2D RenderTarget(PlatformRenderTexture target)
    {
        if (_targets.TryGetValue(target, out var rt)) return rt;
        rt = Raylib.LoadRenderTexture(target.Width, target.Height);
        _targets[target] = rt;
        return rt;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _textures.Values) Raylib.UnloadTexture(gpu);
        foreach (var rt in _targets.Values) Raylib.UnloadRenderTexture(rt);
        _textures.Clear();
        _targets.Clear();
    }
}
