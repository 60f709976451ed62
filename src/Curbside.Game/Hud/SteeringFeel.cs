using Curbside.Platform.Scenes;
using Curbside.Platform.UI;
using Curbside.Platform.Vehicles;

namespace Curbside.Game.Hud;

/// <summary>
/// Keyboard steering that eases with speed, on the driving screen next to <see cref="PlayerUI"/>: at a standstill
/// the keys turn the wheels quickly, at speed slowly (and they come back to centre a little quicker than they go
/// out), so a tap of A or D at 100 km/h nudges the car instead of throwing it across the road.
/// </summary>
public sealed class SteeringFeel : Component
{
    /// <summary>Steering per second the keys add at a standstill and at full speed (the arrows' axis, −1..1).</summary>
    public const float RiseAtRest = 4f, RiseAtSpeed = 1.3f;

    /// <summary>Steering per second the wheels come back to centre at a standstill and at full speed.</summary>
    public const float ReturnAtRest = 5f, ReturnAtSpeed = 2.6f;

    /// <summary>Share of the car's top speed at which the slowest rates are reached.</summary>
    public const float FullEffectAt = 0.6f;

    /// <summary>The steering wheel widget turns by its own degrees; its key speed follows the same share.</summary>
    public const float WheelKeySpeedAtRest = 420f;

    private PlayerUI? _ui;

    /// <summary>The rate of the keys at a share of top speed (0 standstill .. 1 flat out).</summary>
    public static (float Rise, float Return) RatesAt(float speedFraction)
    {
        float t = Math.Clamp(speedFraction / FullEffectAt, 0f, 1f);
        return (RiseAtRest + (RiseAtSpeed - RiseAtRest) * t, ReturnAtRest + (ReturnAtSpeed - ReturnAtRest) * t);
    }

    protected override void Start() => _ui = GetComponent<PlayerUI>();

    protected override void Update()
    {
        if (_ui is null) return;
        var car = _ui.VehicleController;
        float fraction = car is { MaxSpeed: > 0f } ? car.CurrentSpeed / car.MaxSpeed : 0f;
        var (rise, back) = RatesAt(fraction);
        if (_ui.SteeringArrows is { } arrows)
        {
            arrows.RiseSpeed = rise;
            arrows.ReturnSpeed = back;
        }
        if (_ui.SteeringWheel is { } wheel) wheel.KeySpeed = WheelKeySpeedAtRest * rise / RiseAtRest;
    }
}
