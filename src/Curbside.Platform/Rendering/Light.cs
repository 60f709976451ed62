using Curbside.Platform.Core;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Rendering;

/// <summary>The sun: a directional light shining along its object's forward axis.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f, 1f);
    public float Intensity { get; set; } = 1f;
}
