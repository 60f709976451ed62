/*
 * Assembles a drivable scene in one call: the city comes first because the taxi and the camera are
 * placed from its start pose, and the traffic and pedestrian managers receive the taxi's transform
 * last.
 */
using System.Numerics;
using Curbside.Game.Content.Kit;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;

namespace Curbside.Game.Content.World;

/// <summary>
/// Development scene "FreeDrive": the living city with the yellow taxi (tagged "Player", driven from the keyboard)
/// and a chase camera tagged "MainCamera".
/// </summary>
public static class FreeDriveScene
{
    public const string Name = "FreeDrive";

    public static CityWorld Build(SceneBuilder scene, int seed, CityWorldOptions? options = null)
    {
        var world = CityWorld.Build(scene, seed, options);

        var taxi = CarBuilder.BuildTaxi();
        taxi.Tag = "Player";
        if (taxi.GetComponent<CarRig>()?.BodyColliderObject is { } body) body.Name = "PlayerCarBody";
        taxi.Transform.SetPositionAndRotation(world.PlayerStartPosition + new Vector3(0f, 0.3f, 0f), MathUtil.FromEuler(0f, world.PlayerStartHeading, 0f));
        taxi.AddComponent<VehicleController>();
        // Looks up the VehicleController in its Start, so both must sit on this object.
        taxi.AddComponent<TaxiKeyDriver>();
        scene.Add(taxi);

        var camObj = new GameObject("MainCamera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        // Lies beyond the fog end of 420 set by CityWorld.ApplyLook, so distant geometry fades
        // before it is clipped.
        cam.FarClip = 650f;
        var follow = camObj.AddComponent<FollowCamera>();
        follow.Target = taxi.Transform;
        // Holds only until the first LateUpdate, when FollowCamera jumps straight to its own
        // position behind the taxi.
        camObj.Transform.Position = world.PlayerStartPosition + new Vector3(0f, 4f, -8f);
        scene.Add(camObj);

        world.Traffic.Player = taxi.Transform;
        world.Pedestrians.Player = taxi.Transform;
        return world;
    }
}
