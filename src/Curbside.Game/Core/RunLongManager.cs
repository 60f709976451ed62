using Curbside.Platform.Scenes;

namespace Curbside.Game.Core;

/// <summary>
/// A manager that lives for the whole run: the first one created registers itself as <see cref="instance"/>,
/// any later copy (a scene loaded later may hold one) destroys its own object, and the object survives scene loads.
/// </summary>
public abstract class RunLongManager<T> : Component where T : RunLongManager<T>
{
    /// <summary>The single instance of the manager.</summary>
    public static T? instance;

    protected override void Awake()
    {
        if (instance is null) instance = (T)this;
        else if (instance != this) Destroy(GameObject);
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        // A run that ends (or a test) leaves no stale instance behind for the next one.
        if (instance == this) instance = null;
    }
}
