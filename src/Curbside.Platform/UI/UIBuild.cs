using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Input;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.UI;

/// <summary>
/// Shorthands for authoring interface trees in code, in the game's look: each makes a detached object
/// (or one under a parent) with its layout and widgets wired, ready to be placed with <see cref="Place"/>.
/// </summary>
public static class UIBuild
{
    /// <summary>A canvas root on a 1920 × 1080 reference screen.</summary>
    public static GameObject Canvas(string name, int sortOrder = 0)
    {
        var obj = new GameObject(name);
        obj.AddComponent<RectTransform>();
        obj.AddComponent(new Canvas { SortOrder = sortOrder });
        return obj;
    }

    /// <summary>An empty object with a rectangle.</summary>
    public static RectTransform Rect(GameObject parent, string name)
    {
        var obj = new GameObject(name, parent);
        return obj.AddComponent<RectTransform>();
    }

    /// <summary>Anchors a rectangle at (ax, ay) of its parent, with the pivot there too, then offsets and sizes it.</summary>
    public static RectTransform Place(this RectTransform rt, float ax, float ay, float x, float y, float width, float height)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(ax, ay);
        rt.Pivot = new Vector2(ax, ay);
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(width, height);
        return rt;
    }

    public static RectTransform Place(this GameObject obj, float ax, float ay, float x, float y, float width, float height) =>
        (obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>()).Place(ax, ay, x, y, width, height);

    /// <summary>A rounded panel.</summary>
    public static Image Panel(GameObject parent, string name, Color? color = null, float radius = UITheme.Radius, bool shadow = true)
    {
        var rt = Rect(parent, name);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color ?? UITheme.Panel;
        img.CornerRadius = radius;
        img.ShadowOffset = shadow ? 6f : 0f;
        return img;
    }

    public static Label Label(GameObject parent, string name, string text, float size = UITheme.BodySize,
        TextAlign align = TextAlign.Center, Color? color = null, bool bold = false)
    {
        var rt = Rect(parent, name);
        rt.Stretch();
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = align;
        label.Color = color ?? UITheme.Text;
        label.Bold = bold;
        return label;
    }

    /// <summary>A rounded button with a caption (its first child) and an optional key shortcut shown on it.</summary>
    public static Button Button(GameObject parent, string name, string caption, Key? shortcut = null, Color? color = null,
        Color? textColor = null, float textSize = UITheme.BodySize)
    {
        var img = Panel(parent, name, color ?? UITheme.Accent, UITheme.ButtonRadius, shadow: true);
        var button = img.GameObject.AddComponent<Button>();
        button.Shortcut = shortcut;
        var label = Label(img.GameObject, "Text", caption, textSize, TextAlign.Center, textColor ?? UITheme.TextDark, bold: true);
        label.GetComponent<RectTransform>()!.Stretch(12f, 4f, 12f, 4f);
        img.GameObject.Place(0.5f, 0.5f, 0f, 0f, 320f, 88f);
        return button;
    }

    /// <summary>A round icon button (a glyph in a circle), for the HUD's light and horn buttons.</summary>
    public static Button IconButton(GameObject parent, string name, string glyph, Key? shortcut = null, float diameter = 110f, Color? color = null)
    {
        var img = Panel(parent, name, color ?? new Color(0.1f, 0.11f, 0.14f, 0.78f), diameter, shadow: true);
        img.OutlineWidth = 3f;
        img.OutlineColor = new Color(1f, 1f, 1f, 0.22f);
        var button = img.GameObject.AddComponent<Button>();
        button.Shortcut = shortcut;
        Label(img.GameObject, "Icon", glyph, diameter * 0.42f, TextAlign.Center, UITheme.Text, bold: true);
        img.GameObject.Place(0.5f, 0.5f, 0f, 0f, diameter, diameter);
        return button;
    }

    /// <summary>A slider with a rounded track, a fill and a round handle.</summary>
    public static Slider Slider(GameObject parent, string name, Color? fill = null, float width = 420f, float height = 22f, bool handle = true)
    {
        var track = Panel(parent, name, UITheme.Track, height * 0.5f, shadow: false);
        track.GameObject.Place(0.5f, 0.5f, 0f, 0f, width, height);
        var slider = track.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = null;

        var fillImg = Panel(track.GameObject, "Fill", fill ?? UITheme.Accent, height * 0.5f, shadow: false);
        fillImg.RaycastTarget = false;
        var fillRt = fillImg.GetComponent<RectTransform>()!;
        fillRt.Stretch();
        fillRt.SizeDelta = Vector2.Zero;
        slider.FillRect = fillRt;

        if (handle)
        {
            var handleImg = Panel(track.GameObject, "Handle", Color.White, height * 1.8f, shadow: true);
            handleImg.RaycastTarget = false;
            handleImg.OutlineWidth = 3f;
            handleImg.OutlineColor = fill ?? UITheme.Accent;
            var hrt = handleImg.GetComponent<RectTransform>()!;
            hrt.Pivot = new Vector2(0.5f, 0.5f);
            hrt.SizeDelta = new Vector2(height * 1.8f, height * 1.8f);
            slider.HandleRect = hrt;
            slider.TargetGraphic = handleImg;
        }
        slider.UpdateVisuals();
        return slider;
    }

    /// <summary>A bar that shows a fraction: a track and a horizontally filled image (returned).</summary>
    public static Image Bar(GameObject parent, string name, Color fill, float width = 300f, float height = 20f)
    {
        var track = Panel(parent, name, UITheme.Track, height * 0.5f, shadow: false);
        track.RaycastTarget = false;
        track.GameObject.Place(0.5f, 0.5f, 0f, 0f, width, height);
        var bar = Panel(track.GameObject, "Fill", fill, height * 0.5f, shadow: false);
        bar.RaycastTarget = false;
        bar.GetComponent<RectTransform>()!.Stretch();
        bar.FillMethod = FillMethod.Horizontal;
        return bar;
    }

    /// <summary>A pill-shaped option toggle (one of a group), highlighted while on.</summary>
    public static Toggle Toggle(GameObject parent, string name, string caption, ToggleGroup? group = null, Key? shortcut = null)
    {
        var back = Panel(parent, name, UITheme.Secondary, 30f, shadow: false);
        back.GameObject.Place(0.5f, 0.5f, 0f, 0f, 200f, 60f);
        var on = Panel(back.GameObject, "On", UITheme.Accent, 30f, shadow: false);
        on.RaycastTarget = false;
        on.GetComponent<RectTransform>()!.Stretch();
        var toggle = back.GameObject.AddComponent<Toggle>();
        toggle.OnGraphic = on;
        toggle.Shortcut = shortcut;
        toggle.Caption = Label(back.GameObject, "Text", caption, UITheme.SmallSize + 2f, TextAlign.Center, UITheme.Text, bold: true);
        toggle.Group = group;
        return toggle;
    }

    /// <summary>Two on-screen arrows driving one axis; horizontal for steering, vertical for the pedals.</summary>
    public static ArrowAxes ArrowAxes(GameObject parent, string name, bool vertical, float buttonSize = 150f, float gap = 24f)
    {
        var rt = Rect(parent, name);
        var axes = rt.GameObject.AddComponent<ArrowAxes>();
        axes.Binding = vertical ? AxisBinding.Throttle() : AxisBinding.Steering();
        if (vertical) rt.SizeDelta = new Vector2(buttonSize, buttonSize * 2f + gap);
        else rt.SizeDelta = new Vector2(buttonSize * 2f + gap, buttonSize);
        AddArrow(rt.GameObject, vertical ? "Up" : "Left", vertical ? "\u25B2" : "\u25C0", vertical ? 1 : -1, buttonSize,
            vertical ? new Vector2(0.5f, 1f) : new Vector2(0f, 0.5f), vertical ? UITheme.Good : null);
        AddArrow(rt.GameObject, vertical ? "Down" : "Right", vertical ? "\u25BC" : "\u25B6", vertical ? -1 : 1, buttonSize,
            vertical ? new Vector2(0.5f, 0f) : new Vector2(1f, 0.5f), vertical ? UITheme.Bad : null);
        return axes;
    }

    private static void AddArrow(GameObject parent, string name, string glyph, int direction, float size, Vector2 anchor, Color? accent)
    {
        var img = Panel(parent, name, new Color(0.1f, 0.11f, 0.14f, 0.72f), size * 0.3f, shadow: true);
        img.OutlineWidth = 3f;
        img.OutlineColor = accent?.WithAlpha(0.9f) ?? new Color(1f, 1f, 1f, 0.25f);
        img.GameObject.Place(anchor.X, anchor.Y, 0f, 0f, size, size);
        var b = img.GameObject.AddComponent<AxisButton>();
        b.Direction = direction;
        Label(img.GameObject, "Glyph", glyph, size * 0.38f, TextAlign.Center, accent ?? UITheme.Text, bold: true);
    }

    /// <summary>An on-screen steering wheel.</summary>
    public static SteeringWheel SteeringWheel(GameObject parent, string name, float diameter = 300f)
    {
        var rt = Rect(parent, name);
        rt.SizeDelta = new Vector2(diameter, diameter);
        var img = rt.GameObject.AddComponent<Image>();
        img.Texture = WidgetArt.SteeringWheel();
        img.Color = new Color(1f, 1f, 1f, 0.92f);
        img.PreserveAspect = true;
        return rt.GameObject.AddComponent<SteeringWheel>();
    }

    /// <summary>An invisible area over its whole parent that turns the camera when dragged.</summary>
    public static DragArea DragArea(GameObject parent, string name = "RotationPanel")
    {
        var rt = Rect(parent, name);
        rt.Stretch();
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = Color.Clear;
        return rt.GameObject.AddComponent<DragArea>();
    }

    /// <summary>A full-screen black fader that lets the pointer through while transparent.</summary>
    public static ScreenFader Fader(GameObject parent, string name = "Fader")
    {
        var rt = Rect(parent, name);
        rt.Stretch();
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = new Color(0f, 0f, 0f, 0f);
        var fader = rt.GameObject.AddComponent<ScreenFader>();
        fader.Image = img;
        img.RaycastTarget = false;
        return fader;
    }

    /// <summary>A round minimap showing a camera's render target, with a bezel.</summary>
    public static MinimapView Minimap(GameObject parent, string name, Camera? camera, float diameter = 340f)
    {
        var bezel = Panel(parent, name, new Color(0.07f, 0.08f, 0.11f, 0.92f), diameter, shadow: true);
        bezel.RaycastTarget = false;
        bezel.GameObject.Place(0.5f, 0.5f, 0f, 0f, diameter, diameter);
        // A live map is shown untinted; without a camera the disc stays a dark placeholder.
        var map = Panel(bezel.GameObject, "Map", camera?.TargetTexture is null ? new Color(0.2f, 0.23f, 0.27f, 1f) : Color.White, diameter, shadow: false);
        map.RaycastTarget = false;
        map.GetComponent<RectTransform>()!.Stretch(8f, 8f, 8f, 8f);
        map.RenderTexture = camera?.TargetTexture;
        map.OutlineWidth = 3f;
        map.OutlineColor = new Color(1f, 1f, 1f, 0.35f);
        var view = map.GameObject.AddComponent<MinimapView>();
        view.Camera = camera;
        return view;
    }
}
