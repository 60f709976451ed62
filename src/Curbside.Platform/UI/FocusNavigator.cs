using System.Numerics;
using Curbside.Platform.Input;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.UI;

/// <summary>
/// Keyboard and gamepad navigation for every panel: arrow keys, Tab (Shift+Tab back), the pad's d-pad and left
/// stick move a focus between the buttons, sliders and toggles the player could click; Enter or the pad's A presses
/// the focused one; the pad's B presses the panel's Esc button (Esc itself already does). Left and Right change a
/// focused slider. Run by <see cref="UISystem"/> each frame after layout, so no panel needs code of its own.
/// <para>
/// Which widgets take part: those the pointer could reach at their centre (a dimmed backdrop over the screen hides
/// what lies beneath it). When an open panel card (an open <see cref="UITween"/>) holds some of them, only the
/// topmost such card's widgets take part. Otherwise, while driving widgets (pedal arrows, the steering wheel) are
/// active, even faded out, nothing takes part: the arrows and the stick belong to the car then.
/// </para>
/// </summary>
public sealed class FocusNavigator
{
    /// <summary>Real seconds a held direction waits before it repeats, and between repeats.</summary>
    public const float RepeatDelay = 0.45f, RepeatInterval = 0.11f;

    /// <summary>Stick deflection that counts as pushing a direction, and that counts as centred again.</summary>
    public const float StickPush = 0.5f, StickRelease = 0.3f;

    /// <summary>Slider change per press, as a fraction of its range (whole-number sliders move by 1).</summary>
    public const float SliderStep = 0.05f;

    private readonly List<Candidate> _candidates = new();
    private object? _scope;
    private bool _hadScope;
    private Direction _held;
    private float _heldFor;
    private bool _stickLatched;

    /// <summary>The widget keys act on, or null when nothing can take focus.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>Whether the focus is shown: after a navigation key or pad input, until the pointer moves.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>The widgets taking part this frame, in drawing order.</summary>
    public int CandidateCount => _candidates.Count;

    /// <summary>True for the rest of the frame when Enter or the pad's A was used on the focused widget.</summary>
    internal bool SubmitTaken { get; private set; }

    /// <summary>True for the rest of the frame when the pad's B was used.</summary>
    internal bool CancelTaken { get; private set; }

    /// <summary>Moves the focus to a widget and shows it, as a navigation key would (it must be taking part to keep it).</summary>
    public void Focus(Selectable? target)
    {
        SetFocused(target);
        FocusVisible = target is not null;
    }

    internal void Clear()
    {
        _candidates.Clear();
        SetFocused(null);
        _scope = null;
        _hadScope = false;
    }

    internal void Update(UISystem ui, InputState input, float realDelta, IReadOnlyList<(Selectable Widget, UINode Node, UITween? Card)> widgets, bool drivingWidgets)
    {
        SubmitTaken = CancelTaken = false;
        Gather(ui, widgets, drivingWidgets);
        if (_candidates.Count == 0)
        {
            SetFocused(null);
            _held = Direction.None;
            return;
        }

        if (input.PointerDelta != Vector2.Zero)
        {
            FocusVisible = false;
            // The focus follows the pointer, so keys carry on from where the player pointed.
            if (ui.PointerTarget is { } hit && Find(hit) is { } hovered) SetFocused(hovered);
        }
        if (Focused is null || IndexOf(Focused) < 0) SetFocused(DefaultWidget());

        var dir = ReadDirection(input, realDelta);
        if (dir != Direction.None) Move(dir);
        if (input.WasPressed(Key.Tab))
        {
            FocusVisible = true;
            bool back = input.IsDown(Key.LeftShift) || input.IsDown(Key.RightShift);
            SetFocused(NextInReadingOrder(back ? -1 : 1));
        }

        bool enter = input.WasPressed(Key.Enter) || input.WasPressed(Key.KeypadEnter);
        bool padA = input.WasPressed(PadButton.A);
        // Enter keeps its shortcut meaning until the player has shown the focus; the pad's A always presses the focus.
        if ((enter && FocusVisible) || padA)
        {
            SubmitTaken = true;
            if (padA) FocusVisible = true;
            Submit();
        }
        if (input.WasPressed(PadButton.B))
        {
            CancelTaken = true;
            PressCancel();
        }
        foreach (var c in _candidates) c.Widget.IsFocused = FocusVisible && c.Widget == Focused;
    }

