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

    public static void Fill(RunReport report, Engine engine)
    {
        report.Set("scene", engine.Scenes.ActiveScene.Name);
        if (GameManager.instance?.PlayerStats is { } stats)
        {
            report.Set("cash", stats.Cash);
            report.Set("xp", stats.CurrentXP);
            report.Set("jobsDone", stats.JobsDone);
        }
        var traffic = engine.FindObjectOfType<TrafficManager>();
        var people = engine.FindObjectOfType<PedestrianManager>();
        report.Set("trafficCars", traffic?.CarCount ?? 0);
        report.Set("pedestrians", people?.Count ?? 0);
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
            if (id < 0) continue;
            report.Set($"ms{name}Mean", Math.Round(profiler.Mean(id), 4));
            report.Set($"ms{name}P99", Math.Round(profiler.Percentile(id, 0.99), 4));
            report.Set($"ms{name}Max", Math.Round(profiler.Max(id), 4));
            report.Set($"bytes{name}PerFrame", Math.Round(profiler.BytesPerFrame(id), 1));
        }
    }
}
