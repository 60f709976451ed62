using Curbside.Game.Vehicle;
using Curbside.Platform.Scenes;

namespace Curbside.Desktop.Hosting;

/// <summary>
/// A command-line switch that does one thing to the player's taxi (--force-wreck wrecks it, --wanted raises its
/// wanted level), once, <see cref="AfterSeconds"/> of game time into the run and as soon as a taxi is on the road,
/// so a run can show what follows without waiting for it to happen in play. Survives scene loads.
/// </summary>
public sealed class TimedTaxiSwitch : Component
{
    public double AfterSeconds;

    /// <summary>What the log says was done ("Forced wreck of the taxi").</summary>
    public string What = "";

    public Action<PlayerStatController>? Apply;

    public bool Done { get; private set; }

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void Update()
    {
        if (Done || Time.ScaledTime < AfterSeconds) return;
        var stats = FindWithTag("Player")?.GetComponent<PlayerStatController>();
        // Wait for the taxi's condition to have found the driving screen, so the panels can open.
        if (stats?.UIScript is null) return;
        Done = true;
        Run.Log.Info($"{What} at {Time.ScaledTime:0.0} s of game time");
        Apply?.Invoke(stats);
    }
}
