using System.Collections;
using System.Numerics;
using Curbside.Game.Core;
using Curbside.Game.Hud;
using Curbside.Game.Jobs;
using Curbside.Platform.Audio;
using Curbside.Platform.Core;
using Curbside.Platform.Navigation;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Timing;
using Curbside.Platform.UI;
using Curbside.Platform.Vehicles;

namespace Curbside.Game.Vehicle;

/// <summary>
/// The condition of the player's taxi and the road rules, on the object tagged "Player": burns fuel with speed,
/// dirties the paint with time, fines speeding and accidents, takes health in collisions and opens the crash
/// panel when it is gone, raises the wanted level and hands the chase to the job cycle, pins the fuel-station
/// and car-wash markers to the minimap's border when they are needed, and after a revive puts the car back at
/// a spawn point behind a fade. The HUD bars, the refuel and car-wash panels and the revive read and call it.
/// </summary>
public sealed class PlayerStatController : Component
{
    public const string OverspeedingFineCall = nameof(ReduceCash_Overspeeding);
    public const string DeductionResetCall = nameof(ResetDeduction);
    public const string FuelStationMarker = "fuelstation";
    public const string CarWashMarker = "carwash";
    public static readonly string[] CountedTags = ["Obstacle", "Traffic", "Police"];

    /// <summary>Fuel share of the tank at or below which the fuel-station marker stays on the minimap's border.</summary>
    public const float LowFuelShare = 0.3f;
    /// <summary>Cleanliness share at or below which the car-wash marker stays on the minimap's border.</summary>
    public const float LowCleanlinessShare = 0.2f;
    /// <summary>Cleanliness lost per second of game time, moving or not.</summary>
    public const float CleanlinessLossPerSecond = 0.5f;
    public const float HealthPerCollision = 0.25f;
    public const int AccidentFineMin = 2;
    public const int AccidentFineMax = 4;
    public const float AccidentFineCooldown = 2f;
    public const int OverspeedingFine = 10;
    public const float OverspeedingFineDelay = 4f;

    public float Health = 100f;
    public float TotalHealth = 100f;
    public float Cleanliness = 100f;
    public float TotalCleanliness = 100f;
    public AudioSource? CollisionSound;
    public AudioSource? HornSound;

    /// <summary>The shared paint material of the taxi body; only this car's own copies of it are dirtied.</summary>
    public Material? BodyMaterial;

    public MinimapMarker[] allBlips = [];

    /// <summary>The route agent riding with the taxi (a child object with the minimap route).</summary>
    public NavMeshAgent? MinimapAgent;

    public float CurrentFelony;
    public float MaxFelony = 2f;

    /// <summary>Speed (km/h, the vehicle controller's unit) at or above which a speeding fine is scheduled.</summary>
    public float OverspeedingLimit = 50f;

    public PlayerUI? UIScript;
    public bool IsCrashed;
    public bool ShouldDeduct = true;
    public VehicleController? VehicleController;
    public GameManager? CurrGM;
    public MissionManager? CurrMM;
    public List<Material> BodyMaterialInstances = new();

    /// <summary>
    /// The colour the paint turns towards as the car gets dirty, and how far it goes at no cleanliness at all;
    /// a highlight alone would not show dirt in daylight, a dull brown film does.
    /// </summary>
    public Color DirtColor = new(0.36f, 0.31f, 0.24f, 1f);
    public float DirtStrength = 0.6f;

    /// <summary>Crash clips the collision sound takes in turn, so repeated knocks do not all sound alike (optional).</summary>
    public List<AudioClip> CollisionClips = new();

    private readonly List<Color> _cleanPaint = new();
    private int _nextCollisionClip;

    protected override void Start()
    {
        CurrMM = FindWithTag(MissionManager.SceneTag)?.GetComponent<MissionManager>();
        CurrGM = GameManager.instance;
        UIScript = Find(PlayerUI.ObjectName)?.GetComponent<PlayerUI>();
        VehicleController = GetComponent<VehicleController>();
        allBlips = Run.FindObjectsOfType<MinimapMarker>().ToArray();
        CollectBodyMaterialInstances();
    }

