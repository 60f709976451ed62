using Curbside.Platform.Scenes;

namespace Curbside.Platform.UI;

/// <summary>
/// Animates an interface object between two authored states, closed and open (anchored position, scale
/// and alpha), over <see cref="Duration"/> seconds of real time, so panels animate while the game is
/// paused. <see cref="Open"/> and <see cref="Close"/> start the move from wherever it is; a closed state
/// left unset is the object's layout when it wakes.
/// </summary>
public sealed class UITween : Component
{
    private float _progress;
    private bool _targetOpen;
    private bool _initialized;
    private bool _targetSetEarly;
    private RectTransform? _rect;
    private CanvasGroup? _group;

    public UITweenState? ClosedState { get; set; }
    public UITweenState? OpenState { get; set; }

    public float Duration { get; set; } = 0.3f;
    public TweenEase Ease { get; set; } = TweenEase.EaseOutCubic;

    /// <summary>Whether the object wakes in the open state.</summary>
    public bool StartOpen { get; set; }

    /// <summary>Deactivate the object once it has finished closing (a panel that animates away).</summary>
    public bool DeactivateWhenClosed { get; set; }

    public UIEvent OnOpened { get; } = new();
    public UIEvent OnClosed { get; } = new();

    /// <summary>Whether the tween is heading to (or at) the open state.</summary>
    public bool IsOpen => _targetOpen;

    /// <summary>0 at the closed state, 1 at the open state (linear in time).</summary>
    public float Progress => _progress;

    public bool IsAnimating => _progress != (_targetOpen ? 1f : 0f);

    /// <summary>True once the last move has reached its end.</summary>
    public bool IsFinished => !IsAnimating;

    public void Open() => SetTarget(true);
    public void Close() => SetTarget(false);

    /// <summary>Moves to the other state.</summary>
    public void Toggle() => SetTarget(!_targetOpen);

    /// <summary>Jumps to a state at once, without animating.</summary>
    public void Snap(bool open)
    {
        SetTarget(open);
        _progress = open ? 1f : 0f;
        Apply();
    }

    private void SetTarget(bool open)
    {
        _targetOpen = open;
        if (!_initialized) _targetSetEarly = true;
    }

    protected internal override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        _group = GetComponent<CanvasGroup>();
        if (ClosedState is null && _rect is not null) ClosedState = new UITweenState(_rect.AnchoredPosition, _rect.Scale, _group?.Alpha ?? 1f);
        ClosedState ??= new UITweenState(default, System.Numerics.Vector2.One);
        OpenState ??= ClosedState;
        if (_group is null && (ClosedState.Value.Alpha < 1f || OpenState.Value.Alpha < 1f)) _group = GameObject.AddComponent<CanvasGroup>();
        if (!_targetSetEarly) _targetOpen = StartOpen;
        _progress = StartOpen ? 1f : 0f;
        _initialized = true;
        Apply();
    }

    protected internal override void Update()
    {
        float goal = _targetOpen ? 1f : 0f;
        if (_progress == goal) return;
        float step = Duration > 0f ? Time.UnscaledDeltaTime / Duration : 1f;
        _progress = goal > _progress ? MathF.Min(goal, _progress + step) : MathF.Max(goal, _progress - step);
        Apply();
        if (_progress == goal) Finished();
    }

    // Kept out of Update: a lambda capturing a local there would allocate on every frame.
    private void Finished()
    {
        var engine = Run;
        if (_targetOpen) OnOpened.Invoke(ex => engine.ReportException(ex, $"tween opened on '{Name}'"));
        else
        {
            OnClosed.Invoke(ex => engine.ReportException(ex, $"tween closed on '{Name}'"));
            if (DeactivateWhenClosed) GameObject.SetActive(false);
        }
    }

    private void Apply()
    {
        if (ClosedState is not { } a || OpenState is not { } b) return;
        var s = UITweenState.Lerp(a, b, Easing.Evaluate(Ease, _progress));
        if (_rect is not null)
        {
            _rect.AnchoredPosition = s.Position;
            _rect.Scale = s.Scale;
        }
        if (_group is not null)
        {
            _group.Alpha = s.Alpha;
            // A panel faded out but left active must not catch the pointer.
            if (a.Alpha != b.Alpha) _group.BlocksRaycasts = s.Alpha > 0.01f;
        }
    }
}
