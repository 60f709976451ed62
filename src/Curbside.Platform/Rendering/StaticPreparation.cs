using System.Numerics;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Rendering;

/// <summary>
/// The merged static chunks of a scene built behind the one on display, worked out before its objects are
/// attached (on a worker thread, by the scene loader), so switching the scene in does not merge a whole city in
/// one frame. <see cref="RenderWorld.Adopt"/> takes the chunks once the renderers have registered; a renderer
/// changed since (mesh, material, layer, draw distance, place) sends its cells through the usual merge instead.
/// </summary>
public sealed class StaticPreparation
{
    internal readonly Dictionary<(int X, int Z), List<MeshRenderer>> Members = new();
    internal readonly Dictionary<(int X, int Z), List<StaticChunk>> Chunks = new();
    internal readonly Dictionary<MeshRenderer, Snapshot> Renderers = new(ReferenceEqualityComparer.Instance);

    private StaticPreparation(float cellSize) => CellSize = cellSize;

    public float CellSize { get; }

    /// <summary>Static renderers prepared.</summary>
    public int RendererCount => Renderers.Count;

    /// <summary>Fewer static renderers than this merge on arrival in no time: not worth a worker.</summary>
    public const int WorthPreparing = 32;

    /// <summary>Whether the detached roots hold at least <see cref="WorthPreparing"/> static renderers.</summary>
    public static bool IsWorthIt(IReadOnlyList<GameObject> roots)
    {
        int count = 0;
        foreach (var root in roots)
            if (Count(root, ref count)) return true;
        return false;
    }

    private static bool Count(GameObject obj, ref int count)
    {
        if (!obj.ActiveSelf) return false;
        if (obj.GetComponent<MeshRenderer>() is { IsStatic: true } && ++count >= WorthPreparing) return true;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (Count(children[i].GameObject, ref count)) return true;
        return false;
    }

    /// <summary>
    /// Merges the static renderers under detached roots, grid cell by grid cell. Touches only those objects and
    /// the meshes they draw, so it may run off the main thread while nothing else uses them.
    /// </summary>
    public static StaticPreparation Build(IReadOnlyList<GameObject> roots, float cellSize)
    {
        var prep = new StaticPreparation(cellSize);
        var found = new List<MeshRenderer>();
        foreach (var root in roots)
            if (root.Engine is null && !root.IsDestroyed) root.CollectInChildren(found, includeInactive: false);
        foreach (var r in found)
        {
            if (!r.IsStatic || !r.Enabled) continue;
            var matrix = r.Transform.LocalToWorldMatrix;
            var cells = RenderWorld.CellsOf(r, cellSize, out var split);
            prep.Renderers[r] = new Snapshot(r.Mesh, r.Mesh?.Version ?? 0, r.Material, r.GameObject.Layer, r.MaxDistance, matrix, cells, split);
            foreach (var cell in cells)
            {
                if (!prep.Members.TryGetValue(cell, out var list))
                {
                    list = new List<MeshRenderer>();
                    prep.Members[cell] = list;
                }
                list.Add(r);
            }
        }
        var batcher = new StaticBatcher();
        foreach (var (cell, members) in prep.Members)
        {
            // The batcher reads the split a renderer carries; it is handed over only on adoption.
            var chunks = new List<StaticChunk>();
            batcher.Build(cell.X, cell.Z, members, chunks, r => prep.Renderers[r].Split);
            prep.Chunks[cell] = chunks;
        }
        return prep;
    }

    internal readonly record struct Snapshot(Mesh? Mesh, int MeshVersion, Material? Material, int Layer, float MaxDistance, Matrix4x4 Matrix,
        List<(int X, int Z)> Cells, StaticSplit? Split)
    {
        public bool Matches(MeshRenderer r) =>
            ReferenceEquals(r.Mesh, Mesh) && (Mesh?.Version ?? 0) == MeshVersion && ReferenceEquals(r.Material, Material)
            && r.GameObject.Layer == Layer && r.MaxDistance == MaxDistance && r.Transform.LocalToWorldMatrix == Matrix && r.IsStatic;
    }
}
