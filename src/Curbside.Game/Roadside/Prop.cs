using System.Numerics;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Roadside;

/// <summary>
/// A loose street object (a cone, a barrier board, a bin, a bench, a hydrant). Standing, it is a trigger volume on a
/// kinematic body that nothing pushes; when the taxi's body ("PlayerCarBody") enters it, it turns solid and dynamic
/// so the taxi knocks it over, and "Respawn" puts it back where it stood <see cref="RespawnDelay"/> seconds after
/// that touch, wherever it has rolled. While standing it is drawn with the merged street geometry.
/// </summary>
public sealed class Prop : Component
{
    public const string PlayerBodyName = "PlayerCarBody";

    /// <summary>Seconds from the knock to the prop standing in its place again.</summary>
    public const float RespawnDelay = 20f;

    private Rigidbody? PropRb;
    private Collider? PropCollider;
    private Vector3 InitPos;
    private Quaternion InitRot = Quaternion.Identity;
    private MeshRenderer? _renderer;
    private RoadsideCounters? _counters;

    /// <summary>True from the knock until "Respawn".</summary>
    public bool IsKnocked { get; private set; }

    /// <summary>Where and how the prop stood when it was set up.</summary>
    public Vector3 HomePosition => InitPos;
    public Quaternion HomeRotation => InitRot;

    public Rigidbody? Body => PropRb;
    public Collider? Shape => PropCollider;

    protected override void Awake()
    {
        InitPos = Transform.Position;
        InitRot = Transform.Rotation;
        PropRb = GetComponent<Rigidbody>();
        PropCollider = GetComponent<Collider>();
        _renderer = GetComponent<MeshRenderer>();
        _counters = Run.GetSystem<RoadsideCounters>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name != PlayerBodyName || PropCollider is null || PropRb is null) return;
        if (!IsKnocked && _counters is not null) _counters.PropsKnocked++;
        IsKnocked = true;
        PropCollider.IsTrigger = false;
        PropRb.IsKinematic = false;
        // A falling prop is drawn on its own; standing it is part of the merged street.
        if (_renderer is not null) _renderer.IsStatic = false;
        if (!IsInvoking(nameof(Respawn))) Invoke(nameof(Respawn), RespawnDelay);
    }

    public void Respawn()
    {
        if (PropCollider is not null) PropCollider.IsTrigger = true;
        if (PropRb is not null) PropRb.IsKinematic = true;
        Transform.Position = InitPos;
        Transform.Rotation = InitRot;
        if (IsKnocked && _counters is not null) _counters.PropsRestored++;
        IsKnocked = false;
        if (_renderer is not null) _renderer.IsStatic = true;
    }

    /// <summary>
    /// Takes a standing prop's body and trigger out of the physics world (the taxi is far away) or puts them back.
    /// A knocked prop keeps its body until it stands again.
    /// </summary>
    public void SetPhysicsAwake(bool awake)
    {
        if (IsKnocked && !awake) return;
        if (PropRb is not null && PropRb.Enabled != awake) PropRb.Enabled = awake;
        if (PropCollider is not null && PropCollider.Enabled != awake) PropCollider.Enabled = awake;
    }

    public bool PhysicsAwake => PropCollider is { Enabled: true };
}
