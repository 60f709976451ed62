namespace Curbside.Game.Jobs;

/// <summary>State of the job cycle.</summary>
public enum PlayerState
{
    PS_NoPickup = 0,
    PS_PickedUp = 1,
    PS_Chase = 2,
    PS_EndingDay = 3,
}
