/*
 * Turns held keys into car controls: Start finds the controller on the same object and the run's
 * input, and Update overwrites all four controls from the current key state.
 */
using Curbside.Platform.Input;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;

namespace Curbside.Game.Content.World;

/// <summary>Drives the taxi of the development scene from the keyboard: W/S or Up/Down, A/D or Left/Right, Space for the handbrake.</summary>
public sealed class TaxiKeyDriver : Component
{
    private VehicleController? _car;
    private InputState? _input;

    protected override void Start()
    {
        _car = GetComponent<VehicleController>();
        _input = Run.GetSystem<InputState>();
        _car?.SetAsActivePlayerVehicle();
    }

    protected override void Update()
    {
        if (_car is null || _input is null) return;
        var i = _input;
        float throttle = i.IsDown(Key.W) || i.IsDown(Key.Up) ? 1f : 0f;
        float brake = i.IsDown(Key.S) || i.IsDown(Key.Down) ? 1f : 0f;
        // Right is positive and opposite keys cancel: D and A together give 1 - 1 = 0.
        float steer = (i.IsDown(Key.D) || i.IsDown(Key.Right) ? 1f : 0f) - (i.IsDown(Key.A) || i.IsDown(Key.Left) ? 1f : 0f);
        _car.Throttle = throttle;
        _car.Brake = brake;
        _car.Steering = steer;
        // Written on each update, so releasing Space lets go of the handbrake.
        _car.Handbrake = i.IsDown(Key.Space) ? 1f : 0f;
    }
}
