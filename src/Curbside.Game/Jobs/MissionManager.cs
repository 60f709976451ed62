using System.Numerics;
using Curbside.Game.Core;
using Curbside.Game.Hud;
using Curbside.Game.Services;
using Curbside.Game.Vehicle;
using Curbside.Game.View;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;

namespace Curbside.Game.Jobs;

/// <summary>
/// The job cycle of the driving scene: spawns the chosen car with its saved tuning, offers the pickup points,
/// chooses the drop-off once a client is aboard, runs the job and play clocks, and enters the chase state.
/// </summary>
public sealed class MissionManager : Component
{
    public const string SceneTag = "MissionManager";

    public List<Prefab> PlayerPrefabs = new();
    public int SelectedCar;
    public List<Transform> Spawnpoints = new();
    public List<GameObject> DropOff = new();
    public List<GameObject> Pickups = new();
    public PlayerState CurrentPS = PlayerState.PS_NoPickup;
    public int JobsCompleted;
    public int XPEarned;
    public List<GameObject> TutorialObjects = new();
    public PlayerState PreviousPS = PlayerState.PS_NoPickup;
    public float CurrentSeconds;
    public int LevelOnGameStart;
    public PickupNPC? CurrPickup;
    public GameObject? CurrDropOff;
    public GameManager? CurrGM;
    public Transform? Player;
    public PlayerUI? UIScript;
    public PlayerCamera? PlayerCam;

    protected override void Awake()
    {
        CurrGM = GameManager.instance;
        PlayerCam = Run.FindWithTag(Camera.MainCameraTag)?.GetComponent<PlayerCamera>();
        UIScript = Find(PlayerUI.ObjectName)?.GetComponent<PlayerUI>();
        if (CurrGM?.PlayerStats is { } stats) SelectedCar = stats.SelectedCar;
        DisableDropOff();
        int xp = CurrGM?.PlayerStats?.CurrentXP ?? 0;
        LevelOnGameStart = GameManager.CalculateLevel(xp);
        if (CurrGM?.CurrMode == GameMode.GM_ChallengeMode) return;

        SpawnPlayer_Random();
        if (CurrentPS == PlayerState.PS_NoPickup)
        {
            SetTutorialObjectsStatus(false);
            EnablePickups();
        }
        int level = GameManager.CalculateLevel(xp);
        Run.Log.Info("FIREBASE_LEVELSTARTED_" + level);
        GameAnalytics.LogEvent(Run, "LevelStarted" + level);
    }

    protected override void Start()
    {
        if (PlayerCam is not null) PlayerCam.StartCoroutine(PlayerCam.I_StartingCameraMovement());
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (CurrentPS == PlayerState.PS_PickedUp) CurrentSeconds += dt;
        if (CurrGM?.PlayerStats is { } stats) stats.AddPlayTime(dt);
    }

    /// <summary>Puts the chosen car at a random spawn point (never the last one) with its saved tuning.</summary>
    public void SpawnPlayer_Random()
    {
        if (PlayerPrefabs.Count > 0 && (SelectedCar < 0 || SelectedCar >= PlayerPrefabs.Count))
        {
            // A stored car this game does not have: drive car 0 rather than nothing (the profile keeps its value).
            Run.Log.Warning($"Car {SelectedCar} does not exist ({PlayerPrefabs.Count} cars); spawning car 0 instead.");
            SelectedCar = 0;
        }
        if (Spawnpoints.Count == 0 || PlayerPrefabs.Count == 0)
        {
            Run.Log.Error($"Driving scene cannot spawn car {SelectedCar}: {Spawnpoints.Count} spawn points, {PlayerPrefabs.Count} car templates.");
            return;
        }
        var point = Spawnpoints[GameRandom.IndexUpToLast(Run.Random, Spawnpoints.Count)];
        var car = Instantiate(PlayerPrefabs[SelectedCar], point.Position, point.Rotation);
        Player = car.Transform;
        if (PlayerCam is not null) PlayerCam.target = Player;

        var vehicle = car.GetComponent<VehicleController>();
        if (vehicle is null) return;
        vehicle.SetAsActivePlayerVehicle();
        var tuning = CurrGM?.PlayerStats is { } stats ? Helper.ReturnCar(stats.BoughtCars, SelectedCar) : null;
        if (tuning is not null) CarTuning.Apply(vehicle, tuning);
    }

