using System.Numerics;
using Curbside.Game.Content.City;
using Curbside.Game.Content.Kit;
using Curbside.Platform.Core;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;

namespace Curbside.Game.Traffic;

/// <summary>
/// Drives every traffic car of the city in one per-frame step. Cars are kinematic bodies that follow their lane and
/// the curve through each junction, pick a turn at every junction, ask <see cref="RightOfWay"/> for the way through
/// before the stop line, and keep their distance with an intelligent-driver rule: to the car ahead along the lanes,
/// to the stop line while they wait, and to any other moving body (the taxi, a police car, a car knocked loose) that
/// a line test straight ahead finds. A hard hit makes a car dynamic until it comes to rest; it then eases back onto
/// the nearest lane. Wheels roll and steer, indicators blink before turns, brake lamps light when braking. Cars that
/// fall far behind the player are moved to a free lane ahead of the fog, so traffic stays around the taxi.
/// The step works on preallocated arrays and allocates nothing.
/// </summary>
public sealed class TrafficManager : Component
{
    public const string TrafficTag = "Traffic";

    private readonly List<TrafficCar> _cars = new();
    private int[] _piece = Array.Empty<int>();
    private float[] _s = Array.Empty<float>();
    private float[] _speed = Array.Empty<float>();
    private float[] _half = Array.Empty<float>();
    private float[] _laneTail = Array.Empty<float>();
    private Random _rng = new(1);
    private PhysicsWorld? _physics;
    private SirenRegistry? _sirens;
    private readonly CrowdNearPlayer _crowd = new(recycleDistance: 270f, respawnMinDistance: 110f, respawnMaxDistance: 240f, drawDistance: 250f, drawSlack: 10f);
    private int _section = -1;
    private int _frame;
    private float _clock;

    public TrafficNetwork? Network { get; set; }
    public RightOfWay? Rules { get; set; }

    public IReadOnlyList<TrafficCar> Cars => _cars;
    public int CarCount => _cars.Count;

    /// <summary>The taxi; found by the "Player" tag when not set.</summary>
    public Transform? Player { get => _crowd.Player; set => _crowd.Player = value; }

    /// <summary>Cars farther than this from the player are moved closer (0 keeps every car where it drives).</summary>
    public float RecycleDistance { get => _crowd.RecycleDistance; set => _crowd.RecycleDistance = value; }
    public float RespawnMinDistance { get => _crowd.RespawnMinDistance; set => _crowd.RespawnMinDistance = value; }
    public float RespawnMaxDistance { get => _crowd.RespawnMaxDistance; set => _crowd.RespawnMaxDistance = value; }

    // The driver: m/s, m/s², metres and seconds.
    public float MaxAcceleration { get; set; } = 2.2f;
    public float ComfortableBraking { get; set; } = 3f;
    public float MinimumGap { get; set; } = 2.5f;
    public float Headway { get; set; } = 1.2f;
    public float TurnSpeed { get; set; } = 6f;
    public float RejoinTime { get; set; } = 1.6f;

    /// <summary>Cars farther than this from the player are not drawn (0 draws them all); the fog hides them there anyway.</summary>
    public float DrawDistance { get => _crowd.DrawDistance; set => _crowd.DrawDistance = value; }

    /// <summary>
    /// Seconds a car stands blocked by a body that does not move (the taxi across its way, itself stuck behind this car)
    /// before it gives up and is moved to another lane out of the way (0 never).
    /// </summary>
    public float GiveUpAfter { get; set; } = 25f;

    /// <summary>Seconds a car waits behind something standing in its lane before it drives round it.</summary>
    public float PassAfter { get; set; } = 4f;

    // Making way for a siren: how far behind (and beside) it is heard, how far over to the kerb a car pulls, how slow it goes.
    public float SirenHearing { get; set; } = 45f;
    public float YieldShift { get; set; } = 1.2f;
    public float YieldSpeed { get; set; } = 2.5f;

    /// <summary>Seed of the manager's own draws (turns, recycling).</summary>
    public int Seed { get; set; } = 1;

    // ---------------------------------------------------------------- building

