using System.Collections;
using Curbside.Platform.Core;
using Curbside.Platform.Physics;
using Curbside.Platform.Timing;

namespace Curbside.Platform.Scenes;

/// <summary>
/// A behaviour attached to a scene object. The engine calls, in this order: <see cref="Awake"/> once when the
/// object first becomes active in an attached hierarchy, <see cref="OnEnable"/> at each activation,
/// <see cref="Start"/> once before its first frame, then <see cref="FixedUpdate"/>, <see cref="Update"/> and
/// <see cref="LateUpdate"/>, <see cref="OnDisable"/> at each deactivation and <see cref="OnDestroy"/> at the end.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; private set; } = null!;
    public Transform Transform => GameObject.Transform;
    public Engine? Engine => GameObject?.Engine;

    /// <summary>The engine, for components that only run attached (every game component).</summary>
    protected Engine Run => GameObject.Engine ?? throw new InvalidOperationException($"{GetType().Name} on '{GameObject.Name}' is not attached to an engine.");

    public GameTime Time => Run.Time;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    /// <summary>Whether the per-frame steps run. Disabling keeps timed sequences running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Engine?.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => _enabled && GameObject.ActiveInHierarchy && !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnableCalled { get; set; }

    internal void Bind(GameObject owner) => GameObject = owner;

    // Lifecycle steps, overridden as needed.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // Physics calls, from the physics world between frames.
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    // Scheduled calls by method name.
    public void Invoke(string methodName, float delay) =>
        Run.Calls.Schedule(this, methodName, Run.Time.ScaledTime + Math.Max(0f, delay), -1f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        Run.Calls.Schedule(this, methodName, Run.Time.ScaledTime + Math.Max(0f, delay), Math.Max(repeatRate, 1e-4f));

    public bool IsInvoking(string methodName) => Engine?.Calls.IsPending(this, methodName) ?? false;
    public bool IsInvoking() => Engine?.Calls.IsPending(this, null) ?? false;
    public void CancelInvoke(string methodName) => Engine?.Calls.Cancel(this, methodName);
    public void CancelInvoke() => Engine?.Calls.Cancel(this, null);

    // Timed sequences.
    /// <summary>Starts a timed sequence; it stops when this object is deactivated or destroyed.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine)
    {
        if (!GameObject.ActiveInHierarchy || IsDestroyed)
        {
            Engine?.Log.Warning($"Timed sequence not started: '{GameObject.Name}' is inactive.");
            return null;
        }
        return Run.Coroutines.Start(this, routine, Run.Time);
    }

    public void StopCoroutine(Coroutine? coroutine) => coroutine?.Stop();
    public void StopAllCoroutines() => Engine?.Coroutines.StopAll(this);

    // Object helpers.
    public GameObject? Find(string name) => Run.Find(name);
    public GameObject? FindWithTag(string tag) => Run.FindWithTag(tag);
    public List<GameObject> FindObjectsWithTag(string tag) => Run.FindObjectsWithTag(tag);
    public T? FindObjectOfType<T>() where T : class => Run.FindObjectOfType<T>();
    public GameObject Instantiate(Prefab template) => Run.Instantiate(template);
    public GameObject Instantiate(Prefab template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        Run.Instantiate(template, position, rotation, parent);
    public void Destroy(GameObject obj, float delay = 0f) => Run.Destroy(obj, delay);
    public void Destroy(Component component) => Run.Destroy(component);
    public void DontDestroyOnLoad(GameObject obj) => Run.DontDestroyOnLoad(obj);

    public override string ToString() => $"{GameObject?.Name} ({GetType().Name})";
}
