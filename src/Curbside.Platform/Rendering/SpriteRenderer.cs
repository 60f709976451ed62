using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Rendering;

/// <summary>
/// A flat picture in the world: a texture (or a plain colour) tinted by <see cref="Color"/> with its alpha, either
/// turned to face the camera or fixed in the object's x-y plane (a roadside sign, seen from both sides).
/// Sprites are blended over the scene after every solid object.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Texture2D? Sprite { get; set; }

    /// <summary>Tint and opacity; alpha 0 or below hides the sprite.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in world units before the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Turns to face the camera when true; otherwise lies in the object's x-y plane.</summary>
    public bool FaceCamera { get; set; }

    /// <summary>The centre of the picture, in the object's space.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>World-space box the sprite can cover in any facing.</summary>
    public Bounds Bounds
    {
        get
        {
            var t = Transform;
            var s = t.LossyScale;
            float r = 0.5f * MathF.Sqrt(Size.X * Size.X * s.X * s.X + Size.Y * Size.Y * s.Y * s.Y);
            return Bounds.FromCenterSize(t.TransformPoint(Offset), new Vector3(2f * r));
        }
    }

    protected internal override void OnEnable() => RenderWorld.For(Run).Add(this);

    protected internal override void OnDisable() => Engine?.FindSystem<RenderWorld>()?.Remove(this);
}
