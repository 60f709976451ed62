using System.Numerics;
using Curbside.Game.Content;
using Curbside.Game.Core;
using Curbside.Game.Hud;
using Curbside.Game.Jobs;
using Curbside.Platform.Animation;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Tests.Support;

namespace Curbside.Tests.Jobs;

/// <summary>
/// A small driving scene without the city: the run-long managers, a driving screen, a job cycle, and pickup and
/// drop-off points built on demand.
/// </summary>
public sealed class JobFixture : IDisposable
{
    public JobFixture(int xp = 0, GameMode mode = GameMode.GM_Freemode, int seed = 1)
    {
        Run = new TestRun(seed: seed);
        new GameSetup(Run.Engine).Boot();
        Run.Step();
        GameManager.instance!.PlayerStats.CurrentXP = xp;
        GameManager.instance.CurrMode = mode;
    }

    public TestRun Run { get; }
    public MissionManager Missions { get; private set; } = null!;
    public PlayerUI UI { get; private set; } = null!;

    /// <summary>Loads a scene with the job cycle; <paramref name="author"/> adds what the test needs.</summary>
    public void Load(Action<SceneBuilder, MissionManager> author)
    {
        Run.LoadScene("Jobs", b =>
        {
            var ui = new GameObject(PlayerUI.ObjectName);
            UI = ui.AddComponent<PlayerUI>();
            UI.InGame = new GameObject("InGame", ui);
            UI.ContractStart = new GameObject("ContractStart", ui);
            UI.ContractStart.SetActive(false);
            UI.ContractCompleted = new GameObject("ContractCompleted(Clone)", ui);
            UI.ContractCompleted.SetActive(false);
            b.Add(ui);
            var obj = new GameObject("MissionManager") { Tag = MissionManager.SceneTag };
            Missions = obj.AddComponent<MissionManager>();
            author(b, Missions);
            b.Add(obj);
        });
    }

    public static GameObject Point(string name, Vector3 position)
    {
        var o = new GameObject(name);
        o.Transform.Position = position;
        o.SetActive(false);
        return o;
    }

    /// <summary>A pickup point with client models named as given (each with an animator and a voice child).</summary>
    public static PickupNPC Pickup(string name, Vector3 position, params string[] models)
    {
        var o = Point(name, position);
        var trigger = o.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(9, 3, 4.5f);
        var p = o.AddComponent<PickupNPC>();
        p.ClientNames.AddRange(new[] { "Ann", "Bob", "Cid" });
        foreach (var m in models.Length == 0 ? new[] { "Male", "Female" } : models)
        {
            var model = new GameObject(m, o);
            model.AddComponent<Animator>();
            _ = new GameObject("a", model);
            _ = new GameObject("b", model);
            _ = new GameObject("Voice", model);
            p.NPCModels.Add(model);
        }
        return p;
    }

    /// <summary>A drop-off point with its stopping trigger and client models named as given (each with an animator).</summary>
    public static DropOffNPCTrigger DropOff(string name, Vector3 position, params string[] models)
    {
        var point = Point(name, position);
        point.AddComponent<BoxCollider>().IsTrigger = true;
        var drop = point.AddComponent<DropOffNPCTrigger>();
        foreach (var m in models)
        {
            var model = new GameObject(m, point);
            model.AddComponent<Animator>();
            drop.NPCModels.Add(model);
        }
        return drop;
    }

    /// <summary>
    /// A taxi as the job code sees one: tagged "Player", four door pivots, the two rear seats and, when
    /// <paramref name="entranceName"/> is given, one entrance at <paramref name="entranceAt"/> (local).
    /// </summary>
    public static (GameObject Taxi, PlayerCarDoorManager Doors) DoorTaxi(Vector3 position, string? entranceName = null, Vector3 entranceAt = default)
    {
        var taxi = new GameObject("Taxi") { Tag = "Player" };
        taxi.Transform.Position = position;
        var doors = taxi.AddComponent<PlayerCarDoorManager>();
        for (int i = 0; i < 4; i++) doors.AllDoors.Add(new GameObject("Door" + i, taxi).Transform);
        for (int i = 0; i < 2; i++)
        {
            var s = new GameObject("Seat" + i, taxi);
            s.Transform.LocalPosition = new Vector3(i == 0 ? -0.4f : 0.4f, 0.3f, -0.5f);
            doors.AllSeats.Add(s.Transform);
        }
        if (entranceName is not null)
        {
            var entrance = new GameObject(entranceName, taxi);
            entrance.Transform.LocalPosition = entranceAt;
            doors.AllEntrances.Add(entrance.Transform);
        }
        return (taxi, doors);
    }

    public void Dispose() => Run.Dispose();
}
