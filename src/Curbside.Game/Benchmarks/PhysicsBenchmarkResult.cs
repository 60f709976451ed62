/*
 * Carries the figures from PhysicsBenchmark.Run and formats them as one line.
 */
namespace Curbside.Game.Benchmarks;

/// <summary>Figures of one <see cref="PhysicsBenchmark"/> run.</summary>
public readonly record struct PhysicsBenchmarkResult(int Steps, int Cars, int StaticColliders, double MeanStepMs, double P99StepMs, double BytesPerStep, int TriggerCalls)
{
    /// <summary>
    /// Numbers follow the current culture, so the decimal separator can differ between machines.
    /// </summary>
    public override string ToString() =>
        $"physics: {Steps} steps, {Cars} cars, {StaticColliders} static colliders: mean {MeanStepMs:F3} ms, p99 {P99StepMs:F3} ms per step, " +
        $"{BytesPerStep:F1} bytes allocated per step, {TriggerCalls} trigger calls";
}
