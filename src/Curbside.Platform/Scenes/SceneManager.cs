using Curbside.Platform.Core;

namespace Curbside.Platform.Scenes;

/// <summary>
/// Scenes registered by name and authored in code, loaded at once, asynchronously or behind the fader.
/// A load replaces the active scene at the start of the next frame; objects marked to survive stay.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Name of the scene that holds the objects that survive scene loads.</summary>
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly Engine _engine;
    private readonly Dictionary<string, Action<SceneBuilder>> _registered = new(StringComparer.Ordinal);
    private string? _pendingLoad;
    private SceneLoadOperation? _pendingAsync;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        ActiveScene = new Scene("Untitled");
        Persistent = new Scene(PersistentSceneName);
    }

    public Scene ActiveScene { get; private set; }
    public Scene Persistent { get; }
    public SceneFade Fade { get; } = new();
    public IEnumerable<string> RegisteredNames => _registered.Keys;

    /// <summary>Raised after a scene was built and its objects woke up.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action<SceneBuilder> build) => _registered[name] = build;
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
        if (_pendingLoad is { } name)
        {
            _pendingLoad = null;
            Perform(name);
        }
        if (_pendingAsync is { } op)
        {
            op.FramesWaited++;
            if (op.FramesWaited >= 1) op.Progress = 0.9f;
            if (op.FramesWaited >= 2 && op.AllowSceneActivation)
            {
                _pendingAsync = null;
                Perform(op.SceneName);
                op.Progress = 1f;
                op.IsDone = true;
            }
        }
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
        var old = ActiveScene;
        for (int i = old.Roots.Count - 1; i >= 0; i--) _engine.DestroyImmediate(old.Roots[i]);
        _engine.NotifySceneUnloaded();

        var scene = new Scene(name);
        ActiveScene = scene;
        _engine.Log.Info($"Loading scene {name}");
        var builder = new SceneBuilder(_engine, scene);
        _engine.RunBatch(() => _registered[name](builder));
        _engine.Time.MarkLevelLoaded();
        SceneLoaded?.Invoke(scene);
    }
}
