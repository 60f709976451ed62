namespace Curbside.Platform.Services;

/// <summary>How a local advert network answers: the outcomes a real network can give.</summary>
public enum AdFill
{
    /// <summary>Adverts load and play to the end; the reward is earned.</summary>
    Fills,
    /// <summary>No advert is ever available.</summary>
    NoFill,
    /// <summary>Adverts load, but showing one fails.</summary>
    FailsToShow,
    /// <summary>Adverts load and start, then close half-way without the reward.</summary>
    ClosedEarly,
}
