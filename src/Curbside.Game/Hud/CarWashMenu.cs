using Curbside.Game.Core;
using Curbside.Game.Stations;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Hud;

/// <summary>The car-wash panel: pay <see cref="WashPrice"/> and the wash runs, or drive on.</summary>
public sealed class CarWashMenu : Component
{
    public const int WashPrice = 50;

    public PlayerUI? UIScript;
    public GameManager? CurrGM;

    protected override void Awake()
    {
        UIScript = Find(PlayerUI.ObjectName)?.GetComponent<PlayerUI>();
        CurrGM = GameManager.instance;
    }

    /// <summary>Takes the price, closes the panel and starts the wash, which holds the car until it is done.</summary>
    public void CleanCar()
    {
        var wash = Find(CarWash.ObjectName)?.GetComponent<CarWash>();
        if (wash is null || CurrGM?.PlayerStats is not { } profile)
        {
            Run.Log.Warning("Wash not sold: no car wash or no profile.");
            return;
        }
        MoneyLedger.For(Run).Charge(profile, CashCategory.WashBought, WashPrice);
        UIScript?.UpdateCashAmount(false, 0, 1, "Accident");
        UIScript?.CloseCarWashMenu();
        wash.StartCoroutine(wash.I_WashCar());
    }

    public void CloseMenu() => UIScript?.CloseCarWashMenu();
}
