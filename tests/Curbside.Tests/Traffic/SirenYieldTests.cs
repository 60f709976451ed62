using System.Numerics;
using Curbside.Game.Traffic;
using Curbside.Platform.Scenes;

namespace Curbside.Tests.Traffic;

/// <summary>Traffic making way for a siren.</summary>
public class SirenYieldTests
{
    [Theory]
    [InlineData(-20f, true)]   // coming up behind: pull over and slow down
    [InlineData(-60f, false)]  // too far behind to be heard
    [InlineData(15f, false)]   // ahead: nothing to make way for
    public void A_car_pulls_over_and_slows_for_a_siren_coming_up_behind_it(float sirenAlong, bool yields)
    {
        using var t = new TrafficScene();
        var lane = t.Network.Graph.Lanes.OrderByDescending(l => l.Length).First();
        var car = t.AddCar(lane.Id, 20f, speed: 8f);
        t.Run.Step();
        t.Network.Evaluate(lane.Id, 20f, out var at, out var heading);
        var siren = new GameObject("PoliceCar");
        siren.Transform.Position = at + heading * sirenAlong;
        t.Run.Engine.Spawn(siren);
        t.Run.Engine.GetSystem<SirenRegistry>().Add(siren.Transform);

        float onLane = 0f;
        for (int i = 0; i < 150; i++)
        {
            // The siren keeps its place relative to the car.
            t.Network.Evaluate(car.Piece, car.Distance, out var p, out var h);
            siren.Transform.Position = p + h * sirenAlong;
            t.Run.Step();
            onLane = t.OffPath(car);
        }
        Assert.Equal(yields, car.IsYielding);
        if (yields)
        {
            Assert.True(car.Speed <= t.Manager.YieldSpeed + 0.05f, $"still at {car.Speed} m/s");
            Assert.Equal(t.Manager.YieldShift, onLane, 2);
            // Towards the kerb: to the right of its way.
            t.Network.Evaluate(car.Piece, car.Distance, out var p, out var h);
            Assert.True(Vector3.Dot(car.Transform.Position - p, new Vector3(h.Z, 0f, -h.X)) > 0f);
        }
        else
        {
            Assert.True(car.Speed > 5f);
            Assert.True(onLane < 0.01f);
        }

        // Siren off: back into its lane and on its way.
        t.Run.Engine.GetSystem<SirenRegistry>().Remove(siren.Transform);
        t.Run.Step(180);
        Assert.False(car.IsYielding);
        Assert.True(t.OffPath(car) < 0.01f);
    }
}
