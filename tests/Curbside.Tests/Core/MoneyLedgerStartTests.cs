using Curbside.Game.Core;
using Curbside.Tests.Support;

namespace Curbside.Tests.Core;

public class MoneyLedgerStartTests
{
    /// <summary>The run report's starting cash is the balance before the first change, whichever kind comes later.</summary>
    [Fact]
    public void A_payout_after_a_fine_keeps_the_starting_cash_and_the_book_balanced()
    {
        using var run = new TestRun();
        var ledger = MoneyLedger.For(run.Engine);
        var profile = new SaveData { Cash = 500 };
        ledger.Charge(profile, CashCategory.FineAccident, 40);
        ledger.Pay(profile, 300);
        ledger.Pay(profile, 25);
        Assert.Equal(500, ledger.CashStart);
        Assert.Equal(785, profile.Cash);
        Assert.Equal(profile.Cash, ledger.ExpectedCash);
    }
}
