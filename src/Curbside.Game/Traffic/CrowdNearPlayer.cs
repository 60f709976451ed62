using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Traffic;

/// <summary>
/// What the traffic and the pedestrians share to keep the streets round the taxi busy at a bounded cost: the taxi
/// itself, a turn-by-turn check of one member a frame for having fallen too far behind, the band of distances a
/// member is moved to (out of the player's sight, unless near the band's far edge where the fog hides it), and
/// drawing only the members near the player. Distances are horizontal, in metres.
/// </summary>
public sealed class CrowdNearPlayer
{
    /// <summary>A new spot nearer than this inside the band's far edge must be hidden from the player by something static.</summary>
    public const float InSightMargin = 40f;

    private readonly PlayerTracker _tracker = new();
    private int _cursor;

    public CrowdNearPlayer(float recycleDistance, float respawnMinDistance, float respawnMaxDistance, float drawDistance, float drawSlack)
    {
        RecycleDistance = recycleDistance;
        RespawnMinDistance = respawnMinDistance;
        RespawnMaxDistance = respawnMaxDistance;
        DrawDistance = drawDistance;
        DrawSlack = drawSlack;
    }

    /// <summary>Members at least this far from the player are moved nearer (0 or less: never).</summary>
    public float RecycleDistance { get; set; }

    /// <summary>The band a moved member is put in.</summary>
    public float RespawnMinDistance { get; set; }
    public float RespawnMaxDistance { get; set; }

    /// <summary>Members farther than this are not drawn (0 or less draws them all).</summary>
    public float DrawDistance { get; set; }

    /// <summary>How far past the draw distance a shown member stays shown, and inside it a hidden one stays hidden, so one at the edge does not flicker.</summary>
    public float DrawSlack { get; }

    /// <summary>The taxi while it exists; see <see cref="PlayerTracker"/>.</summary>
    public Transform? Player { get => _tracker.Current; set => _tracker.Current = value; }

    /// <summary>The taxi, looked up again (at most once a second) while it is missing.</summary>
    public Transform? Refresh(Engine engine, int frame) => _tracker.Refresh(engine, frame);

    /// <summary>The index of the member whose turn it is this frame, going round a crowd of <paramref name="count"/> (at least one).</summary>
    public int NextInTurn(int count) => _cursor = (_cursor + 1) % count;

    /// <summary>Whether a member at <paramref name="position"/> is far enough from the player to be moved nearer.</summary>
    public bool IsTooFar(Vector3 position, Vector3 player)
    {
        if (RecycleDistance <= 0f) return false;
        var d = position - player;
        return d.X * d.X + d.Z * d.Z >= RecycleDistance * RecycleDistance;
    }

    /// <summary>Whether a member may be put at <paramref name="spot"/>: within the band, and out of sight unless near its far edge.</summary>
    public bool IsRespawnSpot(PhysicsWorld? physics, Vector3 player, Vector3 spot)
    {
        float d = Horizontal(spot - player);
        if (d < RespawnMinDistance || d > RespawnMaxDistance) return false;
        if (d < RespawnMaxDistance - InSightMargin && !HiddenFrom(physics, player, spot)) return false;
        return true;
    }

    /// <summary>Shows or hides a member's renderers by its distance from the player; <paramref name="shown"/> is its current state.</summary>
    public void UpdateShown(ref bool shown, MeshRenderer[] renderers, Vector3 position, Vector3 player)
    {
        bool show = DrawDistance <= 0f;
        if (!show)
        {
            var d = position - player;
            float edge = shown ? DrawDistance + DrawSlack : DrawDistance - DrawSlack;
            show = d.X * d.X + d.Z * d.Z < edge * edge;
        }
        if (show == shown) return;
        shown = show;
        foreach (var r in renderers) r.Enabled = show;
    }

    /// <summary>Whether a building (or anything static) stands between the player and a spot, so nobody sees a car or person appear there.</summary>
    public static bool HiddenFrom(PhysicsWorld? physics, Vector3 player, Vector3 spot)
    {
        if (physics is null) return true;
        var eye = player + new Vector3(0f, 3f, 0f);
        return physics.Linecast(eye, spot + new Vector3(0f, 1f, 0f), LayerMask.All, out var hit) && hit.Rigidbody is null;
    }

    private static float Horizontal(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);
}
