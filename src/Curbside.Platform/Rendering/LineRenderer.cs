using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Rendering;

/// <summary>
/// A ribbon through a list of points that turns to face the camera (the route line on the minimap). The point
/// buffer grows as needed and is reused, so rewriting the points every frame does not allocate.
/// </summary>
public sealed class LineRenderer : Component
{
    private Vector3[] _points = new Vector3[16];
    private int _count;

    /// <summary>Ribbon width in world units.</summary>
    public float Width { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;

    /// <summary>Points are world positions when true, else positions in this object's space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Draws over everything else of its camera (a route that roofs and trees must not hide).</summary>
    public bool AlwaysOnTop { get; set; }

    /// <summary>Number of points; raising it keeps the old points and adds points at the origin.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            int n = Math.Max(0, value);
            EnsureCapacity(n);
            for (int i = _count; i < n; i++) _points[i] = Vector3.Zero;
            _count = n;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count) return;
        _points[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _points[index] : Vector3.Zero;

    /// <summary>Replaces all points.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        EnsureCapacity(positions.Length);
        positions.CopyTo(_points);
        _count = positions.Length;
    }

    /// <summary>The points as given (world or local, see <see cref="UseWorldSpace"/>).</summary>
    public ReadOnlySpan<Vector3> Positions => _points.AsSpan(0, _count);

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? GetPosition(index) : Transform.TransformPoint(GetPosition(index));

    /// <summary>World-space box around the points, widened by the ribbon.</summary>
    public Bounds Bounds
    {
        get
        {
            var b = Bounds.Empty;
            for (int i = 0; i < _count; i++) b = b.Encapsulate(GetWorldPosition(i));
            if (b.IsEmpty) return b;
            var pad = new Vector3(Width * 0.5f);
            return new Bounds(b.Min - pad, b.Max + pad);
        }
    }

    protected internal override void OnEnable() => RenderWorld.For(Run).Add(this);

    protected internal override void OnDisable() => Engine?.FindSystem<RenderWorld>()?.Remove(this);

    private void EnsureCapacity(int n)
    {
        if (n <= _points.Length) return;
        Array.Resize(ref _points, Math.Max(n, _points.Length * 2));
    }
}
