/*
 * Checks the two keys of the title screen on a headless game with simulated input: Enter fades
 * into the driving scene and Escape asks to quit. The input source is replaced before GameSetup
 * boots, and frames must be stepped after a key press before its effect is checked.
 */
using Curbside.Game.Content;
using Curbside.Platform.Input;
using Curbside.Tests.Support;

namespace Curbside.Tests.Menus;

public class TitleScreenTests
{
    [Fact]
    public void Enter_on_the_title_drives_into_the_driving_scene_behind_the_fader()
    {
        using var run = new TestRun();
        var input = new SimulatedInput();
        run.Engine.GetSystem<InputState>().Source = input;
        new GameSetup(run.Engine).Boot();
        run.Step(2);
        input.Press(Key.Enter);
        // The key is held for a single frame, and that must be enough to start the fade.
        run.Step();
        input.Release(Key.Enter);
        Assert.True(run.Engine.Scenes.Fade.IsActive);
        Assert.True(run.Host.StepUntil(() => run.Engine.Scenes.ActiveScene.Name == SceneNames.Gameplay, 120));
        Assert.Equal(0, run.Engine.ExceptionCount);
    }

    [Fact]
    public void Escape_on_the_title_quits()
    {
        using var run = new TestRun();
        var input = new SimulatedInput();
        run.Engine.GetSystem<InputState>().Source = input;
        new GameSetup(run.Engine).Boot();
        run.Step(2);
        input.Press(Key.Escape);
        run.Step(2);
        Assert.True(run.Engine.App.QuitRequested);
    }
}
