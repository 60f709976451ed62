using System.Numerics;
using Curbside.Platform.Physics;

namespace Curbside.Platform.Vehicles;

/// <summary>
/// One wheel of a vehicle controller: the tuning the garage sets (camber, suspension distance) and what the
/// last physics step found (ground contact, compression, slip).
/// </summary>
public sealed class VehicleWheel
{
    /// <summary>Height of the top of the suspension above the wheel's authored centre, in metres.</summary>
    internal const float MountHeight = 0.1f;

    private float _camber;
    private float _suspensionDistance = 0.2f;

    internal VehicleWheel(WheelRig rig, Vector3 restPosition, Quaternion restRotation, Quaternion spinRest, Vector3 spinAxis, bool spinIsPivot)
    {
        Rig = rig;
        RestPosition = restPosition;
        RestRotation = restRotation;
        SpinRest = spinRest;
        SpinAxis = spinAxis;
        SpinIsPivot = spinIsPivot;
    }

    public WheelRig Rig { get; }
    public bool Front => Rig.Front;
    public bool Left => Rig.Left;
    public float Radius => Rig.Radius > 0.01f ? Rig.Radius : 0.34f;

    /// <summary>Camber in degrees; negative tilts the top of the wheel towards the car.</summary>
    public float Camber
    {
        get => _camber;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, -30f, 30f) : 0f;
            if (v != _camber) TuningChanged = true;
            _camber = v;
        }
    }

    /// <summary>Suspension travel in metres (0.05 to 0.5). The spring carries the car at half travel, so more travel rides higher.</summary>
    public float SuspensionDistance
    {
        get => _suspensionDistance;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 0.5f) : 0.2f;
            if (v != _suspensionDistance) TuningChanged = true;
            _suspensionDistance = v;
        }
    }

    public bool IsGrounded { get; internal set; }

    /// <summary>How far the spring is compressed, metres (beyond <see cref="SuspensionDistance"/> it sits on the bump stop).</summary>
    public float Compression { get; internal set; }

    /// <summary>Steering angle of the wheel in degrees (positive to the right).</summary>
    public float SteerAngle { get; internal set; }

    /// <summary>Roll angle of the wheel about its axle, degrees.</summary>
    public float SpinAngle { get; internal set; }

    /// <summary>0 when the tyre rolls cleanly, towards 1 as it slides (for tyre sounds and marks).</summary>
    public float Skid { get; internal set; }

    public Vector3 ContactPoint { get; internal set; }
    public Vector3 ContactNormal { get; internal set; }
    public Collider? GroundCollider { get; internal set; }

    /// <summary>Authored wheel centre and rotation in the car's local space.</summary>
    internal Vector3 RestPosition { get; }
    internal Quaternion RestRotation { get; }
    internal Quaternion SpinRest { get; }
    internal Vector3 SpinAxis { get; }
    internal bool SpinIsPivot { get; }

    /// <summary>Weight this wheel carries when the car stands still, newtons.</summary>
    internal float StaticLoad { get; set; }

    /// <summary>Roll speed, radians per second.</summary>
    internal float AngularSpeed { get; set; }

    /// <summary>Spring force found this step, newtons.</summary>
    internal float Load { get; set; }

    internal float AxleShare { get; set; }

    /// <summary>Set when the garage changed the tuning, so a resting car wakes and settles to it.</summary>
    internal bool TuningChanged { get; set; }
}
