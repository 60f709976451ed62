using System.Numerics;
using Curbside.Game.Driving;
using Curbside.Platform.Navigation;
using Curbside.Platform.Vehicles;
using Curbside.Tests.Navigation;
using Curbside.Tests.Physics;
using Curbside.Tests.Support;
using Curbside.Tests.Vehicles;

namespace Curbside.Tests.Driving;

/// <summary>
/// A flat test ground with a "Roads" navigation mesh of a few rectangles and a car on it, driven frame by frame by
/// a <see cref="RoadDriver"/> that hands its inputs straight to the car, as a police car does.
/// </summary>
public sealed class DrivingCourse : IDisposable
{
    public const float RoadWidth = 7f;

    private DrivingCourse(TestRun run, VehicleController car, NavMesh mesh)
    {
        Run = run;
        Car = car;
        Mesh = mesh;
    }

    public TestRun Run { get; }
    public VehicleController Car { get; }
    public NavMesh Mesh { get; }

    /// <summary>Manoeuvres seen while driving, and the highest speed reached, km/h.</summary>
    public HashSet<DrivingManoeuvre> Seen { get; } = new();
    public float TopSpeed { get; private set; }

    /// <summary>The largest distance of the car's middle from the road (0 while it stays on it).</summary>
    public float WorstOffRoad { get; private set; }

    public static DrivingCourse Start(IEnumerable<(float X0, float Z0, float X1, float Z1)> roads, Vector3 carAt, float carYaw)
    {
        var (run, _) = PhysicsScene.Start();
        PhysicsScene.Ground(run, 2000f);
        var polys = roads.Select(r => new NavPolygonSource(NavTestMeshes.Rect(r.X0, r.Z0, r.X1, r.Z1), NavAreas.Roads)).ToList();
        var mesh = new NavMesh(polys);
        run.Engine.GetSystem<NavigationSystem>().ActiveMesh = mesh;
        var car = TestCar.Spawn(run, carAt with { Y = 0.05f }, carYaw);
        TestCar.Settle(run);
        return new DrivingCourse(run, car, mesh);
    }

    /// <summary>Drives until <paramref name="done"/> holds or the seconds run out; returns the seconds driven.</summary>
    public float Drive(RoadDriver driver, float seconds, Func<bool> done)
    {
        int frames = 0, limit = (int)(seconds * 60f);
        while (frames < limit && !done())
        {
            driver.Drive(Car).ApplyTo(Car);
            Run.Step();
            frames++;
            Seen.Add(driver.Manoeuvre);
            TopSpeed = MathF.Max(TopSpeed, Car.CurrentSpeed);
            var p = Car.Transform.Position;
            if (Mesh.SamplePosition(p, 50f, NavAreas.MaskOf(NavAreas.Roads), out var hit))
                WorstOffRoad = MathF.Max(WorstOffRoad, new Vector2(hit.Position.X - p.X, hit.Position.Z - p.Z).Length());
        }
        return frames / 60f;
    }

    public float DistanceTo(Vector3 point) => new Vector2(Car.Transform.Position.X - point.X, Car.Transform.Position.Z - point.Z).Length();

    public void Dispose() => Run.Dispose();
}
