using Curbside.Game.Vehicle;
using Curbside.Platform.Scenes;

namespace Curbside.Desktop.Hosting;

/// <summary>
/// The --force-wreck switch: wrecks the player's taxi once, <see cref="AfterSeconds"/> of game time into the run,
/// as soon as a taxi is on the road, so a run can show the crash panel and the revive without waiting for 40 knocks.
/// </summary>
public sealed class ForcedWreck : Component
{
    public double AfterSeconds;

    public bool Done { get; private set; }

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void Update()
    {
        if (Done || Time.ScaledTime < AfterSeconds) return;
        var stats = FindWithTag("Player")?.GetComponent<PlayerStatController>();
        // Wait for the taxi's condition to have found the driving screen, so the crash panel can open.
        if (stats?.UIScript is null) return;
        Done = true;
        Run.Log.Info($"Forced wreck of the taxi at {Time.ScaledTime:0.0} s of game time");
        stats.Wreck();
    }
}
