using System.Numerics;
using Curbside.Game.Content.Kit;
using Curbside.Platform.Animation;
using Curbside.Platform.Core;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Traffic;

/// <summary>
/// Walks the city's pedestrians along the pavements and over the zebra crossings (the city's walk graph) in one
/// per-frame step: each picks a way at every corner, idles there now and then, waits at the kerb until no car holds
/// the way over a crossing, keeps to a side of the pavement of their own and steps aside or slows for people in
/// the way. Their walk and idle animations are advanced here too, less often far from the player. People far from
/// the player are moved to pavements nearer, so the streets round the taxi stay busy, and someone who is gone
/// (knocked down) is replaced a few seconds later by a new person out of the player's sight. Allocates nothing per
/// frame except when a new person is built.
/// </summary>
public sealed class PedestrianManager : Component
{
    public const string PedestrianTag = "Pedestrian";

    private readonly List<Pedestrian> _people = new();
    private Vector3[] _pos = Array.Empty<Vector3>();
    private Random _rng = new(2);
    private readonly CrowdNearPlayer _crowd = new(recycleDistance: 260f, respawnMinDistance: 90f, respawnMaxDistance: 220f, drawDistance: 140f, drawSlack: 5f);
    private PhysicsWorld? _physics;
    private int _frame;
    private int _section = -1;
    private float _clock;
    private readonly List<float> _replaceAt = new();
    private int _built;

    public WalkNetwork? Walk { get; set; }
    public RightOfWay? Rules { get; set; }
    public IReadOnlyList<Pedestrian> People => _people;
    public int Count => _people.Count;

    public Transform? Player { get => _crowd.Player; set => _crowd.Player = value; }

    /// <summary>People farther than this from the player are moved nearer (0 leaves everyone where they walk).</summary>
    public float RecycleDistance { get => _crowd.RecycleDistance; set => _crowd.RecycleDistance = value; }
    public float RespawnMinDistance { get => _crowd.RespawnMinDistance; set => _crowd.RespawnMinDistance = value; }
    public float RespawnMaxDistance { get => _crowd.RespawnMaxDistance; set => _crowd.RespawnMaxDistance = value; }

    /// <summary>Chance of standing a while at each corner.</summary>
    public float IdleChance { get; set; } = 0.12f;

    /// <summary>Beyond this distance from the player animations are advanced every fourth frame; beyond twice it not at all.</summary>
    public float AnimationDetailDistance { get; set; } = 70f;

    /// <summary>People farther than this from the player are not drawn (0 draws them all).</summary>
    public float DrawDistance { get => _crowd.DrawDistance; set => _crowd.DrawDistance = value; }

    public int Seed { get; set; } = 2;

    /// <summary>Seconds after someone is gone before a new person takes their place (0 or less: never).</summary>
    public float ReplaceDelay { get; set; } = 4f;

    /// <summary>Called on each person built during the run, before they join the street (the roadside adds its reactions).</summary>
    public Action<GameObject>? PersonBuilt { get; set; }

    /// <summary>People built during the run to replace those who were gone.</summary>
    public int Replaced { get; private set; }

    // ---------------------------------------------------------------- building

