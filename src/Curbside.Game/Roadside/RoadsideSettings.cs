using Curbside.Platform.Core;

namespace Curbside.Game.Roadside;

/// <summary>Run-wide switches of the roadside, read when a driving scene is built (the render benchmark turns props off to compare).</summary>
public sealed class RoadsideSettings : IEngineSystem
{
    /// <summary>Street props and road works are placed in the city.</summary>
    public bool Props { get; set; } = true;
}
