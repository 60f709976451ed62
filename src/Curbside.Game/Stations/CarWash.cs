using System.Collections;
using Curbside.Game.Vehicle;
using Curbside.Platform.Audio;
using Curbside.Platform.Rendering;
using Curbside.Platform.Timing;

namespace Curbside.Game.Stations;

/// <summary>
/// The car wash, on the object named "CarWash_Trigger". Driving in opens the car-wash panel; <see cref="I_WashCar"/>
/// turns the water jets on, washes the taxi back to full cleanliness at <see cref="CleanlinessPerSecond"/> while the
/// car is held, and lets it go a second after it is clean.
/// </summary>
public sealed class CarWash : InteractableBase
{
    public const string ObjectName = "CarWash_Trigger";

    /// <summary>Cleanliness points restored per second of game time.</summary>
    public const float CleanlinessPerSecond = 7.5f;
    public const float JetsBeforeWash = 2f;
    public const float DripAfterWash = 1f;

    /// <summary>The water jets of the arch.</summary>
    public ParticleSystem[] StreamParticle = [];

    /// <summary>The spray's sound, looped while the jets run (optional).</summary>
    public AudioSource? WashSound;

    protected override void Start()
    {
        base.Start();
        PlayStreamParticle(false);
    }

    protected override void Update() { }

    public override void Interact()
    {
        BrakeInBay();
        UI()?.OpenCarWashMenu();
    }

    /// <summary>Starts the wash (for scene events).</summary>
    public void WashCar() => StartCoroutine(I_WashCar());

    public IEnumerator I_WashCar()
    {
        var ui = UI();
        if (ui is not null) ui.IsBraking = true;
        PlayStreamParticle(true);
        yield return new WaitForSeconds(JetsBeforeWash);
        var stats = Car()?.GetComponent<PlayerStatController>();
        if (stats is not null)
        {
            float Cleanliness = stats.Cleanliness;
            float NewCleanliness = Cleanliness + (stats.TotalCleanliness - Cleanliness);
            while (Cleanliness < NewCleanliness)
            {
                Cleanliness += Time.DeltaTime * CleanlinessPerSecond;
                stats.Cleanliness = Cleanliness;
                yield return null;
            }
            stats.Cleanliness = NewCleanliness;
        }
        else Run.Log.Warning("Car wash: no taxi to wash.");
        yield return new WaitForSeconds(DripAfterWash);
        PlayStreamParticle(false);
        ui = UI();
        if (ui is not null) ui.IsBraking = false;
    }

    private void PlayStreamParticle(bool ShouldPlay)
    {
        foreach (var jet in StreamParticle)
        {
            if (ShouldPlay) jet.Play();
            else jet.Stop();
        }
        if (WashSound is null) return;
        if (ShouldPlay) WashSound.Play();
        else WashSound.Stop();
    }
}
