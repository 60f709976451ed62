namespace Curbside.Game.Traffic;

/// <summary>What a traffic car is doing.</summary>
public enum TrafficCarState
{
    /// <summary>Following its lanes, kinematic.</summary>
    Driving,

    /// <summary>Hit hard: a dynamic body until it comes to rest.</summary>
    Knocked,

    /// <summary>Back on a lane, easing from where it came to rest onto the lane.</summary>
    Rejoining,
}
