using System.Numerics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Desktop.Tour;

/// <summary>Scrolls the main texture of its renderer's material sideways, the way a pickup marker scrolls.</summary>
public sealed class ScrollTexture : Component
{
    private float _offset;

    public float Speed { get; set; } = 0.5f;

    protected override void Update()
    {
        _offset += Speed * Time.DeltaTime;
        GetComponent<MeshRenderer>()?.Material?.SetTextureOffset(Material.MainTexture, new Vector2(_offset, 0f));
    }
}
