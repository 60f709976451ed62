using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Animation;

/// <summary>
/// Poses a person's named limb pivots (<see cref="HumanLimb"/>) every frame from procedural clips, chosen by
/// booleans and by states played by name.
/// <para>
/// States: "Idle", "Waving", "Walk", "Sit" and the one-shot "EnterCar_L", "EnterCar_R", "ExitCar_L", "ExitCar_R".
/// While idle, waving or walking the state follows the parameters: the boolean "waving" picks Waving; walking
/// is picked by the boolean "Walk", a float "Speed" above 0.1, or, without root motion, by the object itself moving
/// (a navigation agent walking it). Getting in ends seated ("Sit"); getting out ends in Idle. Re-enabling the
/// object starts again from Idle.
/// </para>
/// <para>
/// Root motion: the clips move the person (walking at <see cref="HumanClips.WalkSpeed"/>, the steps into and out
/// of a car). <see cref="RootMotionVelocity"/> always tells that motion in world space; with
/// <see cref="ApplyRootMotion"/> on, the animator also moves and turns its object by it.
/// </para>
/// </summary>
public sealed class Animator : Component
{
    public const string Idle = "Idle";
    public const string Waving = "Waving";
    public const string Walk = "Walk";
    public const string Sit = "Sit";
    public const string EnterCarL = "EnterCar_L";
    public const string EnterCarR = "EnterCar_R";
    public const string ExitCarL = "ExitCar_L";
    public const string ExitCarR = "ExitCar_R";

    private enum Clip { Idle, Waving, Walk, Sit, EnterL, EnterR, ExitL, ExitR }

    private static readonly string[] ClipNames = [Idle, Waving, Walk, Sit, EnterCarL, EnterCarR, ExitCarL, ExitCarR];

    private static readonly Dictionary<string, Clip> StateNames = new(StringComparer.OrdinalIgnoreCase)
    {
        [Idle] = Clip.Idle, ["Standing"] = Clip.Idle,
        [Waving] = Clip.Waving, ["Wave"] = Clip.Waving,
        [Walk] = Clip.Walk, ["Walking"] = Clip.Walk,
        [Sit] = Clip.Sit, ["Sitting"] = Clip.Sit,
        [EnterCarL] = Clip.EnterL, [EnterCarR] = Clip.EnterR,
        [ExitCarL] = Clip.ExitL, [ExitCarR] = Clip.ExitR,
    };

    private const float BlendTime = 0.25f;
    private const float MovingThreshold = 0.3f;

    private readonly Dictionary<string, bool> _bools = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, float> _floats = new(StringComparer.OrdinalIgnoreCase);
    private readonly Transform?[] _limbs = new Transform?[HumanPose.LimbCount];
    private readonly Quaternion[] _rest = new Quaternion[HumanPose.LimbCount];
    private readonly HumanPose _pose = new();
    private readonly HumanPose _scratch = new();
    private readonly HumanPose _from = new();
    private readonly HumanPose _output = new();
    private Vector3 _hipsRest;
    private bool _bound;
    private Clip _clip = Clip.Idle;
    private float _time;
    private float _blend = 1f;
    private float _walkPhase;
    private bool _clipStarted;
    private bool _forced;
    private Clip _forcedClip;
    private Quaternion _rootStart = Quaternion.Identity;
    private Vector3 _lastRoot;
    private float _lastYaw;
    private Vector3 _lastPosition;
    private bool _hasLastPosition;
    private float _measuredSpeed;

    /// <summary>Whether the clips move the object (see the class notes).</summary>
    public bool ApplyRootMotion { get; set; }

    /// <summary>The motion the current clip makes, in world metres per second.</summary>
    public Vector3 RootMotionVelocity { get; private set; }

    /// <summary>The turn the current clip makes, degrees per second about the vertical.</summary>
    public float RootMotionYawRate { get; private set; }

    /// <summary>Playback rate of the clips.</summary>
    public float Speed { get; set; } = 1f;

    public string CurrentStateName => ClipNames[(int)_clip];

    /// <summary>Seconds spent in the current state.</summary>
    public float StateTime => _time;

    /// <summary>
    /// How far above the road a seated person's feet rest in the car: getting in rises by it, getting out drops by
    /// it. The car kit puts its seats at this height.
    /// </summary>
    public float CarFloorHeight { get; set; } = 0.25f;

