/*
 * Measures managed memory allocated per frame while fuel, dirt and markers are at work, first
 * while driving and then with the pause panel open. Scene setup and warm-up frames come before
 * each measurement, so one-time costs stay out of it.
 */
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;
using Curbside.Tests.Hud;

namespace Curbside.Tests.Condition;

public class SteadyConditionTests
{
    [Fact]
    public void Burning_fuel_dirtying_the_paint_pinning_markers_and_the_open_pause_panel_allocate_nothing_per_frame()
    {
        using var s = HudScene.Create(p => p.CurrentXP = 2500);
        var paint = new Material("Paint", new Color(1f, 0.8f, 0.1f, 1f));
        var r = new GameObject("Paint", s.Car!.GameObject).AddComponent<MeshRenderer>();
        r.Material = paint;
        s.Stats!.BodyMaterial = paint;
        foreach (var tag in new[] { "fuelstation", "carwash" })
        {
            var marker = new GameObject(tag).AddComponent<MinimapMarker>();
            marker.MarkerTag = tag;
            s.Run.Engine.Spawn(marker.GameObject);
        }
        s.Settle(300);
        // Both values start just above the limits where markers are pinned, 18 for fuel and 20 for
        // cleanliness.
        s.Car.FuelLevel = 20f;
        s.Stats.Cleanliness = 21f;

        // Counts the calling thread's allocations only. The division is between whole numbers, so
        // a total smaller than the number of frames gives 0.
        long PerFrame(int frames)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                s.Stats.DeductFuel(40f);
                s.Run.Step();
            }
            return (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        }

        s.Run.Step(60);
        Assert.Equal(0, PerFrame(600));
        s.UI.OpenPauseMenu();
        s.Run.Step(60);
        Assert.Equal(0, PerFrame(300));
    }
}
