/*
 * Checks that physics steps stay almost free of managed allocation while two cars drive through a
 * trigger. The cars first cross one zone so that one-time allocations are over, then 600 fixed
 * steps are measured.
 */
using System.Numerics;
using Curbside.Tests.Physics;

namespace Curbside.Tests.Vehicles;

public class StepAllocationTests
{
    [Fact]
    public void Physics_steps_with_driving_cars_and_a_trigger_crossing_allocate_nothing_once_warmed_up()
    {
        var (run, world) = PhysicsScene.Start();
        using var _r = run;
        PhysicsScene.Ground(run, 2000f);
        // The first zone warms up every path of a crossing; the second is crossed while measuring.
        var first = PhysicsScene.Trigger(run, "First", new Vector3(3, 1, -480), new Vector3(20, 2, 4)).AddComponent<ContactRecorder>();
        var second = PhysicsScene.Trigger(run, "Second", new Vector3(3, 1, -400), new Vector3(20, 2, 4)).AddComponent<ContactRecorder>();
        var cars = new[] { TestCar.Spawn(run, new Vector3(0, 0.05f, -500)), TestCar.Spawn(run, new Vector3(6, 0.05f, -500)) };
        foreach (var c in cars) c.Throttle = 0.6f;
        Assert.True(run.Host.StepUntil(() => first.Count("TriggerExit:PlayerCarBody") == 2, 900));

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Steps the physics world directly, so the rest of the engine's frame is not measured.
        for (int i = 0; i < 600; i++) world.FixedStep(run.Engine, 1f / 60f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Shows that both cars entered the second zone, without which the byte count would say
        // nothing about a crossing.
        Assert.Equal(2, second.Count("TriggerEnter:PlayerCarBody"));
        Assert.True(bytes < 2048, $"{bytes} bytes allocated over 600 steps");
    }
}
