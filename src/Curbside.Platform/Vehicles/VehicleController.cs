using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Vehicles;

/// <summary>
/// A ray-cast wheel car on a dynamic rigid body, built from the <see cref="CarRig"/> on the same object. Each wheel
/// casts a ray down from the top of its suspension; the spring, an anti-roll bar and a simple tyre model (slip-angle
/// grip within a friction circle, brakes that stop exactly without reversing the car) push the body. Drivers set
/// <see cref="Throttle"/>, <see cref="Brake"/>, <see cref="Steering"/> and <see cref="Handbrake"/> every frame.
/// <para>
/// Brake also reverses: holding it while the car stands still for <see cref="ReverseDelay"/> seconds engages reverse,
/// and throttle while rolling backwards brakes first. The handbrake locks the rear wheels (they slide, so the back
/// can swing out) and never reverses, so a car held with the handbrake stays put whatever the brake value is.
/// </para>
/// </summary>
public sealed class VehicleController : Component, IPhysicsStepListener
{
    private const float Gravity = 9.81f;
    private const float BlinkRate = 1.5f;
    private const float KmhPerMs = 3.6f;

    // Pedals below this count as released; the handbrake holds from half way; the brake lamps light above a touch.
    private const float PedalDeadZone = 0.01f;
    private const float HandbrakeOn = 0.5f;
    private const float BrakeLightInput = 0.05f;

    // Rolling slower than this (m/s) either way the car counts as standing for the pedals' choice of brake or reverse.
    private const float RollingBackSpeed = 0.5f;
    private const float RollingOnSpeed = 0.3f;

    // The drive fades out over this many km/h below the top speed; reverse pulls with this share of the launch force.
    private const float TopSpeedFade = 4f;
    private const float ReverseDriveShare = 0.6f;

    // Past its travel a spring meets a bump stop this many times as stiff; no wheel bears more than this many times its static load.
    private const float BumpStopStiffness = 6f;
    private const float MaxLoadFactor = 8f;

    // Below this speed (m/s) air drag is left out.
    private const float DragMinSpeed = 0.1f;

    // A car slower than this (m/s and rad/s) with nothing to do for this many seconds goes to sleep.
    private const float RestSpeed = 0.02f;
    private const float SleepAfter = 1f;

    // On its side or roof (up within this of level or below), near a standstill (km/h) for the delay, the car is lifted and righted.
    private const float UprightUp = 0.35f;
    private const float RightingMaxSpeed = 7f;
    private const float RightingDelay = 2.5f;
    private const float RightingLift = 1.2f;

    // Top speed of each gear, km/h, for the engine speed read-out.
    private static readonly float[] GearTops = { 22f, 45f, 75f, 110f, 150f, 1000f };

    private readonly List<VehicleWheel> _wheels = new();
    private bool[] _lampLit = Array.Empty<bool>();
    private bool[] _lampKnown = Array.Empty<bool>();
    private PhysicsWorld? _world;
    private float _throttle, _brake, _steering, _handbrake;
    private float _steerSmoothed;
    private float _reverseTimer;
    private float _upsideDownTimer;
    private float _restTimer;
    private float _blinkTime;
    private IndicatorMode _indicatorMode;
    private IndicatorMode _lastIndicatorMode;
    private float _fuelCapacity = 60f;
    private float _fuelLevel = 60f;
    private float _groundY;
    private bool _built;
    private TyreModel _tyres = TyreModel.Standard;

    // Forces worked out before a step and applied at each of its substeps, so they integrate like gravity.
    private Vector3[] _forces = Array.Empty<Vector3>();
    private Vector3[] _forcePoints = Array.Empty<Vector3>();
    private int _forceCount;
    private Vector3 _centralForce;
    private Jitter2.Dynamics.RigidBody? _forceBody;

    // ---------------------------------------------------------------- settings

    /// <summary>Top speed, km/h; the engine gives nothing beyond it.</summary>
    public float MaxSpeed { get; set; } = 150f;

    /// <summary>Top speed in reverse, km/h.</summary>
    public float ReverseMaxSpeed { get; set; } = 30f;

    /// <summary>Engine power at the wheels, watts (sets the pull at speed).</summary>
    public float EnginePower { get; set; } = 110_000f;

    /// <summary>Largest pull of all driven wheels together, newtons (sets the launch).</summary>
    public float MaxDriveForce { get; set; } = 7600f;

    /// <summary>Share of the drive on the rear wheels: 0 front-wheel drive, 1 rear-wheel drive.</summary>
    public float RearDriveShare { get; set; } = 0.5f;

    /// <summary>Brake force of all wheels together at full brake, newtons (the tyres' grip caps it).</summary>
    public float BrakeForce { get; set; } = 18_000f;

