using Curbside.Game.Core;
using Curbside.Platform.Core;
using Curbside.Platform.Hosting;

namespace Curbside.Desktop.Hosting;

/// <summary>The game's own figures in the run report.</summary>
public static class ReportFigures
{
    public static void Fill(RunReport report, Engine engine)
    {
        report.Set("scene", engine.Scenes.ActiveScene.Name);
        if (GameManager.instance?.PlayerStats is { } stats)
        {
            report.Set("cash", stats.Cash);
            report.Set("xp", stats.CurrentXP);
            report.Set("jobsDone", stats.JobsDone);
        }
    }
}
