namespace Curbside.Platform.Scenes;

/// <summary>
/// An asynchronous scene load. Progress reaches 0.9 when the scene is ready; it is switched in on the
/// next frame once <see cref="AllowSceneActivation"/> is true, and then progress is 1.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    internal int FramesWaited { get; set; }
}
