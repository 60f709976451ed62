using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Rendering;

/// <summary>
/// A light: the sun (directional, along its object's forward axis), or a spot cone from its object's position
/// (a car's headlights). The window lights the scene with the brightest directional light, and draws the pool
/// the brightest spot throws on the floor below it.
/// </summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f, 1f);
    public float Intensity { get; set; } = 1f;

    /// <summary>Spot lights: the distance where the light has faded out, world units.</summary>
    public float Range { get; set; } = 30f;

    /// <summary>Spot lights: the full opening angle of the cone, degrees.</summary>
    public float SpotAngle { get; set; } = 40f;

    /// <summary>Spot lights: how far below the light the floor it lights lies (a car's lamp height), metres.</summary>
    public float FloorDistance { get; set; } = 1f;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderWorld.For(Run).Add(this);

    protected internal override void OnDisable() => Engine?.FindSystem<RenderWorld>()?.Remove(this);
}
