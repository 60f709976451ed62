using Curbside.Game.Services;
using Curbside.Platform.Scenes;

namespace Curbside.Desktop.Tour;

/// <summary>Closes the advert card as soon as its reward is earned, as a player waiting for it would.</summary>
public sealed class AdvertCloser : Component
{
    protected override void Update()
    {
        if (AdManager.instance?.GetComponentInChildren<AdvertCard>() is { Advert: { Earned: true } } card) card.CloseAdvert();
    }
}