    /// <summary>
    /// Builds <paramref name="count"/> detached traffic cars under <paramref name="parent"/> (which should carry the
    /// manager): first a little way along the lanes of the city's spawn points, then on free lane spots. The spawn
    /// points themselves stay clear (the taxi may start on any of them), and no car is placed within
    /// <paramref name="avoidRadius"/> of <paramref name="avoid"/> (the player's start); spots within
    /// <paramref name="preferRadius"/> of it are preferred.
    /// </summary>
    public static int BuildCars(GameObject parent, TrafficNetwork network, int count, Random rng, Vector3 avoid, float avoidRadius = 40f, float preferRadius = 250f)
    {
        var layout = network.Layout;
        var spots = new List<(int Lane, float S)>();
        bool Free(int lane, float s)
        {
            foreach (var (l, t) in spots)
                if (l == lane && MathF.Abs(t - s) < 16f) return false;
            return true;
        }
        bool Accept(int lane, float s, bool requireNear)
        {
            float stop = network.StopDistance(lane);
            if (s < 4f || s > stop - 8f || !Free(lane, s)) return false;
            network.Evaluate(lane, s, out var p, out _);
            float d = Horizontal(p - avoid);
            if (d < avoidRadius || (requireNear && d > preferRadius)) return false;
            foreach (var sp in layout.SpawnPoints)
                if (Horizontal(sp.Position - p) < 15f) return false;
            spots.Add((lane, s));
            return true;
        }

        foreach (var sp in layout.SpawnPoints)
        {
            if (spots.Count >= count) break;
            if (sp.LaneId < 0 || sp.LaneId >= network.LaneCount) continue;
            var lane = network.Graph.Lanes[sp.LaneId];
            float at = Vector3.Dot(sp.Position - lane.Start, lane.Direction);
            if (!Accept(sp.LaneId, at + 22f, requireNear: false)) Accept(sp.LaneId, at - 22f, requireNear: false);
        }
        for (int attempt = 0; attempt < count * 60 && spots.Count < count; attempt++)
        {
            int lane = rng.Next(network.LaneCount);
            float s = 4f + (float)rng.NextDouble() * MathF.Max(0f, network.StopDistance(lane) - 12f);
            Accept(lane, s, requireNear: attempt < count * 40);
        }

        int made = 0;
        foreach (var (lane, s) in spots)
        {
            var car = BuildCar(rng, $"TrafficCar_{made:00}");
            car.Transform.SetParent(parent.Transform, worldPositionStays: false);
            network.Evaluate(lane, s, out var p, out var h);
            car.Transform.SetPositionAndRotation(p, YawRotation(h));
            var tc = car.GetComponent<TrafficCar>()!;
            tc.Piece = lane;
            tc.CurrentLane = lane;
            tc.Distance = s;
            made++;
        }
        return made;
    }

    /// <summary>One detached traffic car: a random civilian model, a kinematic body and a solid body box, tagged "Traffic".</summary>
    public static GameObject BuildCar(Random rng, string name)
    {
        var root = CarBuilder.BuildTraffic(rng, name);
        root.Tag = TrafficTag;
        var rig = root.GetComponent<CarRig>()!;
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = rig.Mass;
        rb.IsKinematic = true;
        rb.AngularDamping = 0.5f;
        rb.LinearDamping = 0.1f;
        if (rig.BodyColliderObject is { } bodyObj)
        {
            bodyObj.Tag = TrafficTag;
            var box = bodyObj.AddComponent<BoxCollider>();
            // The box reaches down near the road so a car knocked loose rests on its box, not on air.
            float bottom = bodyObj.Transform.LocalPosition.Y - rig.BodySize.Y * 0.5f;
            float top = bottom + rig.BodySize.Y;
            const float low = 0.08f;
            box.Size = new Vector3(rig.BodySize.X, top - low, rig.BodySize.Z);
            box.Center = new Vector3(0f, (low + top) * 0.5f - bodyObj.Transform.LocalPosition.Y, 0f);
            box.Friction = 0.6f;
        }
        var tc = root.AddComponent<TrafficCar>();
        tc.Rig = rig;
        tc.Body = rb;
        tc.HalfLength = rig.BodySize.Z * 0.5f;
        return root;
    }

    // ---------------------------------------------------------------- lifecycle

    protected override void Awake()
    {
        _rng = new Random(Seed);
        _section = Run.Profiler.Section("Traffic");
        _physics = Run.GetSystem<PhysicsWorld>();
        _sirens = Run.GetSystem<SirenRegistry>();
        foreach (var t in Transform.Children)
            if (t.GameObject.GetComponent<TrafficCar>() is { } car) Register(car);
    }