    /// <summary>Builds <paramref name="count"/> detached people under <paramref name="parent"/> on pavements, preferably within <paramref name="preferRadius"/> of <paramref name="near"/>.</summary>
    public static int BuildPeople(GameObject parent, WalkNetwork walk, int count, Random rng, Vector3 near, float preferRadius = 220f)
    {
        var g = walk.Graph;
        var placed = new List<Vector3>();
        int made = 0;
        for (int attempt = 0; attempt < count * 80 && made < count; attempt++)
        {
            int e = rng.Next(g.Edges.Count);
            var edge = g.Edges[e];
            if (edge.IsCrossing || edge.Length < 2f) continue;
            float along = 1f + (float)rng.NextDouble() * (edge.Length - 2f);
            float offset = walk.MinOffset[e] + (float)rng.NextDouble() * (walk.MaxOffset[e] - walk.MinOffset[e]);
            offset = MathF.Max(offset, walk.MinOffsetAt(e, along));
            var p = g.Nodes[edge.A] + walk.Direction[e] * along + walk.Inward[e] * offset;
            var d = p - near;
            d.Y = 0f;
            if (attempt < count * 60 && d.Length() > preferRadius) continue;
            bool crowded = false;
            foreach (var q in placed)
                if (Vector3.DistanceSquared(p, q) < 9f) { crowded = true; break; }
            if (crowded) continue;
            placed.Add(p);

            var person = BuildPerson(rng, made % 2 == 0 ? PersonGender.Male : PersonGender.Female);
            person.Transform.SetParent(parent.Transform, worldPositionStays: false);
            var ped = person.GetComponent<Pedestrian>()!;
            ped.Edge = e;
            ped.TowardsB = rng.Next(2) == 0;
            ped.Progress = ped.TowardsB ? along : edge.Length - along;
            ped.Offset = ped.PreferredOffset = offset;
            ped.WalkSpeed = 1.05f + (float)rng.NextDouble() * 0.45f;
            p.Y = walk.HeightAt(e, along, p);
            ped.Heading = ped.TowardsB ? walk.Direction[e] : -walk.Direction[e];
            person.Transform.SetPositionAndRotation(p, TrafficManager.YawRotation(ped.Heading));
            made++;
        }
        return made;
    }

    /// <summary>One detached person with a trigger capsule on a kinematic body, tagged "Pedestrian".</summary>
    public static GameObject BuildPerson(Random rng, PersonGender gender)
    {
        var root = PersonBuilder.Build(rng, gender);
        PersonBuilder.AddDistantStandIn(root);
        root.Tag = PedestrianTag;
        var rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        rb.Mass = 70f;
        var colliderObj = root.Transform.Find("Collider")?.GameObject;
        if (colliderObj is not null)
        {
            colliderObj.Tag = PedestrianTag;
            float height = colliderObj.Transform.LocalPosition.Y * 2f;
            var capsule = colliderObj.AddComponent<CapsuleCollider>();
            capsule.IsTrigger = true;
            capsule.Radius = 0.3f;
            // Lifted off the ground so a person on the kerb does not touch the kerb's box.
            capsule.Height = MathF.Max(0.8f, height - 0.45f);
            capsule.Center = new Vector3(0f, 0.1f, 0f);
        }
        var ped = root.AddComponent<Pedestrian>();
        ped.Animator = root.GetComponent<Animator>();
        return root;
    }

    // ---------------------------------------------------------------- lifecycle

    protected override void Awake()
    {
        _rng = new Random(Seed);
        _section = Run.Profiler.Section("Pedestrians");
        _physics = Run.GetSystem<PhysicsWorld>();
        foreach (var t in Transform.Children)
            if (t.GameObject.GetComponent<Pedestrian>() is { } p) Register(p);
    }

    public void Register(Pedestrian person)
    {
        if (_people.Contains(person)) return;
        person.Index = _people.Count;
        _people.Add(person);
        Array.Resize(ref _pos, _people.Count);
        _pos[person.Index] = person.Transform.Position;
        person.Heading = person.Transform.Forward;
        // The manager runs the animation, so it can run it less often far away.
        person.Animator ??= person.GetComponent<Animator>();
        if (person.Animator is { } a)
        {
            a.Enabled = false;
            // Bind the limbs now rather than on the first frame the person is animated.
            a.Rebind();
        }
        person.Renderers = person.GameObject.GetComponentsInChildren<Curbside.Platform.Rendering.MeshRenderer>(includeInactive: true).ToArray();
    }

    protected override void Update()
    {
        var mark = Run.Profiler.Begin();
        try
        {
            Step(Time.DeltaTime);
        }
        finally
        {
            Run.Profiler.End(_section, mark);
        }
    }

