using System.Numerics;

namespace Curbside.Platform.Animation;

/// <summary>
/// Procedural clips for a person, written straight into a pose (no allocation). Angles in degrees: a positive
/// pitch swings a hanging limb backward and leans the spine forward; a positive roll swings a hanging limb toward +x.
/// Root motion is a displacement in the frame the person had when the clip began (x right, y up, z forward) and a
/// yaw turn in degrees.
/// </summary>
public static class HumanClips
{
    /// <summary>Walking pace at one stride cycle per second, metres per second.</summary>
    public const float WalkSpeed = 1.4f;

    public const float EnterCarLength = 2.6f;
    public const float ExitCarLength = 2.2f;

    /// <summary>How far a person sitting in a car has their hips below standing, as a fraction of their hip height.</summary>
    private const float SeatedHipFraction = 0.62f;

    public static void Idle(HumanPose pose, float t)
    {
        float breath = MathF.Sin(t * MathF.Tau * 0.28f);
        pose.Set(HumanLimb.Hips, 0f, MathF.Sin(t * 0.4f) * 2f, 0f);
        pose.Set(HumanLimb.Spine, 1f + breath * 1.2f, MathF.Sin(t * 0.5f) * 2f, MathF.Sin(t * 0.31f) * 1f);
        pose.Set(HumanLimb.Head, -breath * 0.8f, MathF.Sin(t * 0.37f) * 8f, 0f);
        pose.Set(HumanLimb.ArmL, 2f, 0f, -(5f + breath * 1.5f));
        pose.Set(HumanLimb.ArmR, 2f, 0f, 5f + breath * 1.5f);
        pose.Set(HumanLimb.ForearmL, -10f, 0f, 0f);
        pose.Set(HumanLimb.ForearmR, -10f, 0f, 0f);
        pose.Set(HumanLimb.LegL, 0f, 0f, -2f);
        pose.Set(HumanLimb.LegR, 0f, 0f, 2f);
        pose.Set(HumanLimb.ShinL, 1f, 0f, 0f);
        pose.Set(HumanLimb.ShinR, 1f, 0f, 0f);
        pose.HipsOffset = new Vector3(0f, breath * 0.004f, 0f);
    }

    /// <summary>Right arm raised high, the forearm waving side to side, a little bounce in the body.</summary>
    public static void Waving(HumanPose pose, float t)
    {
        Idle(pose, t);
        float wave = MathF.Sin(t * MathF.Tau * 1.6f);
        pose.Set(HumanLimb.ArmR, -15f, 0f, 155f);
        pose.Set(HumanLimb.ForearmR, -10f, 0f, 15f + wave * 32f);
        pose.Set(HumanLimb.Spine, 0f, 0f, -3f + wave * 1f);
        pose.Set(HumanLimb.Head, -4f, 6f, 3f);
    }

    /// <summary>A walk cycle at <paramref name="cyclePhase"/> radians (one stride of both legs per turn).</summary>
    public static void Walk(HumanPose pose, float cyclePhase)
    {
        float s = MathF.Sin(cyclePhase), c = MathF.Cos(cyclePhase);
        pose.Set(HumanLimb.Hips, 0f, s * 5f, 0f);
        pose.Set(HumanLimb.Spine, 4f, -s * 8f, 0f);
        pose.Set(HumanLimb.Head, -3f, s * 3f, 0f);
        pose.Set(HumanLimb.LegL, -s * 26f, 0f, -1f);
        pose.Set(HumanLimb.LegR, s * 26f, 0f, 1f);
        // Knees bend while the leg swings through.
        pose.Set(HumanLimb.ShinL, 6f + 40f * MathF.Max(0f, c) * MathF.Max(0f, c), 0f, 0f);
        pose.Set(HumanLimb.ShinR, 6f + 40f * MathF.Max(0f, -c) * MathF.Max(0f, -c), 0f, 0f);
        pose.Set(HumanLimb.ArmL, s * 22f, 0f, -5f);
        pose.Set(HumanLimb.ArmR, -s * 22f, 0f, 5f);
        pose.Set(HumanLimb.ForearmL, -18f - MathF.Max(0f, -s) * 12f, 0f, 0f);
        pose.Set(HumanLimb.ForearmR, -18f - MathF.Max(0f, s) * 12f, 0f, 0f);
        pose.HipsOffset = new Vector3(0f, MathF.Abs(c) * 0.035f - 0.025f, 0f);
    }

