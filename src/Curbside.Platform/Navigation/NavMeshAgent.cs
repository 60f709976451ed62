using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Navigation;

/// <summary>
/// Moves its object along paths over the active navigation mesh. <see cref="SetDestination"/> plans at once
/// (the query takes well under a millisecond on the city), so <see cref="PathPending"/> is never true and
/// <see cref="RemainingDistance"/> is valid right after the call. Each frame the agent speeds up, slows down
/// before the goal (it stops <see cref="StoppingDistance"/> short of it, or exactly on it when that is 0, with
/// a remaining distance of exactly 0), follows the path's heights, and turns towards its motion.
/// When its object is moved by someone else, the agent carries on from the new place.
/// </summary>
public sealed class NavMeshAgent : Component
{
    /// <summary>How far the agent's own position may be off the mesh when it plans; it moves onto the nearest point.</summary>
    public const float StartSnapDistance = 10f;

    private readonly NavMeshPath _path = new();
    private readonly NavMeshPath _planned = new();
    private readonly float[] _areaCosts = new float[NavAreas.Count];
    private bool _ownCosts;
    private NavigationSystem? _system;
    private Vector3 _position;
    private Vector3 _lastWritten;
    private bool _placed;
    private int _nextCorner;
    private int _corridorIndex;
    private float _speedNow;
    private float _afterNext; // length of the path beyond the next corner
    private float[] _suffix = new float[16];

    public float Speed { get; set; } = 3.5f;

    /// <summary>Turning rate, degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    public float Acceleration { get; set; } = 8f;
    public float StoppingDistance { get; set; }

    /// <summary>Slow down before the goal so the agent does not overshoot it.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Clearance kept from the corners the path turns round.</summary>
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    /// <summary>Areas the agent may use, as a bit mask (<see cref="NavAreas.AllAreas"/> by default).</summary>
    public int AreaMask { get; set; } = NavAreas.AllAreas;

    /// <summary>How far off the mesh a destination may be and still be accepted; the path ends at its nearest mesh point.</summary>
    public float DestinationSnapDistance { get; set; } = 2f;

    /// <summary>When true the agent moves its object each frame; when false it only advances <see cref="NextPosition"/>.</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>When true the agent turns its object towards its motion.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>A stopped agent keeps its path but does not move.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The goal the current path leads to (the nearest mesh point of the requested place).</summary>
    public Vector3 Destination { get; private set; }

    public bool HasPath { get; private set; }

    /// <summary>Always false: paths are computed inside <see cref="SetDestination"/>.</summary>
    public bool PathPending => false;

    public NavMeshPathStatus PathStatus => HasPath ? _path.Status : NavMeshPathStatus.PathInvalid;

