using System.Numerics;
using Curbside.Platform.Input;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.UI;

/// <summary>What a pointer event handler is told. One instance is reused for every event of a frame.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in the canvas's units (origin bottom left, y up).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame in canvas units (y up).</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Pointer position in window pixels (origin top left, y down).</summary>
    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Movement since the last frame in window pixels, y up like <see cref="Delta"/>.</summary>
    public Vector2 ScreenDelta { get; internal set; }

    /// <summary>Where the press began, in canvas units.</summary>
    public Vector2 PressPosition { get; internal set; }

    public PointerButton Button { get; internal set; }

    /// <summary>True when the event comes from a key shortcut rather than the pointer.</summary>
    public bool FromKey { get; internal set; }

    /// <summary>The canvas of the object that was hit.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>The object under the pointer that was hit first (may be a child of the handler).</summary>
    public GameObject? Target { get; internal set; }
}
