using Curbside.Game.Core;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;

namespace Curbside.Game.Menus;

/// <summary>
/// One car of the garage on the turntable: its id, name and display statistics, and its live tuning, which the
/// tuning sliders edit and which is put on the wheels every frame (so a slider move shows at once). Each time the
/// garage shows the car it takes the tuning stored in the profile, when there is one.
/// </summary>
public sealed class CarItem : Component
{
    public int ID;
    /// <summary>Display name (the object keeps its own name).</summary>
    public new string Name = "";

    /// <summary>Display statistics on a scale on which 50 fills a bar.</summary>
    public float Speed, Power, Handling, FuelCapacity;

    public float FrontSuspensionDistance = 0.1f;
    public float RearSuspensionDistance = 0.1f;
    public float FrontCamberAngle;
    public float RearCamberAngle;

    public VehicleController? VehicleController;

    private bool _awake;

    protected override void Awake()
    {
        VehicleController = GetComponent<VehicleController>();
        _awake = true;
        GetSaveData();
    }

    protected override void OnEnable()
    {
        // The first activation already loaded in Awake.
        if (_awake) _awake = false;
        else GetSaveData();
    }

    /// <summary>The live values take the car's stored tuning (the last record of its id), when it has one.</summary>
    public void GetSaveData()
    {
        if (GameManager.instance?.PlayerStats is not { } stats) return;
        if (Helper.ReturnCar(stats.BoughtCars, ID) is not { } saved) return;
        FrontSuspensionDistance = saved.FrontSuspensionDistance;
        RearSuspensionDistance = saved.RearSuspensionDistance;
        FrontCamberAngle = saved.FrontCamberAngle;
        RearCamberAngle = saved.RearCamberAngle;
    }

    protected override void Update()
    {
        if (VehicleController is null) return;
        foreach (var wheel in VehicleController.Wheels)
        {
            wheel.Camber = wheel.Front ? FrontCamberAngle : RearCamberAngle;
            wheel.SuspensionDistance = wheel.Front ? FrontSuspensionDistance : RearSuspensionDistance;
        }
    }
}
