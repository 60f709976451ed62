using Curbside.Game.Jobs;

namespace Curbside.Game.Challenge;

/// <summary>
/// One challenge level as its table row gives it. Places are the city's own names for the level's city (the
/// level's seed): a spawn point by its index, a pickup place ("Pickup_…") and a drop-off point ("DropOff_…").
/// </summary>
public sealed record ChallengeLevel
{
    /// <summary>Level number, 1 up to the number of levels.</summary>
    public int Number { get; init; }

    /// <summary>Seed of the level's city: the same streets for every player, whatever the run's own seed.</summary>
    public int Seed { get; init; }

    /// <summary>Car template to drive; null takes the car chosen in the garage.</summary>
    public int? Car { get; init; }

    /// <summary>Index of the city's spawn point where the taxi starts.</summary>
    public int Spawn { get; init; }

    public string Client { get; init; } = "";

    /// <summary>Index of the client's look in the roster (the same person boards and alights).</summary>
    public int Look { get; init; }

    /// <summary>Name of the city's pickup place where the client waits.</summary>
    public string Pickup { get; init; } = "";

    /// <summary>Name of the drop-off point, the only destination of the level.</summary>
    public string DropOff { get; init; } = "";

    public ContractType Contract { get; init; } = ContractType.Default;

    /// <summary>Seconds allowed in a time trial; 0 for other contracts.</summary>
    public float TimeLimit { get; init; }

    /// <summary>A time trial whose clock runs out ends the level (restart from the menu) instead of fining on.</summary>
    public bool FailOnTimeout { get; init; }

    public int Xp { get; init; }
    public int Cash { get; init; }

    /// <summary>Fuel at the start as a share of the tank, 0 to 1.</summary>
    public float Fuel { get; init; } = 1f;

    /// <summary>Cleanliness at the start, 0 to 100.</summary>
    public float Cleanliness { get; init; } = 100f;

    public int Traffic { get; init; }
    public int Pedestrians { get; init; }

    /// <summary>Where the day starts, 0 (morning light) to 1 (night).</summary>
    public float TimeOfDay { get; init; }

    /// <summary>Road works stand on the obvious road between the pickup and the drop-off.</summary>
    public bool Works { get; init; }

    /// <summary>Police patrol the level's streets.</summary>
    public bool Police { get; init; }

    /// <summary>The one line the offer panel shows beside the client's name.</summary>
    public string Brief { get; init; } = "";
}
