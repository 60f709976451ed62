using Curbside.Game.Core;
using Curbside.Game.Jobs;
using Curbside.Platform.Audio;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Talk;

/// <summary>
/// The passenger's small talk: every 25 seconds ("PlayDialogue") while a client is aboard in free mode, a line
/// from the male or the female set by the client's model; the radio is ducked from the line's start until
/// "PlayMusic" one clip length later. In challenge mode passengers never speak.
/// </summary>
public sealed class PlayerDialogueController : Component
{
    /// <summary>Seconds from set-up to the first line, and between lines.</summary>
    public const float FirstLine = 5f, LinePeriod = 25f;

    public AudioSource? DialogueAS;
    public List<AudioClip> MaleDialogues = new();
    public List<AudioClip> FemaleDialogues = new();

    private VehicleRadioController? VRC;
    private MissionManager? CurrMM;

    protected override void Start()
    {
        VRC = GetComponent<VehicleRadioController>();
        CurrMM = FindWithTag(MissionManager.SceneTag)?.GetComponent<MissionManager>();
        if (GameManager.instance?.CurrMode == GameMode.GM_Freemode)
            InvokeRepeating(nameof(PlayDialogue), FirstLine, LinePeriod);
    }

    /// <summary>One passenger line, if a client is aboard; called by name every 25 seconds.</summary>
    public void PlayDialogue()
    {
        if (CurrMM is null || CurrMM.CurrentPS != PlayerState.PS_PickedUp) return;
        if (VRC is not null) VRC.IsTalking = true;
        var list = CurrMM.CurrPickup?.TypeOfContract.PickupGender == "Male" ? MaleDialogues : FemaleDialogues;
        if (list.Count > 0 && DialogueAS is not null)
        {
            DialogueAS.Clip = list[GameRandom.IndexUpToLast(Run.Random, list.Count)];
            DialogueAS.Play();
        }
        // With no clip ever loaded there is no length to wait for: the radio comes back on the next frame
        // rather than staying ducked for good.
        Invoke(nameof(PlayMusic), DialogueAS?.Clip?.Length ?? 0f);
    }

    /// <summary>Ends the ducking of the radio; called by name one line length after a line starts.</summary>
    public void PlayMusic()
    {
        if (VRC is not null) VRC.IsTalking = false;
    }

    /// <summary>Stops the passenger's voice (the ducking runs its course).</summary>
    public void PauseDialogue() => DialogueAS?.Stop();
}
