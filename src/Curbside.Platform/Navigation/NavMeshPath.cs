using System.Numerics;

namespace Curbside.Platform.Navigation;

/// <summary>
/// A planned path: its corners from the start to the end and the polygons it crosses. An instance is a
/// reusable buffer: queries overwrite it without allocating once it has grown to the size they need.
/// </summary>
public sealed class NavMeshPath
{
    private Vector3[] _corners = new Vector3[16];
    private int[] _polygons = new int[32];

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;
    public int CornerCount { get; private set; }
    public int PolygonCount { get; private set; }

    /// <summary>Length of the corner polyline.</summary>
    public float Length { get; private set; }

    public Vector3 GetCorner(int index) => _corners[index];
    public int GetPolygon(int index) => _polygons[index];
    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, CornerCount);
    public ReadOnlySpan<int> Polygons => _polygons.AsSpan(0, PolygonCount);

    /// <summary>Copies as many corners as fit into <paramref name="results"/> and returns the number copied.</summary>
    public int GetCorners(Vector3[] results)
    {
        int n = Math.Min(results.Length, CornerCount);
        Array.Copy(_corners, results, n);
        return n;
    }

    /// <summary>A new array of the corners (allocates; for tools and tests).</summary>
    public Vector3[] ToArray() => Corners.ToArray();

    public void Clear()
    {
        CornerCount = 0;
        PolygonCount = 0;
        Length = 0f;
        Status = NavMeshPathStatus.PathInvalid;
    }

    internal void ClearCorners()
    {
        CornerCount = 0;
        Length = 0f;
    }

    internal void AddCorner(Vector3 p)
    {
        if (CornerCount > 0)
        {
            var last = _corners[CornerCount - 1];
            float d = Vector3.Distance(last, p);
            if (d < 1e-4f) return;
            Length += d;
        }
        if (CornerCount == _corners.Length) Array.Resize(ref _corners, _corners.Length * 2);
        _corners[CornerCount++] = p;
    }

    internal void ClearPolygons() => PolygonCount = 0;

    internal void AddPolygon(int poly)
    {
        if (PolygonCount == _polygons.Length) Array.Resize(ref _polygons, _polygons.Length * 2);
        _polygons[PolygonCount++] = poly;
    }

    internal void ReversePolygons() => Array.Reverse(_polygons, 0, PolygonCount);
}
