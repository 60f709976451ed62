using System.Numerics;
using Curbside.Game.Content.City;
using Curbside.Game.Hud;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;

namespace Curbside.Game.View;

/// <summary>
/// Keeps the rest of the city's look in step with the day of <see cref="MapManager"/> (on the same "Map"
/// object): the fog, which also forms the horizon, goes from daytime haze through a dusk glow to night; the sun
/// sinks; as the day ends the street lamps and the lit windows come on and the lamps throw pools of light on the
/// street; at nightfall the taxi's low beams are switched on once, as automatic headlights would, and the
/// traffic and police cars drive with their headlamps lit until the day comes back.
/// </summary>
public sealed class DuskLights : Component
{
    /// <summary>Time of day at which the lamps begin to glow, and at which they are fully on.</summary>
    public const float LampsFrom = 0.45f, LampsFull = 0.8f;

    /// <summary>Time of day at which the taxi's headlights come on by themselves.</summary>
    public const float HeadlightsAt = 0.55f;

    public static readonly Color DayFog = new(0.74f, 0.8f, 0.87f);
    public static readonly Color DuskFog = new(0.86f, 0.56f, 0.42f);
    public static readonly Color NightFog = new(0.06f, 0.08f, 0.14f);

    /// <summary>Time of day of the dusk glow on the horizon.</summary>
    public const float DuskAt = 0.55f;

    /// <summary>Height of the sun over the horizon at the start and at the end of the day, degrees.</summary>
    public const float SunHighPitch = 52f, SunLowPitch = 14f;
    public const float SunYaw = 35f;

    public static readonly Color WindowLight = new(1f, 0.82f, 0.5f);
    public const float WindowGlowStrength = 0.85f;
    public const float LampPoolAlpha = 0.75f;

    private MapManager? _day;
    private CityMap? _city;
    private bool _headlightsDone;
    private bool _trafficLit;
    private readonly List<LampRig> _trafficHeadlamps = new();

    /// <summary>How far night has come: 0 by day, 1 once the lamps are fully on.</summary>
    public float Night { get; private set; }

    /// <summary>The fog colour of an hour: haze, then the dusk glow, then night.</summary>
    public static Color FogAt(float timeOfDay)
    {
        float t = Math.Clamp(timeOfDay, 0f, 1f);
        return t < DuskAt ? Color.Lerp(DayFog, DuskFog, Smooth(t / DuskAt)) : Color.Lerp(DuskFog, NightFog, Smooth((t - DuskAt) / (1f - DuskAt)));
    }

    /// <summary>How brightly lamps and windows are lit at an hour, 0..1.</summary>
    public static float LampsAt(float timeOfDay) => Smooth((timeOfDay - LampsFrom) / (LampsFull - LampsFrom));

    protected override void Start()
    {
        _day = GetComponent<MapManager>();
        _city = GetComponent<CityMap>();
    }

    // After the day has set its colours for this frame.
    protected override void LateUpdate()
    {
        if (_day is null) return;
        float t = Math.Clamp(_day.TimeOfDay, 0f, 1f);
        Night = LampsAt(t);
        var settings = RenderSettings.For(Run);
        settings.FogColor = FogAt(t);
        if (_day.DirectionalLight is { } sun)
            sun.Transform.EulerAngles = new Vector3(SunHighPitch + (SunLowPitch - SunHighPitch) * t, SunYaw, 0f);

        if (_city is not null)
        {
            var glow = new Color(WindowLight.R * Night * WindowGlowStrength, WindowLight.G * Night * WindowGlowStrength, WindowLight.B * Night * WindowGlowStrength);
            _city.Facades?.SetColor(Material.WindowGlow, glow);
            if (_city.Lamps is { } lamps)
                lamps.EmissionColor = new Color(CityPalette.LampLight.R * Night, CityPalette.LampLight.G * Night, CityPalette.LampLight.B * Night);
            if (_city.LampPools is { } pools) pools.Color = new Color(0f, 0f, 0f, LampPoolAlpha * Night);
        }

        if (!_headlightsDone && t >= HeadlightsAt) SwitchOnHeadlights();
        bool lit = t >= HeadlightsAt;
        if (lit != _trafficLit) SetTrafficHeadlamps(lit);
    }

    /// <summary>Lights or darkens the headlamps of every traffic and police car (only when night starts or ends).</summary>
    private void SetTrafficHeadlamps(bool lit)
    {
        _trafficLit = lit;
        if (_trafficHeadlamps.Count == 0)
        {
            foreach (var rootName in (ReadOnlySpan<string>)[Content.World.CityWorld.TrafficRootName, Content.World.CityWorld.PoliceRootName])
            {
                if (Find(rootName) is not { } root) continue;
                foreach (var rig in root.GetComponentsInChildren<CarRig>(includeInactive: true))
                    foreach (var lamp in rig.Lamps)
                        if (lamp.Kind == LampKind.HeadLow) _trafficHeadlamps.Add(lamp);
            }
        }
        foreach (var lamp in _trafficHeadlamps) lamp.Set(lit);
    }

    private void SwitchOnHeadlights()
    {
        var taxi = FindWithTag("Player");
        var car = taxi?.GetComponent<VehicleController>();
        var ui = Find(PlayerUI.ObjectName)?.GetComponent<PlayerUI>();
        if (car is null) return;
        _headlightsDone = true;
        if (car.LowBeam || car.HighBeam) return;
        // Through the button's own operation, so its face shows the change.
        if (ui is not null) ui.SwitchHeadlights();
        else car.LowBeam = true;
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}
