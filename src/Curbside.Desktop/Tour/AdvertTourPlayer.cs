using Curbside.Game.Hud;
using Curbside.Game.Services;
using Curbside.Platform.Scenes;
using Curbside.Platform.Services;

namespace Curbside.Desktop.Tour;

/// <summary>
/// Plays the advert stops as a player would: asks for the double-cash advert once the video network has one
/// ready and the card is free, and, once told to, closes the card as soon as its reward is earned.
/// </summary>
public sealed class AdvertTourPlayer : Component
{
    public ContractCompleted? Panel;
    public bool CloseWhenEarned;
    public bool Requested { get; private set; }

    protected override void Update()
    {
        var card = AdManager.instance?.GetComponentInChildren<AdvertCard>();
        if (card is null) return;
        if (!Requested && Panel is not null && !card.IsShowing
            && Run.FindSystem<IVideoAdNetwork>()?.IsReady(AdManager.instance!.RewardedADIDVantel) == true)
        {
            Requested = true;
            Panel.DoubleCoins();
        }
        if (CloseWhenEarned && card.Advert is { Earned: true }) card.CloseAdvert();
    }
}
