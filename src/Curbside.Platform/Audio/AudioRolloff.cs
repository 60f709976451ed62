namespace Curbside.Platform.Audio;

/// <summary>How a spatial source fades with distance between its minimum and maximum distance.</summary>
public enum AudioRolloff
{
    /// <summary>Inverse distance (min / d), like sound in open air, faded to silence over the last tenth before the maximum.</summary>
    Logarithmic,

    /// <summary>Straight line from full volume at the minimum distance to silence at the maximum.</summary>
    Linear,
}
