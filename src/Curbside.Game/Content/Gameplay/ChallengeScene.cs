using Curbside.Game.Challenge;
using Curbside.Game.Content.City;
using Curbside.Game.Content.Sounds;
using Curbside.Game.Content.World;
using Curbside.Game.Core;
using Curbside.Game.Jobs;
using Curbside.Platform.Audio;
using Curbside.Platform.Core;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Content.Gameplay;

/// <summary>
/// What the driving scene holds in challenge mode: the level's city and crowd, its one spawn point, its one
/// drop-off point, and its pickup under its own name, handed to the level's set-up component.
/// </summary>
public static class ChallengeScene
{
    public const string PickupName = "ChallengePickup";

    /// <summary>The level to author, or null when the run is in free mode.</summary>
    public static ChallengeLevel? LevelFor(Engine engine) =>
        GameManager.instance is { CurrMode: GameMode.GM_ChallengeMode, PlayerStats: { } stats }
            ? ChallengeLevelTable.For(stats.SelectedChallenge)
            : null;

    public static CityWorldOptions WorldOptions(ChallengeLevel level) =>
        new() { TrafficCars = level.Traffic, Pedestrians = level.Pedestrians };

    /// <summary>
    /// Narrows the job cycle to the level: one spawn point and one drop-off (so each is the only choice), a
    /// pickup of the level's client, and the level's road works. Returns the pickup, or null, with a log line, when
    /// the level names a place the city lacks.
    /// </summary>
    public static GameObject? Author(SceneBuilder scene, GameObject missions, MissionManager mm, ChallengeLevel level,
        CityWorld world, List<GameObject> dropOffs, SoundKit kit, AudioMixer mixer)
    {
        var log = scene.Engine.Log;
        var layout = world.Layout;
        var place = layout.PickupPlaces.Find(p => p.Name == level.Pickup);
        var drop = dropOffs.Find(d => d.Name == level.DropOff);
        if (place is null || drop is null || level.Spawn < 0 || level.Spawn >= mm.Spawnpoints.Count)
        {
            log.Error($"Challenge level {level.Number} names a place this city lacks (spawn {level.Spawn}, {level.Pickup}, {level.DropOff}).");
            return null;
        }

        var spawn = mm.Spawnpoints[level.Spawn];
        mm.Spawnpoints.Clear();
        mm.Spawnpoints.Add(spawn);
        mm.DropOff.Clear();
        mm.DropOff.Add(drop);

        var pickupObject = JobPoints.BuildPickup(place, PickupName, kit, mixer);
        var pickup = pickupObject.GetComponent<PickupNPC>()!;
        pickup.TypeOfContract.TypeOfContract = level.Contract;
        pickup.TypeOfContract.TimeTrialsSecondsLimit = level.TimeLimit;
        pickup.TypeOfContract.ContractColor = level.Contract == ContractType.TimeTrials ? JobPoints.TimeTrialsColor : JobPoints.DefaultColor;
        pickup.PickupParticleSystem!.StartColor = pickup.TypeOfContract.ContractColor;
        // The same one person waits, boards and alights: both points keep only the level's look, so the client
        // drawn (the first of a list of one) is the same at both ends.
        KeepOnly(pickup.NPCModels, level.Look);
        KeepOnly(drop.GetComponent<DropOffNPCTrigger>()!.NPCModels, level.Look);
        pickup.ClientNames.Clear();
        pickup.ClientNames.Add(level.Client);
        pickup.LowerXPLimit = pickup.HigherXPLimit = level.Xp;
        mm.Pickups.Add(pickupObject);
        scene.Add(pickupObject);

        if (level.Works)
        {
            if (ChallengeWorks.Build(layout, world.NavMesh, place.StopPosition, drop.Transform.Position) is { } works) scene.Add(works);
            else log.Warning($"Challenge level {level.Number}: no stretch of its route takes road works.");
        }

        var setup = new GameObject("ChallengeSetup", missions).AddComponent<ChallengeSetup>();
        setup.Level = level;
        setup.Pickup = pickup;
        return pickupObject;
    }

    private static void KeepOnly(List<GameObject> models, int look)
    {
        if (look < 0 || look >= models.Count) return;
        var keep = models[look];
        models.Clear();
        models.Add(keep);
    }
}
