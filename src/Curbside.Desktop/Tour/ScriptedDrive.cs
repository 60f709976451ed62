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
/// A scripted minute at the wheel of the free-drive taxi. The game's road-following driver pulls away and takes the
/// taxi round a corner; then keys held on a timeline, fed through a simulated keyboard, swerve it into the roadside
/// and back it straight out; then the road driver takes the wheel again, finds its way back onto the road and stays
/// there, through a handbrake slide, to the end of the minute.
/// </summary>
public sealed class ScriptedDrive : Component
{
    /// <summary>
    /// Until when each step lasts, the keys it holds, whether the road driver steers meanwhile and, for a road driver
    /// starting out, where its goal lies: off to the right (so the route turns a corner) or straight ahead.
    /// </summary>
    private static readonly (float Until, Key[] Keys, bool RoadDriver, bool GoalToTheRight)[] Timeline =
    [
        (KnockStart, [], true, true),
        (29.5f, [Key.W, Key.D], false, false),
        (32f, [Key.S], false, false),
        (44.5f, [], true, false),
        (46.5f, [Key.Space], true, false),
        (60f, [], true, false),
    ];

    /// <summary>How far off the road driver's destination lies: more than the rest of the minute covers.</summary>
    private const float MinGoalDistance = 160f, MaxGoalDistance = 450f;

    private Vector3? _startForward;

    /// <summary>When the keys take over to run the taxi into the roadside; knocks before it do not count.</summary>
    public const float KnockStart = 27f;

    private readonly SimulatedInput _input = new();
    private readonly RoadDriver _driver = new();
    private VehicleController? _car;
    private TaxiKeyDriver? _keys;
    private int _step = -1;

    /// <summary>Seconds since the script started (scaled game time).</summary>
    public float Clock { get; private set; }

    /// <summary>Set once the taxi, run into the roadside, has hit something tagged as an obstacle or another car.</summary>
    public bool Collided { get; private set; }

    public bool Finished => Clock >= Timeline[^1].Until;

    /// <summary>How far the taxi has turned from the heading it started with, degrees.</summary>
    public float TurnedDegrees
    {
        get
        {
            if (_car is null || _startForward is not { } start) return 0f;
            var now = _car.Transform.Forward with { Y = 0f };
            if (now.LengthSquared() < 1e-6f) return 0f;
            return MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(now), start), -1f, 1f)) * 180f / MathF.PI;
        }
    }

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
            if (_car is not null) _startForward = Vector3.Normalize(_car.Transform.Forward with { Y = 0f });
        }
        int step = 0;
        while (step < Timeline.Length - 1 && Clock >= Timeline[step].Until) step++;
        if (step != _step) Enter(step);
        if (!Finished && Timeline[step].RoadDriver && _car is not null)
        {
            if (_driver.Destination is null && Goal(_car, Timeline[step].GoalToTheRight) is { } goal) _driver.SetDestination(goal);
            DriveOnRoad(_car, Timeline[step].Keys);
        }
    }

    private void Enter(int step)
    {
        bool wasDriving = _step >= 0 && Timeline[_step].RoadDriver;
        _step = step;
        _input.ReleaseAll();
        bool driving = Timeline[step].RoadDriver && !Finished;
        // The key driver would overwrite the road driver's inputs every frame; it rests while the road driver steers.
        if (_keys is not null) _keys.Enabled = !driving;
        // A fresh goal for each stretch the road driver takes over, chosen from where the keys left the car.
        if (driving && !wasDriving) _driver.ClearDestination();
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

    /// <summary>
    /// A spawn point well down the road, the one most nearly ahead of the car (or off to its right), so the driver
    /// keeps going for the rest of its step.
    /// </summary>
    private Vector3? Goal(VehicleController car, bool toTheRight)
    {
        var layout = Engine?.FindObjectOfType<CityMap>()?.Layout;
        if (layout is null || layout.SpawnPoints.Count == 0) return null;
        var t = car.Transform;
        var forward = Vector3.Normalize(t.Forward with { Y = 0f });
        if (toTheRight) forward = Vector3.Normalize(forward + Vector3.Normalize(t.Right with { Y = 0f }) * 2f);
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
    public void NoteCollision() => Collided |= Clock >= KnockStart;
}
