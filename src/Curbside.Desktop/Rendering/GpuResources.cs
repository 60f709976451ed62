using Raylib_cs;
using PlatformTexture = Curbside.Platform.Rendering.Texture2D;
using PlatformRenderTexture = Curbside.Platform.Rendering.RenderTexture;

namespace Curbside.Desktop.Rendering;

/// <summary>
/// GPU copies of the platform's textures and render targets, made on first use and refreshed when the
/// platform texture's version changes. Shared by the 3D renderer and the interface layer. Copies not used for
/// <see cref="EvictAfterFrames"/> frames are freed (the textures and minimap targets of scenes left behind);
/// using one again simply makes it anew. Render targets are stored bottom row first: draw them with a
/// negative source height to show them upright.
/// </summary>
public sealed class GpuResources : IDisposable
{
    private readonly Dictionary<PlatformTexture, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PlatformRenderTexture, TargetEntry> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<PlatformTexture> _staleTextures = new();
    private readonly List<PlatformRenderTexture> _staleTargets = new();
    private int _frame;

    /// <summary>Frames a copy may go unused before it is freed.</summary>
    public int EvictAfterFrames { get; set; } = 1800;

    public int TextureCount => _textures.Count;
    public int TargetCount => _targets.Count;

    public unsafe Texture2D Texture(PlatformTexture texture)
    {
        if (_textures.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            entry.LastUsed = _frame;
            return entry.Gpu;
        }
        if (entry is not null) Raylib.UnloadTexture(entry.Gpu);
        Texture2D gpu;
        bool mipmapped = texture.Mipmaps && texture.Smooth;
        var data = mipmapped ? MipChain.Build(texture.Pixels, texture.Width, texture.Height) : texture.Pixels;
        fixed (byte* pixels = data)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = mipmapped ? MipChain.Levels(texture.Width, texture.Height) : 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, mipmapped ? TextureFilter.Trilinear : texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        _textures[texture] = new TextureEntry { Gpu = gpu, Version = texture.Version, LastUsed = _frame };
        return gpu;
    }

    /// <summary>Whether the GPU target of a camera's texture exists already (it has been drawn into).</summary>
    public bool HasRenderTarget(PlatformRenderTexture target) => _targets.ContainsKey(target);

    /// <summary>The GPU render target of a camera's target texture.</summary>
    public RenderTexture2D RenderTarget(PlatformRenderTexture target)
    {
        if (_targets.TryGetValue(target, out var entry))
        {
            entry.LastUsed = _frame;
            return entry.Gpu;
        }
        var rt = Raylib.LoadRenderTexture(target.Width, target.Height);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        _targets[target] = new TargetEntry { Gpu = rt, LastUsed = _frame };
        return rt;
    }

    /// <summary>Counts a frame; every few seconds frees the copies that went unused too long.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        _staleTextures.Clear();
        foreach (var (tex, e) in _textures)
            if (_frame - e.LastUsed > EvictAfterFrames) _staleTextures.Add(tex);
        foreach (var tex in _staleTextures)
        {
            Raylib.UnloadTexture(_textures[tex].Gpu);
            _textures.Remove(tex);
        }
        _staleTargets.Clear();
        foreach (var (rt, e) in _targets)
            if (_frame - e.LastUsed > EvictAfterFrames) _staleTargets.Add(rt);
        foreach (var rt in _staleTargets)
        {
            Raylib.UnloadRenderTexture(_targets[rt].Gpu);
            _targets.Remove(rt);
        }
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values) Raylib.UnloadTexture(e.Gpu);
        foreach (var e in _targets.Values) Raylib.UnloadRenderTexture(e.Gpu);
        _textures.Clear();
        _targets.Clear();
    }

    private sealed class TextureEntry
    {
        public Texture2D Gpu;
        public int Version;
        public int LastUsed;
    }

    private sealed class TargetEntry
    {
        public RenderTexture2D Gpu;
        public int LastUsed;
    }
}
