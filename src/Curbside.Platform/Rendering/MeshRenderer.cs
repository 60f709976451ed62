using Curbside.Platform.Scenes;

namespace Curbside.Platform.Rendering;

/// <summary>
/// Draws a mesh with a material at its object's transform. Static renderers (parts that never move) are merged
/// with their neighbours into large meshes once; changing a static renderer's mesh or material re-merges its area.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Mesh? _mesh;
    private Material? _material;
    private Material? _instance;
    private bool _isStatic;
    private RenderWorld? _world;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (_mesh == value) return;
            _mesh = value;
            _world?.OnStaticRendererChanged(this);
        }
    }

    /// <summary>The material drawn; assigning one shares it (every renderer given it shows its changes).</summary>
    public Material? Material
    {
        get => _material;
        set
        {
            if (_material == value) return;
            _material = value;
            _world?.OnStaticRendererChanged(this);
        }
    }

    /// <summary>The same slot as <see cref="Material"/>, named for code that means the shared one.</summary>
    public Material? SharedMaterial
    {
        get => Material;
        set => Material = value;
    }

    /// <summary>
    /// This renderer's own copy of its material, made on first use and put into the slot; changes to it touch
    /// no other renderer. Returns null when the renderer has no material.
    /// </summary>
    public Material? GetMaterialInstance()
    {
        if (_material is null) return null;
        if (_instance is not null && _material == _instance) return _instance;
        _instance = new Material(_material);
        Material = _instance;
        return _instance;
    }

    /// <summary>True for parts that never move: the window merges them into larger batches.</summary>
    public bool IsStatic
    {
        get => _isStatic;
        set
        {
            if (_isStatic == value) return;
            var world = _world;
            world?.Remove(this);
            _isStatic = value;
            world?.Add(this);
        }
    }

    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// Level of detail: the renderer is drawn only while the camera is at least this far from
    /// <see cref="LodAnchor"/> (0: from any distance). A group of detailed parts with a <see cref="MaxDistance"/>
    /// and one coarse stand-in with the same value as its <see cref="MinDistance"/> hand over without a gap.
    /// </summary>
    public float MinDistance { get; set; }

    /// <summary>
    /// Drawn only while the camera is nearer than this (0: at any distance). A static renderer is merged with
    /// others of the same distance and drawn while the camera is this near its merged cell (and not on maps); set it before the
    /// renderer is merged.
    /// </summary>
    public float MaxDistance { get; set; }

    /// <summary>The point the camera's distance is measured to; this renderer's own position when null.</summary>
    public Transform? LodAnchor { get; set; }

    /// <summary>The box around the drawn mesh in world space.</summary>
    public Bounds Bounds => _mesh is null ? new Bounds(Transform.Position, Transform.Position) : _mesh.Bounds.Transform(Transform.LocalToWorldMatrix);

    /// <summary>The cells this static renderer was merged into (empty while it waits); kept by the render world.</summary>
    internal List<(int X, int Z)> StaticCells { get; } = new(1);

    /// <summary>Whether this static renderer was merged as a <see cref="Mesh.MergeOnly"/> source.</summary>
    internal bool StaticSealed { get; set; }

    /// <summary>For a renderer spread over several cells: its triangles by cell.</summary>
    internal StaticSplit? StaticSplit { get; set; }

    internal RenderWorld? World
    {
        get => _world;
        set => _world = value;
    }

    protected internal override void OnEnable() => RenderWorld.For(Run).Add(this);

    protected internal override void OnDisable() => _world?.Remove(this);
}
