using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;

namespace Curbside.Game.Content.Kit;

/// <summary>
/// The light the player's headlights throw on the road: a spot cone from the front of the car, tilted down onto
/// the street, that follows the low and high beam of the vehicle controller on the same object (off, dipped, or
/// longer and brighter on high beam).
/// </summary>
public sealed class HeadlightBeam : Component
{
    public static readonly Color BeamColor = new(1f, 0.95f, 0.82f);
    public const float LowRange = 26f, HighRange = 42f;
    public const float LowIntensity = 1.2f, HighIntensity = 1.5f;
    public const float LowAngle = 34f, HighAngle = 26f;

    /// <summary>Where the beam starts, in the car's frame, and how far it dips, degrees.</summary>
    public Vector3 Origin = new(0f, 0.9f, 2.45f);
    public float Dip = 9f;

    private Light? _light;
    private VehicleController? _car;

    public Light? Beam => _light;

    protected override void Awake()
    {
        var obj = new GameObject("HeadlightBeam", GameObject);
        obj.Transform.LocalPosition = Origin;
        obj.Transform.LocalEulerAngles = new Vector3(Dip, 0f, 0f);
        _light = obj.AddComponent<Light>();
        _light.Type = LightType.Spot;
        _light.Color = BeamColor;
        _light.Intensity = 0f;
        _light.FloorDistance = Origin.Y;
    }

    protected override void Start() => _car = GetComponent<VehicleController>();

    protected override void LateUpdate()
    {
        if (_light is null || _car is null) return;
        bool high = _car.HighBeam, low = _car.LowBeam;
        _light.Intensity = high ? HighIntensity : low ? LowIntensity : 0f;
        _light.Range = high ? HighRange : LowRange;
        _light.SpotAngle = high ? HighAngle : LowAngle;
    }
}
