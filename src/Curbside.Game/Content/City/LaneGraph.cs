using System.Numerics;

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

    /// <summary>
    /// The lane whose centre line passes nearest to <paramref name="position"/> (only lanes heading within 60
    /// degrees of <paramref name="heading"/> when one is given), with the distance along it; -1 when there are no lanes.
    /// Scans every lane: for placing cars, not for every frame.
    /// </summary>
    public int NearestLane(Vector3 position, out float along, Vector3? heading = null)
    {
        int best = -1;
        float bestD = float.MaxValue;
        along = 0f;
        foreach (var lane in Lanes)
        {
            if (heading is { } h && h.LengthSquared() > 1e-6f && Vector3.Dot(Vector3.Normalize(h with { Y = 0 }), lane.Direction) < 0.5f) continue;
            float len = lane.Length;
            float t = Math.Clamp(Vector3.Dot((position - lane.Start) with { Y = 0 }, lane.Direction), 0f, len);
            var p = lane.Start + lane.Direction * t;
            float d = ((p - position) with { Y = 0 }).LengthSquared();
            if (d < bestD)
            {
                bestD = d;
                best = lane.Id;
                along = t;
            }
        }
        return best;
    }
}
