using Curbside.Platform.Core;

namespace Curbside.Platform.Rendering;

/// <summary>
/// Everything the window draws, kept by the engine: the active cameras, lights, renderers, particle systems,
/// lines and sprites (each registers itself while active), and the static renderers merged into chunks per grid
/// cell. The window reads this each frame and never walks the scene.
/// </summary>
public sealed class RenderWorld : IEngineSystem
{
    private readonly IndexedList<MeshRenderer> _dynamic = new();
    private readonly IndexedList<MeshRenderer> _staticPending = new();
    private readonly Dictionary<(int X, int Z), IndexedList<MeshRenderer>> _cells = new();
    private readonly HashSet<(int X, int Z)> _dirtyCells = new();
    // Dirty cells whose MergeOnly sources changed too: merged whole. The others keep their sealed chunks.
    private readonly HashSet<(int X, int Z)> _sealedDirtyCells = new();
    // MergeOnly renderers merged since the last update, whose arrays go once every cell is merged.
    private readonly List<MeshRenderer> _mergedSealed = new();
    private readonly List<MeshRenderer> _unsealedMembers = new();
    private readonly Dictionary<(int X, int Z), List<StaticChunk>> _chunksByCell = new();
    private readonly List<StaticChunk> _chunks = new();
    private readonly List<(int X, int Z)> _scratchCells = new();
    private readonly StaticBatcher _batcher = new();
    private readonly IndexedList<Camera> _cameras = new();
    private readonly IndexedList<Light> _lights = new();
    private readonly IndexedList<ParticleSystem> _particles = new();
    private readonly IndexedList<LineRenderer> _lines = new();
    private readonly IndexedList<SpriteRenderer> _sprites = new();
    private readonly IndexedList<ContactShadow> _shadows = new();
    private float _cellSize = 64f;

    /// <summary>The render world of an engine, made on first use.</summary>
    public static RenderWorld For(Engine engine) => engine.GetSystem<RenderWorld>();

    /// <summary>
    /// Edge of the square grid cells static renderers are merged by, in world units. Set it before merging
    /// <see cref="Mesh.MergeOnly"/> sources: once merged they have no arrays left to merge into new cells.
    /// </summary>
    public float StaticCellSize
    {
        get => _cellSize;
        set
        {
            float v = float.IsFinite(value) && value >= 1f ? value : 64f;
            if (v == _cellSize) return;
            _cellSize = v;
            // Every merged renderer goes back through the queue into its new cell.
            foreach (var (cell, list) in _cells)
            {
                for (int i = 0; i < list.Count; i++)
                {
                    list[i].StaticCells.Clear();
                    list[i].StaticSplit = null;
                    _staticPending.Add(list[i]);
                }
                _dirtyCells.Add(cell);
                _sealedDirtyCells.Add(cell);
            }
            _cells.Clear();
        }
    }

    public IReadOnlyList<MeshRenderer> DynamicRenderers => _dynamic.Items;
    public IReadOnlyList<Camera> Cameras => _cameras.Items;
    public IReadOnlyList<Light> Lights => _lights.Items;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles.Items;
    public IReadOnlyList<LineRenderer> Lines => _lines.Items;
    public IReadOnlyList<SpriteRenderer> Sprites => _sprites.Items;
    public IReadOnlyList<ContactShadow> Shadows => _shadows.Items;

    /// <summary>Merged static geometry as of the last <see cref="UpdateStaticBatches"/>.</summary>
    public IReadOnlyList<StaticChunk> StaticChunks => _chunks;

    /// <summary>Changes each time the set of static chunks changes.</summary>
    public int StaticVersion { get; private set; }

    /// <summary>Number of static renderers registered (merged or waiting to be).</summary>
    public int StaticRendererCount { get; private set; }

