using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.UI;

/// <summary>
/// Puts an icon for a world object on every minimap view. <see cref="MarkerTag"/> names what it marks, so
/// the game can tell its markers apart; with <see cref="PinToBorder"/> set, the icon stays on the map's border
/// pointing towards the object while the object is outside the visible area, otherwise it is hidden there.
/// </summary>
public sealed class MinimapMarker : Component
{
    public string MarkerTag { get; set; } = "";

    /// <summary>The object marked; this object when unset.</summary>
    public Transform? Target { get; set; }

    public Color IconColor { get; set; } = new(1f, 0.8f, 0.1f, 1f);

    /// <summary>A short glyph drawn on the icon ("F", "W", "$"); empty for a plain dot.</summary>
    public string Glyph { get; set; } = "";

    /// <summary>Icon diameter in canvas units.</summary>
    public float IconSize { get; set; } = 34f;

    public bool PinToBorder { get; set; }

    /// <summary>Hides the icon without deactivating the object.</summary>
    public bool Visible { get; set; } = true;

    public Vector3 WorldPosition => (Target ?? Transform).Position;

    protected internal override void OnEnable() => Run.GetSystem<UISystem>().Register(this);

    protected internal override void OnDisable() => Engine?.GetSystem<UISystem>().Unregister(this);
}
