using Curbside.Platform.Core;

namespace Curbside.Platform.Vehicles;

/// <summary>
/// The run's vehicle controllers and which of them the player drives (the HUD, the camera and the job cycle
/// look it up here). Get it with <c>engine.GetSystem&lt;VehicleManager&gt;()</c>.
/// </summary>
public sealed class VehicleManager : IEngineSystem
{
    private readonly List<VehicleController> _vehicles = new();
    private VehicleController? _active;

    /// <summary>The player's car, or null; a destroyed car stops being it.</summary>
    public VehicleController? ActivePlayerVehicle
    {
        get => _active is { IsDestroyed: false } ? _active : null;
        set => _active = value is { IsDestroyed: false } ? value : null;
    }

    /// <summary>Every enabled vehicle controller.</summary>
    public IReadOnlyList<VehicleController> Vehicles => _vehicles;

    internal void Add(VehicleController v)
    {
        if (!_vehicles.Contains(v)) _vehicles.Add(v);
    }

    internal void Remove(VehicleController v)
    {
        _vehicles.Remove(v);
        if (v.IsDestroyed && _active == v) _active = null;
    }

    public void SceneUnloaded(Engine engine)
    {
        if (_active is { IsDestroyed: true }) _active = null;
        _vehicles.RemoveAll(static v => v.IsDestroyed);
    }
}
