using System.Numerics;
using Curbside.Game.Content.City;

namespace Curbside.Game.Traffic;

/// <summary>
/// The lane graph of a city prepared for driving: each lane as a straight piece, each junction connection as a
/// quadratic curve with an arc-length table, which connections of a junction cross or merge (and so may not be
/// driven at the same time), and which zebra crossing lies where a road meets a junction. Built once per city.
/// Pieces are numbered with lanes first and connections after them, so one int names where a car is.
/// </summary>
public sealed class TrafficNetwork
{
    private const int CurveSamples = 16;
    /// <summary>Two paths closer than this somewhere inside a junction conflict.</summary>
    private const float ConflictDistance = 2.6f;

    private readonly Vector3[] _curveP0, _curveP1, _curveP2;
    private readonly float[][] _curveTable;
    private readonly bool[][] _conflicts;
    private readonly int[] _connIndexInJunction;
    private readonly Dictionary<long, int> _crossingAt = new();

    public TrafficNetwork(CityLayout layout)
    {
        Layout = layout;
        Graph = layout.Lanes;
        LaneCount = Graph.Lanes.Count;
        ConnectionCount = Graph.Connections.Count;
        _curveP0 = new Vector3[ConnectionCount];
        _curveP1 = new Vector3[ConnectionCount];
        _curveP2 = new Vector3[ConnectionCount];
        _curveTable = new float[ConnectionCount][];
        ConnectionLength = new float[ConnectionCount];
        for (int c = 0; c < ConnectionCount; c++)
        {
            var conn = Graph.Connections[c];
            var pts = conn.Points;
            var p0 = Graph.Lanes[conn.FromLane].End;
            var p2 = Graph.Lanes[conn.ToLane].Start;
            // The stored polyline samples a quadratic curve; its middle point gives back the control point.
            var mid = pts.Length > 0 ? pts[pts.Length / 2] : (p0 + p2) * 0.5f;
            var p1 = 2f * mid - 0.5f * (p0 + p2);
            _curveP0[c] = p0;
            _curveP1[c] = p1;
            _curveP2[c] = p2;
            var table = new float[CurveSamples + 1];
            var prev = p0;
            for (int k = 1; k <= CurveSamples; k++)
            {
                var q = Bezier(p0, p1, p2, k / (float)CurveSamples);
                table[k] = table[k - 1] + Vector3.Distance(prev, q);
                prev = q;
            }
            _curveTable[c] = table;
            ConnectionLength[c] = MathF.Max(0.1f, table[CurveSamples]);
        }

        // Junction connections and which pairs of them may not be used together.
        ConnectionsOfJunction = new int[layout.Junctions.Count][];
        _conflicts = new bool[layout.Junctions.Count][];
        _connIndexInJunction = new int[ConnectionCount];
        var byJunction = new List<int>[layout.Junctions.Count];
        for (int j = 0; j < byJunction.Length; j++) byJunction[j] = new List<int>();
        for (int c = 0; c < ConnectionCount; c++) byJunction[Graph.Connections[c].Junction].Add(c);
        var samples = new Vector3[CurveSamples + 1];
        var other = new Vector3[CurveSamples + 1];
        for (int j = 0; j < byJunction.Length; j++)
        {
            var list = byJunction[j];
            ConnectionsOfJunction[j] = list.ToArray();
            for (int k = 0; k < list.Count; k++) _connIndexInJunction[list[k]] = k;
            var m = new bool[list.Count * list.Count];
            for (int a = 0; a < list.Count; a++)
            {
                Sample(list[a], samples);
                for (int b = a + 1; b < list.Count; b++)
                {
                    Sample(list[b], other);
                    bool conflict = Conflict(list[a], list[b], samples, other);
                    m[a * list.Count + b] = conflict;
                    m[b * list.Count + a] = conflict;
                }
            }
            _conflicts[j] = m;
        }

        foreach (var cr in layout.Crossings) _crossingAt[Key(cr.JunctionId, cr.RoadId)] = cr.Id;
        CrossingCount = layout.Crossings.Count;
    }

    public CityLayout Layout { get; }
    public LaneGraph Graph { get; }
    public int LaneCount { get; }
    public int ConnectionCount { get; }
    public int PieceCount => LaneCount + ConnectionCount;
    public int CrossingCount { get; }
    public float[] ConnectionLength { get; }
    public int[][] ConnectionsOfJunction { get; }

    public static bool IsConnection(int piece, int laneCount) => piece >= laneCount;

    public bool IsConnectionPiece(int piece) => piece >= LaneCount;
    public int ConnectionOf(int piece) => piece - LaneCount;
    public int PieceOfConnection(int connection) => connection + LaneCount;

