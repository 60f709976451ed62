using Curbside.Platform.Scenes;

namespace Curbside.Platform.UI;

/// <summary>Receives each active object of an interface tree in drawing order (parents before children).</summary>
public interface IUIVisitor
{
    void Visit(GameObject obj, in UINode node);

    /// <summary>Called after the object's children were visited (to draw on top of them).</summary>
    void Leave(GameObject obj, in UINode node) { }
}
