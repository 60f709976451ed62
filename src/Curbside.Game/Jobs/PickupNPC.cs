/*
 * Runs a pickup point from idle marker to seated client. OnEnable and Start pick a client model
 * and roll the contract; the trigger callbacks only set HasEntered, and Update acts on it once the
 * taxi is slow enough, opening the offer and scheduling TeleportToPoint. Boarding is a separate
 * step, begun through SitInsideTaxi, whose coroutine walks the client to an entrance, works the
 * door through PlayerCarDoorManager and then moves the MissionManager on to the drop-off.
 * TypeOfContract carries the chosen model index, gender and seat side between these steps.
 */
using System.Collections;
using System.Numerics;
using Curbside.Game.Core;
using Curbside.Game.Hud;
using Curbside.Game.Vehicle;
using Curbside.Game.View;
using Curbside.Platform.Animation;
using Curbside.Platform.Audio;
using Curbside.Platform.Core;
using Curbside.Platform.Navigation;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Timing;
using Curbside.Platform.Vehicles;

namespace Curbside.Game.Jobs;

/// <summary>
/// A pickup point: a client waits, waving and calling, inside a coloured marker. When the taxi stops inside, the
/// car is held and moved into position and the offer opens; on acceptance the client walks to the nearest entrance
/// and boards through the rear door on that side.
/// </summary>
public sealed class PickupNPC : Component
{
    public const float StopSpeed = 0.2f;
    public const string PlayerBodyName = "PlayerCarBody";

    public ContractDetails TypeOfContract = new();
    public List<GameObject> NPCModels = new();
    public AudioSource? PickupAS;
    public ParticleSystem? PickupParticleSystem;
    /// <summary>
    /// Texture offset per second along the first axis: at 0.5 the marker's texture moves by one
    /// full offset unit every two seconds.
    /// </summary>
    public float ParticleMotionSpeed = 0.5f;
    public List<AudioClip> MalePickupSounds = new();
    public List<AudioClip> FemalePickupSounds = new();
    public List<string> ClientNames = new();
    public int LowerXPLimit = 50;
    public int HigherXPLimit = 100;
    /// <summary>
    /// Base fare; SetContractDetails multiplies it by a random factor between 1 and 3.
    /// </summary>
    public int CashReward = 100;
    public bool TeleportPlayer = true;

    /// <summary>Listeners fired when the taxi has stopped in the point.</summary>
    public List<Action> OnTriggerEnterEvents = new();

    public GameObject? Player;
    public GameObject? PlayerUI;
    public MissionManager? CurrMM;
    public AudioSource? CurrHeyAS;
    /// <summary>
    /// True from the taxi body's entry until it leaves or Update accepts the stop, so one entry
    /// opens at most one offer.
    /// </summary>
    public bool HasEntered;
    public float CurrentParticleOffset;

    /// <summary>
    /// Cached by CarSpeed, which looks it up again when Player becomes another object.
    /// </summary>
    private VehicleController? _car;

    protected override void OnEnable()
    {
        // The index is drawn before ActivateNPCModel, which shows the model it names and hides the
        // rest.
        TypeOfContract.CurrentNPC = GameRandom.IndexUpToLast(Run.Random, NPCModels.Count);
        foreach (var model in NPCModels)
        {
            // Boarding disables the agent and moves the client away from the point, so a reused
            // point must undo both before showing a model again.
            if (model.GetComponent<NavMeshAgent>() is { } agent) agent.Enabled = true;
            model.Transform.LocalPosition = Vector3.Zero;
            model.Transform.LocalRotation = Quaternion.Identity;
        }
        ActivateNPCModel();
        SetContractDetails();
    }

    protected override void Start()
    {
        // The scene may hand a point its mission manager and driving screen when it is built, sparing every point
        // a search of the whole city on its first frame; the taxi is the one the mission manager put on the road.
        CurrMM ??= FindWithTag(MissionManager.SceneTag)?.GetComponent<MissionManager>();
        PlayerUI ??= Find(Hud.PlayerUI.ObjectName);
        // The mission manager's taxi is taken only when it is active and tagged "Player";
        // otherwise the scene is searched by tag.
        Player = CurrMM?.Player is { GameObject: { Tag: "Player", ActiveInHierarchy: true } taxi } ? taxi : FindWithTag("Player");
        // Draws again after OnEnable, so this second roll decides the client, name and rewards.
        TypeOfContract.CurrentNPC = GameRandom.IndexUpToLast(Run.Random, NPCModels.Count);
        ActivateNPCModel();
        SetContractDetails();
    }

