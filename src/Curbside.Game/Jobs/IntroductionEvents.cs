using Curbside.Game.Core;
using Curbside.Game.Hud;
using Curbside.Game.View;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;

namespace Curbside.Game.Jobs;

/// <summary>
/// The scene events that show the job cycle's two introductions, on the job cycle's object. The first-customer
/// introduction plays once the opening camera move has ended and the controls are chosen, on a profile whose
/// tutorial is not done. The fuel-station introduction plays the first time in a visit the tank falls to
/// <see cref="LowFuelShare"/> while no client is aboard and no panel is open (it clears the route, which must not
/// take a passenger's route away).
/// </summary>
public sealed class IntroductionEvents : Component
{
    public float LowFuelShare = 0.3f;

    private MissionManager? _mm;
    private PlayerUI? _ui;
    private PlayerCamera? _camera;
    private VehicleController? _car;
    private bool _firstCustomerDone, _fuelDone;

    protected override void Start()
    {
        _mm = GetComponent<MissionManager>();
        _ui = Find(PlayerUI.ObjectName)?.GetComponent<PlayerUI>();
        _camera = Run.FindWithTag(Camera.MainCameraTag)?.GetComponent<PlayerCamera>();
        // Only a new player meets the first customer, and only in free mode: the introduction offers free mode's
        // pickups, while a challenge level offers its own client alone.
        _firstCustomerDone = GameManager.instance is not { CurrMode: GameMode.GM_Freemode, PlayerStats.TutorialDone: false };
    }

    protected override void Update()
    {
        if (_mm is null || _ui is null) return;
        if (!_firstCustomerDone && (_camera is null || _camera.Ready) && !(_ui.ControlSelection?.ActiveInHierarchy ?? false) && !_ui.IsBraking)
        {
            _firstCustomerDone = true;
            _mm.ShowFirstCustomerIntro();
            return;
        }
        if (_fuelDone || _mm.CurrentPS != PlayerState.PS_NoPickup || _ui.IsBraking || !(_ui.InGame?.ActiveInHierarchy ?? false)) return;
        var car = Car();
        if (car is null || car.FuelCapacity <= 0f || car.FuelLevel / car.FuelCapacity > LowFuelShare) return;
        _fuelDone = true;
        _mm.ShowFuelStationIntro();
    }

    private VehicleController? Car()
    {
        if (_car is null || _car.IsDestroyed) _car = (_mm?.Player?.GameObject ?? FindWithTag("Player"))?.GetComponent<VehicleController>();
        return _car;
    }
}
