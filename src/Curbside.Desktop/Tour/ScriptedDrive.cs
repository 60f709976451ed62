using Curbside.Platform.Input;
using Curbside.Platform.Scenes;

namespace Curbside.Desktop.Tour;

/// <summary>
/// A scripted minute at the wheel of the free-drive taxi: keys held on a timeline (throttle, turns, a run into
/// the buildings at the roadside, reversing out, a handbrake slide), fed through a simulated keyboard.
/// </summary>
public sealed class ScriptedDrive : Component
{
    private static readonly (float Until, Key[] Keys)[] Timeline =
    [
        (12f, [Key.W]),
        (14.2f, [Key.W, Key.D]),
        (20f, [Key.W]),
        (22.2f, [Key.W, Key.A]),
        (27f, [Key.W]),
        (31f, [Key.W, Key.D]),
        (34f, [Key.S]),
        (36f, [Key.S, Key.A]),
        (43f, [Key.W]),
        (45f, [Key.W, Key.A, Key.Space]),
        (49f, [Key.Space]),
        (60f, [Key.W]),
    ];

    private readonly SimulatedInput _input = new();
    private int _step = -1;

    /// <summary>Seconds since the script started (scaled game time).</summary>
    public float Clock { get; private set; }

    /// <summary>Set once the taxi has hit something tagged as an obstacle or another car.</summary>
    public bool Collided { get; private set; }

    public bool Finished => Clock >= Timeline[^1].Until;

    protected override void Awake() => Run.GetSystem<InputState>().Source = _input;

    protected override void Update()
    {
        Clock += Time.DeltaTime;
        int step = 0;
        while (step < Timeline.Length - 1 && Clock >= Timeline[step].Until) step++;
        if (step == _step) return;
        _step = step;
        _input.ReleaseAll();
        if (!Finished)
            foreach (var k in Timeline[step].Keys) _input.Press(k);
    }

    /// <summary>Reported by the taxi's body through <see cref="CollisionReporter"/>.</summary>
    public void NoteCollision() => Collided = true;
}
