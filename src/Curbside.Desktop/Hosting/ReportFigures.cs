/*
 * Gathers end figures from the game's managers, counters and profiler and stores them in a
 * RunReport under fixed or built-up names. Fill is the way in: it writes the general figures
 * itself and hands cash to MoneyFigures and the pursuit to PoliceFigures. Some figures are left
 * out when their source is missing and others are written as zero, so whatever reads the report
 * must allow for absent names.
 */
using Curbside.Game.Core;
using Curbside.Game.Traffic;
using Curbside.Platform.Core;
using Curbside.Platform.Hosting;

namespace Curbside.Desktop.Hosting;

/// <summary>The game's own figures in the run report.</summary>
public static class ReportFigures
{
    /// <summary>Sections reported as "msNAMEMean" and "msNAMEP99" (milliseconds per frame), when the run timed them.</summary>
    private static readonly string[] TimedSections = ["Physics", "Navigation", "Traffic", "Pedestrians", "Police", "Roadside", "Simulation"];

    /// <summary>The money ledger: where every cash change of the run went, and whether the book balances.</summary>
    public static void MoneyFigures(RunReport report, MoneyLedger ledger, int cashNow)
    {
        // A ledger with no starting cash reports the present cash as the start.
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
        // Compares the cash the ledger expects with the cash really held: 150 expected against 140
        // held gives false. With no expected figure, cash is compared with itself and the result
        // is true.
        report.Set("ledgerBalanced", (ledger.ExpectedCash ?? cashNow) == cashNow);
    }

    /// <summary>The pursuit: cars pursuing now and at most, rams, cars that gave up, and how well they kept to the roads.</summary>
    private static void PoliceFigures(RunReport report, Engine engine)
    {
        // Inactive cars are included, so a car that has been switched off still adds its driving
        // figures to the totals.
        var cars = engine.FindObjectsOfType<Curbside.Game.Police.AIController>(includeInactive: true);
        // A run without police cars gets no police figures at all, rather than zeros.
        if (cars.Count == 0) return;
        int active = 0;
        float pursuit = 0f, offRoad = 0f, offRoadNear = 0f, stuck = 0f;
        foreach (var ai in cars)
        {
            if (ai.IsPursuing) active++;
            if (ai.GetComponent<Curbside.Game.Police.PoliceDriver>() is { } d)
            {
                // Pursuit and stuck times keep the worst single car, while off-road times add up
                // over the cars: two cars with 30 and 50 seconds of pursuit and 2 and 3 off the
                // road report 50 and 5.
                pursuit = MathF.Max(pursuit, d.PursuitSeconds);
                offRoad += d.OffRoadSeconds;
                offRoadNear += d.OffRoadNearTaxiSeconds;
                stuck = MathF.Max(stuck, d.LongestStuck);
            }
        }
        var counters = engine.GetSystem<Curbside.Game.Police.PoliceCounters>();
        report.Set("policeCars", cars.Count);
        report.Set("policeActive", active);
        report.Set("policeRams", counters.Rams);
        report.Set("policeSwitchedOff", counters.SwitchedOff);
        report.Set("policeMostPursuing", counters.MostPursuing);
        report.Set("policeAllPursuingSeconds", Math.Round(counters.AllPursuingSeconds, 1));
        report.Set("policePursuitSeconds", Math.Round(pursuit, 1));
        report.Set("policeOffRoadSeconds", Math.Round(offRoad, 1));
        report.Set("policeOffRoadNearTaxiSeconds", Math.Round(offRoadNear, 1));
        report.Set("policeLongestStuckSeconds", Math.Round(stuck, 1));
        report.Set("policePlans", engine.GetSystem<Curbside.Game.Police.PlanBudget>().Granted);
    }

    public static void Fill(RunReport report, Engine engine)
    {
        report.Set("scene", engine.Scenes.ActiveScene.Name);
        // Without a game manager or player stats, cash, experience, jobs and the whole ledger are
        // left out.
        if (GameManager.instance?.PlayerStats is { } stats)
        {
            report.Set("cash", stats.Cash);
            report.Set("xp", stats.CurrentXP);
            report.Set("jobsDone", stats.JobsDone);
            MoneyFigures(report, MoneyLedger.For(engine), stats.Cash);
        }
        // The level number is part of the name, so finishing level 3 writes challenge3Seconds and
        // challenge3Cash.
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
        // Zero can mean either an empty street or a scene without the manager.
        report.Set("trafficCars", traffic?.CarCount ?? 0);
        report.Set("pedestrians", people?.Count ?? 0);
        // Runs with the same seed are expected to match on this figure, so a difference points to
        // a simulation that is not repeatable.
        report.Set("stateChecksum", StateChecksum.Of(engine));
        PoliceFigures(report, engine);
        if (engine.FindSystem<Curbside.Game.Roadside.RoadsideCounters>() is { } roadside)
        {
            report.Set("ragdolls", roadside.Ragdolls);
            report.Set("propsKnocked", roadside.PropsKnocked);
            report.Set("propsRestored", roadside.PropsRestored);
        }

        var profiler = engine.Profiler;
        foreach (var name in TimedSections)
        {
            int id = profiler.Find(name);
            // A negative id means the profiler has no such section; its four figures are skipped,
            // so an untimed section is not mistaken for one that took no time.
            if (id < 0) continue;
            report.Set($"ms{name}Mean", Math.Round(profiler.Mean(id), 4));
            report.Set($"ms{name}P99", Math.Round(profiler.Percentile(id, 0.99), 4));
            report.Set($"ms{name}Max", Math.Round(profiler.Max(id), 4));
            report.Set($"bytes{name}PerFrame", Math.Round(profiler.BytesPerFrame(id), 1));
        }
    }
}
