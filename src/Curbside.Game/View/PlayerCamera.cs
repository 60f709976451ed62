/*
 * Places the camera in LateUpdate according to CS, but only once a target is set and the opening
 * coroutine has finished. I_StartingCameraMovement holds IsReady false while it moves the camera
 * itself, then sets it and hands control over. In the chase view, rotateAround and DistanceUp
 * carry the orbit between frames: ChaseView positions the camera from them first and then changes
 * them by drag or by the swing back, so input shows in the next frame.
 */
using System.Collections;
using System.Numerics;
using Curbside.Game.Hud;
using Curbside.Platform.Core;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;

namespace Curbside.Game.View;

/// <summary>
/// The main camera of the driving scene: an orbiting chase view the player turns by dragging, which swings back
/// behind the car after a pause; an interior view; and a cutscene view framing a point of interest.
/// </summary>
public sealed class PlayerCamera : Component
{
    public float DistanceAway = 7f;
    public float DistanceUp = -0.5f;
    public float camRotateSpeed = 2f;
    public float rotateAround = 70f;
    public CarCameraState CS = CarCameraState.CCS_Exterior;
    public float MinFOV = 50f;
    public float MaxFOV = 60f;
    public float ReturnDelay = 2f;
    public Transform? CutsceneTarget;
    public Transform? target;
    public int CamOcclusion;

    private float cameraHeight = 55f;
    private Vector3 camPosition;
    private Vector3 camMask;
    private PlayerUI? UISCript;
    private float CurrTime;
    private bool IsReady;
    private Camera? _camera;
    private VehicleController? _vehicle;

    public bool Ready => IsReady;

    public void SetTarget(Transform Target) => target = Target;

    protected override void Start()
    {
        UISCript = Find(PlayerUI.ObjectName)?.GetComponent<PlayerUI>();
        _camera = GetComponent<Camera>();
    }

    protected override void LateUpdate()
    {
        if (target is null || !IsReady) return;
        // The vehicle is cached and looked up again only when the target is another object.
        if (_vehicle is null || _vehicle.GameObject.Transform != target) _vehicle = target.GameObject.GetComponent<VehicleController>();
        switch (CS)
        {
            case CarCameraState.CCS_Exterior:
                ChaseView();
                break;
            case CarCameraState.CCS_Interior:
                if (_vehicle?.InteriorCameraAnchor is { } anchor)
                {
                    Transform.Position = anchor.Position;
                    Transform.Rotation = anchor.Rotation;
                }
                break;
            case CarCameraState.CCS_Cutscene:
                if (CutsceneTarget is not null)
                {
                    Transform.LookAt(CutsceneTarget.Position);
                    var toCar = target.Position - CutsceneTarget.Position;
                    // With the car almost on the point the direction has no usable length, so +Z
                    // stands in and normalizing cannot yield NaN.
                    var dir = toCar.LengthSquared() > 1e-8f ? Vector3.Normalize(toCar) : Vector3.UnitZ;
                    Transform.Position = CutsceneTarget.Position + new Vector3(0, 2, 0) + 6f * dir;
                }
                break;
        }
    }