    /// <summary>The active camera on the object tagged "MainCamera" (the first one registered), or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
                if (_cameras[i].GameObject.Tag == Camera.MainCameraTag) return _cameras[i];
            return null;
        }
    }

    /// <summary>The sun: the brightest active directional light, or null.</summary>
    public Light? Sun => Brightest(LightType.Directional);

    /// <summary>The brightest active spot light that shines at all (the player's headlights), or null.</summary>
    public Light? Spot
    {
        get
        {
            var s = Brightest(LightType.Spot);
            return s is { Intensity: > 0f } ? s : null;
        }
    }

    private Light? Brightest(LightType type)
    {
        Light? best = null;
        for (int i = 0; i < _lights.Count; i++)
        {
            var l = _lights[i];
            if (l.Type == type && (best is null || l.Intensity > best.Intensity)) best = l;
        }
        return best;
    }

    public bool HasActiveCamera => _cameras.Count > 0;

    internal void Add(MeshRenderer r)
    {
        r.World = this;
        if (!r.IsStatic)
        {
            _dynamic.Add(r);
            return;
        }
        if (_staticPending.Add(r)) StaticRendererCount++;
    }

    internal void Remove(MeshRenderer r)
    {
        if (r.World != this) return;
        r.World = null;
        _dynamic.Remove(r);
        if (_staticPending.Remove(r)) StaticRendererCount--;
        if (r.StaticCells.Count > 0)
        {
            foreach (var cell in r.StaticCells)
            {
                if (_cells.TryGetValue(cell, out var list)) list.Remove(r);
                _dirtyCells.Add(cell);
                if (r.StaticSealed) _sealedDirtyCells.Add(cell);
            }
            r.StaticCells.Clear();
            r.StaticSplit = null;
            r.StaticSealed = false;
            StaticRendererCount--;
        }
    }

    /// <summary>A static renderer's mesh or material changed: it is placed and merged again.</summary>
    internal void OnStaticRendererChanged(MeshRenderer r)
    {
        if (r.StaticCells.Count == 0) return;
        // A new mesh may cover other cells: take it out and queue it like a new one.
        Remove(r);
        r.World = this;
        if (_staticPending.Add(r)) StaticRendererCount++;
    }

    internal void Add(Camera c) => _cameras.Add(c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Light l) => _lights.Add(l);
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(ParticleSystem p) => _particles.Add(p);
    internal void Remove(ParticleSystem p) => _particles.Remove(p);
    internal void Add(LineRenderer l) => _lines.Add(l);
    internal void Remove(LineRenderer l) => _lines.Remove(l);
    internal void Add(SpriteRenderer s) => _sprites.Add(s);
    internal void Remove(SpriteRenderer s) => _sprites.Remove(s);
    internal void Add(ContactShadow s) => _shadows.Add(s);
    internal void Remove(ContactShadow s) => _shadows.Remove(s);

    /// <summary>
    /// Puts newly registered static renderers into their cells (by the centre of their world bounds) and merges
    /// every cell that changed. Returns true when the chunks changed. Cheap when nothing did.
    /// </summary>
    public bool UpdateStaticBatches()
    {
        if (_staticPending.Count == 0 && _dirtyCells.Count == 0)
        {
            ReleaseMergedSealed();
            return false;
        }
        for (int i = 0; i < _staticPending.Count; i++) Place(_staticPending[i]);
        _staticPending.Clear();

        _scratchCells.Clear();
        _scratchCells.AddRange(_dirtyCells);
        _dirtyCells.Clear();
        foreach (var cell in _scratchCells)
        {
            if (!_chunksByCell.TryGetValue(cell, out var chunks))
            {
                chunks = new List<StaticChunk>();
                _chunksByCell[cell] = chunks;
                _sealedDirtyCells.Add(cell);
            }
            // Sealed chunks stay unless their own sources changed: those sources may have let go of their arrays.
            bool whole = _sealedDirtyCells.Contains(cell);
            if (whole) chunks.Clear();
            else chunks.RemoveAll(c => !c.Sealed);
            if (_cells.TryGetValue(cell, out var members))
            {
                if (members.Count == 0) _cells.Remove(cell);
                else _batcher.Build(cell.X, cell.Z, whole ? members.Items : Unsealed(members.Items), chunks);
            }
            if (chunks.Count == 0) _chunksByCell.Remove(cell);
        }
        _sealedDirtyCells.Clear();
        ReleaseMergedSealed();

        _chunks.Clear();
        foreach (var chunks in _chunksByCell.Values) _chunks.AddRange(chunks);
        StaticVersion++;
        return true;
    }

    private List<MeshRenderer> Unsealed(IReadOnlyList<MeshRenderer> members)
    {
        _unsealedMembers.Clear();
        for (int i = 0; i < members.Count; i++)
            if (!members[i].StaticSealed) _unsealedMembers.Add(members[i]);
        return _unsealedMembers;
    }

    /// <summary>Frees the arrays of the MergeOnly sources merged since the last update: every cell is merged now.</summary>
    private void ReleaseMergedSealed()
    {
        foreach (var r in _mergedSealed)
            if (r.World == this && r.StaticSealed) ReleasedSourceBytes += r.Mesh?.ReleaseData() ?? 0;
        _mergedSealed.Clear();
    }

    /// <summary>Bytes of MergeOnly sources' arrays let go since the world was made.</summary>
    public long ReleasedSourceBytes { get; private set; }

    /// <summary>
    /// Puts a static renderer into the cell of its centre, or, when it is larger than a cell and crosses cell
    /// borders, into every cell its triangles' centres fall in.
    /// </summary>
    private void Place(MeshRenderer r)
    {
        var cells = CellsOf(r, _cellSize, out var split);
        r.StaticSplit = split;
        Seal(r);
        foreach (var cell in cells) Join(r, cell);
    }

    /// <summary>The cells a static renderer goes into, and its triangles' split when it spans several.</summary>
    internal static List<(int X, int Z)> CellsOf(MeshRenderer r, float cellSize, out StaticSplit? split)
    {
        var b = r.Bounds;
        int x0 = (int)MathF.Floor(b.Min.X / cellSize), x1 = (int)MathF.Floor(b.Max.X / cellSize);
        int z0 = (int)MathF.Floor(b.Min.Z / cellSize), z1 = (int)MathF.Floor(b.Max.Z / cellSize);
        bool large = b.Size.X > cellSize || b.Size.Z > cellSize;
        if ((x0 == x1 && z0 == z1) || !large || r.Mesh is null)
        {
            var c = b.Center;
            split = null;
            return [((int)MathF.Floor(c.X / cellSize), (int)MathF.Floor(c.Z / cellSize))];
        }
        split = StaticSplit.Build(r.Mesh, r.Transform.LocalToWorldMatrix, cellSize);
        return split.Cells.ToList();
    }

    /// <summary>
    /// Takes the chunks of a scene prepared before it was attached (<see cref="StaticPreparation"/>): its static
    /// renderers, registered since, go straight into their cells with the merged chunks. Cells shared with other
    /// renderers, or holding a renderer changed since it was prepared, are merged again as usual.
    /// </summary>
    public void Adopt(StaticPreparation prep)
    {
        if (prep.CellSize != _cellSize) return;
        var stale = new HashSet<(int X, int Z)>();
        foreach (var (r, snap) in prep.Renderers)
        {
            bool ok = r.World == this && _staticPending.Contains(r) && snap.Matches(r);
            if (!ok)
            {
                foreach (var cell in snap.Cells) stale.Add(cell);
                continue;
            }
            _staticPending.Remove(r);
            r.StaticSplit = snap.Split;
            Seal(r);
            foreach (var cell in snap.Cells)
            {
                if (!_cells.TryGetValue(cell, out var list))
                {
                    list = new IndexedList<MeshRenderer>();
                    _cells[cell] = list;
                }
                list.Add(r);
                r.StaticCells.Add(cell);
            }
        }
        foreach (var (cell, chunks) in prep.Chunks)
        {
            bool shared = _cells.TryGetValue(cell, out var members) && members.Count != prep.Members[cell].Count;
            if (stale.Contains(cell) || shared || _dirtyCells.Contains(cell) || _chunksByCell.ContainsKey(cell))
            {
                _dirtyCells.Add(cell);
                _sealedDirtyCells.Add(cell);
                continue;
            }
            _chunksByCell[cell] = chunks;
        }
        _chunks.Clear();
        foreach (var chunks in _chunksByCell.Values) _chunks.AddRange(chunks);
        StaticVersion++;
    }

    private void Join(MeshRenderer r, (int X, int Z) cell)
    {
        if (!_cells.TryGetValue(cell, out var list))
        {
            list = new IndexedList<MeshRenderer>();
            _cells[cell] = list;
        }
        list.Add(r);
        r.StaticCells.Add(cell);
        _dirtyCells.Add(cell);
        if (r.StaticSealed) _sealedDirtyCells.Add(cell);
    }

    private void Seal(MeshRenderer r)
    {
        r.StaticSealed = r.Mesh is { MergeOnly: true };
        if (r.StaticSealed) _mergedSealed.Add(r);
    }

    void IEngineSystem.SceneUnloaded(Engine engine)
    {
        // The unloaded scene's components unregistered themselves as they were destroyed; merge what is left now
        // so the old scene's chunks are let go at once.
        UpdateStaticBatches();
    }
}
