/*
 * Paints the active canvases of the UISystem over the frame in window pixels. Draw runs a warm-up
 * step, then hands each enabled canvas to UILayout.Walk, which calls back into Visit for images
 * and labels and into Leave for focus rings, key caps and minimap markers. The callbacks take
 * their scale, window height and marker list from fields that Draw sets before the walk, so they
 * work only inside one. Canvas coordinates have y up and window coordinates y down, and WindowRect
 * and ToWindow convert between them. Text goes through TextPainter, and rounded pictures through
 * RoundedMask.
 */
using System.Numerics;
using Curbside.Desktop.Hosting;
using Curbside.Desktop.Rendering;
using Curbside.Platform.Core;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;
using Raylib_cs;
using PColor = Curbside.Platform.Core.Color;
using RColor = Raylib_cs.Color;
using Image = Curbside.Platform.UI.Image;

namespace Curbside.Desktop.Interface;

/// <summary>
/// Draws every active canvas at the window's own resolution, over the 3D view: rounded panels with soft
/// shadows, images and render targets (the minimap) with fills, texts in a system TrueType font at their
/// native pixel size, the key caps of buttons, and minimap markers. Reads the interface; changes nothing.
/// </summary>
public sealed class InterfaceLayer : IWindowLayer, IUIVisitor
{
    private readonly GpuResources _gpu;
    /// <summary>
    /// True only when the constructor made the GpuResources itself. Dispose releases them in that
    /// case alone; an instance passed in stays with its caller.
    /// </summary>
    private readonly bool _ownsGpu;
    private readonly FontSet _fonts;
    private readonly RoundedMask _mask;
    private readonly TextPainter _text;
    private readonly InterfaceWarmUp _warmUp;
    /// <summary>
    /// This field and the next two hold the state of the current Draw call. Scale reads _canvas
    /// without a null check, so the drawing helpers must not run outside a walk.
    /// </summary>
    private UISystem? _ui;
    private Canvas? _canvas;
    private int _height;

    public InterfaceLayer(GpuResources? gpu = null, Action<string>? log = null)
    {
        _ownsGpu = gpu is null;
        _gpu = gpu ?? new GpuResources();
        _fonts = new FontSet(log);
        _mask = new RoundedMask();
        _text = new TextPainter(_fonts);
        // The warm-up gets the same FontSet and GpuResources that drawing uses; with its own
        // instances, whatever it prepared would not be found here.
        _warmUp = new InterfaceWarmUp(_fonts, _gpu);
    }