    private void ChaseView()
    {
        var follow = target!.Position + new Vector3(0, 2, 0);
        camPosition = ChasePosition(follow, cameraHeight, rotateAround, DistanceAway, DistanceUp);
        camMask = camPosition;
        // A mask of 0 turns the occlusion test off. On a hit, only X and Z move, to the hit point
        // plus its normal, so the camera keeps its orbit height.
        if (CamOcclusion != 0 && Run.FindSystem<PhysicsWorld>() is { } physics && physics.Linecast(follow, camMask, CamOcclusion, out var hit))
        {
            camPosition.X = hit.Point.X + hit.Normal.X;
            camPosition.Z = hit.Point.Z + hit.Normal.Z;
        }
        Transform.Position = camPosition;
        if (_camera is not null)
        {
            float max = _vehicle?.MaxSpeed ?? 0f;
            // Field of view follows speed: with the defaults 50 at rest, 55 at half of MaxSpeed
            // and 60 at full. No vehicle, or a MaxSpeed of 0, gives MinFOV.
            float t = max > 0f ? Math.Clamp((_vehicle?.CurrentSpeed ?? 0f) / max, 0f, 1f) : 0f;
            _camera.FieldOfView = MinFOV + (MaxFOV - MinFOV) * t;
        }
        Transform.LookAt(target.Position);
        rotateAround = WrapYaw(rotateAround);

        float dt = Time.DeltaTime;
        var panel = UISCript?.RotationPanel;
        if (panel is not null && panel.IsPressed)
        {
            CurrTime = 0f;
            var drag = panel.Delta;
            DistanceUp = Math.Clamp(DistanceUp + dt * (drag.Y * camRotateSpeed * -0.25f), -3f, 3f);
            rotateAround += drag.X * camRotateSpeed * dt;
        }
        else
        {
            CurrTime += dt;
            if (CurrTime >= ReturnDelay)
            {
                float heading = MathUtil.WrapAngle360(MathF.Atan2(target.Forward.X, target.Forward.Z) * MathUtil.Rad2Deg);
                // The chase offset itself lies about 35.7 degrees off the yaw at a pitch of 55, so
                // subtracting 35.5 from the heading puts the camera behind the car. Yaw eases by
                // twice the frame time, capped at the whole difference, while DistanceUp snaps
                // back at once.
                rotateAround = SwingBack(rotateAround, heading - 35.5f, MathF.Min(1f, 2f * dt));
                DistanceUp = -0.5f;
            }
        }
    }

    /// <summary>The chase position: the offset (1, 1, 1) pitched by <paramref name="pitch"/> and turned by <paramref name="yaw"/>.</summary>
    public static Vector3 ChasePosition(Vector3 follow, float pitch, float yaw, float distanceAway, float distanceUp)
    {
        float a = pitch * MathUtil.Deg2Rad, b = yaw * MathUtil.Deg2Rad;
        // At pitch 55 this is about (1, -0.25, 1.39). It is subtracted after scaling, so a
        // distance of 7 puts the camera some 12 units away horizontally and 1.7 higher.
        var p = new Vector3(1f, MathF.Cos(a) - MathF.Sin(a), MathF.Sin(a) + MathF.Cos(a));
        var v = new Vector3(p.X * MathF.Cos(b) + p.Z * MathF.Sin(b), p.Y, -p.X * MathF.Sin(b) + p.Z * MathF.Cos(b));
        return follow + new Vector3(0, distanceUp, 0) - v * distanceAway;
    }

    /// <summary>Above 360 wraps to 0 (not to the remainder); below 0 gains 360.</summary>
    public static float WrapYaw(float yaw) => yaw > 360f ? 0f : yaw < 0f ? yaw + 360f : yaw;

    /// <summary>Moves an angle toward a goal along the shorter arc by a fraction of the remaining difference.</summary>
    public static float SwingBack(float current, float goal, float fraction)
    {
        // From 350 to a goal of 10 the difference wraps from -340 to 20, so a fraction of 0.5
        // gives 360, not 180.
        float diff = MathUtil.WrapAngle180(goal - current);
        return current + diff * fraction;
    }

    /// <summary>The opening move: drops from 50 units above the car onto it, then shows the HUD and the control chooser.</summary>
    public IEnumerator I_StartingCameraMovement()
    {
        // The target must be set before this wait ends, or the coroutine stops with IsReady
        // unchanged.
        yield return new Curbside.Platform.Timing.WaitForSeconds(0.5f);
        if (target is null) yield break;
        UISCript ??= Find(PlayerUI.ObjectName)?.GetComponent<PlayerUI>();
        UISCript?.InGame?.SetActive(false);
        IsReady = false;
        Transform.Position = new Vector3(target.Position.X, target.Position.Y + 50f, target.Position.Z - 2f * DistanceAway);
        // The end height is fixed here: 1.5 above the car with DistanceUp at -0.5, so falling 10
        // units a second takes nearly five seconds.
        float finalHeight = target.Position.Y + MathF.Abs(3f * DistanceUp);
        while (Transform.Position.Y >= finalHeight)
        {
            Transform.LookAt(target.Position);
            Transform.Position -= new Vector3(0, 10f * Time.DeltaTime, 0);
            yield return null;
        }
        IsReady = true;
        UISCript?.InGame?.SetActive(true);
        UISCript?.OpenSettingMenu();
    }
}