    /// <summary>Walks everyone for one frame of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        var walk = Walk;
        if (walk is null || !(dt > 0f)) return;
        _frame++;
        _clock += dt;
        var taxi = _crowd.Refresh(Run, _frame);
        RemoveGone();
        int n = _people.Count;
        for (int i = 0; i < n; i++) _people[i].SlowFactor = 1f;
        Avoid(walk, dt);
        var player = taxi?.Position;
        for (int i = 0; i < n; i++)
        {
            var p = _people[i];
            if (p.IsDestroyed || !p.GameObject.ActiveInHierarchy || p.Edge < 0) continue;
            Advance(p, walk, dt);
            Animate(p, player, dt);
            if (player is { } pl) _crowd.UpdateShown(ref p.Shown, p.Renderers, _pos[p.Index], pl);
        }
        Recycle(walk);
        ReplaceGone(walk);
    }

    /// <summary>Drops people whose objects were destroyed and books a replacement for each.</summary>
    private void RemoveGone()
    {
        for (int i = _people.Count - 1; i >= 0; i--)
        {
            var p = _people[i];
            if (!p.IsDestroyed) continue;
            if (p.OnCrossing >= 0) Rules?.LeaveCrossing(p.OnCrossing);
            int last = _people.Count - 1;
            if (i != last)
            {
                var moved = _people[last];
                _people[i] = moved;
                moved.Index = i;
                _pos[i] = _pos[last];
            }
            _people.RemoveAt(last);
            if (ReplaceDelay > 0f) _replaceAt.Add(_clock + ReplaceDelay);
        }
    }

    /// <summary>Builds one due replacement on a pavement the player cannot see (tried again next frame when none is free).</summary>
    private void ReplaceGone(WalkNetwork walk)
    {
        if (_replaceAt.Count == 0 || _replaceAt[0] > _clock) return;
        int e;
        float along;
        if (_crowd.Player is { } player)
        {
            if (!TryFindSpot(walk, player.Position, out e, out along)) return;
        }
        else if (!TryAnySpot(walk, out e, out along)) return;
        _replaceAt.RemoveAt(0);

        var gender = (_built++ & 1) == 0 ? PersonGender.Male : PersonGender.Female;
        var person = BuildPerson(_rng, gender);
        string name = person.Name;
        PersonBuilt?.Invoke(person);
        var ped = person.GetComponent<Pedestrian>()!;
        var edge = walk.Graph.Edges[e];
        ped.PreferredOffset = walk.MinOffset[e] + (float)_rng.NextDouble() * (walk.MaxOffset[e] - walk.MinOffset[e]);
        ped.WalkSpeed = 1.05f + (float)_rng.NextDouble() * 0.45f;
        ped.Shown = true;
        Join(person, name);
        Register(ped);
        PlaceOn(ped, walk, e, along);
        Replaced++;
    }

    // Apart from the frame step: a lambda there would allocate its closure on every call, not only when a person is built.
    private void Join(GameObject person, string name)
    {
        var copy = Instantiate(new Prefab(name, () => person), Vector3.Zero, Quaternion.Identity, Transform);
        copy.Name = name;
        // A newcomer is drawn like the rest of the crowd (the crowd's layer keeps people off the minimap).
        SetLayer(copy.Transform, GameObject.Layer);
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        foreach (var c in t.Children) SetLayer(c, layer);
    }

    private bool TryAnySpot(WalkNetwork walk, out int edgeIndex, out float along)
    {
        var g = walk.Graph;
        for (int attempt = 0; attempt < 6; attempt++)
        {
            int e = _rng.Next(g.Edges.Count);
            var edge = g.Edges[e];
            if (edge.IsCrossing || edge.Length < 2f) continue;
            edgeIndex = e;
            along = 1f + (float)_rng.NextDouble() * (edge.Length - 2f);
            return true;
        }
        edgeIndex = -1;
        along = 0f;
        return false;
    }


    // Crude avoidance: people closer than a step apart move sideways away from each other, and one who has
    // someone right in front slows down.
    private void Avoid(WalkNetwork walk, float dt)
    {
        int n = _people.Count;
        const float reach = 1.1f;
        for (int i = 0; i < n; i++)
        {
            var a = _people[i];
            if (a.Edge < 0 || a.IsDestroyed) continue;
            for (int j = i + 1; j < n; j++)
            {
                var b = _people[j];
                if (b.Edge < 0 || b.IsDestroyed) continue;
                var r = _pos[j] - _pos[i];
                r.Y = 0f;
                float d2 = r.LengthSquared();
                if (d2 > reach * reach || d2 < 1e-8f) continue;
                float d = MathF.Sqrt(d2);
                float push = (reach - d) * 1.6f * dt;
                float la = Vector3.Dot(r, walk.Inward[a.Edge]);
                float lb = -Vector3.Dot(r, walk.Inward[b.Edge]);
                a.Offset -= (la >= 0f ? 1f : -1f) * push;
                b.Offset -= (lb > 0f ? 1f : -1f) * push;
                if (Vector3.Dot(r, a.Heading) > 0.5f * d && a.State == PedestrianState.Walking)
                    a.SlowFactor = MathF.Min(a.SlowFactor, Vector3.Dot(a.Heading, b.Heading) > 0f ? 0.5f : 0.75f);
                if (-Vector3.Dot(r, b.Heading) > 0.5f * d && b.State == PedestrianState.Walking)
                    b.SlowFactor = MathF.Min(b.SlowFactor, Vector3.Dot(a.Heading, b.Heading) > 0f ? 0.5f : 0.75f);
            }
        }
    }

    private void Advance(Pedestrian p, WalkNetwork walk, float dt)
    {
        var g = walk.Graph;
        switch (p.State)
        {
            case PedestrianState.Idle:
                p.IdleLeft -= dt;
                p.Speed = 0f;
                if (p.IdleLeft <= 0f) p.State = PedestrianState.Walking;
                break;
            case PedestrianState.WaitingToCross:
                p.Speed = 0f;
                if (Rules is null || Rules.TryEnterCrossing(walk.Crossing[p.Edge]))
                {
                    p.OnCrossing = Rules is null ? -1 : walk.Crossing[p.Edge];
                    p.State = PedestrianState.Walking;
                }
                break;
            default:
                p.Speed = MathUtil.MoveTowards(p.Speed, p.WalkSpeed * p.SlowFactor, 3f * dt);
                p.Progress += p.Speed * dt;
                float length = g.Edges[p.Edge].Length;
                if (p.Progress >= length) ArriveAtNode(p, walk, p.Progress - length);
                break;
        }

        // Back towards one's own side of the pavement, within what the edge allows here.
        var edge = g.Edges[p.Edge];
        float fromA = p.TowardsB ? p.Progress : edge.Length - p.Progress;
        fromA = Math.Clamp(fromA, 0f, edge.Length);
        p.Offset += (p.PreferredOffset - p.Offset) * MathF.Min(1f, dt * 0.4f);
        p.Offset = Math.Clamp(p.Offset, walk.MinOffsetAt(p.Edge, fromA), walk.MaxOffset[p.Edge]);

        var target = g.Nodes[edge.A] + walk.Direction[p.Edge] * fromA + walk.Inward[p.Edge] * p.Offset;
        target.Y = walk.HeightAt(p.Edge, fromA, target);
        var pos = _pos[p.Index];
        var next = Vector3.Lerp(pos, target, MathF.Min(1f, dt * 10f));
        if (Vector3.DistanceSquared(next, target) > 4f) next = target;
        var moved = next - pos;
        moved.Y = 0f;
        float m = moved.Length();
        Vector3 want = p.Heading;
        if (m > 0.2f * dt) want = moved / m;
        else if (p.State == PedestrianState.Walking) want = p.TowardsB ? walk.Direction[p.Edge] : -walk.Direction[p.Edge];
        var turned = Vector3.Lerp(p.Heading, want, MathF.Min(1f, dt * 6f));
        float tl = turned.Length();
        if (tl > 1e-4f) p.Heading = turned / tl;
        _pos[p.Index] = next;
        p.Transform.SetPositionAndRotation(next, TrafficManager.YawRotation(p.Heading));
    }

    private void ArriveAtNode(Pedestrian p, WalkNetwork walk, float overshoot)
    {
        var g = walk.Graph;
        var edge = g.Edges[p.Edge];
        int node = p.TowardsB ? edge.B : edge.A;
        if (p.OnCrossing >= 0)
        {
            Rules?.LeaveCrossing(p.OnCrossing);
            p.OnCrossing = -1;
        }
        var around = g.EdgesOfNode[node];
        int next = p.Edge;
        if (around.Count > 1)
        {
            int pick = _rng.Next(around.Count - 1);
            for (int k = 0, seen = 0; k < around.Count; k++)
            {
                if (around[k] == p.Edge) continue;
                if (seen++ == pick) { next = around[k]; break; }
            }
        }
        var ne = g.Edges[next];
        p.Edge = next;
        p.TowardsB = ne.A == node;
        p.Progress = 0f;
        if (ne.IsCrossing)
        {
            p.State = PedestrianState.WaitingToCross;
            p.Speed = 0f;
        }
        else if (_rng.NextDouble() < IdleChance)
        {
            p.State = PedestrianState.Idle;
            p.IdleLeft = 2f + (float)_rng.NextDouble() * 4f;
            p.Speed = 0f;
        }
        else
        {
            p.Progress = MathF.Min(overshoot, ne.Length);
        }
    }

    private void Animate(Pedestrian p, Vector3? player, float dt)
    {
        var a = p.Animator;
        if (a is null) return;
        a.SetFloat("Speed", p.Speed > 0.15f ? p.Speed : 0f);
        int every = 1;
        if (player is { } pl)
        {
            var d = _pos[p.Index] - pl;
            float dist2 = d.X * d.X + d.Z * d.Z;
            float near = AnimationDetailDistance;
            if (dist2 > 4f * near * near) return;
            if (dist2 > near * near) every = 4;
        }
        p.AnimationDebt += dt;
        if (((_frame + p.Index) % every) != 0) return;
        a.Advance(p.AnimationDebt);
        p.AnimationDebt = 0f;
    }

    private void Recycle(WalkNetwork walk)
    {
        if (RecycleDistance <= 0f || _crowd.Player is not { } taxi || _people.Count == 0) return;
        var p = _people[_crowd.NextInTurn(_people.Count)];
        if (p.IsDestroyed || p.OnCrossing >= 0 || p.State == PedestrianState.WaitingToCross) return;
        var player = taxi.Position;
        if (!_crowd.IsTooFar(_pos[p.Index], player)) return;
        if (TryFindSpot(walk, player, out int e, out float along)) PlaceOn(p, walk, e, along);
    }

    /// <summary>A pavement spot between the respawn distances from the player, hidden from the player unless far.</summary>
    private bool TryFindSpot(WalkNetwork walk, Vector3 player, out int edgeIndex, out float alongEdge)
    {
        var g = walk.Graph;
        for (int attempt = 0; attempt < 6; attempt++)
        {
            int e = _rng.Next(g.Edges.Count);
            var edge = g.Edges[e];
            if (edge.IsCrossing || edge.Length < 2f) continue;
            float along = 1f + (float)_rng.NextDouble() * (edge.Length - 2f);
            var q = g.Nodes[edge.A] + walk.Direction[e] * along;
            if (!_crowd.IsRespawnSpot(_physics, player, q)) continue;
            edgeIndex = e;
            alongEdge = along;
            return true;
        }
        edgeIndex = -1;
        alongEdge = 0f;
        return false;
    }

    /// <summary>Puts a person on a walk edge at <paramref name="along"/> metres from node A, walking a random way.</summary>
    private void PlaceOn(Pedestrian p, WalkNetwork walk, int e, float along)
    {
        var g = walk.Graph;
        var edge = g.Edges[e];
        var q = g.Nodes[edge.A] + walk.Direction[e] * along;
        p.Edge = e;
        p.TowardsB = _rng.Next(2) == 0;
        p.Progress = p.TowardsB ? along : edge.Length - along;
        p.State = PedestrianState.Walking;
        p.Offset = Math.Clamp(p.PreferredOffset, walk.MinOffsetAt(e, along), walk.MaxOffset[e]);
        q += walk.Inward[e] * p.Offset;
        q.Y = walk.HeightAt(e, along, q);
        _pos[p.Index] = q;
        p.Heading = p.TowardsB ? walk.Direction[e] : -walk.Direction[e];
        p.Transform.SetPositionAndRotation(q, TrafficManager.YawRotation(p.Heading));
    }
}
