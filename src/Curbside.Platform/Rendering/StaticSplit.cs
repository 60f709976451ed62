using System.Numerics;

namespace Curbside.Platform.Rendering;

/// <summary>
/// Which triangles of a large static renderer fall in which grid cell (by the centre of each triangle in world
/// space), worked out once when the renderer is placed.
/// </summary>
internal sealed class StaticSplit
{
    private readonly Dictionary<(int X, int Z), int[]> _byCell;

    private StaticSplit(Dictionary<(int X, int Z), int[]> byCell) => _byCell = byCell;

    public IEnumerable<(int X, int Z)> Cells => _byCell.Keys;

    public int[] TrianglesIn((int X, int Z) cell) => _byCell.TryGetValue(cell, out var t) ? t : Array.Empty<int>();

    public static StaticSplit Build(Mesh mesh, in Matrix4x4 localToWorld, float cellSize)
    {
        var lists = new Dictionary<(int X, int Z), List<int>>();
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        int n = v.Length;
        for (int t = 0; t < idx.Length / 3; t++)
        {
            int a = idx[t * 3], b = idx[t * 3 + 1], c = idx[t * 3 + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
            var centre = Vector3.Transform((v[a] + v[b] + v[c]) / 3f, localToWorld);
            var cell = ((int)MathF.Floor(centre.X / cellSize), (int)MathF.Floor(centre.Z / cellSize));
            if (!lists.TryGetValue(cell, out var list))
            {
                list = new List<int>();
                lists[cell] = list;
            }
            list.Add(t);
        }
        var byCell = new Dictionary<(int X, int Z), int[]>(lists.Count);
        foreach (var (cell, list) in lists) byCell[cell] = list.ToArray();
        return new StaticSplit(byCell);
    }
}
