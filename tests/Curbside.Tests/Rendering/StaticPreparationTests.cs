/*
 * Checks that the static parts of a scene loaded in the background are already merged when that
 * scene takes over. Street builds the scene for both tests: a row of static cubes, one moving
 * renderer and, if asked, a part that Repaint changes on waking. The first test loads it directly
 * in one engine and behind another scene in a second, then compares what Summary counts. The
 * second follows the warm-up exchange, in which the load offers StaticChunksToWarm and waits for
 * WarmUpDone or for a limit of frames.
 */
using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Tests.Platform;
using Curbside.Tests.Support;

namespace Curbside.Tests.Rendering;

public class StaticPreparationTests
{
    private static readonly Material Stone = new("Stone", Color.Gray);
    private static readonly Material Brick = new("Brick", Color.Red);

    /// <summary>Swaps its renderer's material as it wakes: a change the preparation did not see.</summary>
    private sealed class Repaint : Component
    {
        /// <summary>
        /// Relies on a MeshRenderer being on the same object already, as Street sees to.
        /// </summary>
        protected internal override void Awake() => GetComponent<MeshRenderer>()!.Material = Brick;
    }

    /// <summary>A street of static cubes over several cells (one repainted on waking when asked), and a moving one.</summary>
    private static IEnumerable<SceneLoadStep> Street(SceneBuilder b, bool repaint, bool mergeOnly = false)
    {
        var cube = RenderFixture.Cube();
        cube.MergeOnly = mergeOnly;
        var root = new GameObject("Street");
        // Four parts more than WorthPreparing, so the street is long enough to be prepared ahead.
        for (int i = 0; i < StaticPreparation.WorthPreparing + 4; i++)
        {
            var part = new GameObject("Part" + i, root);
            part.Transform.Position = new Vector3(i * 7f + 2f, 0f, 3f);
            var r = part.AddComponent<MeshRenderer>();
            r.Mesh = cube;
            r.Material = Stone;
            r.IsStatic = true;
            // Part 8 stands at x = 8 * 7 + 2 = 58 and part 9 at 65, past the 64 m border, so the
            // repaint touches the first cell only.
            if (repaint && i == 8) part.AddComponent<Repaint>();
        }
        var mover = new GameObject("Mover", root).AddComponent<MeshRenderer>();
        mover.Mesh = cube;
        mover.Material = Stone;
        b.Add(root);
        yield return SceneLoadStep.Finished("street", 1f);
    }

    private static (int Chunks, int Vertices, int Sources, bool Brick) Summary(RenderWorld w) =>
        (w.StaticChunks.Count, w.StaticChunks.Sum(c => c.Mesh.VertexCount), w.StaticChunks.Sum(c => c.SourceCount), w.StaticChunks.Any(c => c.Material == Brick));

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_scene_loaded_behind_another_arrives_merged_exactly_as_a_merge_on_arrival_would_make_it(bool repaint, bool mergeOnly)
    {
        using var expectedRun = new TestRun();
        expectedRun.Engine.Scenes.RegisterSteps("Street", b => Street(b, repaint, mergeOnly));
        expectedRun.Engine.Scenes.LoadSceneNow("Street");
        var expectedWorld = RenderWorld.For(expectedRun.Engine);
        Assert.True(expectedWorld.UpdateStaticBatches());
        var expected = Summary(expectedWorld);

        using var run = new TestRun();
        run.LoadScene("Before", b => b.Add("Nothing"));
        run.Engine.Scenes.RegisterSteps("Street", b => Street(b, repaint, mergeOnly));
        var op = run.Engine.Scenes.LoadSceneAsync("Street");
        Assert.True(SceneStepsTests.StepUntilDone(run, op));
        var world = RenderWorld.For(run.Engine);
        // Prepared: nothing is left to merge, unless a part changed as it woke, whose cell is merged again now.
        Assert.Equal(repaint, world.UpdateStaticBatches());
        // Compared only after the update above, which in the repaint case rebuilds the cell that
        // was out of date.
        Assert.Equal(expected, Summary(world));
        // Shows that the repaint really happened in the reference run, without which equal
        // summaries would prove little.
        Assert.Equal(repaint, expected.Brick);
        Assert.Single(world.DynamicRenderers);
        // Merge-only parts give up their arrays once every cell is merged (the repainted cell's merge read them first).
        world.UpdateStaticBatches();
        var cube = run.Engine.FindObjectsOfType<MeshRenderer>().First(r => r.IsStatic).Mesh!;
        Assert.Equal(mergeOnly, cube.IsReleased);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_window_that_uploads_ahead_holds_the_switch_until_it_is_done_or_the_wait_runs_out(bool finishes)
    {
        using var run = new TestRun();
        run.LoadScene("Before", b => b.Add("Nothing"));
        run.Engine.Scenes.RegisterSteps("Street", b => Street(b, repaint: false));
        var scenes = run.Engine.Scenes;
        scenes.WarmsAhead = true;
        scenes.LoadSceneAsync("Street");
        // Waiting is bounded by real time, so a load that offers no chunks fails at the next check
        // instead of hanging.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (scenes.StaticChunksToWarm is null && clock.Elapsed.TotalSeconds < 20) run.Step();
        Assert.NotNull(scenes.StaticChunksToWarm);
        Assert.NotEmpty(scenes.StaticChunksToWarm);
        run.Step(5);
        Assert.Equal("Before", scenes.ActiveScene.Name);
        if (finishes) scenes.WarmUpDone = true;
        // Once told it is done, the switch takes a single step; otherwise it must come within
        // MaxWarmUpFrames more, on top of the five already run.
        run.Step(finishes ? 1 : SceneManager.MaxWarmUpFrames);
        Assert.Equal("Street", scenes.ActiveScene.Name);
        Assert.Null(scenes.StaticChunksToWarm);
        Assert.False(RenderWorld.For(run.Engine).UpdateStaticBatches());
    }
}
