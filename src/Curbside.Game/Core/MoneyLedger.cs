using Curbside.Platform.Core;

namespace Curbside.Game.Core;

/// <summary>
/// The run's book of every change to the player's cash, by category. Every place in the game that pays or takes
/// cash goes through <see cref="Pay"/> or <see cref="Charge"/>, which change the profile and write the entry in
/// one step, so the book balances exactly: <see cref="CashStart"/> + payouts − fines − purchases is the cash now.
/// Lives with the engine for the whole run (across visits to the driving scene); the run report prints it.
/// </summary>
public sealed class MoneyLedger : IEngineSystem
{
    private readonly long[] _totals = new long[Enum.GetValues<CashCategory>().Length];

    /// <summary>The cash before the first change this run; null until something is paid or taken.</summary>
    public long? CashStart { get; private set; }

    public long Payouts => Total(CashCategory.Payout);
    public long FinesAccident => Total(CashCategory.FineAccident);
    public long FinesOverspeeding => Total(CashCategory.FineOverspeeding);
    public long FinesTimeTrial => Total(CashCategory.FineTimeTrial);
    public long FuelBought => Total(CashCategory.FuelBought);
    public long WashesBought => Total(CashCategory.WashBought);
    public long RevivesBought => Total(CashCategory.ReviveBought);

    /// <summary>Fuel bought with cash (on the road or at the station).</summary>
    public int Refuels { get; private set; }

    /// <summary>Washes bought with cash.</summary>
    public int Washes { get; private set; }

    /// <summary>Times the taxi was wrecked (the crash panel opened).</summary>
    public int Wrecks { get; private set; }

    /// <summary>Revives bought with cash.</summary>
    public int Revives { get; private set; }

    /// <summary>The ledger of <paramref name="engine"/>'s run, made on first use.</summary>
    public static MoneyLedger For(Engine engine) => engine.GetSystem<MoneyLedger>();

    public long Total(CashCategory category) => _totals[(int)category];

    /// <summary>What the cash must be if every change went through the ledger (null before the first change).</summary>
    public long? ExpectedCash => CashStart is { } start
        ? start + Payouts - FinesAccident - FinesOverspeeding - FinesTimeTrial - FuelBought - WashesBought - RevivesBought
        : null;

    /// <summary>Adds <paramref name="amount"/> to the profile's cash as a payout and books it.</summary>
    public void Pay(SaveData profile, int amount)
    {
        CashStart ??= profile.Cash;
        profile.Cash += amount;
        _totals[(int)CashCategory.Payout] += amount;
    }

    /// <summary>
    /// Takes <paramref name="amount"/> from the profile's cash for a fine or a purchase and books it. Cash has no
    /// lower bound: the game sells and fines whatever the balance.
    /// </summary>
    public void Charge(SaveData profile, CashCategory category, int amount)
    {
        if (category == CashCategory.Payout) throw new ArgumentException("A payout adds cash; use Pay.", nameof(category));
        CashStart ??= profile.Cash;
        profile.Cash -= amount;
        _totals[(int)category] += amount;
        switch (category)
        {
            case CashCategory.FuelBought: Refuels++; break;
            case CashCategory.WashBought: Washes++; break;
            case CashCategory.ReviveBought: Revives++; break;
        }
    }

    /// <summary>Counts a wreck of the taxi (no cash changes hands).</summary>
    public void NoteWreck() => Wrecks++;
}
