namespace Curbside.Game.Traffic;

/// <summary>What a pedestrian is doing.</summary>
public enum PedestrianState
{
    Walking,

    /// <summary>Standing still a while at a corner.</summary>
    Idle,

    /// <summary>At the kerb, waiting for the crossing to be free of cars.</summary>
    WaitingToCross,
}