    /// <summary>Share of the brake force on the front wheels.</summary>
    public float FrontBrakeShare { get; set; } = 0.6f;

    /// <summary>Seconds the brake must be held at a standstill before the car backs up.</summary>
    public float ReverseDelay { get; set; } = 0.35f;

    /// <summary>Full steering lock at parking speed, degrees.</summary>
    public float MaxSteerAngle { get; set; } = 35f;

    /// <summary>Steering lock the car tends to at high speed, degrees.</summary>
    public float HighSpeedSteerAngle { get; set; } = 4f;

    /// <summary>Speed (m/s) at which the lock has come half way down to <see cref="HighSpeedSteerAngle"/>.</summary>
    public float SteerFadeSpeed { get; set; } = 12f;

    /// <summary>How fast the wheels follow the steering input, full lock per second.</summary>
    public float SteerSpeed { get; set; } = 3.5f;

    /// <summary>Tyre friction coefficient.</summary>
    public float Grip { get; set; } = 1.15f;

    /// <summary>How the tyres grip and slide; shares of <see cref="Grip"/>.</summary>
    public TyreModel Tyres
    {
        get => _tyres;
        set => _tyres = value ?? TyreModel.Standard;
    }

    /// <summary>Damping of the springs as a fraction of critical damping.</summary>
    public float SuspensionDamping { get; set; } = 0.55f;

    /// <summary>Anti-roll bar stiffness per axle, newtons per metre of compression difference.</summary>
    public float AntiRollStiffness { get; set; } = 20_000f;

    /// <summary>Centre of mass above the ground, metres (low keeps the car on its wheels).</summary>
    public float CenterOfMassHeight { get; set; } = 0.42f;

    /// <summary>0..1: how much of the tyres' roll moment is taken away (1 applies side forces at the centre of mass height).</summary>
    public float RollStability { get; set; } = 0.6f;

    /// <summary>Air drag: newtons per (m/s)².</summary>
    public float DragCoefficient { get; set; } = 0.42f;

    /// <summary>Rolling resistance as a fraction of the wheel load.</summary>
    public float RollingResistance { get; set; } = 0.015f;

    /// <summary>Body bottom above the ground when the collider is made here, metres (kerbs pass under it).</summary>
    public float GroundClearance { get; set; } = 0.24f;

    /// <summary>Layers the wheels stand on.</summary>
    public int WheelLayerMask { get; set; } = LayerMask.All;

    /// <summary>Turns the car back onto its wheels after a couple of seconds on its side or roof at a standstill.</summary>
    public bool AutoRight { get; set; } = true;

    // ---------------------------------------------------------------- fuel

    /// <summary>Tank size, litres.</summary>
    public float FuelCapacity
    {
        get => _fuelCapacity;
        set
        {
            _fuelCapacity = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            if (_fuelLevel > _fuelCapacity) _fuelLevel = _fuelCapacity;
        }
    }

    /// <summary>Fuel in the tank, litres, kept within 0 and the capacity; an empty tank gives no drive.</summary>
    public float FuelLevel
    {
        get => _fuelLevel;
        set => _fuelLevel = float.IsFinite(value) ? Math.Clamp(value, 0f, _fuelCapacity) : _fuelLevel;
    }

    /// <summary>
    /// Litres per second at top speed. The game's vehicle condition burns it as rate × time × speed ÷ top speed;
    /// the controller burns it itself only when <see cref="BurnsFuel"/> is set.
    /// </summary>
    public float FuelConsumptionRate { get; set; } = 0.25f;

    /// <summary>When set, the controller burns fuel itself (rate × time × speed ÷ top speed).</summary>
    public bool BurnsFuel { get; set; }

    public bool IsOutOfFuel => _fuelLevel <= 0f;

    // ---------------------------------------------------------------- driver inputs

    /// <summary>Accelerator, 0..1.</summary>
    public float Throttle
    {
        get => _throttle;
        set => _throttle = Clamp01(value);
    }

    /// <summary>Brake pedal, 0..1; held at a standstill it backs the car up.</summary>
    public float Brake
    {
        get => _brake;
        set => _brake = Clamp01(value);
    }

