using System.Globalization;
using Curbside.Game.Benchmarks;

namespace Curbside.Desktop.Hosting;

/// <summary>
/// --benchmark physics: the city-grid physics load stepped on its own, first with no cars (the reference: the
/// static city, its triggers and loose props) and then with cars driving, in one run, so the figures read as a
/// ratio that does not depend on how busy the machine is.
/// </summary>
public static class PhysicsBenchmarkReport
{
    private const int Steps = 1200;
    private const int Cars = 20;

    public static int Print(int seed, TextWriter output)
    {
        var reference = PhysicsBenchmark.Run(Steps, cars: 0, seed: seed);
        var load = PhysicsBenchmark.Run(Steps, Cars, seed: seed);
        output.WriteLine(Line("reference (no cars)", reference));
        output.WriteLine(Line($"{Cars} cars", load));
        double ratio = reference.MeanStepMs > 0 ? load.MeanStepMs / reference.MeanStepMs : 0;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cars / reference (mean step): {ratio:0.00}"));
        return 0;
    }

    private static string Line(string name, PhysicsBenchmarkResult r) => string.Create(CultureInfo.InvariantCulture,
        $"{name,-20} {r.MeanStepMs,7:0.000} ms mean  {r.P99StepMs,7:0.000} ms p99  {r.BytesPerStep,8:0} bytes/step  {r.StaticColliders} static colliders  {r.TriggerCalls} trigger calls");
}
