/*
 * Checks which pickup's minimap marker gets pinned to the border as the taxi moves. Three pickups
 * with markers are registered with the mission object, which also carries the CustomerPins
 * component, and the test switches them on or off to stand for offered and closed. After some
 * frames it reads each marker's PinToBorder flag, then moves the taxi and reads the flags again.
 */
using System.Numerics;
using Curbside.Game.View;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;
using Curbside.Tests.Jobs;

namespace Curbside.Tests.View;

public class CustomerPinsTests
{
    [Fact]
    public void Only_the_nearest_offered_customer_is_pinned_to_the_minimap_border()
    {
        using var f = new JobFixture();
        var near = JobFixture.Pickup("Pickup_Default_Near", new Vector3(40, 0, 0));
        var far = JobFixture.Pickup("Pickup_Default_Far", new Vector3(300, 0, 0));
        // At 20 units this is the closest to the taxi's start at the origin, so choosing by
        // distance alone would pin it in place of the one at 40.
        var nearest = JobFixture.Pickup("Pickup_Closed_Nearest", new Vector3(20, 0, 0));
        GameObject taxi = null!;
        f.Load((b, mm) =>
        {
            foreach (var p in new[] { near, far, nearest })
            {
                p.GameObject.AddComponent<MinimapMarker>();
                mm.Pickups.Add(p.GameObject);
                b.Add(p.GameObject);
            }
            mm.GameObject.AddComponent<CustomerPins>();
            taxi = new GameObject("Taxi") { Tag = "Player" };
            b.Add(taxi);
        });
        f.Run.Step();
        f.Missions.Player = taxi.Transform;
        foreach (var p in new[] { near, far }) p.GameObject.SetActive(true);
        nearest.GameObject.SetActive(false);
        f.Run.Step(20);
        Assert.True(near.GetComponent<MinimapMarker>()!.PinToBorder);
        Assert.False(far.GetComponent<MinimapMarker>()!.PinToBorder);
        Assert.False(nearest.GetComponent<MinimapMarker>()!.PinToBorder); // not offered

        // The taxi drives towards the far one: the pin moves with it.
        taxi.Transform.Position = new Vector3(280, 0, 0);
        // From 280 the far pickup is 20 units away and the near one 240. The old pin must also be
        // cleared, not just the new one set.
        f.Run.Step(20);
        Assert.False(near.GetComponent<MinimapMarker>()!.PinToBorder);
        Assert.True(far.GetComponent<MinimapMarker>()!.PinToBorder);
    }
}
