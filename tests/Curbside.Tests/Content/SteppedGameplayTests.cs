using System.Globalization;
using System.Text;
using Curbside.Game.Content;
using Curbside.Game.Roadside;
using Curbside.Platform.Scenes;
using Curbside.Tests.Platform;
using Curbside.Tests.Support;

namespace Curbside.Tests.Content;

/// <summary>
/// The driving scene built in steps behind the menu (parts of it on worker threads, spread over frames) against the
/// same scene built at once: the loading screen must not change what the player drives into.
/// </summary>
public class SteppedGameplayTests
{
    [Fact]
    public void The_driving_scene_built_in_steps_is_object_for_object_the_one_built_at_once()
    {
        var atOnce = Build(stepped: false);
        var stepped = Build(stepped: true);

        Assert.True(atOnce.Props > 500, $"{atOnce.Props} props");
        Assert.Equal(atOnce.Props, stepped.Props);
        Assert.Equal(atOnce.Objects.Count, stepped.Objects.Count);
        for (int i = 0; i < atOnce.Objects.Count; i++)
            Assert.True(atOnce.Objects[i] == stepped.Objects[i], $"object {i} differs:\n  at once: {atOnce.Objects[i]}\n  stepped: {stepped.Objects[i]}");
    }

    private static (List<string> Objects, int Props) Build(bool stepped)
    {
        using var run = new TestRun();
        new GameSetup(run.Engine, askForConsent: false).Boot();
        run.Step();
        if (stepped)
        {
            var op = run.Engine.Scenes.LoadSceneAsync(SceneNames.Gameplay);
            Assert.True(SceneStepsTests.StepUntilDone(run, op, seconds: 50), $"progress {op.Progress} after '{op.LastStep}'");
            Assert.False(op.Failed, op.Error);
        }
        else run.Engine.Scenes.LoadSceneNow(SceneNames.Gameplay);

        // Right after the switch: everything built and awake, nothing started.
        var scene = run.Engine.Scenes.ActiveScene;
        Assert.Equal(SceneNames.Gameplay, scene.Name);
        var objects = new List<string>();
        foreach (var root in scene.Roots) Describe(root, "", objects);
        int props = run.Engine.Find(RoadsideBuilder.RootName)!.GetComponent<PropField>()!.Props.Count;
        Assert.Equal(0, run.Engine.ExceptionCount);
        return (objects, props);
    }

    /// <summary>Every object in tree order: its path, place, turn, whether it is active, and its components with their enabled state.</summary>
    private static void Describe(GameObject obj, string parent, List<string> into)
    {
        string path = parent + "/" + obj.Name;
        var t = obj.Transform;
        var line = new StringBuilder(path);
        line.Append(CultureInfo.InvariantCulture, $" {t.Position:G9} {t.Rotation:G9} {(obj.ActiveSelf ? "on" : "off")}");
        foreach (var c in obj.Components) line.Append(' ').Append(c.GetType().Name).Append(c.Enabled ? "" : "(off)");
        into.Add(line.ToString());
        foreach (var child in t.Children) Describe(child.GameObject, path, into);
    }
}
