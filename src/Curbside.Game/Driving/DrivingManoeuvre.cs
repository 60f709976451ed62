namespace Curbside.Game.Driving;

/// <summary>What a <see cref="RoadDriver"/> is doing at the moment.</summary>
public enum DrivingManoeuvre
{
    /// <summary>No destination: the car is brought to rest.</summary>
    DM_Idle,
    /// <summary>Following the route.</summary>
    DM_Cruising,
    /// <summary>Close to a destination it stops at, slowing to rest in it.</summary>
    DM_Arriving,
    /// <summary>Standing behind something in the way, waiting for it to move.</summary>
    DM_Waiting,
    /// <summary>Reversing a few metres away from what it ran into, then planning again.</summary>
    DM_BackingOut,
    /// <summary>Turning round where the road is too narrow for one sweep: forward, back, forward.</summary>
    DM_TurningRound,
    /// <summary>Driving in the lane to the left to get past something that stands in its own.</summary>
    DM_Passing,
}
