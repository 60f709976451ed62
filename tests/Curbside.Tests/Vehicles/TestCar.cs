using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;
using Curbside.Tests.Support;

namespace Curbside.Tests.Vehicles;

/// <summary>A car as the car models make one: a rig with four empty wheel pivots, a body object and a few lamps.</summary>
public static class TestCar
{
    public static readonly Vector3[] WheelPositions =
    {
        new(-0.78f, 0.34f, 1.3f), new(0.78f, 0.34f, 1.3f), new(-0.78f, 0.34f, -1.3f), new(0.78f, 0.34f, -1.3f),
    };

    public static VehicleController Spawn(TestRun run, Vector3 position, float yawDegrees = 0f)
    {
        var root = Build(position, yawDegrees);
        run.Engine.Spawn(root);
        return root.GetComponent<VehicleController>()!;
    }

    /// <summary>The car as a detached object, for templates.</summary>
    public static GameObject Build(Vector3 position = default, float yawDegrees = 0f)
    {
        var root = new GameObject("Taxi") { Tag = "Player" };
        root.Transform.SetPositionAndRotation(position, MathUtil.FromEuler(0, yawDegrees, 0));
        var rig = root.AddComponent<CarRig>();
        // As the car models do: the body object sits at the middle of the body box.
        rig.BodySize = new Vector3(1.8f, 1.2f, 4.4f);
        rig.BodyColliderObject = new GameObject("PlayerCarBody", root);
        rig.BodyColliderObject.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        string[] names = { "FL", "FR", "RL", "RR" };
        for (int i = 0; i < 4; i++)
        {
            var pivot = new GameObject("Wheel_" + names[i], root);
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
        rig.InteriorCameraAnchor = new GameObject("InteriorCamera", root).Transform;
        rig.InteriorCameraAnchor.LocalPosition = new Vector3(-0.35f, 1.1f, 0.1f);
        foreach (var kind in new[] { LampKind.IndicatorLeft, LampKind.IndicatorRight, LampKind.Brake, LampKind.HeadLow, LampKind.HeadHigh })
        {
            var lampObj = new GameObject(kind.ToString(), root);
            var renderer = lampObj.AddComponent<MeshRenderer>();
            var off = new Material(kind + " off", new Color(0.2f, 0.2f, 0.2f, 1f));
            var on = new Material(kind + " on", new Color(1f, 0.6f, 0f, 1f), MaterialKind.Unlit);
            renderer.Material = off;
            rig.Lamps.Add(new LampRig { Kind = kind, Renderer = renderer, Off = off, On = on });
        }
        root.AddComponent<VehicleController>();
        return root;
    }

    /// <summary>Lets the car settle on its springs.</summary>
    public static void Settle(TestRun run, int frames = 90) => run.Step(frames);

    /// <summary>Drives at full throttle until the speed is reached (or the frame budget runs out); returns the seconds taken.</summary>
    public static float AccelerateTo(TestRun run, VehicleController car, float kmh, int maxFrames = 1200)
    {
        car.Throttle = 1f;
        int frames = 0;
        while (car.CurrentSpeed < kmh && frames < maxFrames)
        {
            run.Step();
            frames++;
        }
        car.Throttle = 0f;
        return frames / 60f;
    }

    public static LampRig Lamp(VehicleController car, LampKind kind) => car.Rig!.Lamps.First(l => l.Kind == kind);

    public static bool IsLit(LampRig lamp) => lamp.Renderer.Material == lamp.On;
}
