using Curbside.Platform.Core;

namespace Curbside.Platform.Scenes;

/// <summary>
/// Scenes registered by name and authored in code, loaded at once, asynchronously or behind the fader.
/// A load replaces the active scene at the start of the next frame; objects marked to survive stay.
/// A scene registered in steps is built one step a frame when loaded asynchronously (heavy steps may run on a
/// worker thread), so the window keeps drawing and the progress tells the truth; it is switched in only when whole.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Name of the scene that holds the objects that survive scene loads.</summary>
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly Engine _engine;
    private readonly Dictionary<string, Func<SceneBuilder, IEnumerable<SceneLoadStep>>> _registered = new(StringComparer.Ordinal);
    private string? _pendingLoad;
    private SceneLoadOperation? _pendingAsync;
    private StagedBuild? _staged;

    // Frame lengths while a scene loads behind another, for the log: up to the first frame after the switch.
    private readonly System.Diagnostics.Stopwatch _loadClock = new();
    private SceneLoadOperation? _measured;
    private int _framesAfterSwitch;
    private string? _longestAt;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        ActiveScene = new Scene("Untitled");
        Persistent = new Scene(PersistentSceneName);
    }

    /// <summary>Frames a whole scene may wait for a window to upload its merged static parts before it is switched in anyway.</summary>
    public const int MaxWarmUpFrames = 90;

    public Scene ActiveScene { get; private set; }

    /// <summary>
    /// The merged static parts of a whole scene waiting to be switched in, for a window to upload to the GPU over a
    /// few frames ahead of the switch (null at other times). See <see cref="WarmsAhead"/>.
    /// </summary>
    public IReadOnlyList<Rendering.StaticChunk>? StaticChunksToWarm { get; private set; }

    /// <summary>
    /// The roots of a whole scene waiting to be switched in, for a window to prepare what their first frame draws
    /// (fonts, interface pictures) ahead of the switch; null at other times. Nothing of them runs meanwhile.
    /// </summary>
    public IReadOnlyList<GameObject>? RootsWaiting { get; private set; }

    /// <summary>Set by a window that uploads <see cref="StaticChunksToWarm"/>: the switch then waits for <see cref="WarmUpDone"/>.</summary>
    public bool WarmsAhead { get; set; }

    /// <summary>Set by that window once everything in <see cref="StaticChunksToWarm"/> is uploaded.</summary>
    public bool WarmUpDone { get; set; }
    public Scene Persistent { get; }
    public SceneFade Fade { get; } = new();
    public IEnumerable<string> RegisteredNames => _registered.Keys;

    /// <summary>Raised after a scene was built and its objects woke up.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action<SceneBuilder> build) => _registered[name] = b => OneStep(build, b);

    /// <summary>Registers a scene built in steps: each yielded step reports the fraction of the build done.</summary>
    public void RegisterSteps(string name, Func<SceneBuilder, IEnumerable<SceneLoadStep>> build) => _registered[name] = build;

    private static IEnumerable<SceneLoadStep> OneStep(Action<SceneBuilder> build, SceneBuilder builder)
    {
        build(builder);
        yield return SceneLoadStep.Finished("scene", 1f);
    }
    public bool IsRegistered(string name) => _registered.ContainsKey(name);

    /// <summary>Loads a scene at the start of the next frame.</summary>
    public void LoadScene(string name)
    {
        if (!CheckKnown(name)) return;
        _pendingLoad = name;
    }

    /// <summary>Loads a scene in the background; progress is 0.9 when ready, 1 once switched in.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        if (!CheckKnown(name))
        {
            op.IsDone = true;
            return op;
        }
        if (_pendingAsync is { } previous)
        {
            // A newer load replaces one still under way: the old one ends unswitched.
            previous.Error = $"replaced by a load of '{name}'";
            previous.IsDone = true;
            _staged = null;
            StaticChunksToWarm = null;
            RootsWaiting = null;
            WarmUpDone = false;
        }
        _pendingAsync = op;
        return op;
    }

    /// <summary>Covers the screen in <paramref name="color"/>, loads the scene, then clears.</summary>
    public void LoadSceneWithFade(string name, Color color, float speed)
    {
        if (!CheckKnown(name)) return;
        Fade.Color = color;
        Fade.Speed = speed > 0f ? speed : 1f;
        Fade.TargetScene = name;
        Fade.Phase = SceneFade.FadePhase.Covering;
    }

    /// <summary>Builds and wakes a scene right now (the host's first scene, tests).</summary>
    public void LoadSceneNow(string name)
    {
        if (!CheckKnown(name)) return;
        Perform(name);
    }

    internal void BeginFrame()
    {
        MeasureLoadFrame();
        if (_pendingLoad is { } name)
        {
            _pendingLoad = null;
            Perform(name);
        }
        if (_pendingAsync is { } op) AdvanceAsync(op);
    }

    // ---------------------------------------------------------------- building behind the active scene

    private void MeasureLoadFrame()
    {
        var op = _pendingAsync ?? _measured;
        if (op is null) return;
        if (!_loadClock.IsRunning)
        {
            _measured = op;
            _loadClock.Restart();
            return;
        }
        double ms = _loadClock.Elapsed.TotalMilliseconds;
        _loadClock.Restart();
        if (ms > op.LongestFrameMilliseconds)
        {
            op.LongestFrameMilliseconds = ms;
            _longestAt = !op.IsDone ? op.LastStep ?? "start" : _framesAfterSwitch == 0 ? "the switch" : "the first frame after it";
        }
        if (!op.IsDone) op.Frames++;
        else if (++_framesAfterSwitch >= 2 || op.Failed)
        {
            if (!op.Failed) _engine.Log.Info($"Scene {op.SceneName} loaded in steps over {op.Frames} frames; longest frame {op.LongestFrameMilliseconds:0.0} ms (after '{_longestAt}')");
            _loadClock.Reset();
            _measured = null;
            _framesAfterSwitch = 0;
        }
    }

    /// <summary>One step of the pending asynchronous build a frame; the switch once it is whole and allowed.</summary>
    private void AdvanceAsync(SceneLoadOperation op)
    {
        if (_staged is null)
        {
            var scene = new Scene(op.SceneName);
            var builder = new SceneBuilder(_engine, scene, staged: true);
            _staged = new StagedBuild(scene, builder, _registered[op.SceneName](builder).GetEnumerator());
            _engine.Log.Info($"Building scene {op.SceneName} in steps");
        }
        var build = _staged;
        if (!build.Whole)
        {
            if (build.Waiting is { } task)
            {
                if (!task.IsCompleted) return;
                build.Waiting = null;
                if (task.Exception is { } ex)
                {
                    Fail(op, ex.InnerException ?? ex);
                    return;
                }
                op.Progress = Math.Clamp(build.DoneWhenWaited, 0f, 1f) * SceneLoadOperation.ReadyProgress;
                return;
            }
            try
            {
                if (build.Steps.MoveNext())
                {
                    var step = build.Steps.Current;
                    op.LastStep = step.Name;
                    build.Waiting = step.Background;
                    // Background work counts once it has finished.
                    if (step.Background is null) op.Progress = Math.Clamp(step.Done, 0f, 1f) * SceneLoadOperation.ReadyProgress;
                    else build.DoneWhenWaited = step.Done;
                    return;
                }
            }
            catch (Exception ex)
            {
                Fail(op, ex);
                return;
            }
            build.Whole = true;
            RootsWaiting = build.Builder.StagedRoots;
            op.Progress = SceneLoadOperation.ReadyProgress;
            // The last piece of work off the main thread: merging the new scene's static parts for drawing.
            var roots = build.Builder.StagedRoots;
            float cellSize = Rendering.RenderWorld.For(_engine).StaticCellSize;
            if (Rendering.StaticPreparation.IsWorthIt(roots)) build.Merge = Task.Run(() => Rendering.StaticPreparation.Build(roots, cellSize));
        }
    }

    /// <summary>
    /// Switches a whole scene in at the end of a frame, so waking it and the first steps of its components
    /// (at the start of the next frame) fall in different frames.
    /// </summary>
    internal void EndFrame()
    {
        if (_pendingAsync is not { } op || _staged is not { Whole: true } build || !op.AllowSceneActivation) return;
        if (build.Merge is { IsCompleted: false }) return;
        if (WarmsAhead && build.Merge is { IsCompletedSuccessfully: true } merged && !WarmUpDone && build.WarmUpFrames++ < MaxWarmUpFrames)
        {
            StaticChunksToWarm ??= merged.Result.Chunks.Values.SelectMany(c => c).ToList();
            return;
        }
        StaticChunksToWarm = null;
        RootsWaiting = null;
        WarmUpDone = false;
        SwitchToStaged(op, build);
    }

    // Apart from EndFrame, whose every call would otherwise allocate this lambda's closure.
    private void SwitchToStaged(SceneLoadOperation op, StagedBuild build)
    {
        _pendingAsync = null;
        _staged = null;
        SwitchTo(build.Scene, () =>
        {
            foreach (var root in build.Builder.StagedRoots)
                if (!root.IsDestroyed) _engine.Spawn(root);
        });
        // The next frame is handed the length of this one, which the new scene spent being switched in, not
        // playing: it starts with one ordinary fixed step rather than catching up on several.
        _engine.Time.CapNextFrame(_engine.Time.FixedDeltaTime);
        if (build.Merge is { IsCompletedSuccessfully: true } merge) Rendering.RenderWorld.For(_engine).Adopt(merge.Result);
        else if (build.Merge?.Exception is { } ex) _engine.Log.Warning($"Static parts of {op.SceneName} are merged as they are drawn ({ex.InnerException?.Message ?? ex.Message}).");
        op.Progress = 1f;
        op.IsDone = true;
    }

    private void Fail(SceneLoadOperation op, Exception ex)
    {
        _pendingAsync = null;
        _staged = null;
        StaticChunksToWarm = null;
        RootsWaiting = null;
        WarmUpDone = false;
        op.Error = $"{ex.GetType().Name}: {ex.Message}";
        op.IsDone = true;
        _engine.Log.Error($"Scene {op.SceneName} could not be built (after step '{op.LastStep ?? "none"}'): {op.Error}; the current scene stays.");
    }

    private sealed class StagedBuild
    {
        public StagedBuild(Scene scene, SceneBuilder builder, IEnumerator<SceneLoadStep> steps)
        {
            Scene = scene;
            Builder = builder;
            Steps = steps;
        }

        public Scene Scene { get; }
        public SceneBuilder Builder { get; }
        public IEnumerator<SceneLoadStep> Steps { get; }
        public Task? Waiting { get; set; }
        public float DoneWhenWaited { get; set; }
        public bool Whole { get; set; }
        public Task<Rendering.StaticPreparation>? Merge { get; set; }
        public int WarmUpFrames { get; set; }
    }

    internal void AdvanceFade(float realDelta)
    {
        switch (Fade.Phase)
        {
            case SceneFade.FadePhase.Covering:
                Fade.Alpha = MathF.Min(1f, Fade.Alpha + Fade.Speed * realDelta);
                if (Fade.Alpha >= 1f)
                {
                    var target = Fade.TargetScene;
                    Fade.TargetScene = null;
                    Fade.Phase = SceneFade.FadePhase.Clearing;
                    if (target is not null) _pendingLoad = target;
                }
                break;
            case SceneFade.FadePhase.Clearing:
                if (_pendingLoad is not null) break;
                Fade.Alpha = MathF.Max(0f, Fade.Alpha - Fade.Speed * realDelta);
                if (Fade.Alpha <= 0f) Fade.Phase = SceneFade.FadePhase.Idle;
                break;
        }
    }

    private bool CheckKnown(string name)
    {
        if (_registered.ContainsKey(name)) return true;
        _engine.Log.Error($"Scene '{name}' is not registered; load ignored.");
        return false;
    }

    private void Perform(string name)
    {
        var scene = new Scene(name);
        var builder = new SceneBuilder(_engine, scene);
        SwitchTo(scene, () =>
        {
            // All at once: background steps are waited for here.
            foreach (var step in _registered[name](builder)) step.Background?.GetAwaiter().GetResult();
        });
    }

    /// <summary>Ends the active scene and makes <paramref name="scene"/> active; objects added by <paramref name="fill"/> wake together.</summary>
    private void SwitchTo(Scene scene, Action fill)
    {
        var old = ActiveScene;
        for (int i = old.Roots.Count - 1; i >= 0; i--) _engine.DestroyImmediate(old.Roots[i]);
        _engine.NotifySceneUnloaded();

        ActiveScene = scene;
        _engine.Log.Info($"Loading scene {scene.Name}");
        _engine.RunBatch(fill);
        _engine.Time.MarkLevelLoaded();
        SceneLoaded?.Invoke(scene);
    }
}
