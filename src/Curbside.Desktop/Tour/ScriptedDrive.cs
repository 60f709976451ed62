using System.Numerics;
using Curbside.Game.Content.City;
using Curbside.Game.Content.World;
using Curbside.Game.Driving;
using Curbside.Platform.Input;
using Curbside.Platform.Navigation;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;

namespace Curbside.Desktop.Tour;

/// <summary>
/// A scripted minute at the wheel of the free-drive taxi. The first half is keys held on a timeline, fed through a
/// simulated keyboard (throttle, a right and a left turn, a run into the roadside, reversing out); the second half
/// hands the wheel to the game's road-following driver, so wherever the knock and the reversing left the car it
/// finds its way back onto the road and stays there, through a handbrake slide, to the end of the minute.
/// </summary>
public sealed class ScriptedDrive : Component
{
    /// <summary>Until when each step lasts, the keys it holds, and whether the road driver steers meanwhile.</summary>
    private static readonly (float Until, Key[] Keys, bool RoadDriver)[] Timeline =
    [
        (12f, [Key.W], false),
        (14.2f, [Key.W, Key.D], false),
        (20f, [Key.W], false),
        (22.2f, [Key.W, Key.A], false),
        (27f, [Key.W], false),
        (31f, [Key.W, Key.D], false),
        (34f, [Key.S], false),
        (36f, [Key.S, Key.A], false),
        (44.5f, [], true),
        (46.5f, [Key.Space], true),
        (60f, [], true),
    ];

    /// <summary>How far off the road driver's destination lies: more than the rest of the minute covers.</summary>
    private const float MinGoalDistance = 160f, MaxGoalDistance = 450f;

    private readonly SimulatedInput _input = new();
    private readonly RoadDriver _driver = new();
    private VehicleController? _car;
    private TaxiKeyDriver? _keys;
    private int _step = -1;

    /// <summary>Seconds since the script started (scaled game time).</summary>
    public float Clock { get; private set; }

    /// <summary>Set once the taxi has hit something tagged as an obstacle or another car.</summary>
    public bool Collided { get; private set; }

    public bool Finished => Clock >= Timeline[^1].Until;

    /// <summary>Whether the taxi stands on the "Roads" area of the navigation mesh (not on a pavement or in a wall).</summary>
    public bool TaxiOnRoad =>
        _car is not null && Engine?.FindSystem<NavigationSystem>()?.ActiveMesh is { } mesh && RoadSensors.OnRoad(mesh, _car.Transform.Position);

    protected override void Awake() => Run.GetSystem<InputState>().Source = _input;

    protected override void Update()
    {
        Clock += Time.DeltaTime;
        if (_car is null && Engine?.FindWithTag("Player") is { } taxi)
        {
            _car = taxi.GetComponent<VehicleController>();
            _keys = taxi.GetComponent<TaxiKeyDriver>();
            _driver.IgnoredBody = _car?.Body;
        }
        int step = 0;
        while (step < Timeline.Length - 1 && Clock >= Timeline[step].Until) step++;
        if (step != _step) Enter(step);
        if (!Finished && Timeline[step].RoadDriver && _car is not null) DriveOnRoad(_car, Timeline[step].Keys);
    }

    private void Enter(int step)
    {
        bool wasDriving = _step >= 0 && Timeline[_step].RoadDriver;
        _step = step;
        _input.ReleaseAll();
        bool driving = Timeline[step].RoadDriver && !Finished;
        // The key driver would overwrite the road driver's inputs every frame; it rests while the road driver steers.
        if (_keys is not null) _keys.Enabled = !driving;
        if (driving && !wasDriving && _car is not null && Goal(_car) is { } goal) _driver.SetDestination(goal);
        if (Finished && _car is not null) DriverInputs.Coast.ApplyTo(_car);
        if (!driving && !Finished)
            foreach (var k in Timeline[step].Keys) _input.Press(k);
    }

    private void DriveOnRoad(VehicleController car, Key[] keys)
    {
        var inputs = _driver.Drive(car);
        // A handbrake step keeps the driver's steering, so the slide stays on the road.
        if (Array.IndexOf(keys, Key.Space) >= 0) inputs = inputs with { Handbrake = 1f, Throttle = 0f };
        inputs.ApplyTo(car);
    }

    /// <summary>A spawn point well down the road, the one most nearly ahead of the car, so the driver keeps going.</summary>
    private Vector3? Goal(VehicleController car)
    {
        var layout = Engine?.FindObjectOfType<CityMap>()?.Layout;
        if (layout is null || layout.SpawnPoints.Count == 0) return null;
        var t = car.Transform;
        var forward = Vector3.Normalize(t.Forward with { Y = 0f });
        Vector3? best = null;
        float bestScore = float.MinValue;
        foreach (var s in layout.SpawnPoints)
        {
            var to = (s.Position - t.Position) with { Y = 0f };
            float d = to.Length();
            if (d < 1f) continue;
            float score = Vector3.Dot(to / d, forward) - (d is < MinGoalDistance or > MaxGoalDistance ? 2f : 0f);
            if (score > bestScore)
            {
                bestScore = score;
                best = s.Position;
            }
        }
        return best;
    }

    /// <summary>Reported by the taxi's body through <see cref="CollisionReporter"/>.</summary>
    public void NoteCollision() => Collided = true;
}
