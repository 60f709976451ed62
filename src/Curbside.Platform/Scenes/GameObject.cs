using Curbside.Platform.Core;

namespace Curbside.Platform.Scenes;

/// <summary>
/// A scene object: a name, a tag, a layer, an active flag, a transform in a hierarchy and a list of components.
/// An object may be built detached (no engine, no lifecycle calls) and attached later, which is how
/// scenes and templates are authored: the whole hierarchy exists before any component wakes up.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>Builds a detached child under <paramref name="parent"/>; attaches with it.</summary>
    public GameObject(string name, GameObject parent) : this(name)
    {
        Transform.SetParent(parent.Transform, worldPositionStays: false);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and camera layer, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = Math.Clamp(value, 0, 31);
    }

    public Transform Transform { get; }
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and every ancestor are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>The engine this object lives in; null while it is detached.</summary>
    public Engine? Engine { get; internal set; }

    /// <summary>The scene that holds this object's root.</summary>
    public Scene? Scene => Transform.Root.GameObject.OwnerScene;

    internal Scene? OwnerScene { get; set; }

    /// <summary>True once the object was destroyed or is about to be at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    /// <summary>Adds an already made component (used where construction needs arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject is not null) throw new InvalidOperationException("Component already belongs to an object.");
        component.Bind(this);
        _components.Add(component);
        Engine?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Activates or deactivates the object; components get their activation calls.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        bool isActive = ActiveInHierarchy;
        if (Engine is not null && wasActive != isActive) Engine.OnActiveChanged(this, isActive);
    }

    public override string ToString() => Name;

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(list);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void OnParentChanged()
    {
        var parent = Transform.Parent?.GameObject;
        if (parent?.Engine is { } engine && Engine is null)
        {
            OwnerScene?.RemoveRoot(this);
            OwnerScene = null;
            engine.Attach(this);
        }
        else if (parent is not null && OwnerScene is not null)
        {
            OwnerScene.RemoveRoot(this);
            OwnerScene = null;
        }
        else if (parent is null && Engine is not null && OwnerScene is null)
        {
            Engine.Scenes.ActiveScene.AddRoot(this);
        }
    }
}