    /// <summary>Steering, −1 (left) .. 1 (right).</summary>
    public float Steering
    {
        get => _steering;
        set => _steering = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    /// <summary>Handbrake, 0 or 1 (anything above one half pulls it).</summary>
    public float Handbrake
    {
        get => _handbrake;
        set => _handbrake = Clamp01(value);
    }

    // ---------------------------------------------------------------- lights

    /// <summary>Off, right, left or all four (hazard); a value outside these switches the indicators off.</summary>
    public IndicatorMode IndicatorMode
    {
        get => _indicatorMode;
        set => _indicatorMode = value is >= IndicatorMode.IM_Off and <= IndicatorMode.IM_Hazard ? value : IndicatorMode.IM_Off;
    }

    public bool LowBeam { get; set; }
    public bool HighBeam { get; set; }

    /// <summary>Whether the left and right indicator lamps are lit at this moment of their blink.</summary>
    public bool LeftIndicatorLit { get; private set; }
    public bool RightIndicatorLit { get; private set; }
    public bool BrakeLightsLit { get; private set; }

    // ---------------------------------------------------------------- read-outs

    /// <summary>Speed over the ground, km/h, never negative.</summary>
    public float CurrentSpeed { get; private set; }

    /// <summary>Speed along the car's nose, km/h (negative when rolling backwards).</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>True while reverse is engaged.</summary>
    public bool IsReversing { get; private set; }

    /// <summary>A plausible engine speed for sounds, revolutions per minute.</summary>
    public float EngineRpm { get; private set; } = 800f;

    /// <summary>Wheels in the rig's order: front-left, front-right, rear-left, rear-right.</summary>
    public IReadOnlyList<VehicleWheel> Wheels => _wheels;

    /// <summary>Number of wheels on the ground after the last step.</summary>
    public int GroundedWheels { get; private set; }

    /// <summary>The point the interior camera copies.</summary>
    public Transform? InteriorCameraAnchor => Rig?.InteriorCameraAnchor;

    public CarRig? Rig { get; private set; }
    public Rigidbody? Body { get; private set; }

    /// <summary>Makes this car the one the player drives.</summary>
    public void SetAsActivePlayerVehicle() => Run.GetSystem<VehicleManager>().ActivePlayerVehicle = this;

    public bool IsActivePlayerVehicle => Engine?.FindSystem<VehicleManager>()?.ActivePlayerVehicle == this;

    // ---------------------------------------------------------------- lifecycle

    protected internal override void Awake() => Build();

    protected internal override void OnEnable()
    {
        Build();
        _world = Run.GetSystem<PhysicsWorld>();
        _world.AddListener(this);
        Run.GetSystem<VehicleManager>().Add(this);
    }

    protected internal override void OnDisable()
    {
        _world?.RemoveListener(this);
        Engine?.FindSystem<VehicleManager>()?.Remove(this);
    }

    protected internal override void OnDestroy() => Engine?.FindSystem<VehicleManager>()?.Remove(this);

    protected internal override void Update() => UpdateLamps(Time.DeltaTime);

    protected internal override void LateUpdate() => UpdateWheelVisuals();

    private void Build()
    {
        if (_built) return;
        _built = true;
        Rig = GetComponent<CarRig>();
        if (Rig is null) Engine?.Log.Warning($"Vehicle controller on '{Name}' has no car rig: it has no wheels.");

        Body = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        Body.Mass = Rig is { Mass: > 0f } ? Rig.Mass : 1300f;
        Body.LinearDamping = 0f;
        Body.AngularDamping = 0.1f;
        Body.CollisionDetection = CollisionDetectionMode.Continuous;
        Body.Interpolate = true;

        var root = Transform;
        var rootInv = Quaternion.Inverse(root.Rotation);
        float zFront = 0f, zRear = 0f;
        int nFront = 0, nRear = 0;
        float groundSum = 0f;
        if (Rig is not null)
        {
            foreach (var wr in Rig.Wheels)
            {
                if (wr.Pivot is null) continue;
                var rest = wr.RestLocalPosition != Vector3.Zero ? wr.RestLocalPosition : root.InverseTransformPoint(wr.Pivot.Position);
                var restRot = Quaternion.Normalize(rootInv * wr.Pivot.Rotation);
                var spin = wr.Spin ?? wr.Pivot;
                bool spinIsPivot = spin == wr.Pivot;
                // The axle is whichever local axis of the rolling part lies along the car's x at rest.
                var spinRoot = Quaternion.Normalize(rootInv * spin.Rotation);
                var axle = Vector3.Normalize(Vector3.Transform(Vector3.UnitX, Quaternion.Inverse(spinRoot)));
                var wheel = new VehicleWheel(wr, rest, restRot, spin.LocalRotation, axle, spinIsPivot);
                _wheels.Add(wheel);
                groundSum += rest.Y - wheel.Radius;
                if (wr.Front) { zFront += rest.Z; nFront++; }
                else { zRear += rest.Z; nRear++; }
            }
        }
        _groundY = _wheels.Count > 0 ? groundSum / _wheels.Count : 0f;
        zFront = nFront > 0 ? zFront / nFront : 1.3f;
        zRear = nRear > 0 ? zRear / nRear : -1.3f;
        float zCom = 0.5f * (zFront + zRear);
        Body.CenterOfMass = new Vector3(0f, _groundY + CenterOfMassHeight, zCom);

        // Static load of each wheel from where the centre of mass sits between the axles.
        float weight = Body.Mass * Gravity;
        float frontShare = MathF.Abs(zFront - zRear) > 1e-3f ? Math.Clamp((zCom - zRear) / (zFront - zRear), 0.1f, 0.9f) : 0.5f;
        foreach (var w in _wheels)
        {
            int onAxle = w.Front ? Math.Max(1, nFront) : Math.Max(1, nRear);
            float axle = nFront == 0 || nRear == 0 ? 1f : (w.Front ? frontShare : 1f - frontShare);
            w.AxleShare = axle / onAxle;
            w.StaticLoad = weight * w.AxleShare;
            w.Compression = 0.5f * w.SuspensionDistance;
        }

        EnsureBodyCollider(zCom);
        _lampLit = new bool[Rig?.Lamps.Count ?? 0];
        _lampKnown = new bool[_lampLit.Length];
    }

    /// <summary>
    /// Gives the body object a box of the rig's body size centred on it (the car models put that object at the middle
    /// of the body), raised where needed so its bottom clears kerbs. Without a body object one is made.
    /// </summary>
    private void EnsureBodyCollider(float zCenter)
    {
        var rig = Rig;
        var obj = rig?.BodyColliderObject;
        if (obj is not null && obj.GetComponent<Collider>() is not null) return;
        var size = rig?.BodySize ?? new Vector3(1.8f, 1.4f, 4.4f);
        size = Vector3.Max(size, new Vector3(0.2f));
        float minBottom = _groundY + GroundClearance;
        if (obj is null)
        {
            obj = new GameObject("CarBody", GameObject);
            obj.Transform.LocalPosition = new Vector3(0f, minBottom + 0.5f * size.Y, zCenter);
            if (rig is not null) rig.BodyColliderObject = obj;
        }
        var centre = Transform.InverseTransformPoint(obj.Transform.Position);
        float bottom = MathF.Max(centre.Y - 0.5f * size.Y, minBottom);
        float top = MathF.Max(centre.Y + 0.5f * size.Y, bottom + 0.2f);
        var boxCentre = new Vector3(centre.X, 0.5f * (bottom + top), centre.Z);
        var box = obj.AddComponent<BoxCollider>();
        box.Center = obj.Transform.InverseTransformPoint(Transform.TransformPoint(boxCentre));
        box.Size = new Vector3(size.X, top - bottom, size.Z);
    }

    // ---------------------------------------------------------------- physics

    void IPhysicsStepListener.BeforePhysicsStep(PhysicsWorld world, float dt)
    {
        _forceCount = 0;
        _centralForce = Vector3.Zero;
        _forceBody = null;
        var rb = Body;
        if (rb is null || !IsActiveAndEnabled) return;
        _steerSmoothed = MathUtil.MoveTowards(_steerSmoothed, _steering, SteerSpeed * dt);
        var body = rb.Body;
        if (body is null || rb.IsKinematic)
        {
            RestWheels();
            ReadSpeed(rb.Velocity, Transform.Rotation);
            return;
        }

        var j = body.Jitter;
        bool retuned = TakeRetuning();
        bool wantsToMove = _throttle > PedalDeadZone || (_brake > PedalDeadZone && _handbrake < HandbrakeOn) || retuned;
        if (!j.IsActive && !WakeToMove(j, wantsToMove)) return;

        var m = ReadMotion(body);
        ReadSpeed(m.Velocity, m.Rotation);
        float fwdSpeed = Vector3.Dot(m.Velocity, m.Forward);
        UpdateSteerAngles(MathF.Abs(fwdSpeed));

        DecideDrive(fwdSpeed, dt, out float driveForce, out float brakeInput);
        bool handbrake = _handbrake >= HandbrakeOn;
        BrakeLightsLit = brakeInput > BrakeLightInput || handbrake;

        UpdateSprings(world, body, m);
        ApplyAntiRoll(front: true);
        ApplyAntiRoll(front: false);
        ApplyTyres(m, driveForce, brakeInput, handbrake, dt);
        ApplyDrag(m.Velocity);
        _forceBody = j;

        if (BurnsFuel && _fuelLevel > 0f && MaxSpeed > 0f)
            FuelLevel = _fuelLevel - FuelConsumptionRate * dt * (CurrentSpeed / MaxSpeed);

        UpdateEngineRpm(driveForce);
        if (AutoRight) CheckUpsideDown(rb, m.Up, dt);
        SleepWhenStill(j, m, wantsToMove, dt);
    }

    /// <summary>The body's state at the start of a step, in world space.</summary>
    private readonly record struct BodyMotion(Vector3 CenterOfMass, Quaternion Rotation, Vector3 Velocity, Vector3 AngularVelocity, Vector3 Up, Vector3 Forward, Vector3 Origin);

    private static BodyMotion ReadMotion(PhysicsBody body)
    {
        var j = body.Jitter;
        var com = ShapeFactory.ToNumerics(j.Position);
        var rot = Quaternion.Normalize(ShapeFactory.ToNumerics(j.Orientation));
        var v = ShapeFactory.ToNumerics(j.Velocity);
        var w = ShapeFactory.ToNumerics(j.AngularVelocity);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var origin = body.OwnerPosition(com, rot);
        return new BodyMotion(com, rot, v, w, up, fwd, origin);
    }

    /// <summary>Whether the garage changed a wheel's tuning since the last step (clearing the flags); a retuned car settles anew.</summary>
    private bool TakeRetuning()
    {
        bool retuned = false;
        foreach (var wheel in _wheels)
        {
            retuned |= wheel.TuningChanged;
            wheel.TuningChanged = false;
        }
        if (retuned) _restTimer = 0f;
        return retuned;
    }

    /// <summary>Wakes a sleeping body the driver wants to move; false when it sleeps on and the step has nothing more to do.</summary>
    private bool WakeToMove(Jitter2.Dynamics.RigidBody j, bool wantsToMove)
    {
        if (wantsToMove)
        {
            j.SetActivationState(true);
            return true;
        }
        // Asleep: clear what the last awake step left in the velocity, so the car reads as standing.
        if (j.Velocity != Jitter2.LinearMath.JVector.Zero) j.Velocity = Jitter2.LinearMath.JVector.Zero;
        if (j.AngularVelocity != Jitter2.LinearMath.JVector.Zero) j.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
        UpdateSteerAngles(0f);
        CurrentSpeed = 0f;
        ForwardSpeed = 0f;
        return false;
    }

    /// <summary>Casts each wheel's ray and works out its spring and damper load; a wheel past its travel meets the bump stop.</summary>
    private void UpdateSprings(PhysicsWorld world, PhysicsBody body, in BodyMotion m)
    {
        GroundedWheels = 0;
        foreach (var wheel in _wheels)
        {
            float travel = wheel.SuspensionDistance;
            float rayLength = travel + wheel.Radius;
            var mount = m.Origin + Vector3.Transform(wheel.RestPosition + new Vector3(0f, VehicleWheel.MountHeight, 0f), m.Rotation);
            if (world.RaycastExcluding(mount, -m.Up, rayLength, WheelLayerMask, body, out var hit))
            {
                wheel.IsGrounded = true;
                wheel.Compression = rayLength - hit.Distance;
                wheel.ContactPoint = hit.Point;
                wheel.ContactNormal = hit.Normal.LengthSquared() > 0.5f ? hit.Normal : m.Up;
                wheel.GroundCollider = hit.Collider;
                GroundedWheels++;

                float k = wheel.StaticLoad / (0.5f * travel);
                float wheelMass = wheel.StaticLoad / Gravity;
                float c = 2f * SuspensionDamping * MathF.Sqrt(k * wheelMass);
                var pointVelocity = m.Velocity + Vector3.Cross(m.AngularVelocity, hit.Point - m.CenterOfMass);
                float compressionSpeed = -Vector3.Dot(pointVelocity, m.Up);
                float x = wheel.Compression;
                float force = k * x + c * compressionSpeed;
                if (x > travel) force += BumpStopStiffness * k * (x - travel);
                wheel.Load = Math.Clamp(force, 0f, MaxLoadFactor * wheel.StaticLoad);
            }
            else
            {
                wheel.IsGrounded = false;
                wheel.Compression = 0f;
                wheel.Load = 0f;
                wheel.GroundCollider = null;
            }
        }
    }

    /// <summary>Where a grounded tyre meets the road: its rolling and side directions, the ground speed along each, its grip.</summary>
    private readonly record struct TyreContact(Vector3 Rolling, Vector3 Side, float AlongSpeed, float SideSpeed, float Grip, float StopScale);

    /// <summary>Works out each grounded tyre's drive, brake and side forces and pushes the body with them and with the wheel's load.</summary>
    private void ApplyTyres(in BodyMotion m, float driveForce, float brakeInput, bool handbrake, float dt)
    {
        // Drive shares: what each driven wheel gets of the engine's pull.
        int nFront = 0, nRear = 0;
        foreach (var wheel in _wheels)
        {
            if (wheel.Front) nFront++;
            else nRear++;
        }
        float rearShare = nFront == 0 ? 1f : nRear == 0 ? 0f : Math.Clamp(RearDriveShare, 0f, 1f);

        float latLift = Math.Clamp(RollStability, 0f, 1f);
        foreach (var wheel in _wheels)
        {
            if (!wheel.IsGrounded)
            {
                wheel.Skid = 0f;
                wheel.AngularSpeed *= Tyres.AirborneSpinKept;
                wheel.SpinAngle = WrapDegrees(wheel.SpinAngle + wheel.AngularSpeed * dt * MathUtil.Rad2Deg);
                continue;
            }
            float load = wheel.Load;
            var n = wheel.ContactNormal;
            var p = wheel.ContactPoint;
            float yaw = wheel.SteerAngle * MathUtil.Deg2Rad;
            var heading = Vector3.Transform(new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)), m.Rotation);
            var f = heading - n * Vector3.Dot(heading, n);
            if (f.LengthSquared() < 1e-8f) continue;
            f = Vector3.Normalize(f);
            var s = Vector3.Normalize(Vector3.Cross(n, f));
            var pv = m.Velocity + Vector3.Cross(m.AngularVelocity, p - m.CenterOfMass);
            float wheelMass = wheel.StaticLoad / Gravity;
            var contact = new TyreContact(f, s, Vector3.Dot(pv, f), Vector3.Dot(pv, s), Grip * load, wheelMass / dt);

            Vector3 tyreForce;
            if (handbrake && !wheel.Front)
            {
                tyreForce = LockedTyreForce(wheel, contact);
            }
            else
            {
                float share = wheel.Front ? (1f - rearShare) / Math.Max(1, nFront) : rearShare / Math.Max(1, nRear);
                float brakeShare = (wheel.Front ? FrontBrakeShare : 1f - FrontBrakeShare) / Math.Max(1, wheel.Front ? nFront : nRear);
                float resist = brakeInput * BrakeForce * brakeShare + RollingResistance * load;
                tyreForce = RollingTyreForce(wheel, contact, driveForce * share, resist);
            }
            wheel.SpinAngle = WrapDegrees(wheel.SpinAngle + wheel.AngularSpeed * dt * MathUtil.Rad2Deg);

            // Side and drive forces act a little above the road, towards the centre of mass, so the car leans less.
            var apply = p + m.Up * (Vector3.Dot(m.CenterOfMass - p, m.Up) * latLift);
            AddForce(tyreForce, apply);
            AddForce(m.Up * load, p);
        }
    }

    /// <summary>A locked tyre slides: kinetic friction against its whole ground velocity, never past a standstill.</summary>
    private Vector3 LockedTyreForce(VehicleWheel wheel, in TyreContact c)
    {
        var slide = c.AlongSpeed * c.Rolling + c.SideSpeed * c.Side;
        float speed = slide.Length();
        float mag = MathF.Min(Tyres.LockedFriction * c.Grip, speed * c.StopScale * Tyres.StopShare);
        wheel.Skid = speed > Tyres.LockedSkidSpeed ? Math.Clamp(speed / Tyres.LockedFullSkidSpeed, 0f, 1f) : 0f;
        wheel.AngularSpeed = 0f;
        return speed > 1e-4f ? -slide / speed * mag : Vector3.Zero;
    }

    /// <summary>
    /// A rolling tyre: the drive less the brakes and rolling resistance along it (never past a standstill), the side
    /// force from its slip angle across it, both within the friction circle of its grip.
    /// </summary>
    private Vector3 RollingTyreForce(VehicleWheel wheel, in TyreContact c, float drive, float resist)
    {
        float vl = c.AlongSpeed, vs = c.SideSpeed;
        float fx = drive;
        fx -= MathF.Sign(vl) * MathF.Min(resist, MathF.Abs(vl) * c.StopScale);

        float slipAngle = MathF.Atan2(vs, MathF.Max(MathF.Abs(vl), Tyres.SlipReferenceSpeed));
        float lateral = c.Grip * Tyres.SideGrip(slipAngle);
        float fy = -MathF.Sign(vs) * MathF.Min(lateral, MathF.Abs(vs) * c.StopScale * Tyres.StopShare);

        float total = MathF.Sqrt(fx * fx + fy * fy);
        if (total > c.Grip && total > 1e-6f)
        {
            float scale = c.Grip / total;
            fx *= scale;
            fy *= scale;
        }
        wheel.Skid = Math.Clamp((MathF.Abs(slipAngle) - Tyres.SkidSlipAngle) / Tyres.SkidSlipRange, 0f, 1f) * MathF.Min(1f, MathF.Abs(vl) / Tyres.FullSkidSpeed);
        wheel.AngularSpeed = vl / wheel.Radius;
        return fx * c.Rolling + fy * c.Side;
    }

    /// <summary>Air drag through the centre of mass.</summary>
    private void ApplyDrag(Vector3 v)
    {
        float vLen = v.Length();
        if (vLen > DragMinSpeed) _centralForce = -v * (DragCoefficient * vLen);
    }

    /// <summary>At rest with nothing to do, the car goes to sleep instead of balancing on its springs forever.</summary>
    private void SleepWhenStill(Jitter2.Dynamics.RigidBody j, in BodyMotion m, bool wantsToMove, float dt)
    {
        bool still = !wantsToMove && GroundedWheels == _wheels.Count
            && m.Velocity.LengthSquared() < RestSpeed * RestSpeed && m.AngularVelocity.LengthSquared() < RestSpeed * RestSpeed;
        _restTimer = still ? _restTimer + dt : 0f;
        if (_restTimer > SleepAfter)
        {
            _restTimer = 0f;
            _forceBody = null;
            j.SetActivationState(false);
        }
    }

    void IPhysicsStepListener.DuringSubstep(float substepDt)
    {
        var j = _forceBody;
        if (j is null || !j.IsValid) return;
        for (int i = 0; i < _forceCount; i++)
        {
            var impulse = ShapeFactory.ToJitter(_forces[i] * substepDt);
            var at = ShapeFactory.ToJitter(_forcePoints[i]);
            j.ApplyImpulse(impulse, at, false);
        }
        if (_centralForce != Vector3.Zero)
        {
            var impulse = ShapeFactory.ToJitter(_centralForce * substepDt);
            j.ApplyImpulse(impulse, false);
        }
    }

    private void AddForce(Vector3 force, Vector3 point)
    {
        if (_forceCount == _forces.Length)
        {
            Array.Resize(ref _forces, Math.Max(8, _forces.Length * 2));
            Array.Resize(ref _forcePoints, _forces.Length);
        }
        _forces[_forceCount] = force;
        _forcePoints[_forceCount] = point;
        _forceCount++;
    }

    private void DecideDrive(float fwdSpeed, float dt, out float driveForce, out float brakeInput)
    {
        float drive = 0f;
        brakeInput = 0f;
        bool handbrake = _handbrake >= HandbrakeOn;
        if (_throttle > PedalDeadZone)
        {
            _reverseTimer = 0f;
            if (fwdSpeed < -RollingBackSpeed)
            {
                brakeInput = _throttle;
            }
            else
            {
                drive = _throttle;
                IsReversing = false;
            }
        }
        else if (_brake > PedalDeadZone)
        {
            if (IsReversing && !handbrake)
            {
                drive = -_brake;
            }
            else if (fwdSpeed > RollingOnSpeed || handbrake)
            {
                brakeInput = _brake;
                _reverseTimer = 0f;
            }
            else
            {
                brakeInput = _brake;
                _reverseTimer += dt;
                if (_reverseTimer >= ReverseDelay) IsReversing = true;
            }
        }
        else
        {
            _reverseTimer = 0f;
            IsReversing = false;
        }

        driveForce = 0f;
        if (_fuelLevel <= 0f || drive == 0f) return;
        float kmh = MathF.Abs(fwdSpeed) * KmhPerMs;
        if (drive > 0f)
        {
            float pull = MathF.Min(MaxDriveForce, EnginePower / MathF.Max(fwdSpeed, 1f));
            driveForce = drive * pull * Math.Clamp((MaxSpeed - kmh) / TopSpeedFade, 0f, 1f);
        }
        else
        {
            float limit = fwdSpeed > 0f ? 1f : Math.Clamp((ReverseMaxSpeed - kmh) / TopSpeedFade, 0f, 1f);
            driveForce = drive * MaxDriveForce * ReverseDriveShare * limit;
        }
    }

    private void ApplyAntiRoll(bool front)
    {
        VehicleWheel? left = null, right = null;
        foreach (var w in _wheels)
        {
            if (w.Front != front) continue;
            if (w.Left) left ??= w;
            else right ??= w;
        }
        if (left is null || right is null) return;
        float f = (left.Compression - right.Compression) * AntiRollStiffness;
        if (left.IsGrounded) left.Load = MathF.Max(0f, left.Load + f);
        if (right.IsGrounded) right.Load = MathF.Max(0f, right.Load - f);
    }

    private void ReadSpeed(Vector3 v, Quaternion rot)
    {
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var planar = v - up * Vector3.Dot(v, up);
        float speed = planar.Length() * KmhPerMs;
        CurrentSpeed = speed < 0.01f ? 0f : speed;
        ForwardSpeed = Vector3.Dot(v, Vector3.Transform(Vector3.UnitZ, rot)) * KmhPerMs;
    }

    private void UpdateSteerAngles(float speed)
    {
        float t = speed / MathF.Max(0.1f, SteerFadeSpeed);
        float limit = HighSpeedSteerAngle + (MaxSteerAngle - HighSpeedSteerAngle) / (1f + t * t);
        float angle = _steerSmoothed * limit;
        foreach (var w in _wheels) w.SteerAngle = w.Front ? angle : 0f;
    }

    private void RestWheels()
    {
        UpdateSteerAngles(0f);
        foreach (var w in _wheels)
        {
            w.Compression = 0.5f * w.SuspensionDistance;
            w.IsGrounded = false;
            w.Skid = 0f;
        }
    }

    private void UpdateEngineRpm(float driveForce)
    {
        float kmh = MathF.Abs(ForwardSpeed);
        float lower = 0f;
        float fraction = 0f;
        foreach (float top in GearTops)
        {
            if (kmh < top || top >= 1000f)
            {
                fraction = Math.Clamp((kmh - lower) / (top - lower), 0f, 1f);
                break;
            }
            lower = top;
        }
        float load = driveForce != 0f ? MathF.Abs(_throttle + (driveForce < 0f ? _brake : 0f)) : 0f;
        float target = 900f + fraction * 4800f + load * 600f;
        EngineRpm = MathUtil.Lerp(EngineRpm, target, 0.2f);
    }

    private void CheckUpsideDown(Rigidbody rb, Vector3 up, float dt)
    {
        if (up.Y > UprightUp || CurrentSpeed > RightingMaxSpeed)
        {
            _upsideDownTimer = 0f;
            return;
        }
        _upsideDownTimer += dt;
        if (_upsideDownTimer < RightingDelay) return;
        _upsideDownTimer = 0f;
        var forward = Transform.Forward;
        forward.Y = 0f;
        var rotation = forward.LengthSquared() > 1e-6f ? MathUtil.LookRotation(forward) : Quaternion.Identity;
        Transform.SetPositionAndRotation(Transform.Position + new Vector3(0f, RightingLift, 0f), rotation);
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        Engine?.Log.Info($"'{Name}' was put back on its wheels.");
    }

    // ---------------------------------------------------------------- visuals

    private void UpdateWheelVisuals()
    {
        var root = Transform;
        foreach (var w in _wheels)
        {
            float travel = w.SuspensionDistance;
            float x = Math.Clamp(w.Compression, 0f, travel + w.Radius);
            var centre = w.RestPosition + new Vector3(0f, VehicleWheel.MountHeight - (travel - x), 0f);
            // Negative camber leans the top inwards: towards +x on the left side, towards -x on the right.
            float roll = (w.Left ? w.Camber : -w.Camber) * MathUtil.Deg2Rad;
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.SteerAngle * MathUtil.Deg2Rad)
                           * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll)
                           * w.RestRotation;
            var spin = Quaternion.CreateFromAxisAngle(w.SpinAxis, w.SpinAngle * MathUtil.Deg2Rad);
            if (w.SpinIsPivot) rotation *= spin;

            var pivot = w.Rig.Pivot;
            if (pivot.Parent == root)
            {
                pivot.LocalPosition = centre;
                pivot.LocalRotation = rotation;
            }
            else
            {
                pivot.Position = root.TransformPoint(centre);
                pivot.Rotation = root.Rotation * rotation;
            }
            if (!w.SpinIsPivot && w.Rig.Spin is { } spinPart) spinPart.LocalRotation = w.SpinRest * spin;
        }
    }

    private void UpdateLamps(float dt)
    {
        if (_indicatorMode != _lastIndicatorMode)
        {
            _lastIndicatorMode = _indicatorMode;
            _blinkTime = 0f;
        }
        else
        {
            _blinkTime += dt;
        }
        float period = 1f / BlinkRate;
        bool on = _indicatorMode != IndicatorMode.IM_Off && (_blinkTime % period) < 0.5f * period;
        LeftIndicatorLit = on && _indicatorMode is IndicatorMode.IM_Left or IndicatorMode.IM_Hazard;
        RightIndicatorLit = on && _indicatorMode is IndicatorMode.IM_Right or IndicatorMode.IM_Hazard;
        if (Body is null || Body.IsKinematic || Body.IsSleeping) BrakeLightsLit = _brake > BrakeLightInput || _handbrake >= HandbrakeOn;

        var rig = Rig;
        if (rig is null) return;
        for (int i = 0; i < rig.Lamps.Count && i < _lampLit.Length; i++)
        {
            var lamp = rig.Lamps[i];
            bool lit = lamp.Kind switch
            {
                LampKind.HeadLow => LowBeam || HighBeam,
                LampKind.HeadHigh => HighBeam,
                LampKind.Brake => BrakeLightsLit,
                LampKind.Reverse => IsReversing,
                LampKind.IndicatorLeft => LeftIndicatorLit,
                LampKind.IndicatorRight => RightIndicatorLit,
                _ => _lampLit[i],
            };
            if (lamp.Kind == LampKind.TaxiSign) continue;
            if (_lampKnown[i] && _lampLit[i] == lit) continue;
            _lampKnown[i] = true;
            _lampLit[i] = lit;
            lamp.Set(lit);
        }
    }

    private static float Clamp01(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;

    private static float WrapDegrees(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }
}
