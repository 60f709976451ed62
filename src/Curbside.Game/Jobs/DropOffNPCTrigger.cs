/*
 * Trigger callbacks only set or clear HasEntered; Update waits until the taxi has slowed to
 * PickupNPC.StopSpeed and then starts the drop-off. From there a delayed teleport and the
 * I_GetOutOfTaxi coroutine run side by side, kept in step by fixed waits, not by signals. Both the
 * voice line and the client model come from the contract on MissionManager.CurrPickup, so that
 * must still be the accepted pickup. The coroutine hands control back to the player and the job
 * cycle, and OnEnable arms the point again for a later job.
 */
using System.Collections;
using Curbside.Game.Core;
using Curbside.Game.Hud;
using Curbside.Platform.Animation;
using Curbside.Platform.Audio;
using Curbside.Platform.Navigation;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Timing;
using Curbside.Platform.Vehicles;

namespace Curbside.Game.Jobs;

/// <summary>
/// The destination of a job: a coloured checkpoint. When the taxi stops inside it, the car is held and moved into
/// position, the client gets out on the side they boarded while the door swings, the result panel opens, and the
/// client walks away before the job cycle withdraws the drop-off points.
/// </summary>
public sealed class DropOffNPCTrigger : Component
{
    public AudioSource? DropoffAS;
    public Transform? MovePoint;
    public List<GameObject> NPCModels = new();
    public GameObject? CheckpointParticle;
    public List<AudioClip> MaleDropoffClips = new();
    public List<AudioClip> FemaleDropOffClips = new();
    public bool TeleportPlayer = true;
    /// <summary>
    /// Called from Update once the taxi has stopped inside, not on entering, and before the car is
    /// held.
    /// </summary>
    public List<Action> OnTriggerEnterEvent = new();
    public MissionManager? CurrMM;
    public GameObject? Player;
    public PlayerUI? UIScript;
    public bool HasEntered;

    private Collider? _trigger;

    /// <summary>
    /// I_GetOutOfTaxi leaves the client model showing and the collider off, so both are reset here;
    /// otherwise a reused point would not react again.
    /// </summary>
    protected override void OnEnable()
    {
        foreach (var m in NPCModels) m.SetActive(false);
        _trigger ??= GetComponent<Collider>();
        if (_trigger is not null) _trigger.Enabled = true;
        CurrMM = FindWithTag(MissionManager.SceneTag)?.GetComponent<MissionManager>();
        // The search includes inactive objects because the last drop-off switched the checkpoint
        // off; the colour is set before it is shown again.
        if (CurrMM?.CurrPickup is { } pickup && CheckpointParticle?.GetComponentInChildren<ParticleSystem>(includeInactive: true) is { } ps)
            ps.StartColor = pickup.TypeOfContract.ContractColor;
        CheckpointParticle?.SetActive(true);
    }

    protected override void Start()
    {
        Player = FindWithTag("Player");
        UIScript = Find(PlayerUI.ObjectName)?.GetComponent<PlayerUI>();
    }

