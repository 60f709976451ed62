/*
 * Runs the UiGallery interface with a moving pointer and a held key, and measures the managed
 * memory that the frames allocate on this thread. The first 200 frames are left out so that
 * one-time allocations don't count.
 */
using Curbside.Desktop.Interface;
using Curbside.Platform.Core;
using Curbside.Platform.Input;

namespace Curbside.Tests.UI;

public class SteadyFrameTests
{
    [Fact]
    public void A_full_hud_with_the_pointer_moving_and_a_key_held_allocates_nothing_per_frame()
    {
        var engine = new Engine(new EngineOptions { LogToConsole = false });
        var input = new SimulatedInput();
        engine.GetSystem<InputState>().Source = input;
        UiGallery.Build(engine);
        input.Press(Key.W);
        void Frame(int i)
        {
            input.MoveTo(960f + 700f * MathF.Cos(i * 0.05f), 540f + 400f * MathF.Sin(i * 0.07f));
            engine.Tick(1f / 60f);
        }
        for (int i = 0; i < 200; i++) Frame(i);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 200; i < 800; i++) Frame(i);
        // Whole-number division: a total under 600 bytes over the 600 frames counts as 0.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600;

        Assert.Equal(0, perFrame);
    }
}
