using System.Numerics;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Rendering;

/// <summary>
/// A soft shadow on the ground under a moving body (a car, a person): a dark rounded patch of
/// <see cref="Size"/> at the object's feet, turned with it and pushed a little away from the sun, so the body
/// stands on the street instead of floating over it. The window draws them all after the solid objects.
/// </summary>
public sealed class ContactShadow : Component
{
    /// <summary>Width (across, x) and length (along, z) of the patch in the object's frame, metres.</summary>
    public Vector2 Size { get; set; } = new(1f, 1f);

    /// <summary>Darkness at the patch's middle, 0..1.</summary>
    public float Opacity { get; set; } = 0.6f;

    /// <summary>Height of the body: the patch slides away from the sun by a share of it.</summary>
    public float Height { get; set; } = 1.5f;

    /// <summary>True for a round patch (people), false for a rounded box (cars).</summary>
    public bool Round { get; set; }

    protected internal override void OnEnable() => RenderWorld.For(Run).Add(this);

    protected internal override void OnDisable() => Engine?.FindSystem<RenderWorld>()?.Remove(this);
}
