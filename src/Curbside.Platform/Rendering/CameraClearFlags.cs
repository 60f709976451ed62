namespace Curbside.Platform.Rendering;

/// <summary>What a camera fills its image with before drawing the scene.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky: the sky material's "_Tint" fading to the fog colour at the horizon.</summary>
    Skybox,
    /// <summary>The camera's <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Keeps the colours drawn so far (a camera drawn over another); clears only the depth.</summary>
    DepthOnly,
}
