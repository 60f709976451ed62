using System.Numerics;

namespace Curbside.Game.Content.World;

/// <summary>What <see cref="CityWorld.Build"/> puts into the city besides the map.</summary>
public sealed record CityWorldOptions
{
    public int TrafficCars { get; init; } = 48;
    public int Pedestrians { get; init; } = 60;
    public int PoliceCars { get; init; } = 3;

    /// <summary>Where the player starts; null takes the city's first spawn point.</summary>
    public Vector3? PlayerStart { get; init; }

    /// <summary>Keep traffic and people round the player by moving those far away nearer.</summary>
    public bool KeepLifeNearPlayer { get; init; } = true;
}
