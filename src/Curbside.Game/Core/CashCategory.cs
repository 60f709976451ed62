namespace Curbside.Game.Core;

/// <summary>What a change of the player's cash was for; the ledger keeps one total per category.</summary>
public enum CashCategory
{
    /// <summary>A job paid out by the result panel (doubled by the advert when it was watched).</summary>
    Payout,
    FineAccident,
    FineOverspeeding,
    FineTimeTrial,
    FuelBought,
    WashBought,
    ReviveBought,
}
