using Curbside.Game.Vehicle;
using Curbside.Platform.Scenes;

namespace Curbside.Desktop.Hosting;

/// <summary>
/// The --wanted switch: once <see cref="AfterSeconds"/> of game time have passed and a taxi is on the road, raises its
/// wanted level by one (the same call the scene's offences make), so the chase starts and the police give pursuit.
/// </summary>
public sealed class ForcedWanted : Component
{
    public double AfterSeconds;

    public bool Done { get; private set; }

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void Update()
    {
        if (Done || Time.ScaledTime < AfterSeconds) return;
        var stats = FindWithTag("Player")?.GetComponent<PlayerStatController>();
        if (stats?.UIScript is null) return;
        Done = true;
        Run.Log.Info($"Wanted level raised by the --wanted switch at {Time.ScaledTime:0.0} s of game time");
        stats.AddFelony(1f);
    }
}
