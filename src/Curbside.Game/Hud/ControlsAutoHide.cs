using Curbside.Platform.Input;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;

namespace Curbside.Game.Hud;

/// <summary>
/// On a desktop the on-screen pedals, arrows and wheel are in the way once the player drives with the keyboard
/// or a gamepad: after <see cref="HideAfter"/> seconds of such driving they fade out over
/// <see cref="FadeFrames"/> frames (and stop catching the pointer); moving the mouse or touching the screen
/// brings them back at once. Sits next to <see cref="PlayerUI"/>.
/// </summary>
public sealed class ControlsAutoHide : Component
{
    /// <summary>Seconds (real time) of keyboard or gamepad driving before the controls fade out.</summary>
    public const float HideAfter = 3f;

    /// <summary>Frames the fade out takes.</summary>
    public const int FadeFrames = 20;

    /// <summary>Pointer movement in window pixels that counts as the mouse being used.</summary>
    public const float MouseMoveThreshold = 2f;

    private static readonly Key[] DrivingKeys = [Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right];

    private readonly List<CanvasGroup> _groups = new();
    private PlayerUI? _ui;
    private float _drivenFor;
    private int _fadeFrame;

    /// <summary>The controls' opacity now, 1 shown .. 0 hidden.</summary>
    public float Alpha { get; private set; } = 1f;

    public bool Hidden => Alpha <= 0f;

    protected override void Start()
    {
        _ui = GetComponent<PlayerUI>();
        if (_ui is null) return;
        Component?[] widgets = [_ui.VerticalArrows, _ui.SteeringArrows, _ui.SteeringWheel];
        foreach (var w in widgets)
            if (w is not null) _groups.Add(w.GetComponent<CanvasGroup>() ?? w.GameObject.AddComponent<CanvasGroup>());
    }

    protected override void Update()
    {
        var input = Run.GetSystem<InputState>();
        bool pointer = input.PointerDelta.LengthSquared() >= MouseMoveThreshold * MouseMoveThreshold
            || input.WasPressed(PointerButton.Left) || input.IsDown(PointerButton.Left);
        if (pointer)
        {
            _drivenFor = 0f;
            _fadeFrame = 0;
            Apply(1f);
            return;
        }
        if (DrivingWithoutPointer(input)) _drivenFor += Time.UnscaledDeltaTime;
        if (_drivenFor < HideAfter) return;
        if (_fadeFrame < FadeFrames) _fadeFrame++;
        Apply(1f - _fadeFrame / (float)FadeFrames);
    }

    private static bool DrivingWithoutPointer(InputState input)
    {
        if (input.IsAnyDown(DrivingKeys)) return true;
        if (!input.PadConnected) return false;
        return input.Axis(PadAxis.LeftX) != 0f || input.Axis(PadAxis.LeftTrigger) > 0.05f || input.Axis(PadAxis.RightTrigger) > 0.05f;
    }

    private void Apply(float alpha)
    {
        Alpha = alpha;
        foreach (var g in _groups)
        {
            g.Alpha = alpha;
            g.BlocksRaycasts = alpha > 0f;
        }
    }
}