    protected override void Update()
    {
        CurrentParticleOffset += ParticleMotionSpeed * Time.DeltaTime;
        PickupParticleSystem?.Material?.SetTextureOffset(Material.MainTexture, new Vector2(CurrentParticleOffset, 0f));

        // Both conditions are needed: driving through at speed leaves HasEntered set, and the
        // offer opens only if the taxi slows to StopSpeed before leaving.
        if (!HasEntered || CarSpeed() > StopSpeed) return;
        HasEntered = false;
        foreach (var listener in OnTriggerEnterEvents) listener();
        Player = FindWithTag("Player");
        // TeleportToPoint uses Player, so the taxi is looked up just before; the move itself comes
        // half a second later.
        Invoke(nameof(TeleportToPoint), 0.5f);
        var ui = UI();
        if (ui is not null) ui.IsBraking = true;
        if (CurrMM is not null) CurrMM.CurrPickup = this;
        PlayPickupSound();
        ui?.OpenContractStart();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name == PlayerBodyName) HasEntered = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Name == PlayerBodyName) HasEntered = false;
    }

    public void ActivateNPCModel()
    {
        for (int i = 0; i < NPCModels.Count; i++)
        {
            var model = NPCModels[i];
            if (i == TypeOfContract.CurrentNPC)
            {
                model.SetActive(true);
                model.GetComponent<Animator>()?.SetBool("waving", true);
                // The calling voice is expected on the model's third child; with fewer children
                // CurrHeyAS is null and PlayHey stays silent.
                CurrHeyAS = model.Transform.ChildCount > 2 ? model.Transform.GetChild(2).GameObject.GetComponent<AudioSource>() : null;
                // This method runs from both OnEnable and Start, so the earlier repeat is
                // cancelled first; otherwise two four-second cycles would overlap.
                CancelInvoke(nameof(PlayHey));
                InvokeRepeating(nameof(PlayHey), 0f, 4f);
            }
            else
            {
                model.SetActive(false);
            }
        }
        // The model's object name doubles as the gender: PlayPickupSound compares it with "Male"
        // exactly and uses the female clips for any other name.
        if (NPCModels.Count > 0) TypeOfContract.PickupGender = NPCModels[TypeOfContract.CurrentNPC].Name;
        if (PickupParticleSystem is not null) PickupParticleSystem.StartColor = TypeOfContract.ContractColor;
    }

    public void SetContractDetails()
    {
        var random = Run.Random;
        if (ClientNames.Count > 0) TypeOfContract.CurrentClientName = ClientNames[GameRandom.IndexUpToLast(random, ClientNames.Count)];
        TypeOfContract.CurrentExpReward = GameRandom.Range(random, LowerXPLimit, HigherXPLimit);
        // The cast drops the fraction: a factor of 1.237 on a base of 100 gives 123.
        TypeOfContract.CurrentCashReward = (int)(GameRandom.Range(random, 1f, 3f) * CashReward);
    }

    public void SitInsideTaxi() => StartCoroutine(I_SitInsideTaxi());

    /// <summary>Puts the taxi on this point, turned a quarter to the right of the point's facing.</summary>
    public void TeleportToPoint()
    {
        // With teleporting switched off or no taxi found, the car stays where it stopped.
        if (!TeleportPlayer || Player is null) return;
        TeleportTaxi(Player, Transform);
    }

    /// <summary>Places the taxi at a stopping point, resting its physics body so it does not carry old speed.</summary>
    public static void TeleportTaxi(GameObject player, Transform point)
    {
        player.Transform.Position = point.Position;
        player.Transform.Rotation = point.Rotation * MathUtil.FromEuler(0f, 90f, 0f);
        if (player.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    public void PlayPickupSound()
    {
        var clips = TypeOfContract.PickupGender == "Male" ? MalePickupSounds : FemalePickupSounds;
        if (clips.Count == 0 || PickupAS is null) return;
        PickupAS.Clip = clips[GameRandom.IndexUpToLast(Run.Random, clips.Count)];
        PickupAS.Play();
    }

    public void PlayHey()
    {
        if (CurrHeyAS is not null && CurrHeyAS.GameObject.ActiveInHierarchy) CurrHeyAS.Play();
    }

    /// <summary>
    /// Boards the client over many frames. The fixed waits add up to five seconds after the walk,
    /// and the mission state changes only at the end. With no models it stops at once and leaves
    /// the mission untouched.
    /// </summary>
    public IEnumerator I_SitInsideTaxi()
    {
        if (NPCModels.Count == 0) yield break;
        var client = NPCModels[TypeOfContract.CurrentNPC];
        CancelInvoke(nameof(PlayHey));
        var animator = client.GetComponent<Animator>();
        if (animator is not null)
        {
            // Root motion is off while the agent walks the client, so animation and agent do not
            // both move it; it returns for the boarding clip, after the agent is disabled.
            animator.ApplyRootMotion = false;
            animator.SetBool("waving", false);
            animator.SetBool("idle", false);
        }
        Player ??= FindWithTag("Player");
        var doors = Player?.GetComponent<PlayerCarDoorManager>();
        var entrance = doors?.GetNearestDoor(client.Transform);
        var agent = client.GetComponent<NavMeshAgent>();

        if (entrance is not null && agent is not null)
        {
            // The destination is set again each frame, so the client follows an entrance that
            // moves with the car. The body yields before the first test, and PathPending keeps the
            // wait going while the path is still being worked out.
            do
            {
                agent.SetDestination(entrance.Position);
                yield return null;
            }
            while (agent.RemainingDistance > 0.01f || agent.PathPending);
        }

        if (agent is not null) agent.Enabled = false;
        if (entrance is not null)
        {
            client.Transform.Rotation = MathUtil.LookRotation(entrance.Right, Vector3.UnitY);
            // The first letter of the entrance's name picks the side: 'L' gives the left clip and
            // door 2, anything else the right clip and door 3. Without an entrance the previous
            // PickupSeat stays in force.
            TypeOfContract.PickupSeat = entrance.GameObject.Name.Length > 0 ? entrance.GameObject.Name[0] : '\0';
        }
        if (animator is not null)
        {
            animator.ApplyRootMotion = true;
            animator.Play(TypeOfContract.PickupSeat == 'L' ? "EnterCar_L" : "EnterCar_R");
        }
        yield return new WaitForSeconds(1f);

        int door = TypeOfContract.PickupSeat == 'L' ? 2 : 3;
        doors?.OpenDoor(door);
        // A door needs about 0.9 seconds to swing 90 degrees at 100 per second, so it is fully
        // open well before CloseDoor starts from its current angle.
        yield return new WaitForSeconds(3f);
        doors?.CloseDoor(door);
        yield return new WaitForSeconds(1f);

        var ui = UI();
        if (ui is not null) ui.IsBraking = false;
        if (CurrMM is not null)
        {
            CurrMM.CurrentPS = PlayerState.PS_PickedUp;
            // Runs before SetRouteTarget, which is given the CurrDropOff found after this call.
            CurrMM.EnableDropOff_Random();
            CurrMM.SetRouteTarget(CurrMM.CurrDropOff?.Transform);
            CurrMM.DisablePickups();
        }
    }

    /// <summary>
    /// Fetches the component from the PlayerUI object, which shares its name with the type; null
    /// when there is no driving screen.
    /// </summary>
    private PlayerUI? UI() => PlayerUI?.GetComponent<PlayerUI>();

    private float CarSpeed()
    {
        if (_car is null || _car.GameObject != Player) _car = Player?.GetComponent<VehicleController>();
        // An unknown speed counts as the largest float, so a missing car is never taken for a
        // stopped one.
        return _car?.CurrentSpeed ?? float.MaxValue;
    }
}
