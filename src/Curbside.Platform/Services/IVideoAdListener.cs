namespace Curbside.Platform.Services;

/// <summary>What a video-advert network reports, always on the main thread.</summary>
public interface IVideoAdListener
{
    void OnVideoAdReady(string placementId);
    void OnVideoAdStarted(string placementId);
    void OnVideoAdError(string message);
    void OnVideoAdFinished(string placementId, VideoAdResult result);
}