    protected override void Update()
    {
        if (!HasEntered) return;
        Player ??= FindWithTag("Player");
        // A missing car counts as infinitely fast, so the drop-off waits instead of starting
        // without one.
        float speed = Player?.GetComponent<VehicleController>()?.CurrentSpeed ?? float.MaxValue;
        if (speed > PickupNPC.StopSpeed) return;
        // Cleared first so that the sequence starts once per stop, not on each frame the taxi
        // stands here.
        HasEntered = false;
        foreach (var listener in OnTriggerEnterEvent) listener();
        // Half a second falls inside the 2 second wait of I_GetOutOfTaxi, so the car is moved
        // before its seat position is read.
        Invoke(nameof(TeleportToPoint), 0.5f);
        if (UIScript is not null) UIScript.IsBraking = true;
        StartCoroutine(I_GetOutOfTaxi());
        PlayDropOffs();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name == PickupNPC.PlayerBodyName) HasEntered = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Name == PickupNPC.PlayerBodyName) HasEntered = false;
    }

    public void TeleportToPoint()
    {
        if (TeleportPlayer && Player is not null) PickupNPC.TeleportTaxi(Player, Transform);
    }

    public void PlayDropOffs()
    {
        var contract = CurrMM?.CurrPickup?.TypeOfContract;
        var clips = contract?.PickupGender == "Male" ? MaleDropoffClips : FemaleDropOffClips;
        if (clips.Count == 0 || DropoffAS is null) return;
        DropoffAS.Clip = clips[GameRandom.IndexUpToLast(Run.Random, clips.Count)];
        DropoffAS.Play();
    }

    public void ShowEndScreen(int delay) => StartCoroutine(I_ShowEndScreen(delay));

    public void GetOutOfTaxi() => StartCoroutine(I_GetOutOfTaxi());

    public IEnumerator I_ShowEndScreen(int delay)
    {
        yield return new WaitForSeconds(delay);
        UIScript?.OpenContractCompleted();
    }

    public IEnumerator I_GetOutOfTaxi()
    {
        if (_trigger is not null) _trigger.Enabled = false;
        CheckpointParticle?.SetActive(false);
        var contract = CurrMM?.CurrPickup?.TypeOfContract ?? new ContractDetails();
        bool left = contract.PickupSeat == 'L';
        // An index past the end of the list gives no client; the door, brake release and result
        // panel still run.
        var client = contract.CurrentNPC < NPCModels.Count ? NPCModels[contract.CurrentNPC] : null;
        var agent = client?.GetComponent<NavMeshAgent>();
        // Off while the seat placement and the exit animation's root motion move the model; turned
        // on again for the walk.
        if (agent is not null) agent.Enabled = false;
        yield return new WaitForSeconds(2f);

        Player ??= FindWithTag("Player");
        var doors = Player?.GetComponent<PlayerCarDoorManager>();
        // Seat 'L' gives seat 0 and door 2; any other character gives seat 1 and door 3.
        var seat = doors is { AllSeats.Count: > 1 } ? doors.AllSeats[left ? 0 : 1] : null;
        var animator = client?.GetComponent<Animator>();
        if (client is not null)
        {
            if (seat is not null) client.Transform.SetPositionAndRotation(seat.Position, seat.Rotation);
            client.SetActive(true);
        }
        if (animator is not null)
        {
            animator.ApplyRootMotion = true;
            animator.SetBool("waving", false);
            animator.SetBool("idle", false);
            animator.Play(left ? "ExitCar_L" : "ExitCar_R");
        }
        int door = left ? 2 : 3;
        doors?.OpenDoor(door);
        yield return new WaitForSeconds(3.3f);
        doors?.CloseDoor(door);
        yield return new WaitForSeconds(1f);

        if (UIScript is not null) UIScript.IsBraking = false;
        // Leaving PS_PickedUp stops MissionManager adding to CurrentSeconds, so the walk away is
        // not timed.
        if (CurrMM is not null) CurrMM.CurrentPS = PlayerState.PS_NoPickup;
        if (animator is not null)
        {
            animator.ApplyRootMotion = false;
            animator.SetBool("waving", false);
            animator.SetBool("idle", false);
            animator.Play("Idle");
        }
        if (agent is not null) agent.Enabled = true;
        // Started before the walk so that the panel does not wait for the client to arrive.
        ShowEndScreen(0);
        if (agent is not null && MovePoint is not null)
        {
            agent.SetDestination(MovePoint.Position);
            // Gives the agent a frame to take up the destination before RemainingDistance is read.
            yield return null;
            while (agent.RemainingDistance > 0f || agent.PathPending)
            {
                agent.SetDestination(MovePoint.Position);
                yield return null;
            }
        }
        animator?.SetBool("idle", true);
        CurrMM?.SetRouteTarget(null);
        CurrMM?.DisableDropOffDelayed(0.2f);
    }
}
