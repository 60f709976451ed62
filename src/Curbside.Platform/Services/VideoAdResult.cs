namespace Curbside.Platform.Services;

/// <summary>How a video advert ended: it failed to play, the player skipped it, or it was watched to the end.</summary>
public enum VideoAdResult
{
    Failed,
    Skipped,
    Finished,
}
