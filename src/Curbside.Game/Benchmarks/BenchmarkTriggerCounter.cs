using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Benchmarks;

/// <summary>Counts the trigger calls the benchmark's zones receive.</summary>
internal sealed class BenchmarkTriggerCounter
{
    public int Calls;

    /// <summary>The component on each zone that reports to the counter.</summary>
    public sealed class Probe : Component
    {
        private readonly BenchmarkTriggerCounter _counter;

        public Probe(BenchmarkTriggerCounter counter) => _counter = counter;

        protected override void OnTriggerEnter(Collider other) => _counter.Calls++;
        protected override void OnTriggerExit(Collider other) => _counter.Calls++;
    }
}
