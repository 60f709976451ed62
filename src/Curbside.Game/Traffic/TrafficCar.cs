using System.Numerics;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;

namespace Curbside.Game.Traffic;

/// <summary>
/// One traffic car. The <see cref="TrafficManager"/> drives it; this component holds its place on the lanes and
/// hears its collisions: a hard hit from a moving body knocks it out of its lane (see <see cref="TrafficCarState"/>).
/// </summary>
public sealed class TrafficCar : Component
{
    /// <summary>Closing speed (m/s) of a hit that knocks the car out of its lane.</summary>
    public const float KnockSpeed = 2.5f;

    public TrafficCarState State { get; internal set; } = TrafficCarState.Driving;

    /// <summary>Lane or connection piece of the network the car is on (-1 while knocked).</summary>
    public int Piece { get; internal set; } = -1;

    /// <summary>Distance along <see cref="Piece"/>.</summary>
    public float Distance { get; internal set; }

    /// <summary>Connection chosen at the end of the current lane (-1 on a connection).</summary>
    public int NextConnection { get; internal set; } = -1;

    /// <summary>Forward speed in m/s.</summary>
    public float Speed { get; internal set; }

    /// <summary>Times the car was knocked out of its lane.</summary>
    public int KnockCount { get; internal set; }

    /// <summary>While set the car brakes to a stop and waits where it is (a road block, a scripted scene).</summary>
    public bool Halted { get; set; }

    public bool IsBraking { get; internal set; }

    /// <summary>Driving round something standing in its lane (the taxi at the kerb), in the lane to the left.</summary>
    public bool IsPassing { get; internal set; }
    public bool LeftIndicatorOn { get; internal set; }
    public bool RightIndicatorOn { get; internal set; }

    /// <summary>Pulled over towards the kerb for a siren coming up behind.</summary>
    public bool IsYielding { get; internal set; }

    /// <summary>The lane the car is on or, on a connection, the lane it is heading into.</summary>
    public int CurrentLane { get; internal set; } = -1;

    public CarRig? Rig { get; internal set; }
    public Rigidbody? Body { get; internal set; }

    // Driving state the manager keeps per car.
    internal int Index;
    internal float HalfLength = 2.2f;
    internal float DesiredFactor = 0.9f;
    internal int HeldConnection = -1;
    internal float StateTime;
    internal float SpinAngle;
    internal float SteerAngle;
    internal Vector3 LastHeading = Vector3.UnitZ;
    internal Vector3 BlendOffset;
    internal Quaternion BlendFromRotation = Quaternion.Identity;
    internal float BlendWeight;
    internal int SenseFrame;
    internal float SensedGap = float.PositiveInfinity;
    internal float SensedSpeed;
    internal bool PendingKnock;
    internal float BlockedTime;
    internal float StuckTime;
    internal float PassOffset;
    internal float PassEnd;
    internal float YieldOffset;
    internal Vector3 KnockVelocity;
    internal sbyte BrakeLamp = -1, LeftLamp = -1, RightLamp = -1;
    internal bool[] LampState = new bool[3];
    internal Curbside.Platform.Rendering.MeshRenderer[] Renderers = Array.Empty<Curbside.Platform.Rendering.MeshRenderer>();
    internal bool Shown = true;
    internal Transform[] Spins = Array.Empty<Transform>();
    internal float[] SpinRadius = Array.Empty<float>();
    internal Transform[] FrontPivots = Array.Empty<Transform>();
    internal Quaternion[] FrontRest = Array.Empty<Quaternion>();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (State != TrafficCarState.Driving && State != TrafficCarState.Rejoining) return;
        var other = collision.Collider.AttachedRigidbody;
        // Only moving bodies knock: the taxi, a police car, a car already knocked loose.
        if (other is null || other.IsKinematic) return;
        if (collision.RelativeVelocity.Length() < KnockSpeed) return;
        // Several parts of one body can strike in the same step (a pedestrian's limbs), and the physics
        // reports them in no fixed order: the hardest blow is the knock, so the outcome does not depend on it.
        if (PendingKnock && collision.RelativeVelocity.LengthSquared() <= KnockVelocity.LengthSquared()) return;
        PendingKnock = true;
        KnockVelocity = -collision.RelativeVelocity;
    }
}