    // ------------------------------------------------------------ who takes part

    private void Gather(UISystem ui, IReadOnlyList<(Selectable Widget, UINode Node, UITween? Card)> widgets, bool drivingWidgets)
    {
        var previous = Focused;
        foreach (var c in _candidates) c.Widget.IsFocused = false;
        _candidates.Clear();
        UITween? topCard = null;
        for (int i = 0; i < widgets.Count; i++)
        {
            var (w, node, card) = widgets[i];
            if (!Takes(ui, w, node)) continue;
            _candidates.Add(new Candidate(w, node));
            if (card is not null) topCard = card;
        }
        if (topCard is not null)
        {
            for (int i = _candidates.Count - 1; i >= 0; i--)
                if (!IsUnder(_candidates[i].Widget, topCard)) _candidates.RemoveAt(i);
        }
        else if (drivingWidgets) _candidates.Clear();

        // A new panel (or none) starts from its default widget, and a stick still pushed must come back first.
        object? scope = topCard ?? (object?)(_candidates.Count > 0 ? _candidates[0].Node.Canvas : null);
        bool hasScope = _candidates.Count > 0;
        if (!ReferenceEquals(scope, _scope) || hasScope != _hadScope)
        {
            _scope = scope;
            _hadScope = hasScope;
            Focused = null;
            _stickLatched = true;
            _held = Direction.None;
        }
        else Focused = previous;
    }

    private static bool Takes(UISystem ui, Selectable w, in UINode node)
    {
        if (w is not (Button or Slider or Toggle)) return false;
        if (!w.IsActiveAndEnabled || !w.IsInteractable() || !node.Interactable || !node.BlocksRaycasts || node.Alpha <= 0.01f) return false;
        var hit = ui.HitTest(node.Canvas.CanvasToWindow(node.CanvasCenter), out _);
        return hit is not null && hit.Transform.IsChildOf(w.Transform);
    }

    private static bool IsUnder(Selectable w, UITween card) => w.Transform.IsChildOf(card.Transform);

    private Selectable? Find(GameObject hit)
    {
        foreach (var c in _candidates)
            if (hit.Transform.IsChildOf(c.Widget.Transform)) return c.Widget;
        return null;
    }

    private int IndexOf(Selectable s)
    {
        for (int i = 0; i < _candidates.Count; i++)
            if (_candidates[i].Widget == s) return i;
        return -1;
    }

    /// <summary>The panel's Enter (or pad A) button when it has one, else the first widget in reading order.</summary>
    private Selectable DefaultWidget()
    {
        foreach (var c in _candidates)
            if (c.Widget is Button { Shortcut: Key.Enter } or Button { PadShortcut: PadButton.A }) return c.Widget;
        Selectable best = _candidates[0].Widget;
        var bestKey = ReadingKey(_candidates[0].Center);
        foreach (var c in _candidates)
        {
            var key = ReadingKey(c.Center);
            if (key.Row > bestKey.Row || (key.Row == bestKey.Row && key.X < bestKey.X)) (best, bestKey) = (c.Widget, key);
        }
        return best;
    }

    // Rows are 40 canvas units tall, so widgets side by side read as one row even when not exactly level.
    private static (int Row, float X) ReadingKey(Vector2 centre) => ((int)MathF.Floor(centre.Y / 40f), centre.X);

    private Selectable NextInReadingOrder(int step)
    {
        var order = new List<Candidate>(_candidates);
        order.Sort((a, b) =>
        {
            var ka = ReadingKey(a.Center);
            var kb = ReadingKey(b.Center);
            return ka.Row != kb.Row ? kb.Row.CompareTo(ka.Row) : ka.X.CompareTo(kb.X);
        });
        int at = Focused is null ? -1 : order.FindIndex(c => c.Widget == Focused);
        int next = at < 0 ? 0 : ((at + step) % order.Count + order.Count) % order.Count;
        return order[next].Widget;
    }

