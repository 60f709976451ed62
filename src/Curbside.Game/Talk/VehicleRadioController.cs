using Curbside.Game.Core;
using Curbside.Game.View;
using Curbside.Platform.Audio;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Talk;

/// <summary>
/// The taxi's radio: every song on two sources at once, the version heard inside the cab and the one heard from
/// outside, cross-faded by the camera view. A new random song starts when one ends, but only in the radio's
/// on-periods, which flip every 20 seconds ("SwitchRadioStatus"); a passenger's line ducks both sources.
/// </summary>
public sealed class VehicleRadioController : Component
{
    /// <summary>Seconds from set-up to the first flip of the on-period, and between flips.</summary>
    public const float FirstSwitch = 5f, SwitchPeriod = 20f;

    /// <summary>Volume of the interior source inside the cab (the exterior one is silent then).</summary>
    public const float InteriorVolume = 0.15f;

    /// <summary>Each frame a volume closes this many times the frame time of its gap to the goal.</summary>
    public const float FadeRate = 2f;

    public AudioSource? InteriorRadio;
    public AudioSource? ExteriorRadio;
    public List<AudioClip> InteriorSongs = new();
    public List<AudioClip> ExteriorSongs = new();
    public int CurrentSong;
    public bool IsPlaying = true;
    public bool IsTalking;

    private PlayerCamera? PlayerCam;

    protected override void Start()
    {
        PlayerCam = Camera.Main(Run)?.GetComponent<PlayerCamera>() ?? FindWithTag(Camera.MainCameraTag)?.GetComponent<PlayerCamera>();
        PlayRadio();
        InvokeRepeating(nameof(SwitchRadioStatus), FirstSwitch, SwitchPeriod);
    }

    protected override void Update()
    {
        UpdateRadio();
        SwitchSong();
    }

    /// <summary>Loads the current song's two versions into the two sources and plays both from the start.</summary>
    public void PlayRadio()
    {
        // The song lists are authored with the same order and count; a missing entry leaves that source silent.
        if (InteriorRadio is not null && CurrentSong >= 0 && CurrentSong < InteriorSongs.Count)
        {
            InteriorRadio.Clip = InteriorSongs[CurrentSong];
            InteriorRadio.Play();
        }
        if (ExteriorRadio is not null && CurrentSong >= 0 && CurrentSong < ExteriorSongs.Count)
        {
            ExteriorRadio.Clip = ExteriorSongs[CurrentSong];
            ExteriorRadio.Play();
        }
    }

    /// <summary>Eases the two volumes toward the goals of the moment: ducked, outside, or inside the cab.</summary>
    public void UpdateRadio()
    {
        float k = Math.Min(FadeRate * Time.DeltaTime, 1f);
        float interior, exterior;
        if (IsTalking) (interior, exterior) = (0f, 0f);
        else if (PlayerCam is null || PlayerCam.CS == CarCameraState.CCS_Exterior) (interior, exterior) = (0f, 1f);
        else (interior, exterior) = (InteriorVolume, 0f);
        if (InteriorRadio is not null) InteriorRadio.Volume += (interior - InteriorRadio.Volume) * k;
        if (ExteriorRadio is not null) ExteriorRadio.Volume += (exterior - ExteriorRadio.Volume) * k;
    }

    /// <summary>When the song has ended in an on-period, starts a random one (never the last of the list).</summary>
    public void SwitchSong()
    {
        if (ExteriorRadio is null || ExteriorRadio.IsPlaying || !IsPlaying) return;
        CurrentSong = GameRandom.IndexUpToLast(Run.Random, ExteriorSongs.Count);
        PlayRadio();
    }

    /// <summary>Flips between an on-period and an off-period; called by name every 20 seconds.</summary>
    public void SwitchRadioStatus() => IsPlaying = !IsPlaying;
}
