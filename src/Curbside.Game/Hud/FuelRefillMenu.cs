using Curbside.Game.Core;
using Curbside.Game.Services;
using Curbside.Game.Stations;
using Curbside.Game.Vehicle;
using Curbside.Platform.Hosting;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;

namespace Curbside.Game.Hud;

/// <summary>
/// A refuel panel. The road panel (<see cref="IsOnFuelStation"/> false) opens when the tank runs dry and sells
/// <see cref="RefillLitres"/> litres at once for cash or for a rewarded advert, or restarts; the station panel
/// (true) takes the price and lets the fuel station fill the tank. No price is compared with the balance.
/// </summary>
public sealed class FuelRefillMenu : Component
{
    public const int FuelPrice = 150;
    public const float RefillLitres = 100f;

    public bool IsOnFuelStation;
    public Button? AdRefillButton;
    public AdManager? CurrAM;
    public GameObject? Player;
    public PlayerUI? UIScript;
    public GameManager? CurrGM;

    protected override void Awake()
    {
        CurrGM = GameManager.instance;
        CurrAM = AdManager.instance;
        UIScript = Find(PlayerUI.ObjectName)?.GetComponent<PlayerUI>();
        Player = FindWithTag("Player");
        if (!IsOnFuelStation && AdRefillButton is not null && Run.App.InternetReachability == NetworkReachability.NotReachable)
            AdRefillButton.Interactable = false;
    }

    /// <summary>Asks for the fuel advert; the reward adds the fuel and closes this panel when it was watched.</summary>
    public void RefillUsingAd() => CurrAM?.RequestRewarded("FuelRefill");

    /// <summary>Buys <see cref="RefillLitres"/> litres at once.</summary>
    public void RefillUsingCash()
    {
        var stats = StatsOfPlayer();
        if (stats is null || CurrGM?.PlayerStats is not { } profile)
        {
            Run.Log.Warning("Refuel not sold: no taxi or no profile.");
            return;
        }
        MoneyLedger.For(Run).Charge(profile, CashCategory.FuelBought, FuelPrice);
        UIScript?.UpdateCashAmount(false, 0, 1, "Accident");
        stats.AddFuel(RefillLitres);
        UIScript?.CloseFuelRefillMenu(IsOnFuelStation);
    }

    /// <summary>Pays at the station; the station's pump fills the tank and releases the car when it is full.</summary>
    public void RefillOnFuelStation()
    {
        var station = Find(FuelStation.ObjectName)?.GetComponent<FuelStation>();
        if (station is null || CurrGM?.PlayerStats is not { } profile)
        {
            Run.Log.Warning("Refuel not sold: no fuel station or no profile.");
            return;
        }
        MoneyLedger.For(Run).Charge(profile, CashCategory.FuelBought, FuelPrice);
        UIScript?.UpdateCashAmount(false, 0, 1, "Accident");
        station.StartCoroutine(station.I_AddFuel());
        UIScript?.CloseFuelRefillMenu(IsOnFuelStation);
    }

    /// <summary>Leaves without buying; the car is released.</summary>
    public void CloseMenu()
    {
        if (UIScript is not null) UIScript.IsBraking = false;
        UIScript?.CloseFuelRefillMenu(IsOnFuelStation);
    }

    /// <summary>Reloads the driving scene; the game clock is left as it is.</summary>
    public void Restart() => SceneExits.Restart(Run, CurrGM, resetTimeScale: false);

    private PlayerStatController? StatsOfPlayer()
    {
        if (Player is null || Player.IsDestroyed) Player = FindWithTag("Player");
        return Player?.GetComponent<PlayerStatController>();
    }
}
