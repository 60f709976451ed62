using Curbside.Game.Core;
using Curbside.Game.Jobs;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;

namespace Curbside.Game.Challenge;

/// <summary>
/// Sets up the challenge level in the driving scene, where the job cycle itself spawns nothing: it puts the taxi on
/// the level's spawn point with its condition (in time for the camera's opening move), offers the level's one
/// pickup and pins its contract when the taxi stops there, so the job then runs as any other. The scene authors
/// the level's city, its single spawn point and drop-off, and the pickup this component is given.
/// </summary>
public sealed class ChallengeSetup : Component
{
    /// <summary>The level's pickup point, authored inactive under a name that free mode's offer ignores.</summary>
    public PickupNPC? Pickup;

    public ChallengeLevel? Level;

    public MissionManager? CurrMM;

    protected override void Start()
    {
        var gm = GameManager.instance;
        if (Level is null || gm?.CurrMode != GameMode.GM_ChallengeMode) return;
        CurrMM = FindWithTag(MissionManager.SceneTag)?.GetComponent<MissionManager>();
        if (CurrMM is null) return;
        Run.Log.Info($"Challenge level {Level.Number}: {Level.Client} from {Level.Pickup} to {Level.DropOff}.");

        if (Level.Car is { } car) CurrMM.SelectedCar = car;
        CurrMM.SpawnPlayer_Random();
        if (CurrMM.Player?.GameObject.GetComponent<VehicleController>() is { } vehicle)
            vehicle.FuelLevel = Math.Clamp(Level.Fuel, 0f, 1f) * vehicle.FuelCapacity;

        if (Pickup is null) return;
        Pickup.OnTriggerEnterEvents.Add(PinContract);
        Pickup.GameObject.SetActive(true);
    }

    /// <summary>The level's own contract, written when the taxi stops at the pickup and before the offer opens.</summary>
    public void PinContract()
    {
        if (Level is null || Pickup is null) return;
        var c = Pickup.TypeOfContract;
        c.CurrentClientName = Level.Client;
        c.CurrentExpReward = Level.Xp;
        c.CurrentCashReward = Level.Cash;
        c.TypeOfContract = Level.Contract;
        c.TimeTrialsSecondsLimit = Level.TimeLimit;
        c.Brief = Level.Brief;
    }
}
