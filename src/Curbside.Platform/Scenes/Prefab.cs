namespace Curbside.Platform.Scenes;

/// <summary>
/// A template: a named recipe that builds a fresh detached hierarchy each time it is copied.
/// Copies share nothing, so a change to one never leaks into the next.
/// </summary>
public sealed class Prefab
{
    private readonly Func<GameObject> _build;

    public Prefab(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a new detached copy; its root takes the template's name.</summary>
    public GameObject Build()
    {
        var root = _build();
        root.Name = Name;
        return root;
    }
}