    public float PieceLength(int piece) => piece < LaneCount ? Graph.Lanes[piece].Length : ConnectionLength[piece - LaneCount];

    /// <summary>Distance along a lane of its stop line.</summary>
    public float StopDistance(int lane) => MathF.Max(0f, Graph.Lanes[lane].Length - CityLayout.StopLineOffset);

    /// <summary>A point and the unit heading at distance <paramref name="s"/> along a piece.</summary>
    public void Evaluate(int piece, float s, out Vector3 position, out Vector3 heading)
    {
        if (piece < LaneCount)
        {
            var lane = Graph.Lanes[piece];
            position = lane.Start + lane.Direction * s;
            heading = lane.Direction;
            return;
        }
        int c = piece - LaneCount;
        float t = CurveParameter(c, s);
        var p0 = _curveP0[c];
        var p1 = _curveP1[c];
        var p2 = _curveP2[c];
        position = Bezier(p0, p1, p2, t);
        var d = 2f * (1f - t) * (p1 - p0) + 2f * t * (p2 - p1);
        float len = d.Length();
        heading = len > 1e-5f ? d / len : Graph.Lanes[Graph.Connections[c].ToLane].Direction;
    }

    /// <summary>Whether two connections of the same junction may not be driven at once.</summary>
    public bool Conflicts(int connA, int connB)
    {
        if (connA == connB) return false;
        var ca = Graph.Connections[connA];
        var cb = Graph.Connections[connB];
        if (ca.Junction != cb.Junction) return false;
        int n = ConnectionsOfJunction[ca.Junction].Length;
        return _conflicts[ca.Junction][_connIndexInJunction[connA] * n + _connIndexInJunction[connB]];
    }

    /// <summary>The zebra crossing where a road meets a junction, or -1.</summary>
    public int CrossingAt(int junction, int road) => _crossingAt.TryGetValue(Key(junction, road), out int id) ? id : -1;

    /// <summary>The nearest lane point to a position, preferring lanes that run along <paramref name="heading"/>.</summary>
    public bool NearestLane(Vector3 position, Vector3 heading, float margin, out int lane, out float s)
    {
        lane = -1;
        s = 0f;
        float best = float.PositiveInfinity;
        heading.Y = 0f;
        float hl = heading.Length();
        if (hl > 1e-4f) heading /= hl;
        for (int i = 0; i < LaneCount; i++)
        {
            var l = Graph.Lanes[i];
            float stop = StopDistance(i);
            if (stop - margin <= margin) continue;
            var rel = position - l.Start;
            float along = Math.Clamp(Vector3.Dot(rel, l.Direction), margin, stop - margin);
            var p = l.Start + l.Direction * along;
            var d = position - p;
            d.Y = 0f;
            float score = d.Length() + (hl > 1e-4f ? 6f * (1f - Vector3.Dot(heading, l.Direction)) : 0f);
            if (score < best)
            {
                best = score;
                lane = i;
                s = along;
            }
        }
        return lane >= 0;
    }

    private static long Key(int junction, int road) => ((long)junction << 32) | (uint)road;

    private float CurveParameter(int c, float s)
    {
        var table = _curveTable[c];
        if (s <= 0f) return 0f;
        if (s >= table[CurveSamples]) return 1f;
        int lo = 0, hi = CurveSamples;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (table[mid] <= s) lo = mid;
            else hi = mid;
        }
        float span = table[hi] - table[lo];
        float f = span > 1e-6f ? (s - table[lo]) / span : 0f;
        return (lo + f) / CurveSamples;
    }

    private static Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        float u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }

    private void Sample(int c, Vector3[] into)
    {
        for (int k = 0; k <= CurveSamples; k++) into[k] = Bezier(_curveP0[c], _curveP1[c], _curveP2[c], k / (float)CurveSamples);
    }

    private bool Conflict(int a, int b, Vector3[] pa, Vector3[] pb)
    {
        var ca = Graph.Connections[a];
        var cb = Graph.Connections[b];
        // Following one another out of the same lane is fine; the distance keeping handles it.
        if (ca.FromLane == cb.FromLane) return false;
        // Two ways into the same lane merge.
        if (ca.ToLane == cb.ToLane) return true;
        for (int i = 0; i < pa.Length; i++)
            for (int k = 0; k < pb.Length; k++)
            {
                var d = pa[i] - pb[k];
                d.Y = 0f;
                if (d.LengthSquared() < ConflictDistance * ConflictDistance) return true;
            }
        return false;
    }
}
