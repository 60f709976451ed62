using System.Numerics;

namespace Curbside.Platform.Animation;

/// <summary>A pose: one local rotation per limb (on top of the limb's rest rotation) and a hips offset.</summary>
public sealed class HumanPose
{
    public const int LimbCount = 11;

    public Quaternion[] Rotations { get; } = new Quaternion[LimbCount];
    public Vector3 HipsOffset { get; set; }

    public HumanPose() => Reset();

    public void Reset()
    {
        Array.Fill(Rotations, Quaternion.Identity);
        HipsOffset = Vector3.Zero;
    }

    public void CopyFrom(HumanPose other)
    {
        Array.Copy(other.Rotations, Rotations, LimbCount);
        HipsOffset = other.HipsOffset;
    }

    /// <summary>Sets this pose between <paramref name="a"/> and <paramref name="b"/>.</summary>
    public void Blend(HumanPose a, HumanPose b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        for (int i = 0; i < LimbCount; i++) Rotations[i] = Quaternion.Slerp(a.Rotations[i], b.Rotations[i], t);
        HipsOffset = Vector3.Lerp(a.HipsOffset, b.HipsOffset, t);
    }

    public void Set(HumanLimb limb, float pitch, float yaw, float roll) =>
        Rotations[(int)limb] = Core.MathUtil.FromEuler(pitch, yaw, roll);
}
