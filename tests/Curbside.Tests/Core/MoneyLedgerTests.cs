/*
 * Sends one payment and charges of several kinds through a ledger and checks that the profile's
 * cash, the totals by category and the expected balance agree.
 */
using Curbside.Game.Core;
using Curbside.Tests.Support;

namespace Curbside.Tests.Core;

public class MoneyLedgerTests
{
    [Fact]
    public void Every_payment_and_charge_moves_the_cash_and_the_book_balances_below_zero_too()
    {
        using var run = new TestRun();
        var ledger = MoneyLedger.For(run.Engine);
        var profile = new SaveData { Cash = 100 };
        // The starting cash is unknown until the first movement, which records the balance before
        // it changes.
        Assert.Null(ledger.CashStart);

        ledger.Pay(profile, 220);
        ledger.Charge(profile, CashCategory.FineAccident, 3);
        ledger.Charge(profile, CashCategory.FineOverspeeding, 10);
        ledger.Charge(profile, CashCategory.FineTimeTrial, 10);
        ledger.Charge(profile, CashCategory.FuelBought, 150);
        ledger.Charge(profile, CashCategory.WashBought, 50);
        ledger.Charge(profile, CashCategory.ReviveBought, 50);
        // A second refuel separates amount from count: 300 spent in 2 refuels.
        ledger.Charge(profile, CashCategory.FuelBought, 150);
        ledger.NoteWreck();

        // Comes to -103, so a charge is neither refused nor cut short when the cash runs out.
        Assert.Equal(100 + 220 - 3 - 10 - 10 - 300 - 50 - 50, profile.Cash);
        Assert.Equal(100, ledger.CashStart);
        Assert.Equal(profile.Cash, ledger.ExpectedCash);
        Assert.Equal((220L, 3L, 10L, 10L, 300L, 50L, 50L), (ledger.Payouts, ledger.FinesAccident, ledger.FinesOverspeeding, ledger.FinesTimeTrial, ledger.FuelBought, ledger.WashesBought, ledger.RevivesBought));
        Assert.Equal((2, 1, 1, 1), (ledger.Refuels, ledger.Washes, ledger.Revives, ledger.Wrecks));
        // Payouts must go through Pay; Charge rejects that category with an exception.
        Assert.Throws<ArgumentException>(() => ledger.Charge(profile, CashCategory.Payout, 5));
    }
}
