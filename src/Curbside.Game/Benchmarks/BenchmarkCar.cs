/*
 * Builds one car as a small object tree: a root with its CarRig and VehicleController, a body
 * child, and four wheel pivots that each hold a spin child. One table of positions feeds both the
 * pivots and the rig's rest positions, so the two agree. PhysicsBenchmark places the returned root
 * and adds it to its scene.
 */
using System.Numerics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;

namespace Curbside.Game.Benchmarks;

/// <summary>A bare car (rig, four wheel pivots, vehicle controller) for the headless physics load.</summary>
internal static class BenchmarkCar
{
    /// <summary>
    /// The order matters, because Build takes Front from i &lt; 2 and Left from an even index:
    /// entry 2, at x -0.78 and z -1.3, becomes the rear left wheel.
    /// </summary>
    private static readonly Vector3[] WheelPositions =
    {
        new(-0.78f, 0.34f, 1.3f), new(0.78f, 0.34f, 1.3f), new(-0.78f, 0.34f, -1.3f), new(0.78f, 0.34f, -1.3f),
    };

    public static GameObject Build(string name)
    {
        var root = new GameObject(name) { Tag = "Traffic" };
        var rig = root.AddComponent<CarRig>();
        rig.BodySize = new Vector3(1.8f, 1.2f, 4.4f);
        rig.BodyColliderObject = new GameObject("Body", root);
        rig.BodyColliderObject.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        for (int i = 0; i < 4; i++)
        {
            var pivot = new GameObject("Wheel" + i, root);
            pivot.Transform.LocalPosition = WheelPositions[i];
            var spin = new GameObject("Spin", pivot);
            rig.Wheels.Add(new WheelRig
            {
                Pivot = pivot.Transform,
                Spin = spin.Transform,
                Radius = 0.34f,
                Front = i < 2,
                Left = i % 2 == 0,
                RestLocalPosition = WheelPositions[i],
            });
        }
        root.AddComponent<VehicleController>();
        return root;
    }
}
