using Curbside.Game.Content.World;
using Curbside.Platform.Scenes;

namespace Curbside.Desktop.Tour;

/// <summary>Stops of a scripted minute in the free-drive scene: pulling away, a turn, a knock, a handbrake slide.</summary>
public static class FreeDriveTour
{
    /// <summary>Frames the last stop waits for the minute to end on the road (the rest of the minute at any frame rate).</summary>
    private const int MinuteEndFrames = 3000;

    /// <summary>How far into a corner the turn stop's picture is taken, degrees of heading.</summary>
    private const float TurnShown = 40f;

    public static IEnumerable<TourStop> Stops()
    {
        yield return new TourStop("freedrive-pull-away", c =>
        {
            c.Engine.Scenes.LoadSceneNow(FreeDriveScene.Name);
            var obj = new GameObject("ScriptedDrive");
            obj.AddComponent<ScriptedDrive>();
            c.Engine.Spawn(obj);
            if (c.Engine.FindWithTag("Player") is { } taxi) taxi.AddComponent<CollisionReporter>().Script = obj.GetComponent<ScriptedDrive>();
        }, 1, c => Script(c)?.Clock >= 5f);
        // Caught in the first corner the road driver takes, whenever the traffic lets it get there.
        yield return new TourStop("freedrive-turn", _ => { }, 1, c => Script(c) is { } s && (s.TurnedDegrees >= TurnShown || s.Clock >= 24f));
        yield return new TourStop("freedrive-knock", _ => { }, 20, c => Script(c) is { } s && (s.Collided || s.Clock >= ScriptedDrive.KnockStart + 3.5f));
        yield return new TourStop("freedrive-handbrake", _ => { }, 1, c => Script(c)?.Clock >= 46.5f);
        // The minute ends with the taxi on the road: a stop that finds it on a pavement or in a wall fails.
        yield return new TourStop("freedrive-minute", _ => { }, 1, c => Script(c) is { Finished: true, TaxiOnRoad: true }, MinuteEndFrames);
    }

    private static ScriptedDrive? Script(TourContext c) => c.Engine.FindObjectOfType<ScriptedDrive>();
}
