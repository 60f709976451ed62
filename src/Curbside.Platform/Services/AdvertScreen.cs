using Curbside.Platform.Core;

namespace Curbside.Platform.Services;

/// <summary>
/// The one full-screen slot the local advert networks play their adverts in: at most one advert at a time, played
/// in real time at the start of each frame. The game draws the slot (an advert card) and closes adverts on the
/// player's word.
/// </summary>
public sealed class AdvertScreen : IEngineSystem
{
    /// <summary>The advert on the screen, or null.</summary>
    public ShownAdvert? Current { get; private set; }

    /// <summary>Puts an advert on the screen; false when one is already showing.</summary>
    internal bool Open(ShownAdvert advert)
    {
        if (Current is not null) return false;
        Current = advert;
        return true;
    }

    void IEngineSystem.BeforeUpdate(Engine engine)
    {
        var ad = Current;
        if (ad is null) return;
        ad.Advance(engine.Time.UnscaledDeltaTime);
        if (ad.IsClosed && Current == ad) Current = null;
    }
}
