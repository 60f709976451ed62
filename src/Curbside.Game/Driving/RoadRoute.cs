using System.Numerics;
using Curbside.Platform.Navigation;

namespace Curbside.Game.Driving;

/// <summary>
/// A planned line of corners on the road and the questions a driver asks of it: where am I on it, what lies a few
/// metres ahead, how much is left. Positions are taken flat (y = 0). Reuses its buffers; nothing allocates once the
/// corner buffer has grown to the longest route.
/// </summary>
public sealed class RoadRoute
{
    private Vector3[] _corners = new Vector3[64];
    private int[] _polygons = new int[64];
    private int _polygonCount;
    private readonly NavMeshPath _path = new();

    public int Count { get; private set; }
    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, Count);

    /// <summary>Whether the last plan reached the destination (false: it ends at the reachable point nearest to it).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Where the route ends, flat.</summary>
    public Vector3 End => Count > 0 ? _corners[Count - 1] : Vector3.Zero;

    /// <summary>Plans over the areas of the filter. Without a path, the route is the straight line from start to goal.</summary>
    public bool Plan(NavMesh? mesh, Vector3 from, Vector3 to, in NavMeshQueryFilter filter)
    {
        if (mesh is not null && mesh.CalculatePath(from, to, filter, _path) && _path.CornerCount >= 2)
        {
            Set(_path.Corners);
            IsComplete = _path.Status == NavMeshPathStatus.PathComplete;
            _polygonCount = _path.PolygonCount;
            if (_polygons.Length < _polygonCount) _polygons = new int[_polygonCount * 2];
            _path.Polygons.CopyTo(_polygons);
            return true;
        }
        Count = 0;
        _polygonCount = 0;
        Add(from);
        Add(to);
        IsComplete = false;
        return false;
    }

    /// <summary>Takes a route planned elsewhere.</summary>
    public void Set(ReadOnlySpan<Vector3> corners)
    {
        Count = 0;
        _polygonCount = 0;
        foreach (var c in corners) Add(c);
        IsComplete = true;
    }

    public void Clear() => Count = _polygonCount = 0;

    /// <summary>The navigation polygons the last planned route crosses, from its start (empty for a route set from outside).</summary>
    public ReadOnlySpan<int> Polygons => _polygons.AsSpan(0, _polygonCount);

    private void Add(Vector3 p)
    {
        if (Count == _corners.Length) Array.Resize(ref _corners, Count * 2);
        _corners[Count++] = Flat(p);
    }

    /// <summary>The segment nearest to a position and the nearest point on it.</summary>
    public int Locate(Vector3 position, out Vector3 closest)
    {
        var p = Flat(position);
        closest = Count > 0 ? _corners[0] : p;
        int seg = 0;
        float best = float.MaxValue;
        for (int i = 0; i < Count - 1; i++)
        {
            var q = ClosestOnSegment(_corners[i], _corners[i + 1], p);
            float d = Vector3.DistanceSquared(q, p);
            if (d < best)
            {
                best = d;
                seg = i;
                closest = q;
            }
        }
        return seg;
    }

    /// <summary>The point <paramref name="distance"/> metres along the route beyond the point nearest to <paramref name="position"/>, and the route's direction there.</summary>
    public Vector3 PointAhead(Vector3 position, float distance, out Vector3 direction)
    {
        direction = Vector3.Zero;
        if (Count == 0) return Flat(position);
        if (Count == 1) return _corners[0];
        int seg = Locate(position, out var cursor);
        return Walk(seg, cursor, distance, out direction);
    }

    /// <summary>The point <paramref name="distance"/> metres along a line of corners from corner <paramref name="from"/> (the last corner when it ends first).</summary>
    public static Vector3 Walk(ReadOnlySpan<Vector3> corners, int from, float distance)
    {
        var cursor = corners[from];
        for (int i = from; i < corners.Length - 1; i++)
        {
            float len = Vector3.Distance(cursor, corners[i + 1]);
            if (len >= distance && len > 1e-4f) return cursor + (corners[i + 1] - cursor) * (distance / len);
            distance -= len;
            cursor = corners[i + 1];
        }
        return cursor;
    }

    /// <summary>Walks <paramref name="distance"/> metres on from <paramref name="cursor"/> on segment <paramref name="seg"/>.</summary>
    private Vector3 Walk(int seg, Vector3 cursor, float distance, out Vector3 direction)
    {
        direction = Vector3.Zero;
        float left = distance;
        for (int i = seg; i < Count - 1; i++)
        {
            var next = _corners[i + 1];
            float len = Vector3.Distance(cursor, next);
            if (len > 1e-4f) direction = (next - cursor) / len;
            if (len >= left) return cursor + direction * left;
            left -= len;
            cursor = next;
        }
        return _corners[Count - 1];
    }

    /// <summary>Length of the route from the point nearest to <paramref name="position"/> to its end.</summary>
    public float Remaining(Vector3 position)
    {
        if (Count < 2) return Count == 1 ? Vector3.Distance(Flat(position), _corners[0]) : 0f;
        int seg = Locate(position, out var cursor);
        float sum = 0f;
        for (int i = seg; i < Count - 1; i++)
        {
            sum += Vector3.Distance(cursor, _corners[i + 1]);
            cursor = _corners[i + 1];
        }
        return sum;
    }

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-6f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }
}
