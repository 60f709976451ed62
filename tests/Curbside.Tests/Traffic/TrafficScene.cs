/*
 * Wires a lane network, its right-of-way rules and a traffic manager into a loaded test scene, and
 * gives tests the means to place cars and measure them. The constructor does all the setup; after
 * it, LaneIntoCrossroads supplies the lane and connection ids that AddCar takes, and OffPath
 * compares a car with the path it should be on. The tests step the scene through Run, and
 * disposing the scene disposes that run.
 */
using System.Numerics;
using Curbside.Game.Content.City;
using Curbside.Game.Traffic;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Tests.City;
using Curbside.Tests.Support;

namespace Curbside.Tests.Traffic;

/// <summary>A scene with the lane network of a generated city and a traffic manager, and no map: cars are placed by hand.</summary>
internal sealed class TrafficScene : IDisposable
{
    /// <summary>
    /// Seeds each car's build and numbers its name. The seed is read before the increment, so the
    /// first car gets seed 0 and the name Car_0, and the same order of AddCar calls passes the same
    /// seeds.
    /// </summary>
    private int _made;

    public TrafficScene(bool ground = false)
    {
        var (layout, _) = CityFixture.Get(42);
        Layout = layout;
        Network = new TrafficNetwork(layout);
        Rules = new RightOfWay(Network);
        Run = new TestRun();
        Run.LoadScene("TrafficTest", b =>
        {
            var root = new GameObject("Traffic");
            Manager = root.AddComponent<TrafficManager>();
            Manager.Network = Network;
            Manager.Rules = Rules;
            Manager.RecycleDistance = 0f;
            b.Add(root);
            if (ground)
            {
                var g = new GameObject("Ground");
                // The centre at -1 with a height of 2 puts the top face at y = 0; the slab reaches
                // from -1000 to 2000 on X and Z.
                g.Transform.Position = new Vector3(500f, -1f, 500f);
                g.AddComponent<BoxCollider>().Size = new Vector3(3000f, 2f, 3000f);
                b.Add(g);
            }
        });
    }

    public CityLayout Layout { get; }
    public TrafficNetwork Network { get; }
    public RightOfWay Rules { get; }
    public TestRun Run { get; }
    /// <summary>
    /// Set inside the LoadScene callback, not directly in the constructor, so it is null until that
    /// callback has run.
    /// </summary>
    public TrafficManager Manager { get; private set; } = null!;

    public TrafficCar AddCar(int lane, float s, int nextConnection = -1, float speed = 0f)
    {
        var go = TrafficManager.BuildCar(new Random(_made), $"Car_{_made++}");
        go.Transform.SetParent(Manager.Transform, worldPositionStays: false);
        var car = go.GetComponent<TrafficCar>()!;
        Manager.Register(car);
        Manager.Place(car, lane, s, nextConnection, speed);
        return car;
    }

    /// <summary>A single-lane road's lane into a four-way junction, with its straight-on connection and one turn.</summary>
    public (int Lane, int Straight, int Turn) LaneIntoCrossroads(TurnKind turn)
    {
        var g = Network.Graph;
        foreach (var lane in g.Lanes)
        {
            // Lanes shorter than 70 m are passed over, which leaves room for the start positions
            // of up to 45 m that tests use.
            if (lane.LaneCount != 1 || Layout.Junctions[lane.ToJunction].ArmCount != 4 || lane.Length < 70f) continue;
            // The fallback is -1 because 0 is a valid index into Connections, and the default of
            // an int would look like a match.
            int straight = lane.Outgoing.FirstOrDefault(c => g.Connections[c].Turn == TurnKind.Straight, -1);
            int turning = lane.Outgoing.FirstOrDefault(c => g.Connections[c].Turn == turn, -1);
            if (straight >= 0 && turning >= 0 && g.Lanes[g.Connections[straight].ToLane].LaneCount == 1) return (lane.Id, straight, turning);
        }
        throw new InvalidOperationException("no crossroads in the test city");
    }

    /// <summary>Distance from a point to the way a car is on (its lane or junction curve), sideways.</summary>
    public float OffPath(TrafficCar car)
    {
        Network.Evaluate(car.Piece, car.Distance, out var p, out _);
        // Only height is dropped. A car that is ahead of or behind its own Distance counts as off
        // the path too, as well as one that is off to the side.
        var d = car.Transform.Position - p;
        d.Y = 0f;
        return d.Length();
    }

    public void Dispose() => Run.Dispose();
}
