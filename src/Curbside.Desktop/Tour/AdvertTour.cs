using Curbside.Game.Autopilot;
using Curbside.Game.Hud;
using Curbside.Game.Jobs;
using Curbside.Game.Services;
using Curbside.Platform.Scenes;

namespace Curbside.Desktop.Tour;

/// <summary>
/// Tour stops of the rewarded advert: the result panel's double-cash button plays the advert card (pictured
/// mid-countdown, the game paused behind it), then the panel after the doubled payout, then the notice a player
/// gets when no advert is available. A stand-in job cycle
/// over the showcase street holds a sample contract.
/// </summary>
public static class AdvertTour
{
    private const int DrawnCash = 300;
    private static ContractDetails? _contract;
    private static AdvertTourPlayer? _player;

    public static IEnumerable<TourStop> Stops =>
    [
        new("advert-card-countdown", c =>
        {
            // The driving stops' bot and any advert it asked for make way for this scripted one.
            if (c.Engine.FindObjectOfType<AutopilotDriver>() is { } bot) bot.Enabled = false;
            Card()?.Advert?.Close();
            RenderTestScenes.Register(c.Engine);
            c.LoadSceneNow(RenderTestScenes.Showcase);
            var ui = DrivingScreen.Build(RenderTestScenes.ShowcaseMinimap);
            c.Engine.Spawn(ui.GameObject);
            var jobs = new GameObject("TourJobs") { Tag = MissionManager.SceneTag };
            var mm = jobs.AddComponent<MissionManager>();
            c.Engine.Spawn(jobs);
            var pickup = new GameObject("Pickup_Default").AddComponent<PickupNPC>();
            _contract = pickup.TypeOfContract = new ContractDetails
            {
                CurrentClientName = "Ines Halloran",
                CurrentExpReward = 140,
                CurrentCashReward = DrawnCash,
            };
            mm.CurrPickup = pickup;
            mm.CurrentSeconds = 212.6f;
            ui.CurrMM = mm;
            ui.OpenContractCompleted();
            _player = new GameObject("TourAdvertPlayer").AddComponent<AdvertTourPlayer>();
            _player.Panel = ui.ContractCompleted!.GetComponent<ContractCompleted>();
            c.Engine.Spawn(_player.GameObject);
        }, 1, c => _player?.Requested == true && Card()?.Advert is { Elapsed: >= 2.2f }),
        new("contract-result-doubled", c =>
        {
            // The player waits for the reward and closes the card.
            if (_player is not null) _player.CloseWhenEarned = true;
        }, 40, c => Card() is { IsShowing: false } && _contract?.CurrentCashReward == 2 * DrawnCash),
        // What a player sees when no network has an advert: a notice, and the game goes on.
        new("advert-unavailable-notice", c => Card()?.ShowNotice(AdvertCard.NoAdvertText), 20),
    ];

    private static AdvertCard? Card() => AdManager.instance?.GetComponentInChildren<AdvertCard>();
}
