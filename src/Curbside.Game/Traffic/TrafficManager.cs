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

    private const float KmhPerMs = 3.6f;

    // Gaps never count as less than this (metres), and the driver rule's ratio never divides by less.
    private const float LeastGap = 0.05f;
    private const float LeastRuleGap = 0.1f;

    // A car moved nearer the taxi sets off at this share of the speed it likes.
    private const float RelocatedSpeedShare = 0.6f;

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
    private TrafficDriverModel _driver = TrafficDriverModel.Standard;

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

    /// <summary>How the cars drive: the intelligent-driver rule, turns, stop lines, pulling out, wheels and lamps.</summary>
    public TrafficDriverModel Driver
    {
        get => _driver;
        set => _driver = value ?? TrafficDriverModel.Standard;
    }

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

    /// <summary>What one car's drive works out for this frame, stage by stage.</summary>
    private struct DriveStep
    {
        /// <summary>The lane or junction curve the car is on, how far along it (metres) and its length.</summary>
        public int Piece;
        public float S;
        public float Length;
        public bool OnConnection;

        /// <summary>The next two pieces of the way (-1 where not known yet) and the length of the first.</summary>
        public int Next, AfterNext;
        public float NextLength;

        /// <summary>Speed now and the speed the driver wants, m/s.</summary>
        public float V;
        public float WantedSpeed;

        /// <summary>The nearest thing ahead: how far, how fast, and whether it is a body the line test found.</summary>
        public float Gap;
        public float LeadSpeed;
        public bool BodyAhead;

        /// <summary>Held at the stop line until the way through the junction is given.</summary>
        public bool Waiting;

        public Vector3 Position, Heading;
        public float Acceleration;
    }

    private void Drive(TrafficCar car, int i, TrafficNetwork net, RightOfWay rules, float dt)
    {
        if (car.Piece < 0) return;
        var d = new DriveStep
        {
            Piece = car.Piece,
            S = car.Distance,
            V = car.Speed,
            OnConnection = net.IsConnectionPiece(car.Piece),
        };
        d.Length = net.PieceLength(d.Piece);

        LookAhead(car, net, ref d);
        d.WantedSpeed = WantedSpeed(car, net, d);
        FindCarAhead(car, i, ref d);
        AskForTheJunction(car, i, net, rules, ref d);
        HeedSirensAndBodies(car, net, ref d, dt);
        DriveRoundWhatStands(car, i, net, ref d, dt);
        Accelerate(car, ref d, dt);
        Advance(car, i, net, ref d, dt);
        ReleasePassedJunction(car, i, net, rules, d);
        MoveOnWay(car, net, ref d, dt);
        UpdateWheelsAndLamps(car, net, d, dt);
    }

    /// <summary>The next two pieces of the way: the turn it takes at the lane's end and the lane after it.</summary>
    private void LookAhead(TrafficCar car, TrafficNetwork net, ref DriveStep d)
    {
        d.Next = -1;
        d.AfterNext = -1;
        if (!d.OnConnection)
        {
            if (car.NextConnection < 0) car.NextConnection = ChooseNext(d.Piece);
            if (car.NextConnection >= 0)
            {
                d.Next = net.PieceOfConnection(car.NextConnection);
                d.AfterNext = net.Graph.Connections[car.NextConnection].ToLane;
            }
        }
        else
        {
            d.Next = net.Graph.Connections[net.ConnectionOf(d.Piece)].ToLane;
        }
        d.NextLength = d.Next >= 0 ? net.PieceLength(d.Next) : 0f;
    }

    /// <summary>The lane's limit at the driver's own pace, slower on turns and while easing back onto a lane.</summary>
    private float WantedSpeed(TrafficCar car, TrafficNetwork net, in DriveStep d)
    {
        var model = Driver;
        int laneForLimit = d.OnConnection ? d.Next : d.Piece;
        float v0 = net.Graph.Lanes[laneForLimit].SpeedLimit / KmhPerMs * car.DesiredFactor;
        if (d.OnConnection)
        {
            if (net.Graph.Connections[net.ConnectionOf(d.Piece)].Turn != TurnKind.Straight) v0 = MathF.Min(v0, model.TurnSpeed);
        }
        else if (car.NextConnection >= 0 && net.Graph.Connections[car.NextConnection].Turn != TurnKind.Straight)
        {
            v0 = MathF.Min(v0, MathF.Sqrt(model.TurnSpeed * model.TurnSpeed + 2f * model.TurnApproachDeceleration * MathF.Max(0f, d.Length - d.S)));
        }
        if (car.State == TrafficCarState.Rejoining) v0 = MathF.Min(v0, model.RejoinSpeed);
        return v0;
    }

    /// <summary>The nearest car ahead along this piece and the next two.</summary>
    private void FindCarAhead(TrafficCar car, int i, ref DriveStep d)
    {
        d.Gap = float.PositiveInfinity;
        d.LeadSpeed = 0f;
        for (int j = 0; j < _cars.Count; j++)
        {
            if (j == i || _piece[j] < 0) continue;
            int pj = _piece[j];
            float along;
            if (pj == d.Piece)
            {
                if (_s[j] <= d.S) continue;
                along = _s[j] - d.S;
            }
            else if (pj == d.Next) along = d.Length - d.S + _s[j];
            else if (pj == d.AfterNext && d.AfterNext >= 0) along = d.Length - d.S + d.NextLength + _s[j];
            else continue;
            float g = along - car.HalfLength - _half[j];
            if (g < d.Gap)
            {
                d.Gap = g;
                d.LeadSpeed = _speed[j];
            }
        }
    }

    /// <summary>
    /// Near the stop line, asks for the way through the junction once there is room beyond it; until it is given,
    /// the stop line is what is ahead.
    /// </summary>
    private void AskForTheJunction(TrafficCar car, int i, TrafficNetwork net, RightOfWay rules, ref DriveStep d)
    {
        d.Waiting = false;
        if (d.OnConnection || car.NextConnection < 0 || car.HeldConnection == car.NextConnection) return;
        var model = Driver;
        float toLine = net.StopDistance(d.Piece) - d.S - car.HalfLength;
        float ask = MathF.Max(model.AskDistance, d.V * d.V / (2f * model.ComfortableBraking) + model.AskMargin);
        if (!(toLine < ask)) return;
        bool granted = false;
        int exitLane = net.Graph.Connections[car.NextConnection].ToLane;
        float room = CityLayout.CrossingOffset + CityLayout.CrossingWidth + 2f * car.HalfLength + model.ExitRoomMargin;
        if (_laneTail[exitLane] > room)
        {
            // A way still held from the junction before is given back first.
            if (car.HeldConnection >= 0 && net.Graph.Connections[car.HeldConnection].ToLane != d.Piece)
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
        if (granted) return;
        d.Waiting = true;
        float g = MathF.Max(LeastGap, toLine);
        if (g < d.Gap)
        {
            d.Gap = g;
            d.LeadSpeed = 0f;
        }
    }

    /// <summary>Pulls over and slows for a siren coming up behind, and heeds any body the line test finds ahead.</summary>
    private void HeedSirensAndBodies(TrafficCar car, TrafficNetwork net, ref DriveStep d, float dt)
    {
        Evaluate(net, d.Piece, d.S, out d.Position, out d.Heading);
        var right = new Vector3(d.Heading.Z, 0f, -d.Heading.X);
        car.IsYielding = !d.OnConnection && SirenBehind(d.Position, d.Heading, right);
        car.YieldOffset = MathUtil.MoveTowards(car.YieldOffset, car.IsYielding ? YieldShift : 0f, Driver.YieldShiftRate * dt);
        if (car.IsYielding) d.WantedSpeed = MathF.Min(d.WantedSpeed, YieldSpeed);
        Sense(car, d.Position + right * (car.PassOffset + car.YieldOffset), d.Heading, d.V, dt);
        d.BodyAhead = false;
        if (car.SensedGap < d.Gap)
        {
            d.Gap = car.SensedGap;
            d.LeadSpeed = car.SensedSpeed;
            d.BodyAhead = true;
        }
    }

    /// <summary>Something standing in the lane for a while: drive round it in the lane to the left when that is clear.</summary>
    private void DriveRoundWhatStands(TrafficCar car, int i, TrafficNetwork net, ref DriveStep d, float dt)
    {
        var model = Driver;
        bool standingAhead = d.BodyAhead && d.LeadSpeed < model.StandingSpeed && d.V < model.StandingSpeed;
        car.StuckTime = standingAhead && !car.Halted ? car.StuckTime + dt : 0f;

        if (!d.OnConnection && !car.IsPassing)
        {
            car.BlockedTime = standingAhead && d.Gap < model.BlockedGap ? car.BlockedTime + dt : 0f;
            if (car.BlockedTime > PassAfter && !d.Waiting) StartPass(car, i, net, d.Piece, d.S, d.Gap, d.Position, d.Heading);
        }
        if (!car.IsPassing) return;
        bool alongside = d.S < car.PassEnd;
        car.PassOffset = MathUtil.MoveTowards(car.PassOffset, alongside ? -CityLayout.LaneWidth : 0f, model.PassShiftRate * dt);
        if (!alongside && car.PassOffset == 0f) car.IsPassing = false;
        d.WantedSpeed = MathF.Min(d.WantedSpeed, model.PassSpeed);
        // Creeping while it pulls out: once two metres over, the line test passes beside what it drives round.
        if (alongside && car.PassOffset > -model.PullOutOffset)
        {
            d.WantedSpeed = MathF.Min(d.WantedSpeed, model.PullOutSpeed);
            if (d.BodyAhead) d.Gap = MathF.Max(d.Gap, model.PullOutGap);
        }
    }

    /// <summary>The intelligent-driver acceleration towards the wanted speed, held back by the gap to what is ahead.</summary>
    private void Accelerate(TrafficCar car, ref DriveStep d, float dt)
    {
        var model = Driver;
        float v = d.V;
        float a = model.MaxAcceleration;
        float accel = a * (1f - Pow4(v / MathF.Max(model.LeastWantedSpeed, d.WantedSpeed)));
        if (float.IsFinite(d.Gap))
        {
            float sStar = model.MinimumGap + MathF.Max(0f, v * model.Headway + v * (v - d.LeadSpeed) / (2f * MathF.Sqrt(a * model.ComfortableBraking)));
            float ratio = sStar / MathF.Max(LeastRuleGap, d.Gap);
            accel -= a * ratio * ratio;
        }
        if (car.Halted) accel = MathF.Min(accel, -model.ComfortableBraking * model.HaltBrakingFactor);
        accel = Math.Clamp(accel, -model.MaxDeceleration, a);
        v = MathF.Max(0f, v + accel * dt);
        if (d.Gap < model.StopGap) v = 0f;
        // The rule only creeps up on a standing obstacle; at walking pace near the gap it wants, stop.
        if (v < model.CreepStopSpeed && d.LeadSpeed < model.StandingSpeed && d.Gap < model.MinimumGap + model.CreepStopSlack) v = 0f;
        d.V = v;
        d.Acceleration = accel;
    }

    /// <summary>Moves along the way, onto the next piece when this one ends, and records where the car now is.</summary>
    private void Advance(TrafficCar car, int i, TrafficNetwork net, ref DriveStep d, float dt)
    {
        d.S += d.V * dt;
        int guard = 0;
        while (d.S >= d.Length && guard++ < 4)
        {
            d.S -= d.Length;
            if (!d.OnConnection)
            {
                if (car.NextConnection < 0) { d.S = d.Length; break; }
                d.Piece = net.PieceOfConnection(car.NextConnection);
                car.NextConnection = -1;
                d.OnConnection = true;
            }
            else
            {
                d.Piece = net.Graph.Connections[net.ConnectionOf(d.Piece)].ToLane;
                d.OnConnection = false;
                car.CurrentLane = d.Piece;
                car.NextConnection = ChooseNext(d.Piece);
            }
            d.Length = net.PieceLength(d.Piece);
        }
        car.Piece = d.Piece;
        car.Distance = d.S;
        car.Speed = d.V;
        _piece[i] = d.Piece;
        _s[i] = d.S;
        _speed[i] = d.V;
        if (!d.OnConnection) car.CurrentLane = d.Piece;
    }

    /// <summary>The way through the last junction is given back once the tail has cleared the crossing beyond it.</summary>
    private void ReleasePassedJunction(TrafficCar car, int i, TrafficNetwork net, RightOfWay rules, in DriveStep d)
    {
        if (car.HeldConnection >= 0 && !d.OnConnection && net.Graph.Connections[car.HeldConnection].ToLane == d.Piece
            && d.S - car.HalfLength > CityLayout.CrossingOffset + CityLayout.CrossingWidth + Driver.ReleaseMargin)
        {
            rules.Release(i, car.HeldConnection);
            car.HeldConnection = -1;
        }
    }

    /// <summary>Puts the car on its way, moved over while passing or yielding, blended from where it lay while rejoining.</summary>
    private void MoveOnWay(TrafficCar car, TrafficNetwork net, ref DriveStep d, float dt)
    {
        Evaluate(net, d.Piece, d.S, out d.Position, out d.Heading);
        var pos = d.Position;
        var heading = d.Heading;
        if (car.PassOffset != 0f || car.YieldOffset != 0f) pos += new Vector3(heading.Z, 0f, -heading.X) * (car.PassOffset + car.YieldOffset);
        var rot = YawRotation(heading);
        if (car.State == TrafficCarState.Rejoining)
        {
            car.StateTime += dt;
            float t = Math.Clamp(car.StateTime / Driver.RejoinTime, 0f, 1f);
            float w = 1f - t * t * (3f - 2f * t);
            pos += car.BlendOffset * w;
            rot = Quaternion.Slerp(rot, car.BlendFromRotation, w);
            if (t >= 1f) car.State = TrafficCarState.Driving;
        }
        car.Transform.SetPositionAndRotation(pos, rot);
    }

    /// <summary>Wheels that roll and steer with the car's turning, indicators before a turn, brake lamps.</summary>
    private void UpdateWheelsAndLamps(TrafficCar car, TrafficNetwork net, in DriveStep d, float dt)
    {
        var model = Driver;
        float v = d.V;
        Roll(car, v, dt);
        float yawRate = SignedYaw(car.LastHeading, d.Heading) / dt;
        car.LastHeading = d.Heading;
        float wheelBase = car.HalfLength * model.WheelbaseShare;
        float steer = MathF.Atan(wheelBase * yawRate / MathF.Max(1f, v)) * MathUtil.Rad2Deg;
        car.SteerAngle = MathUtil.MoveTowards(car.SteerAngle, Math.Clamp(steer, -model.MaxSteerAngle, model.MaxSteerAngle), model.SteerRate * dt);
        for (int k = 0; k < car.FrontPivots.Length; k++)
            car.FrontPivots[k].LocalRotation = car.FrontRest[k] * Quaternion.CreateFromAxisAngle(Vector3.UnitY, car.SteerAngle * MathUtil.Deg2Rad);

        TurnKind turn = TurnKind.Straight;
        if (d.OnConnection) turn = net.Graph.Connections[net.ConnectionOf(d.Piece)].Turn;
        else if (car.NextConnection >= 0 && d.Length - d.S < model.IndicateDistance) turn = net.Graph.Connections[car.NextConnection].Turn;
        bool blink = (_clock * model.BlinkRate) % 1f < 0.5f;
        car.LeftIndicatorOn = turn == TurnKind.Left && blink;
        car.RightIndicatorOn = turn == TurnKind.Right && blink;
        car.IsBraking = d.Acceleration < -model.BrakeLampDeceleration
            || (v < model.StandingSpeed && (d.Waiting || car.Halted || float.IsFinite(d.Gap) && d.Gap < model.BrakeLampGap));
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
            if (along < Driver.SirenAhead && along > -SirenHearing && MathF.Abs(side) < Driver.SirenSideReach) return true;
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
            if (float.IsFinite(car.SensedGap)) car.SensedGap = MathF.Max(LeastGap, car.SensedGap - (v - car.SensedSpeed) * dt);
            return;
        }
        car.SensedGap = float.PositiveInfinity;
        car.SensedSpeed = 0f;
        var model = Driver;
        float reach = model.SenseReach + v * model.SenseReachPerSpeed;
        var origin = pos + heading * (car.HalfLength + model.SenseNoseGap) + new Vector3(0f, model.SenseHeight, 0f);
        if (!_physics.Raycast(origin, heading, reach, LayerMask.All, out var hit)) return;
        var rb = hit.Rigidbody;
        if (rb is null || rb == car.Body) return;
        // Cars on their lanes are seen through the lanes; only those knocked loose or out passing count here,
        // and a car out passing heeds everything.
        if (!car.IsPassing && rb.GameObject.GetComponent<TrafficCar>() is { } other && other.State != TrafficCarState.Knocked && !other.IsPassing) return;
        car.SensedGap = MathF.Max(LeastGap, hit.Distance - model.SenseNoseGap);
        car.SensedSpeed = MathF.Max(0f, Vector3.Dot(rb.Velocity, heading));
    }

    private void StartPass(TrafficCar car, int i, TrafficNetwork net, int lane, float s, float gap, Vector3 pos, Vector3 heading)
    {
        // Past the obstacle (taken as a car's length) and back in lane before the stop line.
        var model = Driver;
        float end = s + car.HalfLength + gap + model.PassObstacleLength + car.HalfLength + model.PassReturnMargin;
        if (end > net.StopDistance(lane) - model.PassStopLineMargin) return;
        var right = new Vector3(heading.Z, 0f, -heading.X);
        float reach = end - s + model.PassLookAhead;
        for (int j = 0; j < _cars.Count; j++)
        {
            if (j == i || _cars[j].State == TrafficCarState.Knocked) continue;
            var rel = _cars[j].Transform.Position - pos;
            float along = Vector3.Dot(rel, heading);
            float side = -Vector3.Dot(rel, right);
            if (side > model.OtherLaneNear && side < model.OtherLaneFar && along > -model.PassLookBack && along < reach) return;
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
            car.Speed = net.Graph.Lanes[lane].SpeedLimit / KmhPerMs * car.DesiredFactor * RelocatedSpeedShare;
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
