using Curbside.Platform.Core;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Rendering;

/// <summary>
/// A view of the scene. The camera on the object tagged "MainCamera" draws the 3D view; a camera with a
/// <see cref="TargetTexture"/> draws into it instead (the minimap).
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

    public Color BackgroundColor { get; set; } = new(0.5f, 0.7f, 0.9f, 1f);
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Cameras draw in ascending depth.</summary>
    public float Depth { get; set; }
}