    /// <summary>Takes a car (built with <see cref="BuildCar"/> and placed on a lane) into the manager's care.</summary>
    public void Register(TrafficCar car)
    {
        if (_cars.Contains(car)) return;
        car.Index = _cars.Count;
        car.DesiredFactor = 0.78f + (float)_rng.NextDouble() * 0.2f;
        car.SenseFrame = _cars.Count;
        PrepareRig(car);
        _cars.Add(car);
        int n = _cars.Count;
        Array.Resize(ref _piece, n);
        Array.Resize(ref _s, n);
        Array.Resize(ref _speed, n);
        Array.Resize(ref _half, n);
        if (Network is { } net && car.Piece >= 0 && !net.IsConnectionPiece(car.Piece) && car.NextConnection < 0)
            car.NextConnection = ChooseNext(car.Piece);
    }

    /// <summary>Puts a car on a lane at distance <paramref name="s"/>, with the turn it takes at the lane's end (-1 draws one).</summary>
    public void Place(TrafficCar car, int lane, float s, int nextConnection = -1, float speed = 0f)
    {
        var net = Network;
        if (net is null || lane < 0 || lane >= net.LaneCount) return;
        Rules?.Release(car.Index, car.HeldConnection);
        car.HeldConnection = -1;
        if (car.Body is { IsKinematic: false } body) body.IsKinematic = true;
        car.State = TrafficCarState.Driving;
        car.IsPassing = false;
        car.PassOffset = 0f;
        car.Piece = lane;
        car.CurrentLane = lane;
        car.Distance = Math.Clamp(s, 0f, net.PieceLength(lane));
        car.Speed = MathF.Max(0f, speed);
        car.NextConnection = nextConnection >= 0 && net.Graph.Lanes[lane].Outgoing.Contains(nextConnection) ? nextConnection : ChooseNext(lane);
        car.SensedGap = float.PositiveInfinity;
        net.Evaluate(lane, car.Distance, out var p, out var h);
        car.LastHeading = h;
        car.Transform.SetPositionAndRotation(p, YawRotation(h));
    }

    private static void PrepareRig(TrafficCar car)
    {
        var rig = car.Rig ?? car.GetComponent<CarRig>();
        car.Rig = rig;
        car.Body ??= car.GetComponent<Rigidbody>();
        if (rig is null) return;
        car.Spins = new Transform[rig.Wheels.Count];
        car.SpinRadius = new float[rig.Wheels.Count];
        var fronts = new List<Transform>();
        for (int i = 0; i < rig.Wheels.Count; i++)
        {
            car.Spins[i] = rig.Wheels[i].Spin;
            car.SpinRadius[i] = MathF.Max(0.1f, rig.Wheels[i].Radius);
            if (rig.Wheels[i].Front) fronts.Add(rig.Wheels[i].Pivot);
        }
        car.FrontPivots = fronts.ToArray();
        car.Renderers = car.GameObject.GetComponentsInChildren<Curbside.Platform.Rendering.MeshRenderer>(includeInactive: true).ToArray();
        car.FrontRest = new Quaternion[fronts.Count];
        for (int i = 0; i < fronts.Count; i++) car.FrontRest[i] = fronts[i].LocalRotation;
        for (int i = 0; i < rig.Lamps.Count; i++)
        {
            switch (rig.Lamps[i].Kind)
            {
                case LampKind.Brake: car.BrakeLamp = (sbyte)i; break;
                case LampKind.IndicatorLeft: car.LeftLamp = (sbyte)i; break;
                case LampKind.IndicatorRight: car.RightLamp = (sbyte)i; break;
            }
        }
    }

    // ---------------------------------------------------------------- the frame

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

    /// <summary>Runs the traffic for one frame of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        var net = Network;
        var rules = Rules;
        if (net is null || rules is null || !(dt > 0f)) return;
        _frame++;
        _clock += dt;
        rules.NextFrame();
        var taxi = _crowd.Refresh(Run, _frame);

