using Curbside.Game.Hud;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;

namespace Curbside.Game.Stations;

/// <summary>
/// A service point: a trigger volume that reacts when the taxi's body ("PlayerCarBody") drives in, fires its
/// authored listeners and calls <see cref="Interact"/>. Any other body is ignored.
/// </summary>
public class InteractableBase : Component
{
    public const string PlayerBodyName = "PlayerCarBody";

    /// <summary>Listeners set when the scene is authored, fired as the taxi enters, before <see cref="Interact"/>.</summary>
    public List<Action> OnTriggerEnterEvent = new();

    protected GameObject? Player;

    protected override void Start() => Player = FindWithTag("Player");

    protected override void Update() { }

    public virtual void Interact() { }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name != PlayerBodyName) return;
        foreach (var listener in OnTriggerEnterEvent) listener();
        Interact();
    }

    /// <summary>The driving screen, looked up by name at each use.</summary>
    protected PlayerUI? UI() => Find(PlayerUI.ObjectName)?.GetComponent<PlayerUI>();

    /// <summary>The taxi's vehicle controller (the taxi may have been replaced since set-up).</summary>
    protected VehicleController? Car()
    {
        if (Player is null || Player.IsDestroyed) Player = FindWithTag("Player");
        return Player?.GetComponent<VehicleController>();
    }

    /// <summary>
    /// Brings the car to rest in the bay: on top of the hold's handbrake the service brakes all four wheels, so a car
    /// that drives in briskly stops inside the lot instead of sliding through it. The hold keeps the brake pedal as it
    /// is until it ends, and the driver's own pedal takes over again after.
    /// </summary>
    protected void BrakeInBay()
    {
        if (Car() is { } car) car.Brake = 1f;
    }
}
