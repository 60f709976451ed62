using Curbside.Game.Autopilot;
using Curbside.Game.Content;
using Curbside.Game.Core;
using Curbside.Game.Hud;
using Curbside.Game.Jobs;

namespace Curbside.Desktop.Tour;

/// <summary>
/// Challenge levels as a player meets them: the driver bot plays level 1 by day and a night level to their offers,
/// where the level's client and brief show.
/// </summary>
public static class ChallengeTour
{
    /// <summary>A level whose day has ended before it starts.</summary>
    private const int NightLevel = 13;

    /// <summary>The first level with road works on its route.</summary>
    private const int WorksLevel = 15;

    public static IEnumerable<TourStop> Stops()
    {
        var day = new LevelVisit(1);
        var night = new LevelVisit(NightLevel);
        yield return new TourStop("challenge-level-1-offer", _ => { }, 20, day.OfferOpen);
        yield return new TourStop("challenge-night-offer", _ => { }, 20, night.OfferOpen);
        var works = new LevelVisit(WorksLevel);
        yield return new TourStop("challenge-road-works", _ => { }, 1, works.WorksAhead);
    }

    /// <summary>
    /// One level to drive into, chosen as the level select does once the run-long managers are up (a tour may
    /// start with this stop, before they have started).
    /// </summary>
    private sealed class LevelVisit(int level)
    {
        private bool _started;

        public bool OfferOpen(TourContext c)
        {
            if (!_started) return Start(c) && false;
            return c.Engine.FindWithTag(MissionManager.SceneTag)?.GetComponent<MissionManager>()?.CurrPickup is not null
                && c.Engine.Find(PlayerUI.ObjectName)?.GetComponent<PlayerUI>()?.ContractStart?.ActiveInHierarchy == true;
        }

        /// <summary>The taxi closing on the level's road works, with them in front of it.</summary>
        public bool WorksAhead(TourContext c)
        {
            if (!_started) return Start(c) && false;
            var taxi = c.Engine.FindWithTag(MissionManager.SceneTag)?.GetComponent<MissionManager>()?.Player;
            var fence = c.Engine.Find(Curbside.Game.Challenge.ChallengeWorks.Name)?.Transform;
            if (taxi is null || fence is null) return false;
            var to = fence.Position - taxi.Position;
            return to.Length() < 24f && System.Numerics.Vector3.Dot(System.Numerics.Vector3.Normalize(to), taxi.Forward) > 0.7f;
        }

        private bool Start(TourContext c)
        {
            if (GameManager.instance is not { PlayerStats: { } stats } gm) return false;
            _started = true;
            if (c.Engine.FindObjectOfType<AutopilotDriver>() is null)
                c.Engine.Spawn(new Curbside.Platform.Scenes.GameObject("Autopilot").AddComponent<AutopilotDriver>().GameObject);
            gm.CurrMode = GameMode.GM_ChallengeMode;
            stats.SelectedChallenge = level;
            c.Engine.Scenes.LoadScene(SceneNames.Gameplay);
            return true;
        }
    }
}