        if (_laneTail.Length != net.LaneCount) _laneTail = new float[net.LaneCount];
        Array.Fill(_laneTail, float.PositiveInfinity);
        int n = _cars.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _cars[i];
            bool onWay = c.State != TrafficCarState.Knocked && c.Piece >= 0 && !c.IsDestroyed;
            _piece[i] = onWay ? c.Piece : -1;
            _s[i] = c.Distance;
            _speed[i] = c.Speed;
            _half[i] = c.HalfLength;
            if (onWay && !net.IsConnectionPiece(c.Piece))
            {
                float tail = c.Distance - c.HalfLength;
                if (tail < _laneTail[c.Piece]) _laneTail[c.Piece] = tail;
            }
        }

        for (int i = 0; i < n; i++)
        {
            var car = _cars[i];
            if (car.IsDestroyed || !car.GameObject.ActiveInHierarchy) continue;
            if (car.PendingKnock) Knock(car);
            switch (car.State)
            {
                case TrafficCarState.Knocked:
                    UpdateKnocked(car, net, dt);
                    break;
                default:
                    Drive(car, i, net, rules, dt);
                    break;
            }
        }

        Recycle(net, rules);
        if (taxi is { } pl) ShowNear(pl.Position);
    }

    private void ShowNear(Vector3 player)
    {
        for (int i = 0; i < _cars.Count; i++)
        {
            var car = _cars[i];
            _crowd.UpdateShown(ref car.Shown, car.Renderers, car.Transform.Position, player);
        }
    }

    /// <summary>The police's spawn check asks the same question as the crowd's; see <see cref="CrowdNearPlayer.HiddenFrom"/>.</summary>
    internal static bool HiddenFrom(PhysicsWorld? physics, Vector3 player, Vector3 spot) => CrowdNearPlayer.HiddenFrom(physics, player, spot);

    // ---------------------------------------------------------------- driving

    private void Drive(TrafficCar car, int i, TrafficNetwork net, RightOfWay rules, float dt)
    {
        if (car.Piece < 0) return;
        var lanes = net.Graph.Lanes;
        int piece = car.Piece;
        float s = car.Distance;
        float v = car.Speed;
        bool onConn = net.IsConnectionPiece(piece);
        float len0 = net.PieceLength(piece);

        // The next two pieces of the way.
        int p1 = -1, p2 = -1;
        if (!onConn)
        {
            if (car.NextConnection < 0) car.NextConnection = ChooseNext(piece);
            if (car.NextConnection >= 0)
            {
                p1 = net.PieceOfConnection(car.NextConnection);
                p2 = net.Graph.Connections[car.NextConnection].ToLane;
            }
        }
        else
        {
            p1 = net.Graph.Connections[net.ConnectionOf(piece)].ToLane;
        }
        float len1 = p1 >= 0 ? net.PieceLength(p1) : 0f;

        // Desired speed: the lane's limit, slower on turns and while easing back onto a lane.
        int laneForLimit = onConn ? p1 : piece;
        float v0 = lanes[laneForLimit].SpeedLimit / 3.6f * car.DesiredFactor;
        if (onConn)
        {
            if (net.Graph.Connections[net.ConnectionOf(piece)].Turn != TurnKind.Straight) v0 = MathF.Min(v0, TurnSpeed);
        }
        else if (car.NextConnection >= 0 && net.Graph.Connections[car.NextConnection].Turn != TurnKind.Straight)
        {
            v0 = MathF.Min(v0, MathF.Sqrt(TurnSpeed * TurnSpeed + 2f * 1.6f * MathF.Max(0f, len0 - s)));
        }
        if (car.State == TrafficCarState.Rejoining) v0 = MathF.Min(v0, 4f);

        // The nearest thing ahead: a car along the way, the stop line, a body the line test finds.
        float gap = float.PositiveInfinity;
        float leadSpeed = 0f;
        for (int j = 0; j < _cars.Count; j++)
        {
            if (j == i || _piece[j] < 0) continue;
            int pj = _piece[j];
            float along;
            if (pj == piece)
            {
                if (_s[j] <= s) continue;
                along = _s[j] - s;
            }
            else if (pj == p1) along = len0 - s + _s[j];
            else if (pj == p2 && p2 >= 0) along = len0 - s + len1 + _s[j];
            else continue;
            float g = along - car.HalfLength - _half[j];
            if (g < gap)
            {
                gap = g;
                leadSpeed = _speed[j];
            }
        }

        bool waiting = false;
        if (!onConn && car.NextConnection >= 0 && car.HeldConnection != car.NextConnection)
        {
            float toLine = net.StopDistance(piece) - s - car.HalfLength;
            float ask = MathF.Max(14f, v * v / (2f * ComfortableBraking) + 8f);
            if (toLine < ask)
            {
                bool granted = false;
                int exitLane = net.Graph.Connections[car.NextConnection].ToLane;
                float room = CityLayout.CrossingOffset + CityLayout.CrossingWidth + 2f * car.HalfLength + 2f;
                if (_laneTail[exitLane] > room)
                {
                    // A way still held from the junction before is given back first.
                    if (car.HeldConnection >= 0 && net.Graph.Connections[car.HeldConnection].ToLane != piece)
                    {
                        rules.Release(i, car.HeldConnection);
                        car.HeldConnection = -1;
                    }
                    if (car.HeldConnection < 0 && rules.TryReserve(i, car.NextConnection))
                    {
                        car.HeldConnection = car.NextConnection;
                        granted = true;
                    }
                }
                if (!granted)
                {
                    waiting = true;
                    float g = MathF.Max(0.05f, toLine);
                    if (g < gap)
                    {
                        gap = g;
                        leadSpeed = 0f;
                    }
                }
            }
        }

        Evaluate(net, piece, s, out var pos, out var heading);
        var right = new Vector3(heading.Z, 0f, -heading.X);
        car.IsYielding = !onConn && SirenBehind(pos, heading, right);
        car.YieldOffset = MathUtil.MoveTowards(car.YieldOffset, car.IsYielding ? YieldShift : 0f, 1.2f * dt);
        if (car.IsYielding) v0 = MathF.Min(v0, YieldSpeed);
        Sense(car, pos + right * (car.PassOffset + car.YieldOffset), heading, v, dt);
        bool bodyAhead = false;
        if (car.SensedGap < gap)
        {
            gap = car.SensedGap;
            leadSpeed = car.SensedSpeed;
            bodyAhead = true;
        }

        car.StuckTime = bodyAhead && leadSpeed < 0.3f && v < 0.3f && !car.Halted ? car.StuckTime + dt : 0f;

        // Something standing in the lane for a while: drive round it in the lane to the left when that is clear.
        if (!onConn && !car.IsPassing)
        {
            car.BlockedTime = bodyAhead && leadSpeed < 0.3f && v < 0.3f && gap < 12f ? car.BlockedTime + dt : 0f;
            if (car.BlockedTime > PassAfter && !waiting) StartPass(car, i, net, piece, s, gap, pos, heading);
        }
        if (car.IsPassing)
        {
            bool alongside = s < car.PassEnd;
            car.PassOffset = MathUtil.MoveTowards(car.PassOffset, alongside ? -CityLayout.LaneWidth : 0f, 1.4f * dt);
            if (!alongside && car.PassOffset == 0f) car.IsPassing = false;
            v0 = MathF.Min(v0, 5f);
            // Creeping while it pulls out: once two metres over, the line test passes beside what it drives round.
            if (alongside && car.PassOffset > -2f)
            {
                v0 = MathF.Min(v0, 1f);
                if (bodyAhead) gap = MathF.Max(gap, 3f);
            }
        }

        // Intelligent-driver acceleration.
        float a = MaxAcceleration;
        float accel = a * (1f - Pow4(v / MathF.Max(0.5f, v0)));
        if (float.IsFinite(gap))
        {
            float sStar = MinimumGap + MathF.Max(0f, v * Headway + v * (v - leadSpeed) / (2f * MathF.Sqrt(a * ComfortableBraking)));
            float ratio = sStar / MathF.Max(0.1f, gap);
            accel -= a * ratio * ratio;
        }
        if (car.Halted) accel = MathF.Min(accel, -ComfortableBraking * 1.5f);
        accel = Math.Clamp(accel, -9f, a);
        v = MathF.Max(0f, v + accel * dt);
        if (gap < 0.4f) v = 0f;
        // The rule only creeps up on a standing obstacle; at walking pace near the gap it wants, stop.
        if (v < 0.6f && leadSpeed < 0.3f && gap < MinimumGap + 0.6f) v = 0f;

        // Move along the way, onto the next piece when this one ends.
        s += v * dt;
        int guard = 0;
        while (s >= len0 && guard++ < 4)
        {
            s -= len0;
            if (!onConn)
            {
                if (car.NextConnection < 0) { s = len0; break; }
                piece = net.PieceOfConnection(car.NextConnection);
                car.NextConnection = -1;
                onConn = true;
            }
            else
            {
                piece = net.Graph.Connections[net.ConnectionOf(piece)].ToLane;
                onConn = false;
                car.CurrentLane = piece;
                car.NextConnection = ChooseNext(piece);
            }
            len0 = net.PieceLength(piece);
        }
        car.Piece = piece;
        car.Distance = s;
        car.Speed = v;
        _piece[i] = piece;
        _s[i] = s;
        _speed[i] = v;
        if (!onConn) car.CurrentLane = piece;

        // The way through the last junction is given back once the tail has cleared the crossing beyond it.
        if (car.HeldConnection >= 0 && !onConn && net.Graph.Connections[car.HeldConnection].ToLane == piece
            && s - car.HalfLength > CityLayout.CrossingOffset + CityLayout.CrossingWidth + 0.5f)
        {
            rules.Release(i, car.HeldConnection);
            car.HeldConnection = -1;
        }

        Evaluate(net, piece, s, out pos, out heading);
        if (car.PassOffset != 0f || car.YieldOffset != 0f) pos += new Vector3(heading.Z, 0f, -heading.X) * (car.PassOffset + car.YieldOffset);
        var rot = YawRotation(heading);
        if (car.State == TrafficCarState.Rejoining)
        {
            car.StateTime += dt;
            float t = Math.Clamp(car.StateTime / RejoinTime, 0f, 1f);
            float w = 1f - t * t * (3f - 2f * t);
            pos += car.BlendOffset * w;
            rot = Quaternion.Slerp(rot, car.BlendFromRotation, w);
            if (t >= 1f) car.State = TrafficCarState.Driving;
        }
        car.Transform.SetPositionAndRotation(pos, rot);

        // Wheels, indicators and brake lamps.
        Roll(car, v, dt);
        float yawRate = SignedYaw(car.LastHeading, heading) / dt;
        car.LastHeading = heading;
        float wheelBase = car.HalfLength * 1.25f;
        float steer = MathF.Atan(wheelBase * yawRate / MathF.Max(1f, v)) * MathUtil.Rad2Deg;
        car.SteerAngle = MathUtil.MoveTowards(car.SteerAngle, Math.Clamp(steer, -35f, 35f), 120f * dt);
        for (int k = 0; k < car.FrontPivots.Length; k++)
            car.FrontPivots[k].LocalRotation = car.FrontRest[k] * Quaternion.CreateFromAxisAngle(Vector3.UnitY, car.SteerAngle * MathUtil.Deg2Rad);

        TurnKind turn = TurnKind.Straight;
        if (onConn) turn = net.Graph.Connections[net.ConnectionOf(piece)].Turn;
        else if (car.NextConnection >= 0 && len0 - s < 40f) turn = net.Graph.Connections[car.NextConnection].Turn;
        bool blink = (_clock * 1.5f) % 1f < 0.5f;
        car.LeftIndicatorOn = turn == TurnKind.Left && blink;
        car.RightIndicatorOn = turn == TurnKind.Right && blink;
        car.IsBraking = accel < -1.2f || (v < 0.3f && (waiting || car.Halted || float.IsFinite(gap) && gap < 6f));
        SetLamps(car);
    }

    /// <summary>Whether a siren is coming up behind a car at <paramref name="pos"/> (on its road, within hearing).</summary>
    private bool SirenBehind(Vector3 pos, Vector3 heading, Vector3 right)
    {
        var sirens = _sirens?.Active;
        if (sirens is null || sirens.Count == 0) return false;
        for (int k = 0; k < sirens.Count; k++)
        {
            var rel = sirens[k].Position - pos;
            float along = Vector3.Dot(rel, heading);
            float side = Vector3.Dot(rel, right);
            if (along < 4f && along > -SirenHearing && MathF.Abs(side) < 6f) return true;
        }
        return false;
    }

    /// <summary>A line straight ahead for moving bodies the lane rules do not know about.</summary>
    private void Sense(TrafficCar car, Vector3 pos, Vector3 heading, float v, float dt)
    {
        if (_physics is null) return;
        // Cars sense on alternate frames; in between, the last reading closes by the speed difference.
        if (((car.SenseFrame + _frame) & 1) != 0)
        {
            if (float.IsFinite(car.SensedGap)) car.SensedGap = MathF.Max(0.05f, car.SensedGap - (v - car.SensedSpeed) * dt);
            return;
        }
        car.SensedGap = float.PositiveInfinity;
        car.SensedSpeed = 0f;
        float reach = 7f + v * 2.2f;
        var origin = pos + heading * (car.HalfLength + 0.25f) + new Vector3(0f, 0.75f, 0f);
        if (!_physics.Raycast(origin, heading, reach, LayerMask.All, out var hit)) return;
        var rb = hit.Rigidbody;
        if (rb is null || rb == car.Body) return;
        // Cars on their lanes are seen through the lanes; only those knocked loose or out passing count here,
        // and a car out passing heeds everything.
        if (!car.IsPassing && rb.GameObject.GetComponent<TrafficCar>() is { } other && other.State != TrafficCarState.Knocked && !other.IsPassing) return;
        car.SensedGap = MathF.Max(0.05f, hit.Distance - 0.25f);
        car.SensedSpeed = MathF.Max(0f, Vector3.Dot(rb.Velocity, heading));
    }

    private void StartPass(TrafficCar car, int i, TrafficNetwork net, int lane, float s, float gap, Vector3 pos, Vector3 heading)
    {
        // Past the obstacle (taken as a car's length) and back in lane before the stop line.
        float end = s + car.HalfLength + gap + 5f + car.HalfLength + 3f;
        if (end > net.StopDistance(lane) - 4f) return;
        var right = new Vector3(heading.Z, 0f, -heading.X);
        float reach = end - s + 70f;
        for (int j = 0; j < _cars.Count; j++)
        {
            if (j == i || _cars[j].State == TrafficCarState.Knocked) continue;
            var rel = _cars[j].Transform.Position - pos;
            float along = Vector3.Dot(rel, heading);
            float side = -Vector3.Dot(rel, right);
            if (side > 1.5f && side < 5.5f && along > -15f && along < reach) return;
        }
        car.IsPassing = true;
        car.PassEnd = end;
        car.BlockedTime = 0f;
    }

    // ---------------------------------------------------------------- knocks

    private void Knock(TrafficCar car)
    {
        car.PendingKnock = false;
        if (car.State == TrafficCarState.Knocked || car.Body is null) return;
        Rules?.Release(car.Index, car.HeldConnection);
        car.HeldConnection = -1;
        var heading = car.Transform.Forward;
        float v = car.Speed;
        car.State = TrafficCarState.Knocked;
        car.IsPassing = false;
        car.PassOffset = 0f;
        car.KnockCount++;
        car.StateTime = 0f;
        car.Piece = -1;
        car.NextConnection = -1;
        car.Speed = 0f;
        car.SensedGap = float.PositiveInfinity;
        car.Body.IsKinematic = false;
        car.Body.Velocity = heading * v + car.KnockVelocity * 0.5f;
        car.LeftIndicatorOn = car.RightIndicatorOn = false;
        car.IsBraking = false;
        SetLamps(car);
    }

    private void UpdateKnocked(TrafficCar car, TrafficNetwork net, float dt)
    {
        car.StateTime += dt;
        var body = car.Body;
        var velocity = body?.Velocity ?? Vector3.Zero;
        Roll(car, Vector3.Dot(velocity, car.Transform.Forward), dt);
        bool resting = car.StateTime > 1.5f && velocity.Length() < 0.7f;
        if (!resting && car.StateTime < 8f) return;
        Rejoin(car, net);
    }

    /// <summary>Puts a knocked car back on the nearest lane; it eases from where it lies onto the lane.</summary>
    public void Rejoin(TrafficCar car, TrafficNetwork net)
    {
        var pos = car.Transform.Position;
        var rot = car.Transform.Rotation;
        if (!net.NearestLane(pos, car.Transform.Forward, car.HalfLength + 1f, out int lane, out float s)) return;
        if (car.Body is { } body) body.IsKinematic = true;
        net.Evaluate(lane, s, out var lanePos, out var heading);
        car.BlendOffset = pos - lanePos;
        car.BlendFromRotation = rot;
        car.State = TrafficCarState.Rejoining;
        car.StateTime = 0f;
        car.Piece = lane;
        car.CurrentLane = lane;
        car.Distance = s;
        car.Speed = 0f;
        car.LastHeading = heading;
        car.NextConnection = ChooseNext(lane);
    }

    // ---------------------------------------------------------------- keeping traffic near the taxi

    private void Recycle(TrafficNetwork net, RightOfWay rules)
    {
        if (_crowd.Player is not { } taxi || _cars.Count == 0) return;
        int index = _crowd.NextInTurn(_cars.Count);
        var car = _cars[index];
        if (car.State != TrafficCarState.Driving || car.IsDestroyed || car.IsPassing) return;
        var player = taxi.Position;
        bool far = _crowd.IsTooFar(car.Transform.Position, player);
        // A car and the taxi can block each other for good (the taxi across a junction, waiting for this car);
        // the car gives way by leaving.
        bool jammed = GiveUpAfter > 0f && car.StuckTime > GiveUpAfter;
        if (far || jammed) Relocate(car, index, net, rules, player);
    }

    private void Relocate(TrafficCar car, int index, TrafficNetwork net, RightOfWay rules, Vector3 player)
    {
        for (int attempt = 0; attempt < 6; attempt++)
        {
            int lane = _rng.Next(net.LaneCount);
            float stop = net.StopDistance(lane);
            if (stop < 20f) continue;
            float s = 4f + (float)_rng.NextDouble() * (stop - 14f);
            net.Evaluate(lane, s, out var p, out var h);
            if (!_crowd.IsRespawnSpot(_physics, player, p)) continue;
            bool free = true;
            for (int j = 0; j < _cars.Count && free; j++)
                if (_piece[j] == lane && MathF.Abs(_s[j] - s) < 16f) free = false;
            if (!free) continue;
            rules.Release(car.Index, car.HeldConnection);
            car.HeldConnection = -1;
            car.Piece = lane;
            car.CurrentLane = lane;
            car.Distance = s;
            car.Speed = net.Graph.Lanes[lane].SpeedLimit / 3.6f * car.DesiredFactor * 0.6f;
            car.NextConnection = ChooseNext(lane);
            car.LastHeading = h;
            car.SensedGap = float.PositiveInfinity;
            car.StuckTime = 0f;
            car.BlockedTime = 0f;
            car.Transform.SetPositionAndRotation(p, YawRotation(h));
            _piece[index] = lane;
            _s[index] = s;
            return;
        }
    }

    // ---------------------------------------------------------------- helpers

    private int ChooseNext(int lane)
    {
        var net = Network;
        if (net is null || lane < 0 || lane >= net.LaneCount) return -1;
        var outgoing = net.Graph.Lanes[lane].Outgoing;
        if (outgoing.Count == 0) return -1;
        // Straight on twice as often as each turn.
        int total = 0;
        for (int k = 0; k < outgoing.Count; k++) total += net.Graph.Connections[outgoing[k]].Turn == TurnKind.Straight ? 2 : 1;
        int pick = _rng.Next(total);
        for (int k = 0; k < outgoing.Count; k++)
        {
            pick -= net.Graph.Connections[outgoing[k]].Turn == TurnKind.Straight ? 2 : 1;
            if (pick < 0) return outgoing[k];
        }
        return outgoing[^1];
    }

    private static void Evaluate(TrafficNetwork net, int piece, float s, out Vector3 pos, out Vector3 heading) =>
        net.Evaluate(piece, s, out pos, out heading);

    private static void Roll(TrafficCar car, float v, float dt)
    {
        if (car.Spins.Length == 0) return;
        car.SpinAngle = (car.SpinAngle + v * dt / car.SpinRadius[0]) % MathF.Tau;
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, car.SpinAngle);
        for (int k = 0; k < car.Spins.Length; k++) car.Spins[k].LocalRotation = q;
    }

    private static void SetLamps(TrafficCar car)
    {
        var rig = car.Rig;
        if (rig is null) return;
        SetLamp(rig, car.BrakeLamp, ref car.LampState[0], car.IsBraking);
        SetLamp(rig, car.LeftLamp, ref car.LampState[1], car.LeftIndicatorOn);
        SetLamp(rig, car.RightLamp, ref car.LampState[2], car.RightIndicatorOn);
    }

    private static void SetLamp(CarRig rig, sbyte index, ref bool state, bool lit)
    {
        if (index < 0 || state == lit) return;
        state = lit;
        rig.Lamps[index].Set(lit);
    }

    internal static Quaternion YawRotation(Vector3 heading) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(heading.X, heading.Z));

    private static float SignedYaw(Vector3 from, Vector3 to) =>
        MathF.Atan2(from.X * to.Z - from.Z * to.X, from.X * to.X + from.Z * to.Z) * -1f;

    private static float Pow4(float x)
    {
        float x2 = x * x;
        return x2 * x2;
    }

    private static float Horizontal(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);
}
