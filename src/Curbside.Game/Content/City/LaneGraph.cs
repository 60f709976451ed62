namespace Curbside.Game.Content.City;

/// <summary>
/// The lanes traffic drives: lanes are directed edges between junctions, connections join a lane's end to
/// the lanes a car may take next (straight on from the same lane, right turns from the kerb lane, left turns
/// from the lane by the centre line; no U-turns).
/// </summary>
public sealed class LaneGraph
{
    public List<LaneEdge> Lanes { get; } = new();
    public List<LaneConnection> Connections { get; } = new();

    /// <summary>Lanes leaving each junction, by junction id.</summary>
    public List<List<int>> LanesFromJunction { get; } = new();
}
