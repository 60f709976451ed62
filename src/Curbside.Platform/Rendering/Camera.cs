using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Rendering;

/// <summary>
/// A view of the scene. The camera on the object tagged "MainCamera" draws the 3D view; a camera with a
/// <see cref="TargetTexture"/> draws into it instead (the minimap). Cameras look along their object's forward
/// axis with its up axis up.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public bool Orthographic { get; set; }

    /// <summary>Half the vertical view height in world units when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.5f, 0.7f, 0.9f, 1f);
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Whether distance fog applies to this camera's view (a map view usually turns it off).</summary>
    public bool UseFog { get; set; } = true;

    /// <summary>Cameras draw in ascending depth.</summary>
    public float Depth { get; set; }

    /// <summary>
    /// Cameras with a target texture: draw every this many frames and keep the last picture in between (a map
    /// that scrolls slowly does not need a new picture each frame). 1 draws every frame.
    /// </summary>
    public int RedrawInterval { get; set; } = 1;

    /// <summary>
    /// Light this camera's view with its own steady ambient colour and a white sun instead of the scene's (a map
    /// that stays readable at night); null uses the scene's light.
    /// </summary>
    public Color? OwnLight { get; set; }

    /// <summary>The camera's image size in pixels: its target texture, else the engine's screen.</summary>
    public int PixelWidth => TargetTexture?.Width ?? Engine?.Screen.Width ?? 1;
    public int PixelHeight => TargetTexture?.Height ?? Engine?.Screen.Height ?? 1;

    /// <summary>Width over height of the camera's image.</summary>
    public float Aspect => PixelWidth / (float)Math.Max(1, PixelHeight);

    /// <summary>True when this camera draws layer <paramref name="layer"/>.</summary>
    public bool Sees(int layer) => (CullingMask & (1 << (layer & 31))) != 0;

    /// <summary>World to camera space (row vectors): x right, y up, z along the view.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation));
        }
    }

    /// <summary>The view volume, for deciding what can be seen.</summary>
    public Frustum GetFrustum() => GetFrustum(Aspect);

    public Frustum GetFrustum(float aspect) => Orthographic
        ? Frustum.Orthographic(Transform.Position, Transform.Rotation, OrthographicSize, aspect, NearClip, FarClip)
        : Frustum.Perspective(Transform.Position, Transform.Rotation, FieldOfView, aspect, NearClip, FarClip);

    /// <summary>
    /// Where a world point falls on the image: x 0 (left) .. 1 (right), y 0 (bottom) .. 1 (top), z the distance
    /// in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, WorldToCameraMatrix);
        float halfH, halfW;
        if (Orthographic)
        {
            halfH = OrthographicSize;
            halfW = halfH * Aspect;
            return new Vector3(0.5f + 0.5f * c.X / halfW, 0.5f + 0.5f * c.Y / halfH, c.Z);
        }
        float tanV = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float z = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : c.Z;
        halfH = tanV * z;
        halfW = halfH * Aspect;
        return new Vector3(0.5f + 0.5f * c.X / halfW, 0.5f + 0.5f * c.Y / halfH, c.Z);
    }

    /// <summary>Like <see cref="WorldToViewportPoint"/> in pixels, y from the bottom.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>The world point at a viewport position and a distance in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float x = (viewport.X - 0.5f) * 2f, y = (viewport.Y - 0.5f) * 2f;
        float halfH = Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad) * viewport.Z;
        var local = new Vector3(x * halfH * Aspect, y * halfH, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The camera on the object tagged "MainCamera" that is active, or null.</summary>
    public static Camera? Main(Engine engine) => engine.FindSystem<RenderWorld>()?.MainCamera;

    protected internal override void OnEnable() => RenderWorld.For(Run).Add(this);

    protected internal override void OnDisable() => Engine?.FindSystem<RenderWorld>()?.Remove(this);
}