    /// <summary>This car's own copy of every slot that shows <see cref="BodyMaterial"/>; other cars keep the shared one.</summary>
    private void CollectBodyMaterialInstances()
    {
        BodyMaterialInstances.Clear();
        _cleanPaint.Clear();
        if (BodyMaterial is null) return;
        foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.SharedMaterial != BodyMaterial) continue;
            if (r.GetMaterialInstance() is not { } instance) continue;
            BodyMaterialInstances.Add(instance);
            _cleanPaint.Add(instance.Color);
        }
    }

    protected override void Update()
    {
        float speed = VehicleController?.CurrentSpeed ?? 0f;
        DeductFuel(speed);
        DeductOnOverSpeeding(speed);
        ReduceCleanliness();
    }

    // ------------------------------------------------------------ fuel

    /// <summary>Burns fuel for this frame at <paramref name="speed"/>; an empty tank opens the road refuel panel.</summary>
    internal void DeductFuel(float speed)
    {
        var car = VehicleController;
        if (car is null) return;
        if (car.FuelLevel > 0f)
        {
            if (car.MaxSpeed > 0f) car.FuelLevel -= car.FuelConsumptionRate * Time.DeltaTime * (speed / car.MaxSpeed);
            SwitchBlipStatus(FuelStationMarker, car.FuelCapacity > 0f && car.FuelLevel / car.FuelCapacity <= LowFuelShare);
        }
        else
        {
            UIScript?.OpenFuelRefillMenu(false);
        }
    }

    /// <summary>Adds fuel to the tank, never beyond its capacity.</summary>
    public void AddFuel(float Addition)
    {
        var car = VehicleController ?? GetComponent<VehicleController>();
        if (car is null) return;
        float level = car.FuelLevel + Addition;
        if (level > car.FuelCapacity) level = car.FuelCapacity;
        car.FuelLevel = level;
    }

    // ------------------------------------------------------------ speeding

    /// <summary>At or above the limit, schedules one speeding fine unless one is already pending.</summary>
    internal void DeductOnOverSpeeding(float speed)
    {
        if (speed >= OverspeedingLimit && !IsInvoking(OverspeedingFineCall))
            Invoke(OverspeedingFineCall, OverspeedingFineDelay);
    }

    /// <summary>The speeding fine, charged when the scheduled call runs whatever the speed is by then.</summary>
    private void ReduceCash_Overspeeding()
    {
        if (CurrGM?.PlayerStats is not { } stats) return;
        MoneyLedger.For(Run).Charge(stats, CashCategory.FineOverspeeding, OverspeedingFine);
        UIScript?.UpdateCashAmount(false, OverspeedingFine, 1, "Overspeeding");
    }

    // ------------------------------------------------------------ cleanliness

    private void ReduceCleanliness()
    {
        if (Cleanliness <= 0f) return;
        Cleanliness -= CleanlinessLossPerSecond * Time.DeltaTime;
        float share = TotalCleanliness > 0f ? Cleanliness / TotalCleanliness : 0f;
        ShowDirt(share);
        SwitchBlipStatus(CarWashMarker, share <= LowCleanlinessShare);
    }

    /// <summary>Gloss follows the cleanliness share; the paint dulls towards the dirt colour as it falls.</summary>
    private void ShowDirt(float share)
    {
        float dirt = Math.Clamp(1f - share, 0f, 1f) * DirtStrength;
        for (int i = 0; i < BodyMaterialInstances.Count; i++)
        {
            var m = BodyMaterialInstances[i];
            m.SetFloat(Material.GlossinessFloat, share);
            var clean = _cleanPaint[i];
            m.Color = new Color(
                clean.R + (DirtColor.R - clean.R) * dirt,
                clean.G + (DirtColor.G - clean.G) * dirt,
                clean.B + (DirtColor.B - clean.B) * dirt,
                clean.A);
        }
    }

    /// <summary>Pins (or frees) the first marker with <paramref name="tag"/> to the minimap's border.</summary>
    public void SwitchBlipStatus(string tag, bool ShowOnBorders)
    {
        foreach (var blip in allBlips)
        {
            if (blip.MarkerTag != tag) continue;
            blip.PinToBorder = ShowOnBorders;
            return;
        }
    }

    // ------------------------------------------------------------ collisions and the wreck

    protected override void OnCollisionEnter(Collision collision) => OnCollisionWith(collision.GameObject.Tag);

    /// <summary>The collision rule for a body tagged <paramref name="otherTag"/>; other tags cost nothing.</summary>
    public void OnCollisionWith(string otherTag)
    {
        if (Array.IndexOf(CountedTags, otherTag) < 0) return;
        PlayCollisionSound();
        Health -= HealthPerCollision;
        if (ShouldDeduct && CurrGM?.PlayerStats is { } stats)
        {
            int amount = Run.Random.Next(AccidentFineMin, AccidentFineMax + 1);
            MoneyLedger.For(Run).Charge(stats, CashCategory.FineAccident, amount);
            UIScript?.UpdateCashAmount(false, amount, 1, "Accident");
            ShouldDeduct = false;
            Invoke(DeductionResetCall, AccidentFineCooldown);
        }
        if (CollisionSound is not null && VehicleController is { MaxSpeed: > 0f } car)
            CollisionSound.Volume = MathF.Abs(car.CurrentSpeed) / car.MaxSpeed;
        if (Health <= 0f && !IsCrashed) Wreck();
    }

    private void PlayCollisionSound()
    {
        if (CollisionSound is null) return;
        if (CollisionClips.Count > 0)
        {
            CollisionSound.Clip = CollisionClips[_nextCollisionClip];
            _nextCollisionClip = (_nextCollisionClip + 1) % CollisionClips.Count;
        }
        CollisionSound.Play();
    }

    private void ResetDeduction() => ShouldDeduct = true;

    /// <summary>The wreck: the car is held and the crash panel opens. Also used by the forced-wreck switch of test runs.</summary>
    public void Wreck()
    {
        Health = MathF.Min(Health, 0f);
        if (IsCrashed) return;
        if (UIScript is not null) UIScript.IsBraking = true;
        UIScript?.OpenCarCrashMenu();
        IsCrashed = true;
        MoneyLedger.For(Run).NoteWreck();
    }

    // ------------------------------------------------------------ revive

    /// <summary>The revive: releases the car, restores full health and moves it to a spawn point behind a fade.</summary>
    public void ResetHealth()
    {
        if (UIScript is not null) UIScript.IsBraking = false;
        IsCrashed = false;
        Health = TotalHealth;
        StartCoroutine(I_SpawnToGarage());
    }

    public IEnumerator I_SpawnToGarage()
    {
        var points = CurrMM?.Spawnpoints;
        int index = points is { Count: > 0 } ? GameRandom.IndexUpToLast(Run.Random, points.Count) : -1;
        Transform? point = index >= 0 ? points![index] : null;
        UIScript?.PlayFadeOnOff(2f);
        yield return new WaitForSeconds(1f);
        if (point is null)
        {
            Run.Log.Warning("Revive: the job cycle has no spawn point; the car stays where it is.");
            yield break;
        }
        PlaceAt(GameObject, point.Position, point.Rotation);
        MinimapAgent?.Warp(Transform.Position);
        Run.Log.Info($"Revive: the taxi is back on the road at spawn point {index}");
    }

    /// <summary>Puts the car at a place at rest: no speed or spin carried over from where it was.</summary>
    public static void PlaceAt(GameObject car, Vector3 position, Quaternion rotation)
    {
        car.Transform.SetPositionAndRotation(position, rotation);
        if (car.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    // ------------------------------------------------------------ horn and wanted level

    public void PlayHorn() => HornSound?.Play();

    /// <summary>
    /// Raises the wanted level. At each new whole level the alert shows it and the job cycle enters the chase;
    /// the cap is tested before adding, so the last rise may pass it.
    /// </summary>
    public void AddFelony(float Addition)
    {
        if (CurrentFelony >= MaxFelony) return;
        CurrentFelony += Addition;
        if (CurrentFelony < 1f || CurrentFelony % 1f != 0f) return;
        int level = (int)CurrentFelony;
        UIScript?.ShowAlertBar("WANTED LEVEL " + level, PlayerUI.Red, 5f, new Vector3(0f, 500f, 0f));
        CurrMM?.StartChase(level - 1);
    }
}
