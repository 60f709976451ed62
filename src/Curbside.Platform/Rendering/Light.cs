using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Rendering;

/// <summary>The sun: a directional light shining along its object's forward axis.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f, 1f);
    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderWorld.For(Run).Add(this);

    protected internal override void OnDisable() => Engine?.FindSystem<RenderWorld>()?.Remove(this);
}
