using Curbside.Game.Core;
using Curbside.Game.Traffic;
using Curbside.Platform.Core;
using Curbside.Platform.Hosting;

namespace Curbside.Desktop.Hosting;

/// <summary>The game's own figures in the run report.</summary>
public static class ReportFigures
{
    /// <summary>Sections reported as "msNAMEMean" and "msNAMEP99" (milliseconds per frame), when the run timed them.</summary>
    private static readonly string[] TimedSections = ["Physics", "Navigation", "Traffic", "Pedestrians", "Simulation"];

    /// <summary>The money ledger: where every cash change of the run went, and whether the book balances.</summary>
    public static void MoneyFigures(RunReport report, MoneyLedger ledger, int cashNow)
    {
        report.Set("cashStart", ledger.CashStart ?? cashNow);
        report.Set("payouts", ledger.Payouts);
        report.Set("finesAccident", ledger.FinesAccident);
        report.Set("finesOverspeeding", ledger.FinesOverspeeding);
        report.Set("finesTimeTrial", ledger.FinesTimeTrial);
        report.Set("fuelBought", ledger.FuelBought);
        report.Set("washesBought", ledger.WashesBought);
        report.Set("revivesBought", ledger.RevivesBought);
        report.Set("cashEnd", cashNow);
        report.Set("refuels", ledger.Refuels);
        report.Set("washes", ledger.Washes);
        report.Set("wrecks", ledger.Wrecks);
        report.Set("revives", ledger.Revives);
        report.Set("ledgerBalanced", (ledger.ExpectedCash ?? cashNow) == cashNow);
    }

    public static void Fill(RunReport report, Engine engine)
    {
        report.Set("scene", engine.Scenes.ActiveScene.Name);
        if (GameManager.instance?.PlayerStats is { } stats)
        {
            report.Set("cash", stats.Cash);
            report.Set("xp", stats.CurrentXP);
            report.Set("jobsDone", stats.JobsDone);
            MoneyFigures(report, MoneyLedger.For(engine), stats.Cash);
        }
        foreach (var (level, seconds, cash) in Curbside.Game.Challenge.ChallengeResults.For(engine).Finished)
        {
            report.Set($"challenge{level}Seconds", Math.Round(seconds, 1));
            report.Set($"challenge{level}Cash", cash);
        }
        report.Set("failedSaves", SaveGameManager.instance?.FailedSaves ?? 0);
        // Rewards granted for watched adverts, from the event log.
        if (engine.FindSystem<Curbside.Platform.Services.LocalEventLog>() is { } events)
        {
            report.Set("adDoubles", events.Count("reward", "DoubleCoins"));
            report.Set("adRevives", events.Count("reward", "Revive"));
            report.Set("adRefuels", events.Count("reward", "FuelRefill"));
        }
        var traffic = engine.FindObjectOfType<TrafficManager>();
        var people = engine.FindObjectOfType<PedestrianManager>();
        report.Set("trafficCars", traffic?.CarCount ?? 0);
        report.Set("pedestrians", people?.Count ?? 0);
        report.Set("stateChecksum", StateChecksum.Of(engine));

        var profiler = engine.Profiler;
        foreach (var name in TimedSections)
        {
            int id = profiler.Find(name);
            if (id < 0) continue;
            report.Set($"ms{name}Mean", Math.Round(profiler.Mean(id), 4));
            report.Set($"ms{name}P99", Math.Round(profiler.Percentile(id, 0.99), 4));
            report.Set($"ms{name}Max", Math.Round(profiler.Max(id), 4));
            report.Set($"bytes{name}PerFrame", Math.Round(profiler.BytesPerFrame(id), 1));
        }
    }
}
