/*
 * Checks how InputState turns a polled source into per-frame key, button, pointer and axis
 * readings. Most tests queue events on a SimulatedInput, step the headless host and then read the
 * InputState; nothing queued shows up until a step polls the source. The last test swaps in a
 * source that throws, to see how the engine copes.
 */
using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Hosting;
using Curbside.Platform.Input;

namespace Curbside.Tests.Input;

public class InputStateTests
{
    private static (HeadlessHost, InputState, SimulatedInput) Setup()
    {
        var engine = new Engine(new EngineOptions { LogToConsole = false });
        var sim = new SimulatedInput();
        var input = engine.GetSystem<InputState>();
        input.Source = sim;
        return (new HeadlessHost(engine), input, sim);
    }

    [Fact]
    public void Presses_and_releases_show_for_exactly_one_frame_while_down_lasts()
    {
        var (host, input, sim) = Setup();
        var seen = new List<string>();
        // Joins the three flags into one string, so the final comparison pins the whole
        // frame-by-frame sequence, including the frames where nothing may change.
        void Record() => seen.Add($"{input.IsDown(Key.Space)}/{input.WasPressed(Key.Space)}/{input.WasReleased(Key.Space)}");

        sim.Press(Key.Space);
        host.Step(); Record();
        host.Step(); Record();
        sim.Release(Key.Space);
        host.Step(); Record();
        host.Step(); Record();

        Assert.Equal(["True/True/False", "True/False/False", "False/False/True", "False/False/False"], seen);
    }

    [Fact]
    public void A_tap_and_a_click_last_one_frame_and_the_pointer_delta_follows_moves()
    {
        var (host, input, sim) = Setup();
        sim.MoveTo(100f, 100f);
        host.Step();
        sim.Tap(Key.Enter);
        // The click also moves the pointer, from (100, 100) to (130, 80), which gives the delta of
        // (30, -20) below.
        sim.Click(130f, 80f);
        host.Step();
        Assert.True(input.WasPressed(Key.Enter) && input.WasPressed(PointerButton.Left));
        Assert.Equal(new Vector2(30f, -20f), input.PointerDelta);
        host.Step();
        Assert.True(input.WasReleased(Key.Enter) && input.WasReleased(PointerButton.Left));
        Assert.Equal(Vector2.Zero, input.PointerDelta);
    }

    /// <summary>
    /// The 0.6 case fits a dead zone of 0.2 with the rest stretched back to full range: (0.6 - 0.2)
    /// / (1 - 0.2) = 0.5. Full deflection therefore still reads 1, with its sign kept.
    /// </summary>
    [Theory]
    [InlineData(PadAxis.LeftX, 0.1f, 0f)]    // inside the dead zone
    [InlineData(PadAxis.LeftX, -1f, -1f)]
    [InlineData(PadAxis.LeftX, 0.6f, 0.5f)]  // rescaled past the dead zone
    [InlineData(PadAxis.RightTrigger, 0.3f, 0.3f)] // triggers have no dead zone
    public void Pad_axes_apply_the_stick_dead_zone(PadAxis axis, float raw, float expected)
    {
        var (host, input, sim) = Setup();
        sim.SetAxis(axis, raw);
        host.Step();
        Assert.Equal(expected, input.Axis(axis), 3);
    }

    private sealed class BrokenSource : IInputSource
    {
        public void Poll(InputSnapshot into)
        {
            // The key is set before the throw, so the test can tell a half-filled snapshot being
            // dropped from one being used.
            into.SetKey(Key.W, true);
            throw new IOException("device gone");
        }
    }

    [Fact]
    public void A_failing_source_is_reported_and_reads_as_nothing_pressed()
    {
        var engine = new Engine(new EngineOptions { LogToConsole = false });
        var input = engine.GetSystem<InputState>();
        input.Source = new BrokenSource();
        new HeadlessHost(engine).Step();
        Assert.False(input.IsDown(Key.W));
        Assert.Equal(1, engine.ExceptionCount);
    }
}
