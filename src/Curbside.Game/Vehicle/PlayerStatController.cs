using Curbside.Game.Hud;
using Curbside.Platform.Audio;
using Curbside.Platform.Navigation;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Vehicle;

/// <summary>
/// The condition of the player's taxi: health, police attention, the route agent and the horn. Fuel burn, dirt,
/// fines and the wanted level build on these fields.
/// </summary>
public sealed class PlayerStatController : Component
{
    public float Health = 100f;
    public float TotalHealth = 100f;
    public float CurrentFelony;
    public float MaxFelony = 100f;

    /// <summary>The route agent riding with the taxi (a child object with the minimap route).</summary>
    public NavMeshAgent? MinimapAgent;

    public AudioSource? HornSound;

    /// <summary>Restores full health and releases the car.</summary>
    public void ResetHealth()
    {
        Health = TotalHealth;
        if (Find(PlayerUI.ObjectName)?.GetComponent<PlayerUI>() is { } ui) ui.IsBraking = false;
    }
}