    /// <summary>Offers "Default" points always and "TimeTrials" points from level 1 on.</summary>
    public void EnablePickups()
    {
        int xp = CurrGM?.PlayerStats?.CurrentXP ?? 0;
        foreach (var p in Pickups)
        {
            if (p.Name.Contains("Default", StringComparison.Ordinal)) p.SetActive(true);
            else if (p.Name.Contains("TimeTrials", StringComparison.Ordinal)) p.SetActive(GameManager.CalculateLevel(xp) >= 1);
        }
    }

    public void DisablePickups()
    {
        foreach (var p in Pickups) p.SetActive(false);
    }

    /// <summary>
    /// Chooses the first drop-off 250 to 400 units away in list order; when none qualifies, or the first one that
    /// does is entry 0 (which marks "none found"), a random entry other than the last is taken.
    /// </summary>
    public void EnableDropOff_Random()
    {
        if (Player?.GameObject.GetComponent<PlayerStatController>()?.MinimapAgent is { } agent) agent.GameObject.SetActive(true);
        DisableDropOff();
        if (DropOff.Count == 0) return;
        int chosen = ChooseDropOffIndex(Player?.Position ?? Vector3.Zero);
        var point = DropOff[chosen];
        point.SetActive(true);
        CurrDropOff = point;
    }

    /// <summary>The drop-off rule on its own, for the taxi at <paramref name="from"/>.</summary>
    public int ChooseDropOffIndex(Vector3 from)
    {
        int found = 0;
        for (int i = 0; i < DropOff.Count; i++)
        {
            float d = Vector3.Distance(from, DropOff[i].Transform.Position);
            if (d >= 250f && d <= 400f)
            {
                found = i;
                break;
            }
        }
        return found != 0 ? found : GameRandom.IndexUpToLast(Run.Random, DropOff.Count);
    }

    public void DisableDropOff()
    {
        foreach (var d in DropOff) d.SetActive(false);
    }

    public void DisableDropOffDelayed(float seconds) => Invoke(nameof(DisableDropOff), seconds);

    /// <summary>Enters the chase; a chase already under way keeps the state it interrupted.</summary>
    public void StartChase(int HeatLevel)
    {
        var old = CurrentPS;
        if (old == PlayerState.PS_Chase) old = PreviousPS;
        else PreviousPS = old;
        CurrentPS = PlayerState.PS_Chase;
        if (old == PlayerState.PS_PickedUp) CurrDropOff?.SetActive(false);
        else if (old == PlayerState.PS_NoPickup) DisablePickups();
    }

    public void SetTutorialObjectsStatus(bool Status)
    {
        foreach (var t in TutorialObjects) t.SetActive(Status);
    }

    public void ShowFuelStationIntro()
    {
        if (TutorialObjects.Count > 3) TutorialObjects[3].SetActive(true);
        UIScript?.ShowCutsceneBox("ENTER THE FUEL STATION TO REFUEL YOUR TAXI", 6, true);
        SetRouteTarget(null);
        if (PlayerCam is not null) PlayerCam.CutsceneTarget = Find("FuelStation_Trigger")?.Transform;
    }

    public void ShowFirstCustomerIntro()
    {
        var marker = TutorialObjects.Count > 2 ? TutorialObjects[2] : null;
        marker?.SetActive(true);
        UIScript?.ShowCutsceneBox("PICK UP YOUR FIRST CUSTOMER", 4, true);
        EnablePickups();
        SetRouteTarget(marker?.Transform);
        if (PlayerCam is not null) PlayerCam.CutsceneTarget = marker?.Transform;
        if (CurrGM?.PlayerStats is { } stats)
        {
            stats.TutorialDone = true;
            CurrGM.SaveGame();
        }
    }

    /// <summary>Sets the goal of the minimap route on the taxi's route agent (null clears the route).</summary>
    public void SetRouteTarget(Transform? goal)
    {
        var waypoint = Player?.GameObject.GetComponent<PlayerStatController>()?.MinimapAgent?.GameObject.GetComponent<MinimapWaypointController>();
        if (waypoint is not null) waypoint.target = goal;
    }
}
