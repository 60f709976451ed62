using System.Numerics;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.UI;

/// <summary>
/// Lays out an interface tree: walks the active objects under a canvas depth first, computes each
/// rectangle from its parent's, and stores it in the object's <see cref="RectTransform"/>. Objects
/// without one fill their parent. Allocation-free, so it can run every frame.
/// </summary>
public static class UILayout
{
    /// <summary>Lays out the tree of <paramref name="canvas"/> for a window size and visits it.</summary>
    public static void Walk(Canvas canvas, int windowWidth, int windowHeight, IUIVisitor? visitor)
    {
        canvas.Resize(windowWidth, windowHeight);
        var size = canvas.Size;
        var root = new UINode(canvas, new UIRect(0f, 0f, size.X, size.Y), Matrix3x2.Identity, 1f, true, true);
        var obj = canvas.GameObject;
        var group = obj.GetComponent<CanvasGroup>();
        if (group is not null)
            root = new UINode(canvas, root.Rect, root.ToCanvas, group.Alpha, group.Interactable, group.BlocksRaycasts);
        if (obj.GetComponent<RectTransform>() is { } rt)
        {
            rt.Node = root;
            rt.HasLayout = true;
        }
        visitor?.Visit(obj, root);
        WalkChildren(obj, root, visitor);
        visitor?.Leave(obj, root);
    }

    private static void WalkChildren(GameObject parent, in UINode parentNode, IUIVisitor? visitor)
    {
        var t = parent.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            // A canvas below another is a root of its own and is walked on its own.
            if (!child.ActiveSelf || child.IsDestroyed || child.GetComponent<Canvas>() is not null) continue;
            var node = NodeFor(child, parentNode);
            visitor?.Visit(child, node);
            WalkChildren(child, node, visitor);
            visitor?.Leave(child, node);
        }
    }

    private static UINode NodeFor(GameObject obj, in UINode parent)
    {
        var rect = parent.Rect;
        var matrix = parent.ToCanvas;
        var rt = obj.GetComponent<RectTransform>();
        if (rt is not null)
        {
            rect = rt.Compute(parent.Rect);
            matrix = rt.LocalMatrix(rect) * parent.ToCanvas;
        }
        float alpha = parent.Alpha;
        bool interactable = parent.Interactable, blocks = parent.BlocksRaycasts;
        if (obj.GetComponent<CanvasGroup>() is { } g)
        {
            alpha *= g.Alpha;
            interactable &= g.Interactable;
            blocks &= g.BlocksRaycasts;
        }
        var node = new UINode(parent.Canvas, rect, matrix, alpha, interactable, blocks);
        if (rt is not null)
        {
            rt.Node = node;
            rt.HasLayout = true;
        }
        return node;
    }
}