    // ------------------------------------------------------------ moving

    private Direction ReadDirection(InputState input, float realDelta)
    {
        var now = Direction.None;
        if (input.IsDown(Key.Up) || input.IsDown(PadButton.DpadUp)) now = Direction.Up;
        else if (input.IsDown(Key.Down) || input.IsDown(PadButton.DpadDown)) now = Direction.Down;
        else if (input.IsDown(Key.Left) || input.IsDown(PadButton.DpadLeft)) now = Direction.Left;
        else if (input.IsDown(Key.Right) || input.IsDown(PadButton.DpadRight)) now = Direction.Right;

        float sx = input.Axis(PadAxis.LeftX), sy = input.Axis(PadAxis.LeftY);
        float push = MathF.Max(MathF.Abs(sx), MathF.Abs(sy));
        if (push < StickRelease) _stickLatched = false;
        if (now == Direction.None && !_stickLatched && push >= StickPush)
            now = MathF.Abs(sx) >= MathF.Abs(sy) ? (sx > 0f ? Direction.Right : Direction.Left) : (sy > 0f ? Direction.Up : Direction.Down);

        if (now == Direction.None)
        {
            _held = Direction.None;
            return Direction.None;
        }
        if (now != _held)
        {
            _held = now;
            _heldFor = 0f;
            return now;
        }
        float before = _heldFor;
        _heldFor += realDelta;
        if (_heldFor < RepeatDelay) return Direction.None;
        // One repeat each time the held time crosses another interval past the delay.
        int a = before < RepeatDelay ? -1 : (int)((before - RepeatDelay) / RepeatInterval);
        int b = (int)((_heldFor - RepeatDelay) / RepeatInterval);
        return b > a ? now : Direction.None;
    }

    private void Move(Direction dir)
    {
        FocusVisible = true;
        if (Focused is Slider slider && dir is Direction.Left or Direction.Right)
        {
            float step = slider.WholeNumbers ? 1f : (slider.MaxValue - slider.MinValue) * SliderStep;
            slider.Value += dir == Direction.Right ? step : -step;
            return;
        }
        if (Focused is null || IndexOf(Focused) is var at && at < 0)
        {
            SetFocused(DefaultWidget());
            return;
        }
        var from = _candidates[at].Center;
        var axis = dir switch
        {
            Direction.Up => Vector2.UnitY,
            Direction.Down => -Vector2.UnitY,
            Direction.Left => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (c.Widget == Focused) continue;
            var d = c.Center - from;
            float along = Vector2.Dot(d, axis);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * axis.Y - d.Y * axis.X);
            // Straight ahead wins over nearer but far to the side.
            float score = along + across * 2.5f;
            if (score < bestScore)
            {
                bestScore = score;
                best = c.Widget;
            }
        }
        if (best is not null) SetFocused(best);
    }

    private void Submit()
    {
        switch (Focused)
        {
            case Button b:
                b.Press();
                break;
            case Toggle t when t.IsInteractable():
                t.IsOn = !t.IsOn;
                break;
        }
    }

    /// <summary>The pad's B presses the button bound to Esc among the widgets taking part (a panel's back or close).</summary>
    private void PressCancel()
    {
        for (int i = _candidates.Count - 1; i >= 0; i--)
            if (_candidates[i].Widget is Button { Shortcut: Key.Escape } b)
            {
                b.Press();
                return;
            }
    }

    private void SetFocused(Selectable? s)
    {
        if (Focused is not null && Focused != s) Focused.IsFocused = false;
        Focused = s;
    }

    private readonly record struct Candidate(Selectable Widget, UINode Node)
    {
        public Vector2 Center => Node.CanvasCenter;
    }

    private enum Direction { None, Up, Down, Left, Right }
}
