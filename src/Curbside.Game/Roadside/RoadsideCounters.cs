using Curbside.Platform.Core;

namespace Curbside.Game.Roadside;

/// <summary>What the roadside did during the run, for the run report: ragdolls made, props knocked and put back.</summary>
public sealed class RoadsideCounters : IEngineSystem
{
    public int Ragdolls { get; internal set; }
    public int PropsKnocked { get; internal set; }
    public int PropsRestored { get; internal set; }
}
