namespace Curbside.Platform.Scenes;

/// <summary>A loaded scene: its name and root objects. Objects belong to their scene and end with it.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<GameObject> Roots => _roots;

    internal void AddRoot(GameObject obj)
    {
        if (obj.OwnerScene == this) return;
        obj.OwnerScene?.RemoveRoot(obj);
        obj.OwnerScene = this;
        _roots.Add(obj);
    }

    internal void RemoveRoot(GameObject obj)
    {
        if (_roots.Remove(obj) && obj.OwnerScene == this) obj.OwnerScene = null;
    }

    internal int IndexOfRoot(GameObject obj) => _roots.IndexOf(obj);

    public override string ToString() => Name;
}
