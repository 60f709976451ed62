using Curbside.Platform.Input;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.UI;

/// <summary>
/// One driving axis (−1..1) from a pair of on-screen arrows (the <see cref="AxisButton"/>s below it), the
/// keys of its <see cref="Binding"/> and the pad. Held arrows and keys ramp the value towards their end at
/// <see cref="RiseSpeed"/> per second; released, it eases back to 0 at <see cref="ReturnSpeed"/>. An
/// analog stick or trigger sets the value directly. Real time, so it reads the same while paused.
/// </summary>
public sealed class ArrowAxes : Component
{
    private readonly List<AxisButton> _buttons = new();

    public AxisBinding Binding { get; set; } = AxisBinding.Throttle();

    public float RiseSpeed { get; set; } = 4f;
    public float ReturnSpeed { get; set; } = 5f;

    /// <summary>Going from one end to the other passes 0 at once rather than ramping through it.</summary>
    public bool SnapOnReverse { get; set; } = true;

    /// <summary>Whether the keys of <see cref="Binding"/> drive this axis.</summary>
    public bool KeysEnabled { get; set; } = true;

    public float Value { get; private set; }

    /// <summary>The direction held this frame (−1, 0, 1) from arrows and keys.</summary>
    public int Held { get; private set; }

    public IReadOnlyList<AxisButton> Buttons => _buttons;

    protected internal override void Awake() => FindButtons();

    /// <summary>Finds the arrow buttons among this object's children again (after changing them).</summary>
    public void FindButtons()
    {
        _buttons.Clear();
        GameObject.CollectInChildren(_buttons, includeInactive: true);
    }

    protected internal override void Update()
    {
        var input = Run.GetSystem<InputState>();
        int keys = KeysEnabled ? Binding.Digital(input) : 0;
        int pointer = 0;
        foreach (var b in _buttons)
        {
            if (b.IsActiveAndEnabled && b.IsPointerHeld && b.IsInteractable()) pointer += Math.Sign(b.Direction);
            b.HeldByKey = keys != 0 && Math.Sign(b.Direction) == keys;
        }
        Held = Math.Sign(keys + pointer);

        float analog = KeysEnabled ? Binding.Analog(input) : 0f;
        float dt = Time.UnscaledDeltaTime;
        if (analog != 0f && Held == 0)
        {
            Value = analog;
            return;
        }
        if (Held != 0)
        {
            if (SnapOnReverse && Value * Held < 0f) Value = 0f;
            Value = MoveTowards(Value, Held, RiseSpeed * dt);
        }
        else
        {
            Value = MoveTowards(Value, 0f, ReturnSpeed * dt);
        }
    }

    protected internal override void OnDisable()
    {
        Value = 0f;
        Held = 0;
        foreach (var b in _buttons) b.HeldByKey = false;
    }

    internal static float MoveTowards(float current, float target, float maxStep)
    {
        if (MathF.Abs(target - current) <= maxStep) return target;
        return current + MathF.Sign(target - current) * maxStep;
    }
}
