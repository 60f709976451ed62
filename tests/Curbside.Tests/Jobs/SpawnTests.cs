/*
 * Spawns the player's taxi under sixteen seeds and checks its place, the camera target and the
 * wheel tuning. The saved cars are written to the player stats before Load, because the taxi is
 * spawned and tuned from them while the scene loads.
 */
using System.Numerics;
using Curbside.Game.Core;
using Curbside.Game.Jobs;
using Curbside.Game.View;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;
using Curbside.Tests.Vehicles;

namespace Curbside.Tests.Jobs;

public class SpawnTests
{
    [Fact]
    public void The_taxi_starts_at_any_spawn_point_but_the_last_with_the_last_saved_tuning_on_all_four_wheels()
    {
        var used = new HashSet<int>();
        for (int seed = 1; seed <= 16; seed++)
        {
            using var f = new JobFixture(seed: seed);
            var stats = GameManager.instance!.PlayerStats;
            stats.SelectedCar = 1;
            // Car 1 is listed twice, and the later entry must win: camber 2.5 in front and -1.5 at
            // the rear. The entry for car 0, with camber 9, must be ignored.
            stats.BoughtCars = new()
            {
                new Car(1) { FrontCamberAngle = 1f, RearCamberAngle = 1f, FrontSuspensionDistance = 0.1f, RearSuspensionDistance = 0.1f },
                new Car(0) { FrontCamberAngle = 9f },
                new Car(1) { FrontCamberAngle = 2.5f, RearCamberAngle = -1.5f, FrontSuspensionDistance = 0.15f, RearSuspensionDistance = 0.3f },
            };
            var points = new List<Transform>();
            PlayerCamera cam = null!;
            f.Load((b, mm) =>
            {
                var camObj = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
                cam = camObj.AddComponent<PlayerCamera>();
                b.Add(camObj);
                for (int i = 0; i < 3; i++)
                {
                    var p = new GameObject("Spawn" + i);
                    p.Transform.Position = new Vector3(100 * i, 0, 0);
                    b.Add(p);
                    points.Add(p.Transform);
                    mm.Spawnpoints.Add(p.Transform);
                }
                mm.PlayerPrefabs.Add(new Prefab("Other", () => new GameObject("Other")));
                // SelectedCar is 1, so this second prefab must be used; the first has no
                // VehicleController and would fail below.
                mm.PlayerPrefabs.Add(new Prefab("Taxi", () => TestCar.Build()));
            });
            var taxi = f.Missions.Player!;
            int at = points.FindIndex(p => Vector3.Distance(p.Position, taxi.Position) < 0.01f);
            // Index 2 is the last point and never used. FindIndex gives -1 when the taxi stands at
            // no point, which also falls outside the range.
            Assert.InRange(at, 0, 1);
            used.Add(at);
            Assert.Same(taxi, cam.target);
            var car = taxi.GameObject.GetComponent<VehicleController>()!;
            Assert.True(car.IsActivePlayerVehicle);
            Assert.Equal(4, car.Wheels.Count);
            foreach (var w in car.Wheels)
            {
                Assert.Equal(w.Front ? 2.5f : -1.5f, w.Camber);
                Assert.Equal(w.Front ? 0.15f : 0.3f, w.SuspensionDistance);
            }
        }
        Assert.Equal(2, used.Count);
    }
}
