using Curbside.Game.Traffic;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Roadside;

/// <summary>
/// A group of flat warning signs that fade in as the taxi comes near and out as it leaves: every frame each sign's
/// alpha is 1 − distance ÷ <see cref="MaxDistance"/>, so the signs are opaque on the spot and invisible from
/// <see cref="MaxDistance"/> on.
/// </summary>
public sealed class Barrier : Component
{
    public List<SpriteRenderer> AllBarrierItems = new();

    /// <summary>Distance at which the signs are fully transparent, world units.</summary>
    public float MaxDistance = 15f;

    // The taxi may be spawned after the barrier starts (the job cycle creates it), so it is looked up again
    // now and then while it is missing.
    private readonly PlayerTracker _player = new();
    private int _frame;
    private int _section = -1;

    public Transform? Player => _player.Current;

    protected override void Awake()
    {
        _player.Refresh(Run, 0);
        _section = Run.Profiler.Section("Roadside");
    }

    protected override void Update()
    {
        var mark = Run.Profiler.Begin();
        Fade();
        Run.Profiler.End(_section, mark);
    }

    private void Fade()
    {
        var taxi = _player.Refresh(Run, ++_frame);
        if (taxi is null) return;
        float d = System.Numerics.Vector3.Distance(Transform.Position, taxi.Position);
        float alpha = AlphaAt(d, MaxDistance);
        foreach (var sign in AllBarrierItems)
        {
            if (sign is null) continue;
            sign.Color = sign.Color with { A = alpha };
        }
    }

    /// <summary>The signs' alpha at distance <paramref name="distance"/> (0 or below means invisible).</summary>
    public static float AlphaAt(float distance, float maxDistance) => 1f - distance / maxDistance;
}
