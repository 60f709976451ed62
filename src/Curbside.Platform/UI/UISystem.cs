using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Input;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.UI;

/// <summary>
/// Runs the interface each frame before the components' per-frame step: lays out every active canvas for
/// the window size, finds the topmost graphic under the pointer and sends it enter, exit, down, up, click
/// and drag events (bubbling up to the nearest object that handles each), moves the keyboard and pad focus
/// (<see cref="Focus"/>), and presses buttons whose key was pressed. Handlers run with the same protection as the
/// lifecycle calls.
/// </summary>
public sealed class UISystem : IEngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<MinimapMarker> _markers = new();
    private readonly Collector _collector;
    private readonly List<GameObject> _hoverChain = new();
    private readonly List<GameObject> _newChain = new();
    private readonly List<Selectable> _keyHeld = new();
    private readonly List<PadButton> _keyHeldPad = new();
    private readonly List<Key?> _keyHeldKey = new();
    private readonly PointerEventData _data = new();
    private Engine? _engine;
    private GameObject? _pressObj, _clickObj, _dragObj;
    private Canvas? _pressCanvas;
    private PointerButton _pressButton;
    private bool _dragging;
    private bool _sortDirty = true;

    public UISystem() => _collector = new Collector();

    /// <summary>Active canvases in drawing order (ascending sort order, then first enabled first).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            RefreshSort();
            return _sorted;
        }
    }

    /// <summary>The keyboard and pad focus of every panel.</summary>
    public FocusNavigator Focus { get; } = new();

    /// <summary>Minimap markers currently active in the scene.</summary>
    public IReadOnlyList<MinimapMarker> Markers => _markers;

    /// <summary>The object whose graphic is under the pointer this frame, or null.</summary>
    public GameObject? PointerTarget { get; private set; }

    /// <summary>Whether the pointer is over a graphic that catches it (for code reading the raw mouse).</summary>
    public bool IsPointerOverUI => PointerTarget is not null;

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        _sortDirty = true;
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _sortDirty = true;
    }

    internal void Register(MinimapMarker marker)
    {
        if (!_markers.Contains(marker)) _markers.Add(marker);
    }

    internal void Unregister(MinimapMarker marker) => _markers.Remove(marker);

    void IEngineSystem.BeforeUpdate(Engine engine) => Run(engine);

    void IEngineSystem.SceneUnloaded(Engine engine)
    {
        // Objects of the old scene are gone: forget any press, hover or held key on them.
        _pressObj = _clickObj = _dragObj = null;
        _pressCanvas = null;
        _dragging = false;
        _hoverChain.Clear();
        _keyHeld.Clear();
        _keyHeldKey.Clear();
        _keyHeldPad.Clear();
        PointerTarget = null;
        Focus.Clear();
    }

    /// <summary>Lays out and dispatches input for this frame (runs once a frame; tests may call it directly).</summary>
    public void Run(Engine engine)
    {
        _engine = engine;
        var input = engine.GetSystem<InputState>();
        input.Poll(engine);
        Layout(input.WindowWidth, input.WindowHeight);
        DispatchPointer(input);
        Focus.Update(this, input, engine.Time.UnscaledDeltaTime, _collector.Focusables, _collector.DrivingWidgets);
        DispatchKeys(input);
    }

    /// <summary>Lays out every canvas for a window size and gathers what the pointer can hit.</summary>
    public void Layout(int windowWidth, int windowHeight)
    {
        _collector.Clear();
        RefreshSort();
        foreach (var canvas in _sorted)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            UILayout.Walk(canvas, windowWidth, windowHeight, _collector);
        }
    }

    /// <summary>The topmost object whose graphic catches the pointer at a window pixel, or null.</summary>
    public GameObject? HitTest(Vector2 windowPixel, out Canvas? canvas)
    {
        var hits = _collector.Hits;
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            var (obj, node) = hits[i];
            if (node.Contains(node.Canvas.WindowToCanvas(windowPixel)))
            {
                canvas = node.Canvas;
                return obj;
            }
        }
        canvas = null;
        return null;
    }

    private void RefreshSort()
    {
        if (!_sortDirty && _sorted.Count == _canvases.Count && SortStillValid()) return;
        _sortDirty = false;
        _sorted.Clear();
        foreach (var c in _canvases)
        {
            int i = _sorted.Count;
            while (i > 0 && _sorted[i - 1].SortOrder > c.SortOrder) i--;
            _sorted.Insert(i, c);
        }
    }

    private bool SortStillValid()
    {
        for (int i = 1; i < _sorted.Count; i++)
            if (_sorted[i - 1].SortOrder > _sorted[i].SortOrder) return false;
        return true;
    }

    // ------------------------------------------------------------ pointer

    private void DispatchPointer(InputState input)
    {
        var px = input.PointerPosition;
        Canvas? hitCanvas = null;
        var hit = input.PointerInside ? HitTest(px, out hitCanvas) : null;
        PointerTarget = hit;

        var canvas = _pressCanvas ?? hitCanvas;
        float scale = canvas?.ScaleFactor ?? 1f;
        var screenDelta = new Vector2(input.PointerDelta.X, -input.PointerDelta.Y);
        _data.ScreenPosition = px;
        _data.ScreenDelta = screenDelta;
        _data.Position = canvas?.WindowToCanvas(px) ?? px;
        _data.Delta = screenDelta / scale;
        _data.FromKey = false;
        _data.Canvas = canvas;
        _data.Target = hit;

        UpdateHover(hit);

        // Press: the first of left or right that goes down while nothing is held.
        if (_pressObj is null && _clickObj is null && _dragObj is null)
        {
            for (int b = 0; b < 2; b++)
            {
                var button = (PointerButton)b;
                if (!input.WasPressed(button) || hit is null) continue;
                _pressButton = button;
                _pressCanvas = hitCanvas;
                _data.Button = button;
                _data.Position = hitCanvas!.WindowToCanvas(px);
                _data.PressPosition = _data.Position;
                _data.Canvas = hitCanvas;
                _pressObj = FindHandler<IPointerDownHandler>(hit);
                _clickObj = FindHandler<IPointerClickHandler>(hit);
                _dragObj = FindHandler<IDragHandler>(hit);
                _dragging = false;
                if (_pressObj is not null) Send<IPointerDownHandler>(_pressObj, static (h, d) => h.OnPointerDown(d));
                // Pressed and released within one frame: the click is whole now.
                if (!input.IsDown(button)) Release(hit);
                break;
            }
        }
        else
        {
            _data.Button = _pressButton;
            if (_dragObj is { } drag && Alive(drag) && screenDelta != Vector2.Zero && input.IsDown(_pressButton))
            {
                if (!_dragging)
                {
                    _dragging = true;
                    Send<IBeginDragHandler>(drag, static (h, d) => h.OnBeginDrag(d));
                }
                Send<IDragHandler>(drag, static (h, d) => h.OnDrag(d));
            }
            if (!input.IsDown(_pressButton)) Release(hit);
        }
    }

    private void Release(GameObject? hit)
    {
        var press = _pressObj;
        var click = _clickObj;
        var drag = _dragObj;
        bool dragging = _dragging;
        _pressObj = _clickObj = _dragObj = null;
        _pressCanvas = null;
        _dragging = false;
        if (press is not null && Alive(press)) Send<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d));
        if (dragging && drag is not null && Alive(drag)) Send<IEndDragHandler>(drag, static (h, d) => h.OnEndDrag(d));
        if (click is not null && Alive(click) && hit is not null && hit.Transform.IsChildOf(click.Transform))
            Send<IPointerClickHandler>(click, static (h, d) => h.OnPointerClick(d));
    }

    private void UpdateHover(GameObject? hit)
    {
        _newChain.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent) _newChain.Add(t.GameObject);
        foreach (var old in _hoverChain)
            if (!_newChain.Contains(old) && Alive(old)) Send<IPointerExitHandler>(old, static (h, d) => h.OnPointerExit(d));
        foreach (var now in _newChain)
            if (!_hoverChain.Contains(now)) Send<IPointerEnterHandler>(now, static (h, d) => h.OnPointerEnter(d));
        _hoverChain.Clear();
        _hoverChain.AddRange(_newChain);
    }

    // ------------------------------------------------------------ keys

    private void DispatchKeys(InputState input)
    {
        _data.FromKey = true;
        _data.Button = PointerButton.Left;
        _data.Target = null;

        // Releases first, so a key pressed again on the same frame starts a fresh press.
        for (int i = _keyHeld.Count - 1; i >= 0; i--)
        {
            var s = _keyHeld[i];
            bool stillDown = _keyHeldKey[i] is { } k ? input.IsDown(k) : input.IsDown(_keyHeldPad[i]);
            if (stillDown && s.IsActiveAndEnabled) continue;
            _keyHeld.RemoveAt(i);
            _keyHeldKey.RemoveAt(i);
            _keyHeldPad.RemoveAt(i);
            s.HeldByKey = false;
            if (Alive(s.GameObject)) Send<IPointerUpHandler>(s.GameObject, static (h, d) => h.OnPointerUp(d));
        }

        foreach (var b in _collector.Buttons)
        {
            if (!b.IsActiveAndEnabled || _keyHeld.Contains(b)) continue;
            bool byKey = b.Shortcut is { } key && input.WasPressed(key) && !(Focus.SubmitTaken && key is Key.Enter or Key.KeypadEnter);
            bool byPad = !byKey && b.PadShortcut is { } pad && input.WasPressed(pad)
                         && !(Focus.SubmitTaken && pad == PadButton.A) && !(Focus.CancelTaken && pad == PadButton.B);
            if (!byKey && !byPad) continue;
            if (!b.IsInteractable()) continue;
            _data.Canvas = b.GetComponent<RectTransform>()?.Node.Canvas;
            _keyHeld.Add(b);
            _keyHeldKey.Add(byKey ? b.Shortcut : null);
            _keyHeldPad.Add(b.PadShortcut ?? PadButton.A);
            b.HeldByKey = true;
            Send<IPointerDownHandler>(b.GameObject, static (h, d) => h.OnPointerDown(d));
            b.Press();
        }

        foreach (var t in _collector.Toggles)
        {
            if (t.Shortcut is { } key && input.WasPressed(key) && t.IsActiveAndEnabled && t.IsInteractable())
                t.IsOn = !t.IsOn;
        }
    }

    // ------------------------------------------------------------ helpers

    private static bool Alive(GameObject obj) => !obj.IsDestroyed && obj.ActiveInHierarchy;

    private static GameObject? FindHandler<T>(GameObject hit) where T : class
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.GameObject;
            if (t.GameObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    private void Send<T>(GameObject obj, Action<T, PointerEventData> call) where T : class
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !comps[i].IsActiveAndEnabled) continue;
            try
            {
                call(handler, _data);
            }
            catch (Exception ex)
            {
                if (_engine is null) throw;
                _engine.ReportException(ex, $"{typeof(T).Name} of {comps[i]}");
            }
        }
    }

    /// <summary>Gathers, in drawing order, the graphics that catch the pointer and the widgets with keys.</summary>
    private sealed class Collector : IUIVisitor
    {
        public List<(GameObject Obj, UINode Node)> Hits { get; } = new();
        public List<Button> Buttons { get; } = new();
        public List<Toggle> Toggles { get; } = new();

        /// <summary>Every widget the focus might take, with the open panel card it lies in (or null).</summary>
        public List<(Selectable Widget, UINode Node, UITween? Card)> Focusables { get; } = new();

        /// <summary>Whether pedal arrows or a steering wheel are active (shown or faded out).</summary>
        public bool DrivingWidgets { get; private set; }

        private readonly List<(GameObject Obj, UITween Card)> _cards = new();

        public void Clear()
        {
            Hits.Clear();
            Buttons.Clear();
            Toggles.Clear();
            Focusables.Clear();
            _cards.Clear();
            DrivingWidgets = false;
        }

        public void Leave(GameObject obj, in UINode node)
        {
            if (_cards.Count > 0 && _cards[^1].Obj == obj) _cards.RemoveAt(_cards.Count - 1);
        }

        public void Visit(GameObject obj, in UINode node)
        {
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is UITween { IsOpen: true, IsDestroyed: false } tween) _cards.Add((obj, tween));
                if (c is Button or Slider or Toggle && c.Enabled && node.Alpha > 0.01f)
                    Focusables.Add(((Selectable)c, node, _cards.Count > 0 ? _cards[^1].Card : null));
                // Faded out (the driving screen hides them while the keys drive) they still own the arrows and the stick.
                else if (c is ArrowAxes or SteeringWheel && c.Enabled) DrivingWidgets = true;
            }
            for (int i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case Graphic { RaycastTarget: true, IsDestroyed: false, Enabled: true } when node.BlocksRaycasts:
                        Hits.Add((obj, node));
                        break;
                    // Keys press only buttons the player can see.
                    case Button { Enabled: true } b when (b.Shortcut is not null || b.PadShortcut is not null) && node.Alpha > 0.01f:
                        Buttons.Add(b);
                        break;
                    case Toggle { Enabled: true, Shortcut: not null } t when node.Alpha > 0.01f:
                        Toggles.Add(t);
                        break;
                }
            }
        }
    }
}
