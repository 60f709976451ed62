namespace Curbside.Platform.Scenes;

/// <summary>
/// An asynchronous scene load. Progress rises with the scene's build steps and reaches 0.9 when the scene is whole
/// and ready; it is switched in on a following frame once <see cref="AllowSceneActivation"/> is true, and then
/// progress is 1. A build that fails leaves the active scene as it was and sets <see cref="Error"/>.
/// </summary>
public sealed class SceneLoadOperation
{
    /// <summary>The progress a whole, not yet switched scene reports.</summary>
    public const float ReadyProgress = 0.9f;

    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Why the load failed (the scene is not switched in), or null.</summary>
    public string? Error { get; internal set; }

    public bool Failed => Error is not null;

    /// <summary>Name of the build step that finished last.</summary>
    public string? LastStep { get; internal set; }

    /// <summary>Wall-clock length of the longest frame from the start of the load to the first frame after the switch.</summary>
    public double LongestFrameMilliseconds { get; internal set; }

    /// <summary>Frames the load took, from its start to the switch.</summary>
    public int Frames { get; internal set; }
}
