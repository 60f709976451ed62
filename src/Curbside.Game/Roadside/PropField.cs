using Curbside.Game.Traffic;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Roadside;

/// <summary>
/// Keeps the street props cheap: a standing prop's trigger only takes part in the physics steps while the taxi is
/// within <see cref="AwakeRadius"/>; farther away its body and trigger leave the physics world. A few props are
/// looked at each frame, all of them within <see cref="FramesPerSweep"/> frames, so the taxi at full speed cannot
/// reach a sleeping prop between two looks.
/// </summary>
public sealed class PropField : Component
{
    /// <summary>Props nearer the taxi than this keep their trigger, metres.</summary>
    public float AwakeRadius = 45f;

    /// <summary>Frames in which every prop is looked at once.</summary>
    public int FramesPerSweep = 10;

    public List<Prop> Props = new();

    private readonly PlayerTracker _player = new();
    private int _frame;
    private int _cursor;
    private int _section = -1;

    /// <summary>Props whose trigger is in the physics world now.</summary>
    public int AwakeCount { get; private set; }

    protected override void Start()
    {
        _section = Run.Profiler.Section("Roadside");
        // Everything sleeps until the taxi is near.
        foreach (var p in Props) p.SetPhysicsAwake(false);
        AwakeCount = 0;
    }

    protected override void Update()
    {
        var mark = Run.Profiler.Begin();
        try
        {
            Sweep();
        }
        finally
        {
            Run.Profiler.End(_section, mark);
        }
    }

    private void Sweep()
    {
        int n = Props.Count;
        if (n == 0) return;
        var taxi = _player.Refresh(Run, ++_frame);
        int per = Math.Max(1, (n + FramesPerSweep - 1) / Math.Max(1, FramesPerSweep));
        float r2 = AwakeRadius * AwakeRadius;
        for (int k = 0; k < per; k++)
        {
            _cursor = (_cursor + 1) % n;
            var prop = Props[_cursor];
            if (prop.IsDestroyed) continue;
            bool awake = false;
            if (taxi is not null)
            {
                var d = prop.HomePosition - taxi.Position;
                awake = d.X * d.X + d.Z * d.Z < r2;
            }
            if (prop.IsKnocked) awake = true;
            bool was = prop.PhysicsAwake;
            if (awake == was) continue;
            prop.SetPhysicsAwake(awake);
            AwakeCount += awake ? 1 : -1;
        }
    }
}
