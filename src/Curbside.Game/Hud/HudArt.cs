using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;
using Curbside.Platform.UI;

namespace Curbside.Game.Hud;

/// <summary>
/// The faces of the HUD's light buttons, painted in code once per run and shared: an indicator arrow (pointing
/// right; the left button turns it round), the hazard triangle and the headlamp in its three states.
/// </summary>
public static class HudArt
{
    public static readonly Color IconOff = new(0.78f, 0.81f, 0.88f, 0.9f);
    public static readonly Color IndicatorGreen = new(0.25f, 0.95f, 0.42f, 1f);
    public static readonly Color HazardRed = new(1f, 0.3f, 0.24f, 1f);
    public static readonly Color LowBeamGreen = new(0.35f, 0.95f, 0.5f, 1f);
    public static readonly Color HighBeamBlue = new(0.35f, 0.62f, 1f, 1f);

    private const int Size = 96;

    private static readonly Lazy<Texture2D> _tickerOn = new(() => WidgetArt.Paint(Size, "TickerOn", p => Arrow(p, IndicatorGreen)));
    private static readonly Lazy<Texture2D> _tickerOff = new(() => WidgetArt.Paint(Size, "TickerOff", p => Arrow(p, IconOff)));
    private static readonly Lazy<Texture2D> _hazardOn = new(() => WidgetArt.Paint(Size, "EmergencyLightOn", p => Hazard(p, HazardRed)));
    private static readonly Lazy<Texture2D> _hazardOff = new(() => WidgetArt.Paint(Size, "EmergencyLightOff", p => Hazard(p, IconOff)));
    private static readonly Lazy<Texture2D> _lampOff = new(() => WidgetArt.Paint(Size, "HeadlightsOff", p => Lamp(p, IconOff, 0)));
    private static readonly Lazy<Texture2D> _lampLow = new(() => WidgetArt.Paint(Size, "HeadlightsOn", p => Lamp(p, LowBeamGreen, 1)));
    private static readonly Lazy<Texture2D> _lampHigh = new(() => WidgetArt.Paint(Size, "HeadlightsHighbeam", p => Lamp(p, HighBeamBlue, 2)));

    private static readonly Lazy<Texture2D> _stopwatch = new(() => WidgetArt.Paint(Size, "Stopwatch", p => Stopwatch(p, UITheme.TextDark)));

    /// <summary>The badge of the time-trial clock.</summary>
    public static Texture2D StopwatchIcon => _stopwatch.Value;

    public static Texture2D TickerOn => _tickerOn.Value;
    public static Texture2D TickerOff => _tickerOff.Value;
    public static Texture2D EmergencyLightOn => _hazardOn.Value;
    public static Texture2D EmergencyLightOff => _hazardOff.Value;
    public static Texture2D HeadlightsOff => _lampOff.Value;
    public static Texture2D HeadlightsOn => _lampLow.Value;
    public static Texture2D HeadlightsHighbeam => _lampHigh.Value;

    /// <summary>A bold arrow pointing right: a triangular head on a short shaft.</summary>
    private static Color Arrow(Vector2 p, Color c)
    {
        bool head = p.X >= 0.0f && p.X <= 0.78f && MathF.Abs(p.Y) <= 0.66f * (0.78f - p.X) / 0.78f;
        bool shaft = p.X >= -0.72f && p.X <= 0.02f && MathF.Abs(p.Y) <= 0.2f;
        return head || shaft ? c : Color.Clear;
    }

    /// <summary>A stopwatch: a ring with a crown on top and two hands.</summary>
    private static Color Stopwatch(Vector2 p, Color c)
    {
        var q = p - new Vector2(0f, -0.08f);
        float r = q.Length();
        bool ring = r >= 0.6f && r <= 0.78f;
        bool crown = MathF.Abs(p.X) <= 0.13f && p.Y >= 0.66f && p.Y <= 0.92f;
        bool minute = MathF.Abs(q.X) <= 0.07f && q.Y >= 0f && q.Y <= 0.46f;
        bool second = q.X >= 0f && q.X <= 0.36f && MathF.Abs(q.Y) <= 0.07f;
        return ring || crown || minute || second || r <= 0.1f ? c : Color.Clear;
    }

    /// <summary>A warning triangle drawn as a thick outline with a second, small triangle inside.</summary>
    private static Color Hazard(Vector2 p, Color c)
    {
        var centre = new Vector2(0f, -0.15f);
        bool outer = InTriangle(p, centre, 0.95f);
        bool hole = InTriangle(p, centre, 0.62f);
        bool inner = InTriangle(p, centre, 0.3f);
        return (outer && !hole) || inner ? c : Color.Clear;
    }

    /// <summary>Inside an upward equilateral triangle of circumradius <paramref name="r"/> about <paramref name="c"/>.</summary>
    private static bool InTriangle(Vector2 p, Vector2 c, float r)
    {
        var a = c + new Vector2(0f, r);
        var b = c + new Vector2(-0.866f * r, -0.5f * r);
        var d = c + new Vector2(0.866f * r, -0.5f * r);
        float e1 = Edge(a, b, p), e2 = Edge(b, d, p), e3 = Edge(d, a, p);
        return (e1 >= 0f && e2 >= 0f && e3 >= 0f) || (e1 <= 0f && e2 <= 0f && e3 <= 0f);
    }

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>
    /// A headlamp seen side on, lens to the left, with beams: none when off, dipped for the low beam and
    /// level for the high beam, as on a dashboard.
    /// </summary>
    private static Color Lamp(Vector2 p, Color c, int beams)
    {
        // The lamp body: a half ellipse bulging right from a flat lens at x = 0.
        float ex = p.X / 0.62f, ey = p.Y / 0.58f;
        bool body = p.X >= 0f && ex * ex + ey * ey <= 1f;
        bool lens = p.X >= -0.08f && p.X < 0f && MathF.Abs(p.Y) <= 0.58f;
        if (body || lens) return c;
        if (beams == 0 || p.X < -0.9f || p.X > -0.2f) return Color.Clear;
        float slope = beams == 1 ? 0.35f : 0f;
        for (int i = -1; i <= 1; i++)
        {
            float y0 = i * 0.36f - slope * (-0.2f - p.X);
            if (MathF.Abs(p.Y - y0) <= 0.075f) return c;
        }
        return Color.Clear;
    }
}
