using Curbside.Platform.Core;

namespace Curbside.Game.Police;

/// <summary>What the police did during the run, for the run report.</summary>
public sealed class PoliceCounters : IEngineSystem
{
    /// <summary>Rams of the taxi by a police car (one per contact, not per frame of it).</summary>
    public int Rams { get; internal set; }

    /// <summary>Police cars that switched themselves off because the taxi got away.</summary>
    public int SwitchedOff { get; internal set; }

    /// <summary>Largest number of police cars pursuing at once.</summary>
    public int MostPursuing { get; internal set; }

    /// <summary>Seconds of game time in which every police car of the scene was pursuing.</summary>
    public float AllPursuingSeconds { get; internal set; }
}
