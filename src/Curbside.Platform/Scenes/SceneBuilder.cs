using Curbside.Platform.Core;

namespace Curbside.Platform.Scenes;

/// <summary>
/// Hands a scene's authoring code the engine and a way to add root objects. Every object added during
/// the build wakes up only after the whole scene exists.
/// </summary>
public sealed class SceneBuilder
{
    internal SceneBuilder(Engine engine, Scene scene)
    {
        Engine = engine;
        Scene = scene;
    }

    public Engine Engine { get; }
    public Scene Scene { get; }

    /// <summary>Adds a detached object (and its children) to the scene.</summary>
    public GameObject Add(GameObject root)
    {
        Engine.Spawn(root);
        return root;
    }

    /// <summary>Makes and adds an empty root object.</summary>
    public GameObject Add(string name) => Add(new GameObject(name));
}
