using System.Collections;
using Curbside.Game.Core;
using Curbside.Platform.Audio;

namespace Curbside.Game.Stations;

/// <summary>
/// The fuel station, on the object named "FuelStation_Trigger". Driving in opens the station's refuel panel; before
/// the tutorial is done it fills the tank at once for free. <see cref="I_AddFuel"/> fills the tank to capacity at
/// <see cref="FuelPerSecond"/> while the car is held, with the fuel bar in the middle of the screen.
/// </summary>
public sealed class FuelStation : InteractableBase
{
    public const string ObjectName = "FuelStation_Trigger";

    /// <summary>Litres per second of game time, whatever the tank's size.</summary>
    public const float FuelPerSecond = 5f;

    /// <summary>The pump's running sound (looped while the tank fills) and the nozzle's click at the end (optional).</summary>
    public AudioSource? PumpSound;
    public AudioSource? PumpDoneSound;

    protected override void Start() => base.Start();

    protected override void Update() { }

    public override void Interact()
    {
        BrakeInBay();
        if (GameManager.instance?.PlayerStats is { TutorialDone: true }) UI()?.OpenFuelRefillMenu(true);
        else StartCoroutine(I_AddFuel());
    }

    /// <summary>Starts the refuelling (for scene events).</summary>
    public void AddFuel() => StartCoroutine(I_AddFuel());

    public IEnumerator I_AddFuel()
    {
        var ui = UI();
        ui?.MoveFuelBarToFromCenter();
        if (ui is not null) ui.IsBraking = true;
        var car = Car();
        if (car is not null)
        {
            float Fuel = car.FuelLevel;
            float NewFuel = Fuel + (car.FuelCapacity - Fuel);
            if (Fuel < NewFuel) PumpSound?.Play();
            while (Fuel < NewFuel)
            {
                Fuel += Time.DeltaTime * FuelPerSecond;
                car.FuelLevel = Fuel;
                yield return null;
            }
            car.FuelLevel = NewFuel;
            if (PumpSound is { IsPlaying: true })
            {
                PumpSound.Stop();
                PumpDoneSound?.Play();
            }
        }
        else Run.Log.Warning("Fuel station: no taxi to refuel.");
        ui = UI();
        if (ui is not null) ui.IsBraking = false;
        ui?.MoveFuelBarToFromCenter();
    }
}