    public void Draw(Engine engine, WindowFrame frame)
    {
        _ui = engine.FindSystem<UISystem>();
        if (_ui is null) return;
        _warmUp.Step(engine, frame);
        _height = frame.Height;
        // Drawing text can point Raylib's shapes texture at a font atlas through
        // FontSet.ShareWithShapes. The earlier setting is kept here and put back after the last
        // canvas, so shapes drawn later do not sample a font.
        var shapesTexture = Raylib.GetShapesTexture();
        var shapesRect = Raylib.GetShapesTextureRectangle();
        var canvases = _ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            _canvas = canvas;
            UILayout.Walk(canvas, frame.Width, frame.Height, this);
        }
        _canvas = null;
        Raylib.SetShapesTexture(shapesTexture, shapesRect);
    }

    /// <summary>
    /// Components paint in list order, so a label listed after an image on the same object lands on
    /// top of it. Disabled and destroyed components are passed over.
    /// </summary>
    public void Visit(GameObject obj, in UINode node)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is Image img) DrawImage(img, node);
            else if (c is Label label) DrawLabel(label, node);
        }
    }

    public void Leave(GameObject obj, in UINode node)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            // This test stands outside the else chain below, so a focused button with a shortcut
            // gets both its ring and its key cap.
            if (c is Selectable { IsFocused: true }) DrawFocusRing(node);
            if (c is Button b && b.ShortcutText is { } key) DrawKeyCap(key, b, node);
            else if (c is MinimapView view) DrawMarkers(view, node);
        }
    }

    // ------------------------------------------------------------ geometry

    private float Scale => _canvas!.ScaleFactor;

    /// <summary>The node's rectangle as a window rectangle (pixels, y down), ignoring rotation.</summary>
    private Rectangle WindowRect(in UINode node)
    {
        var r = node.CanvasRect;
        float s = Scale;
        // The top edge in the window is the canvas rectangle's Y + Height, flipped. With scale 2
        // and a window 1080 high, Y 10 and Height 20 give a top of 1080 - 30 * 2 = 1020 and a
        // height of 40.
        return new Rectangle(r.X * s, _height - (r.Y + r.Height) * s, r.Width * s, r.Height * s);
    }

    private Vector2 ToWindow(Vector2 canvasPoint) => new(canvasPoint.X * Scale, _height - canvasPoint.Y * Scale);

    /// <summary>
    /// Adding 0.5 before the cast rounds to the nearest step, so 0.5 becomes 128. Clamping comes
    /// before the byte cast so that a channel of 1.2, which is 306, ends at 255 instead of wrapping
    /// round.
    /// </summary>
    private static RColor ToRaylib(PColor c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    /// <summary>
    /// Raylib takes corner rounding as a fraction of half the shorter side, not in pixels. A 100 by
    /// 40 rectangle with radius 10 gives 10 / 20 = 0.5. An empty rectangle gives 0, which avoids
    /// dividing by zero.
    /// </summary>
    private static float Roundness(Rectangle r, float radius)
    {
        float half = MathF.Min(r.Width, r.Height) * 0.5f;
        return half <= 0f ? 0f : Math.Clamp(radius / half, 0f, 1f);
    }

    // ------------------------------------------------------------ images

    private void DrawImage(Image img, in UINode node)
    {
        var color = img.DrawColor(node.Alpha);
        if (color.A <= 0.002f) return;
        // An empty fill draws nothing at all, its shadow and outline included. FillAmount counts
        // only when a fill method is set.
        if (img.FillMethod != FillMethod.None && img.FillAmount <= 0f) return;
        float s = Scale * node.Scale;
        var rect = WindowRect(node);
        // Written so NaN sizes from bad layout values draw nothing.
        if (!(rect.Width > 0.5f && rect.Height > 0.5f) || !float.IsFinite(rect.X + rect.Y + rect.Width + rect.Height)) return;
        // Capped at half the shorter side, so an oversized corner radius yields a capsule or a
        // circle.
        float radius = MathF.Min(img.CornerRadius * s, MathF.Min(rect.Width, rect.Height) * 0.5f);

        // The shadow goes first to lie beneath the picture. It follows the full rectangle even
        // when a fill shows only part of it.
        if (img.ShadowOffset > 0f) DrawShadow(rect, radius, img.ShadowOffset * s, color.A);

        bool textured = img.RenderTexture is not null || img.Texture is not null;
        if (textured) DrawTextured(img, node, rect, radius, color);
        else DrawShape(img, node, rect, radius, color);

        if (img.OutlineWidth > 0f && img.FillMethod != FillMethod.Radial)
        {
            float w = MathF.Max(1f, img.OutlineWidth * s);
            var oc = img.OutlineColor;
            // The outline's rectangle is inset by half the stroke on each side and its radius
            // shrinks by the same amount, which keeps the corners concentric. A stroke of 4 on
            // radius 12 is inset by 2 and uses radius 10.
            var inner = new Rectangle(rect.X + w * 0.5f, rect.Y + w * 0.5f, rect.Width - w, rect.Height - w);
            Raylib.DrawRectangleRoundedLinesEx(inner, Roundness(inner, MathF.Max(0f, radius - w * 0.5f)), 0, w,
                ToRaylib(oc with { A = oc.A * node.Alpha * img.Tint.A }));
        }
    }

    private static void DrawShadow(Rectangle rect, float radius, float offset, float alpha)
    {
        // Two widening layers read as a soft shadow without a blur pass (each costs the shape's area in fill).
        for (int i = 0; i < 2; i++)
        {
            // For an offset of 10 the layers grow by 4 and 11 pixels, with alpha 52 and 30 at full
            // opacity. The top edge moves up by only a quarter of the growth after the downward
            // shift, so the shadow reaches further below the panel than above it.
            float grow = offset * (0.4f + i * 0.7f);
            var r = new Rectangle(rect.X - grow * 0.5f, rect.Y + offset * 0.6f - grow * 0.25f, rect.Width + grow, rect.Height + grow);
            Raylib.DrawRectangleRounded(r, Roundness(r, radius + grow * 0.5f), 0, new RColor(0, 0, 0, (int)(alpha * (52 - i * 22))));
        }
    }

    private void DrawShape(Image img, in UINode node, Rectangle rect, float radius, PColor color)
    {
        var rc = ToRaylib(color);
        switch (img.FillMethod)
        {
            case FillMethod.Horizontal:
            {
                // At 0.25 a bar 200 wide draws 50 pixels from the left edge, or the last 50 when
                // reversed. Roundness is worked out from the shortened bar, so a sliver narrower
                // than its corners still gets a valid value.
                float w = rect.Width * img.FillAmount;
                float x = img.FillReversed ? rect.X + rect.Width - w : rect.X;
                var r = new Rectangle(x, rect.Y, w, rect.Height);
                Raylib.DrawRectangleRounded(r, Roundness(r, MathF.Min(radius, rect.Height * 0.5f)), 0, rc);
                return;
            }
            case FillMethod.Vertical:
            {
                float h = rect.Height * img.FillAmount;
                // Window y runs downwards, so a fill rising from the bottom starts at the bottom
                // edge minus its height. The reversed fill hangs from the top.
                float y = img.FillReversed ? rect.Y : rect.Y + rect.Height - h;
                var r = new Rectangle(rect.X, y, rect.Width, h);
                Raylib.DrawRectangleRounded(r, Roundness(r, MathF.Min(radius, rect.Width * 0.5f)), 0, rc);
                return;
            }
            case FillMethod.Radial:
            {
                var c = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
                float outer = MathF.Min(rect.Width, rect.Height) * 0.5f;
                // Raylib measures these angles clockwise on screen from the right, so -90 is the
                // top. An amount of 0.25 sweeps from -90 to 0, top to right; reversed it runs from
                // -90 to -180, and the swap below puts the smaller angle first.
                float sweep = 360f * img.FillAmount * (img.FillReversed ? -1f : 1f);
                float start = -90f, end = -90f + sweep;
                if (end < start) (start, end) = (end, start);
                float thick = img.RingThickness * Scale * node.Scale;
                // One segment for each 4 degrees, but at least 8, so short arcs still look curved:
                // a 90 degree sweep gets 22.
                int segments = Math.Max(8, (int)(MathF.Abs(sweep) / 4f));
                // A positive thickness leaves a hole of radius outer - thick, held at 0 when the
                // ring is thicker than its radius. Zero thickness draws a solid pie slice.
                if (thick > 0f) Raylib.DrawRing(c, MathF.Max(0f, outer - thick), outer, start, end, segments, rc);
                else Raylib.DrawCircleSector(c, outer, start, end, segments, rc);
                return;
            }
        }
        // Takes rotated shapes whose corners are practically square. The size comes from the
        // node's own Rect, and the angle is negated because canvas y points up while window y
        // points down.
        if (!node.IsAxisAligned && radius < 1f)
        {
            var center = ToWindow(node.CanvasCenter);
            float s = Scale * node.Scale;
            var size = new Vector2(node.Rect.Width * s, node.Rect.Height * s);
            Raylib.DrawRectanglePro(new Rectangle(center.X, center.Y, size.X, size.Y), size * 0.5f, -node.RotationDegrees, rc);
            return;
        }
        if (radius >= 0.5f) Raylib.DrawRectangleRounded(rect, Roundness(rect, radius), 0, rc);
        else Raylib.DrawRectangleRec(rect, rc);
    }

    private void DrawTextured(Image img, in UINode node, Rectangle rect, float radius, PColor color)
    {
        Texture2D tex;
        bool flip = false;
        if (img.RenderTexture is { } target)
        {
            tex = _gpu.RenderTarget(target).Texture;
            flip = true;
        }
        else tex = _gpu.Texture(img.Texture!);
        // Id 0 means there is no usable texture, so nothing is drawn.
        if (tex.Id == 0) return;

        var uv = img.UvRect;
        // UvRect holds x, y, width and height as fractions of the texture. On a 256 by 128
        // texture, (0.5, 0, 0.5, 1) selects the right half: x 128, width 128, height 128.
        var src = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Z * tex.Width, uv.W * tex.Height);
        float s = Scale * node.Scale;
        var size = new Vector2(node.Rect.Width * s, node.Rect.Height * s);
        if (img.PreserveAspect && src.Height > 0f && size.Y > 0f)
        {
            // Shrinks one side so the picture fits inside the node, centred. A square source in a
            // 200 by 100 box is drawn at 100 by 100.
            float aspect = src.Width / src.Height;
            if (size.X / size.Y > aspect) size.X = size.Y * aspect;
            else size.Y = size.X / aspect;
        }

        // Linear fills crop the source and the destination alike.
        float fx = 1f, fy = 1f;
        if (img.FillMethod == FillMethod.Horizontal) fx = img.FillAmount;
        if (img.FillMethod == FillMethod.Vertical) fy = img.FillAmount;
        var center = ToWindow(node.CanvasCenter);
        var dst = new Rectangle(center.X, center.Y, size.X * fx, size.Y * fy);
        // DrawTexturePro places this pivot at dst's X and Y and rotates about it. It stays at the
        // centre of the whole picture even when a fill crops it, so a partial fill turns about the
        // same point.
        var origin = new Vector2(size.X * 0.5f, size.Y * 0.5f);
        // A reversed fill keeps the right part. For 200 pixels at 0.25, the source skips its first
        // 75% and origin.X goes from 100 to -50, so the piece runs from 50 to 100 right of centre
        // and ends at the picture's right edge.
        if (fx < 1f)
        {
            if (img.FillReversed) { src.X += src.Width * (1f - fx); origin.X -= size.X * (1f - fx); }
            src.Width *= fx;
        }
        if (fy < 1f)
        {
            // Vertical fills grow from the bottom of the picture.
            if (!img.FillReversed) { src.Y += src.Height * (1f - fy); origin.Y -= size.Y * (1f - fy); }
            src.Height *= fy;
        }
        // This must follow the cropping, which counts from the picture's top. In a target 256
        // high, a source at Y 64 and Height 64 moves to Y 128, and the negative height has Raylib
        // sample it upside down.
        if (flip)
        {
            // Render targets are stored bottom-up.
            src.Y = tex.Height - src.Y - src.Height;
            src.Height = -src.Height;
        }

        // The mask's shader measures distance to an upright rectangle, so rotated pictures go
        // without it.
        bool masked = radius >= 1f && _mask.Available && node.IsAxisAligned;
        // The mask covers the whole picture rather than the filled part, so a partial fill keeps a
        // straight moving edge and rounds only the picture's own corners. Each Begin needs its
        // End, or later drawing would go through the shader too.
        if (masked) _mask.Begin(new Rectangle(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, size.X, size.Y), radius);
        Raylib.DrawTexturePro(tex, src, dst, origin, -node.RotationDegrees, ToRaylib(color));
        if (masked) _mask.End();
    }

    // ------------------------------------------------------------ texts

    private void DrawLabel(Label label, in UINode node)
    {
        if (label.Text.Length == 0) return;
        var color = label.DrawColor(node.Alpha);
        if (color.A <= 0.002f) return;
        float s = Scale * node.Scale;
        float px = label.FontSize * s;
        var rect = WindowRect(node);
        // The negated test also rejects a NaN size. InterfaceWarmUp applies the same 4 and 400
        // pixel limits when it plans which font sizes to prepare.
        if (!(px >= 4f) || !float.IsFinite(rect.X + rect.Y + rect.Width + rect.Height)) return;
        px = MathF.Min(px, 400f);
        // The shadow fades with the label and drops by 6% of the text size, at least one pixel: 3
        // pixels for 50 pixel text.
        _text.Draw(label.Text, rect, px, label.Bold, label.Alignment, label.WordWrap, label.LetterSpacing * s,
            ToRaylib(color), label.Shadow ? new RColor(0, 0, 0, (int)(150 * color.A)) : (RColor?)null, MathF.Max(1f, px * 0.06f));
    }

    // ------------------------------------------------------------ focus

    /// <summary>A bright rounded ring just outside the widget that holds the keyboard and pad focus.</summary>
    private void DrawFocusRing(in UINode node)
    {
        if (node.Alpha <= 0.01f) return;
        float s = Scale * node.Scale;
        var r = WindowRect(node);
        // The pixel minimums keep the ring visible when the interface is scaled far down.
        float pad = MathF.Max(3f, 7f * s), w = MathF.Max(2f, 4f * s);
        var ring = new Rectangle(r.X - pad, r.Y - pad, r.Width + pad * 2f, r.Height + pad * 2f);
        float radius = MathF.Min(ring.Height, ring.Width) * 0.5f;
        float roundness = Roundness(ring, MathF.Min(radius, 22f * s));
        // The dark line is wider and goes first, leaving a rim around the white one so the ring
        // shows on light backgrounds. At scale 1 they are 6 and 4 pixels wide.
        Raylib.DrawRectangleRoundedLinesEx(ring, roundness, 0, w + 2f * s, new RColor(0, 0, 0, (int)(120 * node.Alpha)));
        Raylib.DrawRectangleRoundedLinesEx(ring, roundness, 0, w, new RColor(255, 255, 255, (int)(255 * node.Alpha)));
    }

    // ------------------------------------------------------------ key caps

    private void DrawKeyCap(string text, Button button, in UINode node)
    {
        float s = Scale * node.Scale;
        float alpha = node.Alpha * (button.IsInteractable() ? 1f : 0.45f);
        if (alpha <= 0.01f) return;
        var rect = WindowRect(node);
        float px = MathF.Max(11f, 19f * s);
        float textW = _text.Measure(text, px, bold: true);
        float h = px * 1.45f;
        // Never narrower than it is high, so a single letter sits on a square cap. At 20 pixels
        // the height is 29: text 8 wide asks for 26 and gets 29, while text 40 wide gets 58.
        float w = MathF.Max(h, textW + px * 0.9f);
        // Hangs the cap over the widget's top right corner, a quarter of its width past the right
        // edge and 35% of its height above the top.
        var cap = new Rectangle(rect.X + rect.Width - w * 0.75f, rect.Y - h * 0.35f, w, h);
        Raylib.DrawRectangleRounded(new Rectangle(cap.X, cap.Y + 2f * s, cap.Width, cap.Height), 0.45f, 0, new RColor(0, 0, 0, (int)(90 * alpha)));
        Raylib.DrawRectangleRounded(cap, 0.45f, 0, new RColor(24, 26, 33, (int)(235 * alpha)));
        Raylib.DrawRectangleRoundedLinesEx(cap, 0.45f, 0, MathF.Max(1f, 1.5f * s), new RColor(255, 255, 255, (int)(80 * alpha)));
        _text.Draw(text, cap, px, true, TextAlign.Center, false, 0f, new RColor(255, 255, 255, (int)(255 * alpha)), null, 0f);
    }

    // ------------------------------------------------------------ minimap

    private void DrawMarkers(MinimapView view, in UINode node)
    {
        if (_ui is null) return;
        float s = Scale * node.Scale;
        var centre = ToWindow(node.CanvasCenter);
        var markers = _ui.Markers;
        for (int i = 0; i < markers.Count; i++)
        {
            var m = markers[i];
            if (!view.TryPlace(m, out var local, out bool pinned)) continue;
            // TryPlace gives a position in the node's own space, so it passes through ToCanvas
            // before the flip into window pixels.
            var p = ToWindow(Vector2.Transform(local, node.ToCanvas));
            float r = m.IconSize * 0.5f * s;
            byte a = (byte)(255 * Math.Clamp(node.Alpha, 0f, 1f));
            if (pinned)
            {
                // A small wedge beyond the icon points the way to the marked object.
                var dir = p - centre;
                // A marker on the centre has no direction, and normalising a zero vector would
                // give NaN corners.
                if (dir.LengthSquared() > 1e-3f)
                {
                    dir = Vector2.Normalize(dir);
                    var side = new Vector2(-dir.Y, dir.X);
                    // With r 10 and s 1 the tip lies 19 pixels out from the icon's centre, and the
                    // base corners 6 out and 6 to each side. Those corners fall under the discs
                    // drawn next, so only the point shows.
                    var tip = p + dir * (r + 9f * s);
                    Triangle(tip, p + dir * r * 0.6f + side * r * 0.6f, p + dir * r * 0.6f - side * r * 0.6f, new RColor((byte)255, (byte)255, (byte)255, a));
                }
            }
            // The discs stack from the bottom up: a dark one shifted down as shadow, a white one
            // 2.5 units wider than the icon as rim, then the icon's colour. Reordering them would
            // hide the smaller ones.
            Raylib.DrawCircleV(p + new Vector2(0, 2f * s), r + 2f * s, new RColor((byte)0, (byte)0, (byte)0, (byte)(a * 0.4f)));
            Raylib.DrawCircleV(p, r + 2.5f * s, new RColor((byte)255, (byte)255, (byte)255, a));
            Raylib.DrawCircleV(p, r, ToRaylib(m.IconColor with { A = m.IconColor.A * node.Alpha }));
            if (m.Glyph.Length > 0)
                _text.Draw(m.Glyph, new Rectangle(p.X - r, p.Y - r, r * 2f, r * 2f), r * 1.15f, true, TextAlign.Center, false, 0f,
                    new RColor((byte)255, (byte)255, (byte)255, a), null, 0f);
        }

        if (view.ShowPlayerArrow)
        {
            // Zero points the arrow up. It stays so without a player or camera, and when the
            // player faces along the camera's view, where X and Y are too small to give an angle.
            float heading = 0f;
            if (view.Player is { } player && view.Camera is { } cam)
            {
                var d = cam.Transform.InverseTransformDirection(player.Forward);
                // In camera space X is right and Y is up, so Atan2(X, Y) is the clockwise angle
                // from up. Facing right gives 90 degrees, which the next vector turns into (1, 0)
                // in the window.
                if (MathF.Abs(d.X) + MathF.Abs(d.Y) > 1e-4f) heading = MathF.Atan2(d.X, d.Y);
            }
            float r = 18f * s;
            var fwd = new Vector2(MathF.Sin(heading), -MathF.Cos(heading));
            var side = new Vector2(-fwd.Y, fwd.X);
            var tip = centre + fwd * r;
            var back = centre - fwd * r * 0.7f;
            var col = ToRaylib(view.PlayerArrowColor with { A = view.PlayerArrowColor.A * node.Alpha });
            Raylib.DrawCircleV(centre, r * 1.1f, new RColor(0, 0, 0, (int)(70 * node.Alpha)));
            // Two triangles share the line from tip to notch and form an arrowhead with a notched
            // tail. For r 20 the tip is 20 ahead, the notch 5 behind, and the wings 14 behind and
            // 15 to each side.
            Triangle(tip, back + side * r * 0.75f, centre - fwd * r * 0.25f, col);
            Triangle(tip, centre - fwd * r * 0.25f, back - side * r * 0.75f, col);
        }
    }

    /// <summary>Draws a triangle whatever the winding of its corners.</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor color)
    {
        // Raylib expects corners counter-clockwise on screen, which with y down means a negative
        // cross product. Corners (0,0), (0,10), (10,0) give -100 and pass as they are; otherwise b
        // and c trade places.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0f) Raylib.DrawTriangle(a, b, c, color);
        else Raylib.DrawTriangle(a, c, b, color);
    }

    /// <summary>
    /// Call it while the Raylib window is still open, since unloading the shader and fonts needs
    /// its graphics context.
    /// </summary>
    public void Dispose()
    {
        _mask.Dispose();
        _fonts.Dispose();
        if (_ownsGpu) _gpu.Dispose();
    }
}
