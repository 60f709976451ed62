using Curbside.Platform.Input;

namespace Curbside.Platform.UI;

/// <summary>
/// The keys and pad controls that move one driving axis. Keys and d-pad give −1, 0 or 1 (both directions
/// held cancel out); a stick or a pair of triggers gives an analog value that wins while it is deflected.
/// </summary>
public sealed class AxisBinding
{
    public Key[] PositiveKeys { get; set; } = [];
    public Key[] NegativeKeys { get; set; } = [];
    public PadButton[] PositivePad { get; set; } = [];
    public PadButton[] NegativePad { get; set; } = [];

    /// <summary>A stick axis read as the value (sign as the pad reports, x right and y up).</summary>
    public PadAxis? Stick { get; set; }

    /// <summary>
    /// Response curve of the stick beyond its dead zone: the value is raised to this power (sign kept), so small
    /// deflections steer finely and only a full deflection gives full lock. 1 is linear.
    /// </summary>
    public float StickCurve { get; set; } = 1f;

    /// <summary>Triggers: positive minus negative.</summary>
    public PadAxis? PositiveTrigger { get; set; }
    public PadAxis? NegativeTrigger { get; set; }

    /// <summary>Accelerate with W or Up (right trigger, d-pad up), brake and reverse with S or Down (left trigger, d-pad down).</summary>
    public static AxisBinding Throttle() => new()
    {
        PositiveKeys = [Key.W, Key.Up],
        NegativeKeys = [Key.S, Key.Down],
        PositivePad = [PadButton.DpadUp],
        NegativePad = [PadButton.DpadDown],
        PositiveTrigger = PadAxis.RightTrigger,
        NegativeTrigger = PadAxis.LeftTrigger,
    };

    /// <summary>Steer right with D or Right, left with A or Left (left stick, d-pad).</summary>
    public static AxisBinding Steering() => new()
    {
        PositiveKeys = [Key.D, Key.Right],
        NegativeKeys = [Key.A, Key.Left],
        PositivePad = [PadButton.DpadRight],
        NegativePad = [PadButton.DpadLeft],
        Stick = PadAxis.LeftX,
        StickCurve = SteeringStickCurve,
    };

    /// <summary>The steering stick's response curve: half a deflection past the dead zone gives about a third of the lock.</summary>
    public const float SteeringStickCurve = 1.6f;

    /// <summary>−1, 0 or 1 from the keys and d-pad.</summary>
    public int Digital(InputState input)
    {
        int d = 0;
        if (input.IsAnyDown(PositiveKeys) || AnyPad(input, PositivePad)) d++;
        if (input.IsAnyDown(NegativeKeys) || AnyPad(input, NegativePad)) d--;
        return d;
    }

    /// <summary>The analog value from the pad, 0 when centred or absent.</summary>
    public float Analog(InputState input)
    {
        float v = 0f;
        if (Stick is { } s) v = Curve(input.Axis(s), StickCurve);
        if (v == 0f && (PositiveTrigger is not null || NegativeTrigger is not null))
        {
            float p = PositiveTrigger is { } pt ? input.Axis(pt) : 0f;
            float n = NegativeTrigger is { } nt ? input.Axis(nt) : 0f;
            v = p - n;
            if (MathF.Abs(v) < 0.05f) v = 0f;
        }
        return Math.Clamp(v, -1f, 1f);
    }

    /// <summary>|v| raised to <paramref name="power"/>, sign kept; 0 and ±1 stay where they are.</summary>
    public static float Curve(float v, float power) =>
        power == 1f || !float.IsFinite(power) || power <= 0f ? v : MathF.Sign(v) * MathF.Pow(MathF.Abs(v), power);

    private static bool AnyPad(InputState input, PadButton[] buttons)
    {
        foreach (var b in buttons)
            if (input.IsDown(b)) return true;
        return false;
    }
}
