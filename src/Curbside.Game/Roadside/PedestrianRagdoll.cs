using Curbside.Game.Core;
using Curbside.Platform.Audio;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Roadside;

/// <summary>
/// On a ragdoll: loads a hit sound drawn from <see cref="HitClips"/> (never the last one) into <see cref="HitAS"/>
/// and removes the ragdoll <see cref="Lifetime"/> seconds later, wherever it lies. Whether the clip sounds is the
/// audio source's own setting (the street's ragdolls play it on waking).
/// </summary>
public sealed class PedestrianRagdoll : Component
{
    /// <summary>Seconds a ragdoll lies in the street.</summary>
    public const float Lifetime = 2f;

    public AudioSource? HitAS;
    public List<AudioClip> HitClips = new();

    protected override void Awake()
    {
        if (HitAS is not null && HitClips.Count > 0) HitAS.Clip = HitClips[GameRandom.IndexUpToLast(Run.Random, HitClips.Count)];
        Destroy(GameObject, Lifetime);
        Run.GetSystem<RoadsideCounters>().Ragdolls++;
    }
}
