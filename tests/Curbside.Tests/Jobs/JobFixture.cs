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

    public void Dispose() => Run.Dispose();
}
