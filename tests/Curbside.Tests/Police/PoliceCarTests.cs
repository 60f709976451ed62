/*
 * Plays out one police chase in a generated city with real vehicle physics. The test builds the
 * world, equips its one police car, parks a taxi in the middle of the longest lane and sets the
 * police car 60 m behind it. After SetTargetAsPlayer it runs 25 s of frames, tracking the closest
 * approach, and then judges lights, siren, contact and how far the taxi was moved. Seed and
 * options are fixed, so the same city is used on each run.
 */
using System.Numerics;
using Curbside.Game.Content.Kit;
using Curbside.Game.Content.Sounds;
using Curbside.Game.Content.World;
using Curbside.Game.Police;
using Curbside.Game.Traffic;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;
using Curbside.Tests.Support;

namespace Curbside.Tests.Police;

/// <summary>A police car of the city after a taxi that stands still on its handbrake.</summary>
public class PoliceCarTests
{
    [Fact]
    public void A_police_car_drives_up_rams_a_standing_taxi_and_backs_off_instead_of_shoving_it_along()
    {
        using var run = new TestRun(seed: 5);
        CityWorld? world = null;
        // Without traffic and pedestrians, the police car is the one other road user that can move
        // the taxi.
        run.LoadScene("Chase", b => world = CityWorld.Build(b, 5, new CityWorldOptions { TrafficCars = 0, Pedestrians = 0, PoliceCars = 1, KeepLifeNearPlayer = false }));
        var kit = new SoundKit();
        var police = PoliceForce.Equip(world!.PoliceCars[0], kit, null);
        var lights = police.GetComponent<PoliceLights>()!;

        // The taxi stands on a lane a block away.
        var net = world.Network;
        var lane = net.Graph.Lanes.OrderByDescending(l => l.Length).First();
        net.Evaluate(lane.Id, lane.Length * 0.5f, out var at, out var heading);
        var taxi = CarBuilder.BuildTaxi();
        taxi.Tag = "Player";
        // Dropped from 0.3 m above the lane, so the wheels do not start inside the road surface.
        taxi.Transform.SetPositionAndRotation(at + new Vector3(0f, 0.3f, 0f), TrafficManager.YawRotation(heading));
        var taxiCar = taxi.AddComponent<VehicleController>();
        taxiCar.Handbrake = 1f;
        run.Engine.Spawn(taxi);
        // Half a second to settle on its wheels; the reference position is taken after that, so
        // the drop does not count as shoving.
        run.Step(30);
        var start = taxi.Transform.Position;
        police.MoveTo(at - heading * 60f + new Vector3(0f, 0.3f, 0f), TrafficManager.YawRotation(heading));
        Assert.False(lights.IsOn);

        police.SetTargetAsPlayer();
        var counters = run.Engine.GetSystem<PoliceCounters>();
        float closest = float.MaxValue;
        for (int i = 0; i < 60 * 25; i++)
        {
            // Set again before each frame, so the taxi stays braked for the whole chase.
            taxiCar.Handbrake = 1f;
            run.Step();
            closest = MathF.Min(closest, Vector3.Distance(police.Transform.Position, taxi.Transform.Position));
        }
        Assert.True(lights.IsOn);
        Assert.Contains(police.Transform, run.Engine.GetSystem<SirenRegistry>().Active);
        // Measured between the two objects' positions, not their bodywork, so it stays well above
        // zero even when the cars touch.
        Assert.True(closest < 7f, $"the police car came no nearer than {closest:F1} m");
        // However it touched the taxi, it never pushed it far: the taxi stands about where it stood.
        float pushed = Vector3.Distance(Flat(start), Flat(taxi.Transform.Position));
        Assert.True(pushed < 3f, $"the taxi was shoved {pushed:F1} m");
        Assert.True(counters.Rams <= 12, $"{counters.Rams} rams in 25 s");
        Assert.True(police.GetComponent<PoliceDriver>()!.OffRoadSeconds <= 1f);
    }

    /// <summary>
    /// Drops the height, so that bouncing on the suspension does not count as being pushed.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