    /// <summary>Seated: thighs forward, shins forward and down, hands on the lap. <paramref name="hipHeight"/> is the standing hip height.</summary>
    public static void Sit(HumanPose pose, float t, float hipHeight)
    {
        float breath = MathF.Sin(t * MathF.Tau * 0.28f);
        pose.Set(HumanLimb.Hips, 0f, 0f, 0f);
        pose.Set(HumanLimb.Spine, -10f + breath, 0f, 0f);
        pose.Set(HumanLimb.Head, 4f, MathF.Sin(t * 0.3f) * 10f, 0f);
        pose.Set(HumanLimb.LegL, -86f, 0f, -4f);
        pose.Set(HumanLimb.LegR, -86f, 0f, 4f);
        // Shins reach forward under the seat in front so the feet stay above the car's floor pan.
        pose.Set(HumanLimb.ShinL, 32f, 0f, 0f);
        pose.Set(HumanLimb.ShinR, 32f, 0f, 0f);
        pose.Set(HumanLimb.ArmL, -22f, 0f, -6f);
        pose.Set(HumanLimb.ArmR, -22f, 0f, 6f);
        pose.Set(HumanLimb.ForearmL, -48f, 0f, 0f);
        pose.Set(HumanLimb.ForearmR, -48f, 0f, 0f);
        pose.HipsOffset = new Vector3(0f, -hipHeight * SeatedHipFraction, -0.05f);
    }

    /// <summary>
    /// Getting in: facing the car beside its door, the person waits for the door to swing open, sits down backward
    /// onto the sill, ducks in and turns to face the car's front (left side: a left turn). The root rises by
    /// <paramref name="floorHeight"/> from the road to the car's seat level.
    /// </summary>
    public static void EnterCar(HumanPose pose, HumanPose scratch, float t, bool leftSide, float hipHeight, float floorHeight, out Vector3 root, out float yaw)
    {
        float w = SmoothStep(1.0f, 1.8f, t);
        Idle(scratch, t);
        Sit(pose, t, hipHeight);
        pose.Blend(scratch, pose, w);
        // Duck the head while passing under the door frame.
        float duck = Bump(1.1f, 1.7f, 2.5f, t);
        pose.Rotations[(int)HumanLimb.Spine] *= Core.MathUtil.FromEuler(40f * duck, 0f, 0f);
        root = new Vector3(0f, floorHeight * SmoothStep(1.1f, 1.7f, t), 1.0f * SmoothStep(1.2f, 2.4f, t));
        yaw = (leftSide ? -90f : 90f) * SmoothStep(1.6f, 2.5f, t);
    }

    /// <summary>
    /// Getting out: from the seat, facing the car's front, the person turns toward the opening door, slides out
    /// sideways, drops by <paramref name="floorHeight"/> to the road and stands up beside the car.
    /// </summary>
    public static void ExitCar(HumanPose pose, HumanPose scratch, float t, bool leftSide, float hipHeight, float floorHeight, out Vector3 root, out float yaw)
    {
        float w = SmoothStep(0.9f, 1.8f, t);
        Sit(pose, t, hipHeight);
        Idle(scratch, t);
        pose.Blend(pose, scratch, w);
        float duck = Bump(0.4f, 0.9f, 1.5f, t);
        pose.Rotations[(int)HumanLimb.Spine] *= Core.MathUtil.FromEuler(40f * duck, 0f, 0f);
        float side = leftSide ? -1f : 1f;
        root = new Vector3(side * 1.0f * SmoothStep(0.6f, 1.9f, t), -floorHeight * SmoothStep(1.0f, 1.6f, t), 0f);
        yaw = side * 90f * SmoothStep(0.2f, 1.1f, t);
    }

    public static float SmoothStep(float a, float b, float t)
    {
        float x = Math.Clamp((t - a) / (b - a), 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    /// <summary>0 before <paramref name="a"/>, rising to 1 at <paramref name="peak"/>, back to 0 at <paramref name="b"/>.</summary>
    private static float Bump(float a, float peak, float b, float t) =>
        t < peak ? SmoothStep(a, peak, t) : 1f - SmoothStep(peak, b, t);
}
