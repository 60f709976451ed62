using Curbside.Platform.Core;

namespace Curbside.Game.Challenge;

/// <summary>
/// The challenge levels finished this run, in order: the level, the seconds the client rode, and the cash the
/// job paid. Lives with the engine for the whole run (levels load the driving scene afresh); the run report
/// prints it.
/// </summary>
public sealed class ChallengeResults : IEngineSystem
{
    private readonly List<(int Level, float Seconds, int Cash)> _finished = new();

    public IReadOnlyList<(int Level, float Seconds, int Cash)> Finished => _finished;

    public static ChallengeResults For(Engine engine) => engine.GetSystem<ChallengeResults>();

    public void Record(int level, float seconds, int cash) => _finished.Add((level, seconds, cash));
}
