/*
 * Drives a tree of game objects and their components through a frame loop and a lifecycle of
 * guarded hooks. Attach, OnComponentAdded, OnActiveChanged and OnEnabledChanged lead to Awake and
 * OnEnable, which queue a component for Start; RunStarts calls that near the top of Tick, and from
 * then on RunHook steps the component. The flags Awoken, EnableCalled and Started decide which
 * hook may come next. Destruction has two stages: MarkDestroyed flags a tree, then FinalizeObject
 * runs the closing hooks and detaches it. The engine's lists have no lock, so calls must come from
 * one thread.
 */
using System.Numerics;
using Curbside.Platform.Diagnostics;
using Curbside.Platform.Display;
using Curbside.Platform.Hosting;
using Curbside.Platform.Scenes;
using Curbside.Platform.Storage;
using Curbside.Platform.Timing;

namespace Curbside.Platform.Core;

/// <summary>
/// One run of the game: clocks, scenes, objects and their components, scheduled calls, timed sequences,
/// the screen, the application, the preference store and the log. A host (headless or windowed) calls
/// <see cref="Tick"/> once per frame with the frame's real duration.
/// </summary>
public sealed class Engine
{
    /// <summary>
    /// This list and the two below are filled when an object is registered, awake or not, and
    /// shrink only in ProcessDestruction; RunHook relies on that to walk them by index.
    /// </summary>
    private readonly List<Component> _fixedUpdaters = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _startQueue = new();
    /// <summary>
    /// The round RunStarts is walking, kept apart so that Start hooks may add to _startQueue
    /// meanwhile.
    /// </summary>
    private readonly List<Component> _startingNow = new();
    private readonly List<GameObject> _destroyQueue = new();
    /// <summary>
    /// At is the scaled time the destruction is due; until then the object is unmarked and goes on
    /// as usual.
    /// </summary>
    private readonly List<(GameObject Obj, double At)> _delayedDestroys = new();
    /// <summary>
    /// Objects attached while a batch is open: already registered, waiting here to wake.
    /// </summary>
    private readonly List<GameObject> _batchQueue = new();
    private readonly Dictionary<Type, IEngineSystem> _systemsByType = new();
    private readonly List<IEngineSystem> _systems = new();
    /// <summary>
    /// Holds the profiler section of the system at the same index in _systems, so both lists must
    /// grow together.
    /// </summary>
    private readonly List<int> _systemSections = new();
    private int _batchDepth;
    private double _fixedAccumulator;
    /// <summary>
    /// Set when a component is finalised, so frames without destruction skip sweeping the three
    /// stepped lists.
    /// </summary>
    private bool _pendingCompaction;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        // The log comes first because the screen, the application and the preference store are
        // handed it below.
        Log = new GameLog(options.DataDirectory, options.LogToConsole);
        if (options.LogHeader is { } header) Log.Info(header);
        Time = new GameTime();
        Calls = new ScheduledCalls();
        Coroutines = new CoroutineRunner();
        // SceneManager receives a half-built engine: Screen, App, Prefs and Random are still null
        // here, so its constructor must not use them.
        Scenes = new SceneManager(this);
        Screen = new ScreenInfo(options.Display ?? new VirtualDisplay(), Log);
        App = new AppControl(Log, options.UrlOpener, options.Reachability);
        Prefs = new PreferenceStore(options.DataDirectory, Log);
        Seed = options.Seed;
        DataDirectory = options.DataDirectory;
        Random = new Random(options.Seed);
    }

    public GameTime Time { get; }
    public ScheduledCalls Calls { get; }
    public CoroutineRunner Coroutines { get; }
    public SceneManager Scenes { get; }
    public ScreenInfo Screen { get; }
    public AppControl App { get; }
    public PreferenceStore Prefs { get; }
    public GameLog Log { get; }

    /// <summary>Milliseconds per section per frame: every system's steps under its own name, and what game code times.</summary>
    public FrameProfiler Profiler { get; } = new();

    /// <summary>Folder of the run's files (preferences, log, event log); null when everything stays in memory.</summary>
    public string? DataDirectory { get; }

    /// <summary>The run's seed; every random draw of the game comes from <see cref="Random"/>.</summary>
    public int Seed { get; }
    public Random Random { get; }

    /// <summary>Exceptions caught around component calls (they are logged and the frame goes on).</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>Scaled seconds banked towards the next fixed step (physics interpolates its bodies with it).</summary>
    public double FixedStepBacklog => _fixedAccumulator;

    /// <summary>Number of live components that take a per-frame step.</summary>
    public int UpdatingComponentCount => _updaters.Count;

    /// <summary>The subsystem of type T, created on first use.</summary>
    public T GetSystem<T>() where T : class, IEngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T();
        _systemsByType[typeof(T)] = sys;
        _systems.Add(sys);
        _systemSections.Add(Profiler.Section(SectionNameOf(sys)));
        return sys;
    }

    /// <summary>Registers a subsystem made with arguments.</summary>
    public T AddSystem<T>(T system) where T : class, IEngineSystem
    {
        // The key is the type argument, not the object's runtime type: a system added under a base
        // type is found only under that base type.
        _systemsByType[typeof(T)] = system;
        _systems.Add(system);
        _systemSections.Add(Profiler.Section(SectionNameOf(system)));
        return system;
    }

    // "PhysicsWorld" is timed as "Physics", "NavigationSystem" as "Navigation".
    private static string SectionNameOf(IEngineSystem system)
    {
        string name = system.GetType().Name;
        // Only one suffix is cut, and never the whole name: a type called just "World" keeps it.
        foreach (var suffix in new[] { "World", "System" })
            if (name.Length > suffix.Length && name.EndsWith(suffix, StringComparison.Ordinal)) return name[..^suffix.Length];
        return name;
    }

    /// <summary>
    /// Unlike GetSystem, this leaves a missing system uncreated and answers null.
    /// </summary>
    public T? FindSystem<T>() where T : class, IEngineSystem =>
        _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---------------------------------------------------------------- frame loop

    /// <summary>Runs one frame: scene switch, starts, fixed steps, per-frame steps, scheduled calls, timed sequences, late steps, destruction.</summary>
    public void Tick(float realDelta)
    {
        Time.BeginFrame(realDelta);
        Scenes.BeginFrame();
        RunStarts();

        // The count is read again on each pass because a hook may create a system through
        // GetSystem; the newcomer is appended and still gets its turn in this loop.
        for (int i = 0; i < _systems.Count; i++)
        {
            var mark = Profiler.Begin();
            _systems[i].BeforeUpdate(this);
            Profiler.End(_systemSections[i], mark);
        }

        // Scaled time is spent in equal slices: with a step of 0.02 and a frame of 0.05, two steps
        // run and about 0.01 stays banked for the next frame.
        _fixedAccumulator += Time.DeltaTime;
        float step = Time.FixedDeltaTime;
        int guard = 0;
        // The small margin lets a step run when rounding leaves the bank a hair short, so the bank
        // can dip just below zero. At most 64 steps run in a frame; time left after that stays
        // banked.
        while (_fixedAccumulator >= step - 1e-7 && guard++ < 64)
        {
            _fixedAccumulator -= step;
            for (int i = 0; i < _systems.Count; i++)
            {
                var mark = Profiler.Begin();
                _systems[i].FixedStep(this, step);
                Profiler.End(_systemSections[i], mark);
            }
            // Runs after the systems have taken the same step, so FixedUpdate sees their new
            // state.
            RunHook(_fixedUpdaters, Hook.FixedUpdate);
        }

        RunHook(_updaters, Hook.Update);
        // Due calls and sequences run between the two component steps, so LateUpdate sees what
        // they changed in this frame.
        Calls.RunDue(Time);
        Coroutines.ResumeAll(Time);
        RunHook(_lateUpdaters, Hook.LateUpdate);
        for (int i = 0; i < _systems.Count; i++)
        {
            var mark = Profiler.Begin();
            _systems[i].AfterLateUpdate(this);
            Profiler.End(_systemSections[i], mark);
        }

        // The fade is given unscaled time, so it goes on when the game's time is slowed or
        // stopped.
        Scenes.AdvanceFade(Time.UnscaledDeltaTime);
        // Comes after the frame's last RunHook, so the stepped lists can shrink without shifting
        // entries under a walk.
        ProcessDestruction();
        Scenes.EndFrame();
        Time.EndFrame();
        Profiler.EndFrame();
    }

    /// <summary>Destroys every object, the surviving ones included (end of the run).</summary>
    public void Shutdown()
    {
        // Goes backwards because FinalizeObject takes each root out of its scene while the loop
        // runs.
        for (int i = Scenes.ActiveScene.Roots.Count - 1; i >= 0; i--) DestroyImmediate(Scenes.ActiveScene.Roots[i]);
        for (int i = Scenes.Persistent.Roots.Count - 1; i >= 0; i--) DestroyImmediate(Scenes.Persistent.Roots[i]);
        Log.Flush();
    }

    // ---------------------------------------------------------------- objects

    /// <summary>Adds a detached object to the active scene and wakes it (after the batch, if one is open).</summary>
    public GameObject Spawn(GameObject root)
    {
        if (root.Transform.Parent is not null) throw new InvalidOperationException("Only a root object can be spawned.");
        // The object joins the scene before it wakes, so lookups made from its own Awake can
        // already reach it.
        Scenes.ActiveScene.AddRoot(root);
        Attach(root);
        return root;
    }

    /// <summary>Makes an empty object in the active scene.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new GameObject(name);
        // A child is not a scene root and Spawn refuses an object with a parent, so it enters
        // through SetParent instead.
        if (parent is not null) obj.Transform.SetParent(parent, worldPositionStays: false);
        else Spawn(obj);
        return obj;
    }

    /// <summary>Copies a template into the active scene; the copy's root is named "NAME(Clone)".</summary>
    public GameObject Instantiate(Prefab template) => Instantiate(template, null, null, null);

    /// <summary>
    /// The cast to Vector3? selects the private overload; without it this method would be the
    /// better match and would call itself without end.
    /// </summary>
    public GameObject Instantiate(Prefab template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(template, (Vector3?)position, rotation, parent);

    private GameObject Instantiate(Prefab template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var root = template.Build();
        root.Name = template.Name + "(Clone)";
        // While the batch is open Spawn only queues the copy, so its position and rotation are set
        // before any Awake runs. Inside an outer batch the wake-up waits for that one to end.
        RunBatch(() =>
        {
            if (parent is not null) root.Transform.SetParent(parent, worldPositionStays: false);
            else Spawn(root);
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
        });
        return root;
    }

    /// <summary>Destroys an object at the end of this frame, or after a scaled delay.</summary>
    public void Destroy(GameObject obj, float delay = 0f)
    {
        // Children are marked together with their parent, so destroying one after its parent does
        // nothing either.
        if (obj.IsDestroyed) return;
        if (delay > 0f)
        {
            // A delay of 2 asked for at scaled time 10 falls due in the first frame that reaches
            // 12. Several requests for one object may be stored; the earliest wins and the others
            // are dropped once it is marked.
            _delayedDestroys.Add((obj, Time.ScaledTime + delay));
            return;
        }
        // The mark takes effect at once, so lookups and steps skip the object for the rest of the
        // frame, while OnDisable, OnDestroy and the detaching wait for ProcessDestruction.
        MarkDestroyed(obj);
        _destroyQueue.Add(obj);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed) return;
        // Set before the hooks run, so a Destroy of the same component from its own OnDisable or
        // OnDestroy returns at once. Both hooks have run by the time this method returns; only the
        // stepped lists keep the entry until the next sweep.
        component.IsDestroyed = true;
        FinalizeComponent(component);
        component.GameObject.RemoveComponent(component);
    }

    /// <summary>Destroys an object and its children now.</summary>
    public void DestroyImmediate(GameObject obj)
    {
        // The whole tree is marked before the first closing hook, so a hook that calls Destroy on
        // part of it has no effect.
        MarkDestroyed(obj);
        FinalizeObject(obj);
    }

    /// <summary>Keeps an object's root alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        // Survival is decided per tree: asking for a child keeps its root and everything under it.
        // A tree that is not registered with this engine is left alone.
        var root = obj.Transform.Root.GameObject;
        if (root.Engine != this) return;
        Scenes.Persistent.AddRoot(root);
    }

    // ---------------------------------------------------------------- lookups

    /// <summary>The first active object with this name, in the active scene then the surviving objects.</summary>
    public GameObject? Find(string name) =>
        FindIn(Scenes.ActiveScene, name, byTag: false) ?? FindIn(Scenes.Persistent, name, byTag: false);

    public GameObject? FindWithTag(string tag) =>
        FindIn(Scenes.ActiveScene, tag, byTag: true) ?? FindIn(Scenes.Persistent, tag, byTag: true);

    public List<GameObject> FindObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        CollectIn(Scenes.ActiveScene, o => o.Tag == tag, list);
        CollectIn(Scenes.Persistent, o => o.Tag == tag, list);
        return list;
    }

    /// <summary>
    /// T may be an interface, since only a reference type is asked for. Roots of the active scene
    /// win over surviving ones.
    /// </summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var scene in new[] { Scenes.ActiveScene, Scenes.Persistent })
            foreach (var root in scene.Roots)
            {
                var c = root.GetComponentInChildren<T>();
                if (c is not null) return c;
            }
        return null;
    }

    /// <summary>
    /// The caller gets a new list, empty when nothing matches, and may destroy or spawn objects
    /// while going through it.
    /// </summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in Scenes.ActiveScene.Roots) root.CollectInChildren(list, includeInactive);
        foreach (var root in Scenes.Persistent.Roots) root.CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Every live object of both scenes, depth first (the renderer walks this).</summary>
    public void VisitObjects(Action<GameObject> visit, bool includeInactive = false)
    {
        // Roots and children are walked in place, without a copy, so the callback must not add,
        // remove or reparent objects.
        foreach (var root in Scenes.ActiveScene.Roots) Visit(root, visit, includeInactive);
        foreach (var root in Scenes.Persistent.Roots) Visit(root, visit, includeInactive);
    }

    private static void Visit(GameObject obj, Action<GameObject> visit, bool includeInactive)
    {
        // A skipped object takes its whole subtree with it, so testing ActiveSelf level by level
        // from the root amounts to testing the hierarchy. Destroyed objects stay out even with
        // includeInactive.
        if (obj.IsDestroyed || (!includeInactive && !obj.ActiveSelf)) return;
        visit(obj);
        foreach (var c in obj.Transform.Children) Visit(c.GameObject, visit, includeInactive);
    }

    // Lookups run every frame in some components, so they walk the tree without allocating.
    private static GameObject? FindIn(Scene scene, string key, bool byTag)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindDeep(roots[i], key, byTag);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindDeep(GameObject obj, string key, bool byTag)
    {
        if (obj.IsDestroyed || !obj.ActiveSelf) return null;
        // Tested before the children, so a parent wins over a descendant with the same name or
        // tag.
        if ((byTag ? obj.Tag : obj.Name) == key) return obj;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindDeep(children[i].GameObject, key, byTag);
            if (found is not null) return found;
        }
        return null;
    }

    private static void CollectIn(Scene scene, Func<GameObject, bool> match, List<GameObject> list)
    {
        foreach (var root in scene.Roots) VisitMatch(root, match, list);
    }

    private static void VisitMatch(GameObject obj, Func<GameObject, bool> match, List<GameObject> list)
    {
        if (obj.IsDestroyed || !obj.ActiveSelf) return;
        if (match(obj)) list.Add(obj);
        foreach (var c in obj.Transform.Children) VisitMatch(c.GameObject, match, list);
    }

    // ---------------------------------------------------------------- lifecycle plumbing

    /// <summary>Runs authoring code; objects it attaches wake up only when it returns.</summary>
    internal void RunBatch(Action build)
    {
        // Batches nest: the depth counts the open ones, and only the outermost wakes the queued
        // objects.
        _batchDepth++;
        try
        {
            build();
        }
        finally
        {
            // The depth must come down even when build throws, or later spawns would be queued and
            // not woken.
            _batchDepth--;
        }
        if (_batchDepth == 0 && _batchQueue.Count > 0)
        {
            // Copied and cleared first because an Awake may open a batch of its own, which fills
            // and empties this same queue.
            var queued = _batchQueue.ToArray();
            _batchQueue.Clear();
            // Waking one object may destroy or switch off another in the queue. One that was only
            // switched off wakes later, through OnActiveChanged.
            foreach (var obj in queued)
                if (!obj.IsDestroyed && obj.ActiveInHierarchy) Activate(obj);
        }
    }

    internal void Attach(GameObject obj)
    {
        // The whole tree is registered before any of it wakes, so an Awake finds Engine set on
        // children too. An inactive object stops here, registered but asleep.
        Register(obj);
        if (_batchDepth > 0) _batchQueue.Add(obj);
        else if (obj.ActiveInHierarchy) Activate(obj);
    }

    private void Register(GameObject obj)
    {
        obj.Engine = this;
        // AddToLists does not look for duplicates, so a tree must be registered only once, or its
        // components would be stepped twice a frame.
        foreach (var c in obj.Components) AddToLists(c);
        foreach (var child in obj.Transform.Children) Register(child.GameObject);
    }

    internal void OnComponentAdded(Component c)
    {
        AddToLists(c);
        // The component is in the stepped lists by now but stays unstepped until it has started;
        // its waking is left to a later Activate.
        if (_batchDepth > 0 || !c.GameObject.ActiveInHierarchy) return;
        WakeComponent(c);
    }

    internal void OnActiveChanged(GameObject obj, bool active)
    {
        if (active) Activate(obj);
        else Deactivate(obj);
    }

    internal void OnEnabledChanged(Component c)
    {
        // A component that has not awoken is ignored here because WakeComponent reads Enabled
        // itself when the time comes.
        if (!c.GameObject.ActiveInHierarchy || c.IsDestroyed || !c.Awoken) return;
        if (c.Enabled && !c.EnableCalled)
        {
            // The flag changes before the hook so that OnEnable and OnDisable stay paired even
            // when the hook switches Enabled again.
            c.EnableCalled = true;
            Call(c, Hook.OnEnable);
            // Switching off and on again before Start can queue a component twice; RunStarts skips
            // the second entry because Started is set by then.
            if (!c.Started) _startQueue.Add(c);
        }
        else if (!c.Enabled && c.EnableCalled)
        {
            c.EnableCalled = false;
            Call(c, Hook.OnDisable);
        }
    }

    internal void NotifySceneUnloaded()
    {
        foreach (var s in _systems) s.SceneUnloaded(this);
    }

    private void AddToLists(Component c)
    {
        // Only components whose type reports a per-frame hook enter its list, so the others cost
        // nothing in that step.
        var info = HookInfo.For(c.GetType());
        if (info.FixedUpdate) _fixedUpdaters.Add(c);
        if (info.Update) _updaters.Add(c);
        if (info.LateUpdate) _lateUpdaters.Add(c);
    }

    private void Activate(GameObject obj)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        // Copy: a component may add components or children while waking.
        var comps = obj.Components.ToArray();
        foreach (var c in comps)
        {
            // An earlier component's hook may have destroyed or switched off the object. Those not
            // reached yet keep Awoken false and wake at the next activation.
            if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
            WakeComponent(c);
        }
        // Read after the components have woken, so children added by an Awake are included. Going
        // over one that is already awake does nothing, thanks to the flags in WakeComponent.
        var children = obj.Transform.Children.ToArray();
        foreach (var child in children)
            if (child.GameObject.ActiveSelf) Activate(child.GameObject);
    }

    /// <summary>
    /// Takes one component through Awake and OnEnable before its neighbour is touched, so the first
    /// component's OnEnable runs before the second one's Awake. Awake runs once, and even for a
    /// component that is not enabled.
    /// </summary>
    private void WakeComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, Hook.Awake);
        }
        // Asked again because Awake itself may have destroyed the component or switched its object
        // off.
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled && !c.EnableCalled)
        {
            c.EnableCalled = true;
            Call(c, Hook.OnEnable);
            if (!c.Started) _startQueue.Add(c);
        }
    }

    private void Deactivate(GameObject obj)
    {
        foreach (var c in obj.Components.ToArray())
        {
            // Sequences are stopped even for a component that is not enabled; scheduled calls are
            // cancelled only in FinalizeComponent.
            Coroutines.StopAll(c);
            if (c.EnableCalled)
            {
                c.EnableCalled = false;
                Call(c, Hook.OnDisable);
            }
        }
        // A child that is itself switched off was already out of play, so its branch needs no
        // second OnDisable.
        foreach (var child in obj.Transform.Children.ToArray())
            if (child.GameObject.ActiveSelf) Deactivate(child.GameObject);
    }

    private void RunStarts()
    {
        int guard = 0;
        // A Start may spawn objects whose own Start is then due, so rounds repeat until the queue
        // is empty. After 16 rounds the rest waits for the next frame, which stops an endless
        // chain of spawns from hanging this one.
        while (_startQueue.Count > 0 && guard++ < 16)
        {
            _startingNow.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var c in _startingNow)
            {
                // A component that is disabled when its turn comes leaves the queue with Started
                // still false, so enabling it again queues it anew.
                if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                Call(c, Hook.Start);
            }
            _startingNow.Clear();
        }
    }

    private void RunHook(List<Component> list, Hook hook)
    {
        // The count is fixed before the walk, so components added by a hook are not visited in
        // this pass.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            // The lists also hold sleeping, disabled and destroyed components; these flags decide
            // who is stepped.
            if (!c.Started || !c.EnableCalled || c.IsDestroyed) continue;
            Call(c, hook);
        }
    }

    private void MarkDestroyed(GameObject obj)
    {
        // Only sets flags and calls no hook. A branch already marked is not walked again.
        if (obj.IsDestroyed) return;
        obj.IsDestroyed = true;
        foreach (var c in obj.Components) c.IsDestroyed = true;
        foreach (var child in obj.Transform.Children) MarkDestroyed(child.GameObject);
    }

    private void ProcessDestruction()
    {
        // Backwards, so that RemoveAt does not shift entries still to be visited. An object that
        // falls due here joins _destroyQueue and is finalised further down in the same call.
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _delayedDestroys[i];
            if (obj.IsDestroyed) { _delayedDestroys.RemoveAt(i); continue; }
            // The tiny margin keeps rounding in the summed time from pushing a due object to the
            // next frame.
            if (Time.ScaledTime + 1e-9 < at) continue;
            _delayedDestroys.RemoveAt(i);
            Destroy(obj);
        }
        if (_destroyQueue.Count > 0)
        {
            // The queue is copied and emptied first, so an object destroyed by one of these
            // closing hooks is finalised in the next frame.
            var queued = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var obj in queued) FinalizeObject(obj);
        }
        if (_pendingCompaction)
        {
            _pendingCompaction = false;
            // Runs after the finalising above, so components destroyed in this frame leave the
            // lists in the same pass.
            _fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
            _updaters.RemoveAll(static c => c.IsDestroyed);
            _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
        }
    }

    private void FinalizeObject(GameObject obj)
    {
        // Children go first, so their OnDestroy runs while the parent's components have yet to get
        // theirs. The copy is needed because each child detaches itself from this list.
        foreach (var child in obj.Transform.Children.ToArray()) FinalizeObject(child.GameObject);
        foreach (var c in obj.Components.ToArray()) FinalizeComponent(c);
        // Destroyed children leave their parent without any lifecycle side effects.
        if (obj.Transform.Parent is { } parent) obj.Transform.DetachSilently(parent);
        obj.OwnerScene?.RemoveRoot(obj);
    }

    private void FinalizeComponent(Component c)
    {
        Coroutines.StopAll(c);
        Calls.Cancel(c, null);
        // OnDisable comes before OnDestroy, and only if OnEnable had been called without its
        // counterpart.
        if (c.EnableCalled)
        {
            c.EnableCalled = false;
            Call(c, Hook.OnDisable);
        }
        // A component that never woke gets no OnDestroy, so that hook may count on Awake having
        // been called.
        if (c.Awoken) Call(c, Hook.OnDestroy);
        _pendingCompaction = true;
    }

    /// <summary>
    /// Every lifecycle hook passes through here, so an ordinary exception ends only that one call
    /// and the next component still runs.
    /// </summary>
    private void Call(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: c.Awake(); break;
                case Hook.OnEnable: c.OnEnable(); break;
                case Hook.Start: c.Start(); break;
                case Hook.FixedUpdate: c.FixedUpdate(); break;
                case Hook.Update: c.Update(); break;
                case Hook.LateUpdate: c.LateUpdate(); break;
                case Hook.OnDisable: c.OnDisable(); break;
                case Hook.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception ex)
        {
            ReportException(ex, $"{hook} of {c}");
        }
    }

    /// <summary>
    /// Logs an exception caught at the top of a component call and counts it for the run report. An
    /// <see cref="UnrecoverableFault"/> is thrown on out of the frame, for the host's crash report.
    /// </summary>
    public void ReportException(Exception ex, string where)
    {
        // Counting and logging come before the rethrow, so a fatal fault is recorded too.
        // ExceptionDispatchInfo keeps the stack trace of the place where it was first thrown.
        ExceptionCount++;
        Log.Exception(ex, where);
        if (UnrecoverableFault.Is(ex)) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(ex);
    }

    // Physics calls, delivered by the physics world with the same protection as the lifecycle calls.
    internal void SendTriggerEnter(Component c, Physics.Collider other)
    {
        // Unlike RunHook, this and the three methods below test none of the component's flags;
        // choosing who is told is up to the caller.
        try { c.OnTriggerEnter(other); } catch (Exception ex) { ReportException(ex, $"OnTriggerEnter of {c}"); }
    }

    internal void SendTriggerExit(Component c, Physics.Collider other)
    {
        try { c.OnTriggerExit(other); } catch (Exception ex) { ReportException(ex, $"OnTriggerExit of {c}"); }
    }

    internal void SendCollisionEnter(Component c, Physics.Collision collision)
    {
        try { c.OnCollisionEnter(collision); } catch (Exception ex) { ReportException(ex, $"OnCollisionEnter of {c}"); }
    }

    internal void SendCollisionExit(Component c, Physics.Collision collision)
    {
        try { c.OnCollisionExit(collision); } catch (Exception ex) { ReportException(ex, $"OnCollisionExit of {c}"); }
    }

    /// <summary>
    /// The member names also appear in the log, as in "Awake of ...", so renaming one changes the
    /// reports.
    /// </summary>
    private enum Hook { Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy }
}
