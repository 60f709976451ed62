using System.Numerics;
using Curbside.Platform.Input;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.UI;

/// <summary>
/// An on-screen steering wheel: drag it round with the pointer, or hold the steering keys; the wheel image
/// turns with it and springs back to centre when let go. <see cref="Value"/> is −1 (full left) to 1 (full right).
/// </summary>
public sealed class SteeringWheel : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private float _lastPointerAngle;
    private bool _hasPointerAngle;

    public AxisBinding Binding { get; set; } = AxisBinding.Steering();

    /// <summary>How far the wheel turns at full lock, in degrees each way.</summary>
    public float MaxAngle { get; set; } = 180f;

    /// <summary>Degrees per second the wheel springs back when released.</summary>
    public float ReturnSpeed { get; set; } = 480f;

    /// <summary>Degrees per second the keys turn it.</summary>
    public float KeySpeed { get; set; } = 420f;

    public bool KeysEnabled { get; set; } = true;

    /// <summary>The image turned with the wheel; this object's rectangle when unset.</summary>
    public RectTransform? Rim { get; set; }

    /// <summary>Wheel angle in degrees, clockwise (right) positive.</summary>
    public float Angle { get; private set; }

    public float Value => MaxAngle > 0f ? Math.Clamp(Angle / MaxAngle, -1f, 1f) : 0f;

    public bool IsHeld { get; private set; }

    protected internal override void Awake() => Rim ??= GetComponent<RectTransform>();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.FromKey || eventData.Button != PointerButton.Left) return;
        IsHeld = true;
        _hasPointerAngle = TryPointerAngle(eventData.Position, out _lastPointerAngle);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsHeld) return;
        if (!TryPointerAngle(eventData.Position, out float a))
        {
            _hasPointerAngle = false;
            return;
        }
        if (_hasPointerAngle)
        {
            float delta = a - _lastPointerAngle;
            while (delta > 180f) delta -= 360f;
            while (delta < -180f) delta += 360f;
            // Pointer angles grow anticlockwise; the wheel's angle grows clockwise.
            Angle = Math.Clamp(Angle - delta, -MaxAngle, MaxAngle);
        }
        _lastPointerAngle = a;
        _hasPointerAngle = true;
        ApplyRotation();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.FromKey) return;
        IsHeld = false;
        _hasPointerAngle = false;
    }

    protected internal override void Update()
    {
        if (!IsHeld)
        {
            var input = Run.GetSystem<InputState>();
            float dt = Time.UnscaledDeltaTime;
            float analog = KeysEnabled ? Binding.Analog(input) : 0f;
            int keys = KeysEnabled ? Binding.Digital(input) : 0;
            if (keys != 0)
            {
                float target = keys * MaxAngle;
                // Turning back through the centre is as quick as letting go.
                float speed = Angle * keys < 0f ? MathF.Max(KeySpeed, ReturnSpeed) : KeySpeed;
                Angle = ArrowAxes.MoveTowards(Angle, target, speed * dt);
            }
            else if (analog != 0f) Angle = analog * MaxAngle;
            else Angle = ArrowAxes.MoveTowards(Angle, 0f, ReturnSpeed * dt);
        }
        ApplyRotation();
    }

    protected internal override void OnDisable()
    {
        IsHeld = false;
        _hasPointerAngle = false;
        Angle = 0f;
        ApplyRotation();
    }

    private void ApplyRotation()
    {
        if (Rim is not null) Rim.Rotation = -Angle;
    }

    private bool TryPointerAngle(Vector2 canvasPoint, out float degrees)
    {
        degrees = 0f;
        var rt = GetComponent<RectTransform>();
        if (rt is not { HasLayout: true }) return false;
        var center = rt.Node.CanvasCenter;
        var d = canvasPoint - center;
        // Near the hub the angle jumps about; ignore the pointer there.
        float minRadius = MathF.Min(rt.Node.CanvasRect.Width, rt.Node.CanvasRect.Height) * 0.08f;
        if (d.Length() < minRadius) return false;
        degrees = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        return true;
    }
}
