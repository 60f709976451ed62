namespace Curbside.Platform.Scenes;

/// <summary>
/// One finished step of a scene built in steps: a name for the log, the fraction of the whole build done once it
/// has finished (0..1), and optionally work still running off the main thread that the loader waits for (frames go
/// on meanwhile) before it asks for the next step. Background work may only make detached objects and plain data.
/// </summary>
public readonly record struct SceneLoadStep(string Name, float Done, Task? Background = null)
{
    /// <summary>A step whose work ran on the main thread when it was yielded.</summary>
    public static SceneLoadStep Finished(string name, float done) => new(name, done);

    /// <summary>A step whose work runs on a worker thread; the loader resumes the build once it has completed.</summary>
    public static SceneLoadStep InBackground(string name, float done, Action work) => new(name, done, Task.Run(work));
}
