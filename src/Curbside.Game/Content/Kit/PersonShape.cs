/*
 * Turns a gender and body type into joint offsets and limb sizes by scaling one set of base
 * measures with a height factor and a width factor. PersonBuilder uses the result both to model
 * the limbs and to place their pivots, so the two fit together.
 */
namespace Curbside.Game.Content.Kit;

/// <summary>Joint positions and limb sizes of one body shape, in metres.</summary>
internal sealed class PersonShape
{
    public float Height;
    public float Width;
    public float HipY, Thigh, Shin, SpineUp, NeckUp, ShoulderY, ShoulderX, UpperArm, Forearm, HipX;
    public float TorsoWidth, TorsoDepth, PelvisWidth;

    public static PersonShape For(PersonGender gender, PersonBodyType body)
    {
        float h = gender == PersonGender.Female ? 0.94f : 1f;
        float w = 1f;
        // Height factors multiply: a tall female gets 0.94 × 1.07 ≈ 1.006, about 1.79 m. Average
        // matches no case and keeps its starting factors.
        switch (body)
        {
            case PersonBodyType.Slim: w = 0.86f; break;
            case PersonBodyType.Heavy: w = 1.3f; h *= 0.98f; break;
            case PersonBodyType.Short: h *= 0.9f; break;
            case PersonBodyType.Tall: h *= 1.07f; w = 0.95f; break;
        }
        float shoulders = gender == PersonGender.Female ? 0.88f : 1f;
        float hips = gender == PersonGender.Female ? 1.1f : 1f;
        var s = new PersonShape
        {
            Height = 1.78f * h,
            Width = w,
            HipY = 0.92f * h,
            Thigh = 0.43f * h,
            SpineUp = 0.1f * h,
            NeckUp = 0.46f * h,
            ShoulderY = 0.42f * h,
            UpperArm = 0.29f * h,
            Forearm = 0.25f * h,
            TorsoWidth = 0.38f * w * shoulders * h,
            TorsoDepth = 0.22f * w * h,
            PelvisWidth = 0.34f * w * hips * h,
        };
        // The shin takes what is left of the hip height after the thigh and 0.06 for the foot:
        // 0.92 − 0.43 − 0.06 = 0.43 at scale 1. It needs HipY and Thigh set first.
        s.Shin = s.HipY - s.Thigh - 0.06f * h;
        s.ShoulderX = s.TorsoWidth * 0.5f + 0.045f * w;
        s.HipX = s.PelvisWidth * 0.28f;
        return s;
    }
}
