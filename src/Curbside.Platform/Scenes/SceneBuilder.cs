using Curbside.Platform.Core;

namespace Curbside.Platform.Scenes;

/// <summary>
/// Hands a scene's authoring code the engine and a way to add root objects. Every object added during
/// the build wakes up only after the whole scene exists. A scene built in steps behind another one
/// (an asynchronous load) keeps its roots detached until the switch, so nothing of it runs before it is whole.
/// </summary>
public sealed class SceneBuilder
{
    private readonly List<GameObject>? _staged;

    internal SceneBuilder(Engine engine, Scene scene, bool staged = false)
    {
        Engine = engine;
        Scene = scene;
        if (staged) _staged = new List<GameObject>();
    }

    public Engine Engine { get; }
    public Scene Scene { get; }

    /// <summary>True when the scene is built behind the one on display (an asynchronous load), switched in once whole.</summary>
    public bool BuildsBehind => _staged is not null;

    /// <summary>Roots kept back until the scene is switched in (empty unless the scene is built behind another).</summary>
    internal IReadOnlyList<GameObject> StagedRoots => (IReadOnlyList<GameObject>?)_staged ?? Array.Empty<GameObject>();

    /// <summary>Adds a detached object (and its children) to the scene.</summary>
    public GameObject Add(GameObject root)
    {
        if (_staged is not null)
        {
            if (root.Transform.Parent is not null) throw new InvalidOperationException("Only a root object can be added to a scene.");
            _staged.Add(root);
            return root;
        }
        Engine.Spawn(root);
        return root;
    }

    /// <summary>Makes and adds an empty root object.</summary>
    public GameObject Add(string name) => Add(new GameObject(name));
}