    /// <summary>Distance left along the path (0 without a path, exactly 0 once on the goal).</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath || _nextCorner >= _path.CornerCount) return 0f;
            return Vector3.Distance(_position, _path.GetCorner(_nextCorner)) + _afterNext;
        }
    }

    /// <summary>Velocity of the last frame's motion.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The agent's simulated position (the object's position while <see cref="UpdatePosition"/> is true).</summary>
    public Vector3 NextPosition
    {
        get => _position;
        set
        {
            _position = value;
            _placed = true;
        }
    }

    /// <summary>True when the agent stands on the active mesh (within its snap distance).</summary>
    public bool IsOnNavMesh => Mesh is { } m && m.SamplePosition(CurrentPosition(), StartSnapDistance, AreaMask, out _);

    /// <summary>Corners of what is left of the path: the agent's position first, then the corners ahead.</summary>
    public int PathCornerCount => HasPath ? 1 + Math.Max(0, _path.CornerCount - _nextCorner) : 0;

    public Vector3 GetPathCorner(int index) => index == 0 ? _position : _path.GetCorner(_nextCorner + index - 1);

    /// <summary>Copies the corners of the remaining path into <paramref name="results"/>; returns how many were copied.</summary>
    public int GetPathCorners(Vector3[] results)
    {
        int n = Math.Min(results.Length, PathCornerCount);
        for (int i = 0; i < n; i++) results[i] = GetPathCorner(i);
        return n;
    }

    /// <summary>The full planned path (its first corner is where the agent stood when it planned).</summary>
    public NavMeshPath Path => _path;

    public float GetAreaCost(int area) => _ownCosts ? _areaCosts[area & 31] : Mesh?.GetAreaCost(area) ?? 1f;

    /// <summary>Overrides the cost per metre of one area for this agent's paths.</summary>
    public void SetAreaCost(int area, float cost)
    {
        if (!_ownCosts)
        {
            for (int i = 0; i < NavAreas.Count; i++) _areaCosts[i] = Mesh?.GetAreaCost(i) ?? 1f;
            _ownCosts = true;
        }
        if (float.IsFinite(cost)) _areaCosts[area & 31] = MathF.Max(0f, cost);
    }

    private NavMesh? Mesh => System?.ActiveMesh;

    private NavigationSystem? System => _system ??= Engine?.GetSystem<NavigationSystem>();

    /// <summary>
    /// Plans a path from the agent to <paramref name="target"/>. Returns false (keeping any current path) when
    /// there is no mesh, or the agent or the target is too far off the masked areas.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        var mesh = Mesh;
        if (mesh is null) return false;
        SyncFromTransform();
        var filter = new NavMeshQueryFilter(AreaMask)
        {
            AreaCosts = _ownCosts ? _areaCosts : null,
            AgentRadius = MathF.Max(0f, Radius),
            StartSnapDistance = MathF.Max(StartSnapDistance, DestinationSnapDistance),
            EndSnapDistance = MathF.Max(0f, DestinationSnapDistance),
        };
        if (!mesh.CalculatePath(_position, target, filter, _planned)) return false;
        AdoptPlanned();
        return true;
    }

    /// <summary>Follows a path planned elsewhere (for instance with NavMesh.CalculatePath).</summary>
    public bool SetPath(NavMeshPath path)
    {
        if (path.Status == NavMeshPathStatus.PathInvalid || path.CornerCount == 0) return false;
        _planned.Clear();
        foreach (var c in path.Corners) _planned.AddCorner(c);
        foreach (var p in path.Polygons) _planned.AddPolygon(p);
        _planned.Status = path.Status;
        SyncFromTransform();
        AdoptPlanned();
        return true;
    }

    /// <summary>Drops the path; the agent comes to rest.</summary>
    public void ResetPath()
    {
        HasPath = false;
        _path.Clear();
        _nextCorner = 0;
        _afterNext = 0f;
    }

    /// <summary>Places the agent at the nearest mesh point to <paramref name="position"/> without travelling; drops the path.</summary>
    public bool Warp(Vector3 position)
    {
        var mesh = Mesh;
        if (mesh is null || !mesh.SamplePosition(position, StartSnapDistance, AreaMask, out var hit)) return false;
        ResetPath();
        _position = hit.Position;
        _placed = true;
        _speedNow = 0f;
        Velocity = Vector3.Zero;
        if (UpdatePosition) WritePosition();
        return true;
    }

    protected internal override void OnEnable()
    {
        _placed = false;
        _speedNow = 0f;
        Velocity = Vector3.Zero;
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        SyncFromTransform();
        if (!HasPath || IsStopped || dt <= 0f)
        {
            if (dt > 0f) _speedNow = 0f;
            Velocity = Vector3.Zero;
            return;
        }

        float remaining = RemainingDistance;
        float toStop = remaining - MathF.Max(0f, StoppingDistance);
        if (toStop <= 1e-4f)
        {
            // Close enough: settle exactly on the goal when there is no stopping distance.
            if (StoppingDistance <= 0f && _nextCorner < _path.CornerCount)
            {
                _nextCorner = _path.CornerCount;
                _afterNext = 0f;
                _position = _path.GetCorner(_path.CornerCount - 1);
                if (UpdatePosition) WritePosition();
            }
            _speedNow = 0f;
            Velocity = Vector3.Zero;
            return;
        }

        float wanted = MathF.Max(0f, Speed);
        if (AutoBraking && Acceleration > 0f) wanted = MathF.Min(wanted, MathF.Sqrt(2f * Acceleration * toStop));
        _speedNow = Acceleration > 0f ? MathUtil.MoveTowards(_speedNow, wanted, Acceleration * dt) : wanted;
        if (_speedNow <= 0f)
        {
            Velocity = Vector3.Zero;
            return;
        }

        var before = _position;
        float step = MathF.Min(_speedNow * dt, toStop);
        Advance(step);
        if (StoppingDistance <= 0f && _nextCorner >= _path.CornerCount) _position = _path.GetCorner(_path.CornerCount - 1);
        FollowSurface();
        Velocity = (_position - before) / dt;

        if (UpdatePosition) WritePosition();
        if (UpdateRotation) TurnTowards(_position - before, dt);
    }

    private void AdoptPlanned()
    {
        _path.Clear();
        foreach (var c in _planned.Corners) _path.AddCorner(c);
        foreach (var p in _planned.Polygons) _path.AddPolygon(p);
        _path.Status = _planned.Status;
        HasPath = _path.CornerCount > 0;
        Destination = HasPath ? _path.GetCorner(_path.CornerCount - 1) : _position;

        // Lengths beyond each corner, so the remaining distance is one subtraction away.
        int n = _path.CornerCount;
        if (_suffix.Length < n) _suffix = new float[Math.Max(n, _suffix.Length * 2)];
        float acc = 0f;
        for (int i = n - 1; i >= 0; i--)
        {
            _suffix[i] = acc;
            if (i > 0) acc += Vector3.Distance(_path.GetCorner(i - 1), _path.GetCorner(i));
        }

        // Start on the mesh: the first corner is the agent's position moved onto it.
        if (n > 0)
        {
            _position = _path.GetCorner(0);
            _placed = true;
            if (UpdatePosition) WritePosition();
        }
        _nextCorner = n > 1 ? 1 : n;
        _afterNext = _nextCorner < n ? _suffix[_nextCorner] : 0f;
        _corridorIndex = 0;
    }

    private void Advance(float step)
    {
        int n = _path.CornerCount;
        while (step > 0f && _nextCorner < n)
        {
            var corner = _path.GetCorner(_nextCorner);
            float d = Vector3.Distance(_position, corner);
            if (d <= step + 1e-5f)
            {
                _position = corner;
                step -= d;
                _nextCorner++;
                _afterNext = _nextCorner < n ? _suffix[_nextCorner] : 0f;
            }
            else
            {
                _position += (corner - _position) * (step / d);
                step = 0f;
            }
        }
    }

    /// <summary>Keeps the height on the polygon under the agent (kerbs, crossings), found along the path's corridor.</summary>
    private void FollowSurface()
    {
        var mesh = Mesh;
        if (mesh is null || _path.PolygonCount == 0) return;
        int count = _path.PolygonCount;
        if (_corridorIndex >= count) _corridorIndex = count - 1;
        for (int k = 0; k < 8 && _corridorIndex + k < count; k++)
        {
            int poly = _path.GetPolygon(_corridorIndex + k);
            if (poly >= mesh.PolygonCount) return;
            if (mesh.ContainsXZ(poly, _position.X, _position.Z))
            {
                _corridorIndex += k;
                _position.Y = mesh.HeightAt(poly, _position.X, _position.Z);
                return;
            }
        }
    }

    private void TurnTowards(Vector3 motion, float dt)
    {
        motion.Y = 0f;
        if (motion.LengthSquared() < 1e-10f) return;
        var want = MathUtil.LookRotation(motion);
        var have = Transform.Rotation;
        float angle = AngleBetween(have, want);
        float maxStep = MathF.Max(0f, AngularSpeed) * dt;
        Transform.Rotation = angle <= maxStep || angle < 1e-3f ? want : Quaternion.Slerp(have, want, maxStep / angle);
    }

    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(dot) * MathUtil.Rad2Deg;
    }

    private Vector3 CurrentPosition() => UpdatePosition || !_placed ? Transform.Position : _position;

    /// <summary>Takes over a position set on the object from outside (a teleport, a parent that moved).</summary>
    private void SyncFromTransform()
    {
        if (!_placed)
        {
            _position = Transform.Position;
            _lastWritten = _position;
            _placed = true;
            return;
        }
        if (!UpdatePosition) return;
        var now = Transform.Position;
        if ((now - _lastWritten).LengthSquared() > 1e-8f)
        {
            _position = now;
            _lastWritten = now;
        }
    }

    private void WritePosition()
    {
        Transform.Position = _position;
        _lastWritten = Transform.Position;
    }
}
