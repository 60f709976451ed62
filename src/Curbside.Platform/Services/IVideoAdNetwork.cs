using Curbside.Platform.Core;

namespace Curbside.Platform.Services;

/// <summary>
/// A video-advert network: adverts are shown by placement id and reported through listeners. Adding the same
/// listener again leaves it registered once.
/// </summary>
public interface IVideoAdNetwork : IEngineSystem
{
    void AddListener(IVideoAdListener listener);
    void Initialize(string gameId, bool testMode);
    bool IsReady(string placementId);
    void Show(string placementId);
}
