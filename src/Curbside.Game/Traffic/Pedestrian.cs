using System.Numerics;
using Curbside.Platform.Animation;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Traffic;

/// <summary>One person walking the pavements; the <see cref="PedestrianManager"/> moves them and runs their animation.</summary>
public sealed class Pedestrian : Component
{
    public PedestrianState State { get; internal set; } = PedestrianState.Walking;

    /// <summary>Walk edge the person is on.</summary>
    public int Edge { get; internal set; } = -1;

    /// <summary>Walking from the edge's node A towards B.</summary>
    public bool TowardsB { get; internal set; } = true;

    /// <summary>Metres walked along the edge from the node the person started at.</summary>
    public float Progress { get; internal set; }

    /// <summary>Sideways place on the edge, along the edge's inward direction.</summary>
    public float Offset { get; internal set; }

    public float Speed { get; internal set; }
    public float WalkSpeed { get; internal set; } = 1.3f;

    public Animator? Animator { get; internal set; }

    internal float PreferredOffset;
    internal float IdleLeft;
    internal float SlowFactor = 1f;
    internal float AnimationDebt;
    internal int OnCrossing = -1;
    internal Vector3 Heading = Vector3.UnitZ;
    internal int Index;
    internal Curbside.Platform.Rendering.MeshRenderer[] Renderers = Array.Empty<Curbside.Platform.Rendering.MeshRenderer>();
    internal bool Shown = true;
}