    /// <summary>Standing hip height the sitting clips lower from (taken from the Hips pivot when found).</summary>
    public float HipHeight { get; private set; } = 0.95f;

    public bool IsPlaying(string stateName) => StateNames.TryGetValue(stateName, out var c) && c == _clip;

    public void SetBool(string name, bool value)
    {
        if (_bools.TryGetValue(name, out var old) && old == value) return;
        _bools[name] = value;
        _forced = false;
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetFloat(string name, float value)
    {
        if (_floats.TryGetValue(name, out var old) && old == value) return;
        _floats[name] = value;
        _forced = false;
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>
    /// Switches to a state by name. A looping state played this way holds until a parameter changes (being
    /// walked by someone else still shows the walk meanwhile). An unknown name is logged and ignored.
    /// </summary>
    public void Play(string stateName)
    {
        if (!StateNames.TryGetValue(stateName ?? string.Empty, out var clip))
        {
            Engine?.Log.Warning($"Animator on '{GameObject.Name}': no state named '{stateName}'.");
            return;
        }
        _forced = clip is Clip.Idle or Clip.Waving or Clip.Walk or Clip.Sit;
        _forcedClip = clip;
        SwitchTo(clip);
    }

    /// <summary>Finds the limb pivots again (after the model under this object changed).</summary>
    public void Rebind()
    {
        foreach (HumanLimb limb in Enum.GetValues<HumanLimb>())
        {
            var t = GameObject.Transform.FindDeep(limb.ToString());
            _limbs[(int)limb] = t;
            _rest[(int)limb] = t?.LocalRotation ?? Quaternion.Identity;
        }
        var hips = _limbs[(int)HumanLimb.Hips];
        _hipsRest = hips?.LocalPosition ?? Vector3.Zero;
        if (hips is not null && hips.LocalPosition.Y > 0.2f) HipHeight = hips.LocalPosition.Y;
        _bound = true;
    }

    protected internal override void OnEnable()
    {
        // Like a fresh start: back to standing, parameters kept.
        _clip = Clip.Idle;
        _forced = false;
        _time = 0f;
        _blend = 1f;
        _hasLastPosition = false;
        _measuredSpeed = 0f;
    }

    protected internal override void Update() => Advance(Engine?.Time.DeltaTime ?? 0f);

    /// <summary>Runs the animator by <paramref name="deltaTime"/> seconds: picks the state, poses the limbs, applies root motion.</summary>
    public void Advance(float deltaTime)
    {
        if (!_bound) Rebind();
        float dt = MathF.Max(0f, deltaTime) * Speed;
        MeasureMovement(deltaTime);
        ChooseState();
        _time += dt;
        if (_blend < 1f) _blend = MathF.Min(1f, _blend + (BlendTime > 0f ? dt / BlendTime : 1f));

        Vector3 root = Vector3.Zero;
        float yaw = 0f;
        bool oneShot = false;
        switch (_clip)
        {
            case Clip.Idle: HumanClips.Idle(_pose, _time); break;
            case Clip.Waving: HumanClips.Waving(_pose, _time); break;
            case Clip.Sit: HumanClips.Sit(_pose, _time, HipHeight); break;
            case Clip.Walk:
            {
                float pace = WalkPace();
                _walkPhase = (_walkPhase + dt * MathF.Tau * pace / HumanClips.WalkSpeed) % MathF.Tau;
                HumanClips.Walk(_pose, _walkPhase);
                break;
            }
            case Clip.EnterL:
            case Clip.EnterR:
                HumanClips.EnterCar(_pose, _scratch, MathF.Min(_time, HumanClips.EnterCarLength), _clip == Clip.EnterL, HipHeight, CarFloorHeight, out root, out yaw);
                oneShot = true;
                break;
            case Clip.ExitL:
            case Clip.ExitR:
                HumanClips.ExitCar(_pose, _scratch, MathF.Min(_time, HumanClips.ExitCarLength), _clip == Clip.ExitL, HipHeight, CarFloorHeight, out root, out yaw);
                oneShot = true;
                break;
        }

        if (_blend < 1f) _output.Blend(_from, _pose, _blend);
        else _output.CopyFrom(_pose);
        ApplyPose();
        MoveRoot(dt, oneShot, root, yaw);

        if (oneShot)
        {
            float length = _clip is Clip.EnterL or Clip.EnterR ? HumanClips.EnterCarLength : HumanClips.ExitCarLength;
            if (_time >= length) SwitchTo(_clip is Clip.EnterL or Clip.EnterR ? Clip.Sit : Clip.Idle);
        }
    }

    private float WalkPace()
    {
        float speed = GetFloat("Speed");
        if (speed > 0.1f) return speed;
        if (!ApplyRootMotion && _measuredSpeed > MovingThreshold && !GetBool("Walk")) return _measuredSpeed;
        return HumanClips.WalkSpeed;
    }

    private void ChooseState()
    {
        if (_clip is not (Clip.Idle or Clip.Waving or Clip.Walk or Clip.Sit)) return;
        bool movedByOthers = !ApplyRootMotion && _measuredSpeed > MovingThreshold;
        if (_forced)
        {
            var held = movedByOthers ? Clip.Walk : _forcedClip;
            if (held != _clip) SwitchTo(held);
            return;
        }
        bool walking = GetBool("Walk") || GetFloat("Speed") > 0.1f || movedByOthers;
        Clip wanted;
        if (GetBool("waving")) wanted = Clip.Waving;
        else if (walking) wanted = Clip.Walk;
        else if (_clip == Clip.Sit) return;
        else wanted = Clip.Idle;
        if (wanted != _clip) SwitchTo(wanted);
    }

    private void SwitchTo(Clip clip)
    {
        _from.CopyFrom(_output);
        _blend = 0f;
        _clip = clip;
        _time = 0f;
        _clipStarted = false;
        RootMotionVelocity = Vector3.Zero;
        RootMotionYawRate = 0f;
    }

    private void MeasureMovement(float deltaTime)
    {
        var p = Transform.Position;
        if (_hasLastPosition && deltaTime > 1e-5f)
        {
            var d = p - _lastPosition;
            d.Y = 0f;
            float speed = d.Length() / deltaTime;
            // Subtract our own root motion so the animator does not chase its own steps.
            if (ApplyRootMotion) speed = 0f;
            // A jump faster than any walk is a teleport, not a step.
            if (speed > 8f) speed = 0f;
            _measuredSpeed += (speed - _measuredSpeed) * MathF.Min(1f, deltaTime * 8f);
        }
        _lastPosition = p;
        _hasLastPosition = true;
    }

    private void ApplyPose()
    {
        for (int i = 0; i < HumanPose.LimbCount; i++)
        {
            var t = _limbs[i];
            if (t is null) continue;
            t.LocalRotation = _rest[i] * _output.Rotations[i];
        }
        var hips = _limbs[(int)HumanLimb.Hips];
        if (hips is not null) hips.LocalPosition = _hipsRest + _output.HipsOffset;
    }

    private void MoveRoot(float dt, bool oneShot, Vector3 root, float yaw)
    {
        Vector3 worldDelta;
        float yawDelta;
        if (oneShot)
        {
            if (!_clipStarted)
            {
                _clipStarted = true;
                _rootStart = Transform.Rotation;
                _lastRoot = Vector3.Zero;
                _lastYaw = 0f;
            }
            worldDelta = Vector3.Transform(root - _lastRoot, _rootStart);
            yawDelta = yaw - _lastYaw;
            _lastRoot = root;
            _lastYaw = yaw;
        }
        else if (_clip == Clip.Walk && (GetBool("Walk") || GetFloat("Speed") > 0.1f))
        {
            worldDelta = Transform.Forward * (WalkPace() * dt);
            worldDelta.Y = 0f;
            yawDelta = 0f;
        }
        else
        {
            worldDelta = Vector3.Zero;
            yawDelta = 0f;
        }

        RootMotionVelocity = dt > 1e-6f ? worldDelta / dt : Vector3.Zero;
        RootMotionYawRate = dt > 1e-6f ? yawDelta / dt : 0f;
        if (!ApplyRootMotion) return;
        if (worldDelta != Vector3.Zero) Transform.Position += worldDelta;
        if (yawDelta != 0f) Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDelta * MathUtil.Deg2Rad) * Transform.Rotation);
        _lastPosition = Transform.Position;
    }
}
