/*
 * Keeps a Jitter2 world and the scene's objects in agreement. Registration and most changes leave
 * work in dirty sets, which Flush turns into bodies, shapes and joints before a step or query
 * reads the world. FixedStep then copies poses in, steps, copies poses out, and compares trigger
 * overlaps and contacts with what was known before. Differences become queued events, which
 * Dispatch hands to both sides outside the simulation. Scratch lists, ray settings and event
 * queues are shared fields, so the class expects one caller at a time. Exact pose comparisons tell
 * the world's own transform writes from the game's.
 */
using System.Diagnostics;
using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Scenes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Curbside.Platform.Physics;

/// <summary>
/// The physics of one run, on Jitter2. Colliders and rigid bodies register themselves when they are enabled and leave
/// when disabled or destroyed; the bodies are (re)built lazily before the next step or query. Each fixed step (scaled
/// time, so nothing moves at time scale 0) reads the transforms of static and kinematic bodies, steps the simulation
/// in substeps, writes the transforms of dynamic bodies, then reports trigger and collision changes to the components
/// on both objects (and on their rigid bodies' objects).
/// </summary>
public sealed class PhysicsWorld : IEngineSystem, IDisposable
{
    /// <summary>A kinematic body asked to move further than this in one step jumps instead of sweeping.</summary>
    public const float KinematicJumpDistance = 5f;

    private readonly World _world = new();
    private readonly List<PhysicsBody> _bodies = new();
    /// <summary>
    /// Colliders waiting for Flush to choose their body. As a set it costs one placement however
    /// often a collider changes between two flushes.
    /// </summary>
    private readonly HashSet<Collider> _dirtyColliders = new();
    private readonly HashSet<Rigidbody> _dirtyRigidbodies = new();
    /// <summary>
    /// Bodies whose shapes must be recreated, because a collider, the scale or the centre of mass
    /// changed. RemoveBody takes its body out again, so Flush does not rebuild something that has
    /// left.
    /// </summary>
    private readonly HashSet<PhysicsBody> _rebuild = new();
    private readonly List<PhysicsBody> _rebuildScratch = new();
    private readonly List<Collider> _colliderScratch = new();
    private readonly List<Collider> _triggers = new();
    /// <summary>
    /// Maps a shape id to its collider. An arbiter's key holds only shape ids, so OnBeginCollide
    /// needs this to name the colliders. Entries must go whenever shapes are removed, before the
    /// shape lists are cleared.
    /// </summary>
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    /// <summary>
    /// Live shape pairs by arbiter, compared by reference. A record is here from OnBeginCollide
    /// until OnEndCollide or a purge, whether or not the pair has really touched yet.
    /// </summary>
    private readonly Dictionary<Arbiter, ContactRecord> _contacts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Arbiter> _staleContacts = new();
    private readonly Stack<ContactRecord> _recordPool = new();
    private readonly List<ContactRecord> _recordScratch = new();
    /// <summary>
    /// Counts the touching shape pairs of each collider pair. A box resting on two triangles of one
    /// mesh goes 0, 1, 2 and reports entry once; lifting off goes 2, 1, 0 and reports exit once, at
    /// the last.
    /// </summary>
    private readonly Dictionary<long, int> _touchCounts = new();
    /// <summary>
    /// Trigger pairs found by the latest UpdateTriggers. It swaps places with _overlapsNext each
    /// time, so the two dictionaries are reused instead of allocated.
    /// </summary>
    private Dictionary<long, (Collider A, Collider B)> _overlaps = new();
    private Dictionary<long, (Collider A, Collider B)> _overlapsNext = new();
    /// <summary>
    /// Reports waiting for delivery. Dispatch swaps this list with _dispatching, so handlers can
    /// cause new events while the old ones are being read.
    /// </summary>
    private List<PhysicsEvent> _events = new();
    private List<PhysicsEvent> _dispatching = new();
    private readonly List<IDynamicTreeProxy> _hits = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private readonly List<Component> _receivers = new();
    private readonly List<IPhysicsStepListener> _listeners = new();
    /// <summary>
    /// One mask per layer: bit b of entry a says whether layers a and b meet. Both entries of a
    /// pair are changed together, so the order of the layers does not matter.
    /// </summary>
    private readonly int[] _layerCollisions = new int[32];
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly Action<Arbiter> _onEndCollide;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    /// <summary>
    /// Arguments of the ray in progress. The filter delegates are created once and take no extra
    /// parameters, so RaycastInternal passes the mask, the trigger choice and the ignored body
    /// through these fields.
    /// </summary>
    private int _rayMask;
    private bool _rayTriggers;
    private PhysicsBody? _rayIgnore;
    private readonly JointSet _joints;
    /// <summary>
    /// Starts at 1 because 0 on a collider means it has no id yet.
    /// </summary>
    private int _nextColliderId = 1;
    private Engine? _engine;
    private bool _disposed;

    public PhysicsWorld()
    {
        // All bits set: every layer meets every layer until IgnoreLayerCollision says otherwise.
        Array.Fill(_layerCollisions, ~0);
        _joints = new JointSet(_world);
        _world.SubstepCount = 4;
        _world.SolverIterations = (8, 4);
        // The regular solver orders contacts by where their bodies happen to lie in memory, which differs from
        // process to process; the same seed must give the same run, so contacts are solved in a repeatable order.
        _world.SolveMode = SolveMode.Deterministic;
        _world.BroadPhaseFilter = new ContactFilter(this);
        // The same two delegates serve every rigid body; CreateBody subscribes them and RemoveBody
        // takes them off again.
        _onBeginCollide = OnBeginCollide;
        _onEndCollide = OnEndCollide;
        _rayPre = RayAccepts;
        _rayPost = RayResultAccepts;
        _world.PreSubStep += OnPreSubStep;
        // Impacts can be absorbed within the first substeps; look for pushing contacts after each of them.
        _world.PostSubStep += _ => UpdateContacts();
    }

    ~PhysicsWorld() => DisposeWorld();

    /// <summary>Gravity in metres per second squared.</summary>
    public Vector3 Gravity
    {
        get => ShapeFactory.ToNumerics(_world.Gravity);
        set => _world.Gravity = ShapeFactory.ToJitter(value);
    }

    /// <summary>Solver substeps per fixed step (more is stiffer and steadier, and costs more).</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        // Held within 1 to 16, so 0 becomes 1 and 100 becomes 16.
        set => _world.SubstepCount = Math.Clamp(value, 1, 16);
    }

    /// <summary>Fixed steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Milliseconds the last fixed step took, contact reports included.</summary>
    public double LastStepMilliseconds { get; private set; }

    public int BodyCount => _bodies.Count;
    public int ActiveBodyCount => _world.RigidBodies.ActiveCount;

    /// <summary>Joints whose constraints are in the world.</summary>
    public int JointCount => _joints.BuiltCount;

    // ---------------------------------------------------------------- engine hooks

    public void FixedStep(Engine engine, float fixedDeltaTime)
    {
        _engine ??= engine;
        // Written as a negated comparison so that a NaN step length is turned away along with zero
        // and negative ones.
        if (_disposed || !(fixedDeltaTime > 0f)) return;
        long t0 = Stopwatch.GetTimestamp();
        try
        {
            // Order matters here. Flush brings the bodies up to date, and Dispatch delivers what
            // was queued since the last step, such as exits of disabled colliders. Only then are
            // transforms read, so moves made by those handlers count in this step.
            Flush();
            Dispatch();
            SyncBeforeStep(fixedDeltaTime);
            for (int i = 0; i < _listeners.Count; i++) _listeners[i].BeforePhysicsStep(this, fixedDeltaTime);
            // Must come after the listeners and the pending forces and right before the step, so
            // the noted velocities are those the bodies enter the step with.
            RecordApproaches();
            // The second argument turns off multithreading, so the contact and substep callbacks
            // run on this thread and may write the plain lists and dictionaries.
            _world.Step(fixedDeltaTime, false);
            SyncAfterStep();
            UpdateTriggers();
            UpdateContacts();
        }
        catch (Exception ex)
        {
            // A fault in one step must not stop the game; the next step starts from what is there.
            engine.ReportException(ex, "the physics step");
        }
        // Counted even when the step failed above, so the number follows the calls that got past
        // the first check.
        StepCount++;
        LastStepMilliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        // Handlers run only once the simulation is done and transforms are written, so they can
        // move or destroy objects without changing bodies in mid-step.
        Dispatch();
        // After the frame's last step, show the bodies where they are between this step and the next.
        double backlog = engine.FixedStepBacklog;
        // A backlog shorter than a step means no further step follows in this frame. With a 0.02 s
        // step, a backlog of 0.005 s draws at 0.25 of the way, while 0.03 s is left to the next
        // step. The small margin absorbs rounding.
        if (backlog < fixedDeltaTime - 1e-7) ApplyInterpolation((float)(backlog / fixedDeltaTime));
    }

    public void BeforeUpdate(Engine engine)
    {
        _engine ??= engine;
        if (_disposed) return;
        // A frame without a fixed step still moves the drawn bodies along.
        float step = engine.Time.FixedDeltaTime;
        // The backlog as it will stand once this frame's time is added. With a 0.02 s step, 0.005
        // s waiting and a 0.01 s frame give 0.015 s, drawn at 0.75. If a whole step is reached,
        // FixedStep does the drawing. At zero frame time the pose is left alone.
        double pending = engine.FixedStepBacklog + engine.Time.DeltaTime;
        if (step > 0f && engine.Time.DeltaTime > 0f && pending < step - 1e-7) ApplyInterpolation((float)(pending / step));
    }

    /// <summary>
    /// Draws dynamic bodies between their last two simulated poses: alpha 0 shows the pose before
    /// the last step, 1 the latest. Only the transform changes; the physics body and the synced
    /// pose stay, and SyncDynamic puts the true pose back before the next step.
    /// </summary>
    private void ApplyInterpolation(float alpha)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Rigidbody is not { Interpolate: true, IsKinematic: false } || b.Owner.IsDestroyed) continue;
            var t = b.Owner.Transform;
            // The game moved it since: leave that move to the next step.
            if (b.ShowsInterpolatedPose && (t.Position != b.WrittenPosition || t.Rotation != b.WrittenRotation)) continue;
            // Without an in-between pose showing, the transform should equal the synced pose
            // exactly; a difference is a move by the game.
            if (!b.ShowsInterpolatedPose && (t.Position != b.SyncedPosition || t.Rotation != b.SyncedRotation)) continue;
            // The body did not move in the last step and its transform already stands at the right
            // pose, so no write is needed.
            if (b.PreviousPosition == b.SyncedPosition && b.PreviousRotation == b.SyncedRotation && !b.ShowsInterpolatedPose) continue;
            var pos = Vector3.Lerp(b.PreviousPosition, b.SyncedPosition, alpha);
            var rot = Quaternion.Slerp(b.PreviousRotation, b.SyncedRotation, alpha);
            t.SetPositionAndRotation(pos, rot);
            // Read back rather than copied from pos and rot, because a transform under a parent
            // may return slightly rounded values, and later checks compare for exact equality.
            b.WrittenPosition = t.Position;
            b.WrittenRotation = t.Rotation;
            b.ShowsInterpolatedPose = true;
        }
    }

    private void OnPreSubStep(TimeStep step)
    {
        // Listeners get the length of the substep, not of the whole step: a 0.02 s step with 4
        // substeps passes 0.005 s four times.
        float dt = step.SubstepDt;
        for (int i = 0; i < _listeners.Count; i++) _listeners[i].DuringSubstep(dt);
    }

    public void SceneUnloaded(Engine engine)
    {
        // Destroyed colliders already left; drop what they were still part of.
        RemoveDeadPairs(_overlaps);
        // Waiting reports are dropped because they may name colliders of the unloaded scene.
        // Removing the dead pairs above also keeps the next UpdateTriggers from reporting exits
        // for them, while pairs of live colliders stay and so get no second entry.
        _events.Clear();
    }

    public void Dispose()
    {
        DisposeWorld();
        GC.SuppressFinalize(this);
    }

    private void DisposeWorld()
    {
        // Reached from both Dispose and the finalizer; the flag lets the world be disposed once
        // and makes steps and queries return early afterwards.
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
    }

    // ---------------------------------------------------------------- layers

    /// <summary>Stops (or restores) contacts and trigger reports between two layers; line tests use their own masks.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        // A layer outside 0 to 31 leaves the table unchanged.
        if (layerA is < 0 or > 31 || layerB is < 0 or > 31) return;
        if (ignore)
        {
            // Both directions are cleared together. Ignoring layers 3 and 5 clears bit 5 in entry
            // 3 and bit 3 in entry 5, so LayersCollide gives one answer for either order.
            _layerCollisions[layerA] &= ~(1 << layerB);
            _layerCollisions[layerB] &= ~(1 << layerA);
        }
        else
        {
            _layerCollisions[layerA] |= 1 << layerB;
            _layerCollisions[layerB] |= 1 << layerA;
        }
    }

    /// <summary>
    /// The layer numbers wrap instead of being rejected: 33 is looked up as layer 1. This keeps the
    /// array index within range.
    /// </summary>
    public bool LayersCollide(int layerA, int layerB) => (_layerCollisions[layerA & 31] & (1 << (layerB & 31))) != 0;

    // ---------------------------------------------------------------- queries

    /// <summary>
    /// The first collider on the line from <paramref name="from"/> to <paramref name="to"/> whose object's layer is in
    /// <paramref name="layerMask"/>. Triggers are skipped unless asked for; a collider the line starts inside is not hit.
    /// </summary>
    public bool Linecast(Vector3 from, Vector3 to, int layerMask, out RaycastHit hit, bool hitTriggers = false)
    {
        var d = to - from;
        float length = d.Length();
        // Two points that nearly coincide give no direction to cast along, so this counts as a
        // miss; the negated test catches NaN too.
        if (!(length > 1e-6f))
        {
            hit = default;
            return false;
        }
        // The distance limit is the length of the line, so nothing beyond its end is reported.
        return Raycast(from, d / length, length, layerMask, out hit, hitTriggers);
    }

    public bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit) => Linecast(from, to, LayerMask.All, out hit);

    /// <summary>The first collider along a ray within <paramref name="maxDistance"/> (may be infinite).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = false) =>
        RaycastInternal(origin, direction, maxDistance, layerMask, hitTriggers, null, out hit);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        RaycastInternal(origin, direction, maxDistance, LayerMask.All, false, null, out hit);

    /// <summary>A ray that ignores one body (a vehicle's wheels looking for the ground under it).</summary>
    internal bool RaycastExcluding(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, PhysicsBody? ignore, out RaycastHit hit) =>
        RaycastInternal(origin, direction, maxDistance, layerMask, false, ignore, out hit);

    /// <summary>Adds to <paramref name="results"/> every collider overlapping a sphere; returns how many were added.</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool hitTriggers = false)
    {
        // The sum is finite only if no coordinate is NaN or infinite, which checks all three at
        // once. A bad centre or radius adds nothing and returns 0.
        if (_disposed || !(radius > 0f) || !float.IsFinite(center.X + center.Y + center.Z)) return 0;
        // Colliders enabled or changed since the last step must be in the tree before it is
        // searched.
        Flush();
        var box = new JBoundingBox(ShapeFactory.ToJitter(center - new Vector3(radius)), ShapeFactory.ToJitter(center + new Vector3(radius)));
        _hits.Clear();
        // The tree is searched with the box around the sphere, which is quick but finds too much
        // near the corners; the narrow test below decides.
        _world.DynamicTree.Query(_hits, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        var c = ShapeFactory.ToJitter(center);
        int added = 0;
        foreach (var proxy in _hits)
        {
            if (proxy is not IColliderShape { Owner: var col } || proxy is not RigidBodyShape shape || shape.RigidBody is null) continue;
            if (col.IsDestroyed || !col.Registered || (!hitTriggers && col.IsTrigger) || !LayerMask.Contains(layerMask, col.GameObject.Layer)) continue;
            // A collider can have many shapes, such as the triangles of a mesh, but is added once.
            // One that the caller's list already held is neither added again nor counted.
            if (results.Contains(col)) continue;
            var body = shape.RigidBody;
            if (!NarrowPhase.Overlap(sphere, shape, identity, body.Orientation, c, body.Position)) continue;
            results.Add(col);
            added++;
        }
        return added;
    }

    /// <summary>
    /// Shared by all the ray methods. It checks the input, flushes, sets the filter fields and asks
    /// the tree for the nearest accepted shape; hit stays at its default whenever the result is
    /// false.
    /// </summary>
    private bool RaycastInternal(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, PhysicsBody? ignore, out RaycastHit hit)
    {
        hit = default;
        if (_disposed) return false;
        float len = direction.Length();
        // Turns away a direction without length, values that are not finite, and a limit that is
        // zero, negative or NaN. An infinite limit passes and is handled below.
        if (!(len > 1e-9f) || !float.IsFinite(len) || !float.IsFinite(origin.X + origin.Y + origin.Z) || !(maxDistance > 0f)) return false;
        Flush();
        // Made a unit vector so that lambda is a distance in world units. A direction of (0, 0, 2)
        // with a limit of 10 reaches 10 units, not 20.
        var dir = direction / len;
        _rayMask = layerMask;
        _rayTriggers = hitTriggers;
        _rayIgnore = ignore;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
            found = _world.DynamicTree.RayCast(ShapeFactory.ToJitter(origin), ShapeFactory.ToJitter(dir), _rayPre, _rayPost, out proxy, out normal, out lambda);
        else
            found = _world.DynamicTree.RayCast(ShapeFactory.ToJitter(origin), ShapeFactory.ToJitter(dir), maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        // Cleared so the field does not keep hold of a body after the cast.
        _rayIgnore = null;
        if (!found || proxy is not IColliderShape cs) return false;
        hit = new RaycastHit(origin + dir * lambda, ShapeFactory.ToNumerics(normal), lambda, cs.Owner);
        return true;
    }

    /// <summary>
    /// Runs for each candidate before the exact ray test, so a refused shape cannot hide one behind
    /// it. Comparing bodies rather than colliders makes an ignored vehicle transparent with all its
    /// parts.
    /// </summary>
    private bool RayAccepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape { Owner: var c }) return false;
        if (c.IsDestroyed || !c.Registered) return false;
        if (!_rayTriggers && c.IsTrigger) return false;
        if (_rayIgnore is not null && c.Body == _rayIgnore) return false;
        return LayerMask.Contains(_rayMask, c.GameObject.Layer);
    }

    // A ray that starts inside a collider does not report it (the occlusion line of the camera starts in the car).
    private static bool RayResultAccepts(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    // ---------------------------------------------------------------- registration

    internal void Register(Collider c)
    {
        // Registering only notes the collider; Flush gives it a body. The engine is taken from the
        // first object that comes along, so reports can be made even before the first step.
        _engine ??= c.Engine;
        // The id is kept when a collider is disabled and enabled again, so pair keys built from it
        // stay the same through its life.
        if (c.PhysicsId == 0) c.PhysicsId = _nextColliderId++;
        c.World = this;
        if (c.Registered) return;
        c.Registered = true;
        if (c.IsTrigger) _triggers.Add(c);
        _dirtyColliders.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        // Unlike registering, leaving takes effect at once: Detach ends the contacts, which may
        // queue exit reports, and removes the shapes.
        c.Registered = false;
        _dirtyColliders.Remove(c);
        _triggers.Remove(c);
        Detach(c);
    }

    internal void Register(Rigidbody rb)
    {
        _engine ??= rb.Engine;
        rb.World = this;
        if (rb.Registered) return;
        rb.Registered = true;
        _dirtyRigidbodies.Add(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (!rb.Registered) return;
        rb.Registered = false;
        _dirtyRigidbodies.Remove(rb);
        var body = rb.Body;
        if (body is null) return;
        // Kept on the component so that CreateBody can restore the movement when the rigid body is
        // enabled again.
        rb.StoredVelocity = ShapeFactory.ToNumerics(body.Jitter.Velocity);
        rb.StoredAngularVelocity = ShapeFactory.ToNumerics(body.Jitter.AngularVelocity);
        _colliderScratch.Clear();
        // Copied first, because RemoveBody empties the body's own list and these colliders still
        // need a new home.
        _colliderScratch.AddRange(body.Colliders);
        RemoveBody(body);
        rb.Body = null;
        // Its colliders become static or join a rigid body further up.
        foreach (var c in _colliderScratch)
            if (c.Registered) _dirtyColliders.Add(c);
        _colliderScratch.Clear();
    }

    internal void Register(BallSocketJoint joint)
    {
        joint.World = this;
        if (joint.Registered) return;
        joint.Registered = true;
        // The joint waits in the set until both of its bodies exist; Flush builds it then.
        _joints.Add(joint);
    }

    internal void Unregister(BallSocketJoint joint)
    {
        if (!joint.Registered) return;
        joint.Registered = false;
        _joints.Remove(joint);
    }

    internal void AddListener(IPhysicsStepListener listener)
    {
        // A listener added twice would apply its forces twice in every substep.
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    internal void RemoveListener(IPhysicsStepListener listener) => _listeners.Remove(listener);

    internal void OnColliderGeometryChanged(Collider c)
    {
        // Place finds that the collider already has the right body and only marks that body for a
        // rebuild.
        if (c.Registered) _dirtyColliders.Add(c);
    }

    internal void OnColliderModeChanged(Collider c)
    {
        if (!c.Registered) return;
        if (c.IsTrigger)
        {
            if (!_triggers.Contains(c)) _triggers.Add(c);
            // Solid contacts end now: a trigger never pushes, not even for the rest of a contact.
            PurgeContacts(c, removeArbiters: true);
        }
        else
        {
            _triggers.Remove(c);
        }
        if (c.Body is { } b)
        {
            // Solid shapes count towards the inertia and triggers normally do not, so the change
            // alters how the body turns. It is then woken, since a sleeping body would not react.
            ApplyMass(b);
            b.Jitter.SetActivationState(true);
        }
    }

    internal void OnColliderMaterialChanged(Collider c)
    {
        if (c.Body is { } b) ApplyMaterial(b);
    }

    internal void OnMassChanged(Rigidbody rb)
    {
        if (rb.Body is { } b) ApplyMass(b);
    }

    internal void OnCenterOfMassChanged(Rigidbody rb)
    {
        // Every shape is placed relative to the centre of mass, so moving the centre means placing
        // all of them again.
        if (rb.Body is { } b) _rebuild.Add(b);
    }

    internal void OnMotionChanged(Rigidbody rb)
    {
        if (rb.Body is { } b) ApplyMotion(b);
    }

    // ---------------------------------------------------------------- building bodies

    /// <summary>Builds, moves or rebuilds the bodies whose colliders or rigid bodies changed.</summary>
    internal void Flush()
    {
        // Every query calls this, so the usual case of nothing changed has to be cheap.
        if (_dirtyRigidbodies.Count == 0 && _dirtyColliders.Count == 0 && _rebuild.Count == 0 && !_joints.HasPending) return;

        // Rigid bodies come before colliders, because ResolveRigidbody accepts only those that
        // have a body. Colliders in turn mark the bodies to rebuild, and joints come last because
        // they need bodies already in place.
        foreach (var rb in _dirtyRigidbodies)
        {
            if (!rb.Registered || rb.IsDestroyed || rb.Body is not null) continue;
            CreateBody(rb);
            // Colliders on and below the object may sit on static bodies or on a rigid body
            // further up; they have to be placed again to join this one.
            MarkColliders(rb.GameObject);
        }
        _dirtyRigidbodies.Clear();

        foreach (var c in _dirtyColliders)
            if (c.Registered && !c.IsDestroyed) Place(c);
        _dirtyColliders.Clear();

        _rebuildScratch.Clear();
        // Worked from a copy, so a body marked during a rebuild waits for the next flush instead
        // of changing the set while it is read.
        _rebuildScratch.AddRange(_rebuild);
        _rebuild.Clear();
        foreach (var b in _rebuildScratch)
            if (!b.Removed) Rebuild(b);
        _rebuildScratch.Clear();
        if (_joints.HasPending) _joints.BuildPending();
    }

    private void MarkColliders(GameObject obj)
    {
        foreach (var comp in obj.Components)
            if (comp is Collider { Registered: true } c) _dirtyColliders.Add(c);
        // Goes through the whole subtree, including parts under another rigid body. That does no
        // harm, as Place gives each collider to its nearest rigid body.
        foreach (var child in obj.Transform.Children) MarkColliders(child.GameObject);
    }

    private static Rigidbody? ResolveRigidbody(Collider c)
    {
        // Searches upwards from the collider's own object, so the nearest usable rigid body wins.
        // One that is disabled or has no body yet is passed over.
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            foreach (var comp in t.GameObject.Components)
                if (comp is Rigidbody { Registered: true, Body: not null, IsDestroyed: false } rb) return rb;
        }
        return null;
    }

    private void Place(Collider c)
    {
        var rb = ResolveRigidbody(c);
        PhysicsBody? target = rb?.Body;
        // A static collider that already has its own body keeps it. The owner check makes sure it
        // is the body of this very object.
        if (target is null && c.Body is { IsStatic: true } own && own.Owner == c.GameObject) target = own;
        if (target is not null && c.Body == target)
        {
            _rebuild.Add(target);
            return;
        }
        // The old body must let go of the collider before the new one takes it, or its shapes
        // would belong to both. Without a rigid body, the collider gets a static body of its own.
        if (c.Body is not null) Detach(c);
        target ??= CreateStaticBody(c.GameObject);
        target.Colliders.Add(c);
        c.Body = target;
        _rebuild.Add(target);
    }

    private void Detach(Collider c)
    {
        var body = c.Body;
        if (body is null) return;
        // Must run while c.Body is still set, because EndRecord reads the velocity for the exit
        // report through it.
        PurgeContacts(c, removeArbiters: false);
        c.Body = null;
        body.Colliders.Remove(c);
        // A static body exists only for its collider and goes with it. A rigid body stays even
        // with no shapes left, and is rebuilt because its centre of mass and inertia may have
        // changed.
        if (body.IsStatic && body.Colliders.Count == 0)
        {
            RemoveBody(body);
        }
        else
        {
            RemoveShapes(body, c);
            _rebuild.Add(body);
        }
        c.Shapes.Clear();
    }

    private PhysicsBody CreateBody(Rigidbody rb)
    {
        var j = _world.CreateRigidBody();
        var body = new PhysicsBody(j, rb.GameObject, rb);
        // Only rigid bodies are listened to. Contacts between two static bodies are of no
        // interest, so any pair that matters has at least one side with these handlers.
        j.BeginCollide += _onBeginCollide;
        j.EndCollide += _onEndCollide;
        _bodies.Add(body);
        rb.Body = body;
        var t = rb.Transform;
        body.SyncedPosition = t.Position;
        body.SyncedRotation = t.Rotation;
        body.SyncedScale = t.LossyScale;
        j.Position = ShapeFactory.ToJitter(body.SyncedPosition);
        j.Orientation = ShapeFactory.ToJitter(body.SyncedRotation);
        ApplyMotion(body);
        // Has to follow ApplyMotion, which zeroes the velocities when it changes the motion type.
        // A kinematic body gets its velocity from SyncKinematic instead.
        if (!rb.IsKinematic)
        {
            j.Velocity = ShapeFactory.ToJitter(rb.StoredVelocity);
            j.AngularVelocity = ShapeFactory.ToJitter(rb.StoredAngularVelocity);
        }
        return body;
    }

    private PhysicsBody CreateStaticBody(GameObject owner)
    {
        var j = _world.CreateRigidBody();
        j.MotionType = MotionType.Static;
        var body = new PhysicsBody(j, owner, null);
        _bodies.Add(body);
        return body;
    }

    private void RemoveBody(PhysicsBody body)
    {
        // The flag is set before anything else happens, so a second call does nothing and holders
        // of the object, such as Flush and the joints, can see that it is gone.
        if (body.Removed) return;
        body.Removed = true;
        foreach (var c in body.Colliders)
        {
            PurgeContacts(c, removeArbiters: false);
            if (c.Body == body) c.Body = null;
            c.Shapes.Clear();
        }
        body.Colliders.Clear();
        foreach (var s in body.Shapes) _shapeOwners.Remove(s.ShapeId);
        body.Shapes.Clear();
        if (body.Rigidbody is not null)
        {
            // Unsubscribed before the library removes the body, since the contacts have already
            // been ended above and need no further callbacks.
            body.Jitter.BeginCollide -= _onBeginCollide;
            body.Jitter.EndCollide -= _onEndCollide;
            // The joints must drop their constraints before the body goes; those still registered
            // wait to be built again.
            _joints.BodyLeaving(body);
        }
        _world.Remove(body.Jitter);
        int i = _bodies.IndexOf(body);
        if (i >= 0)
        {
            int last = _bodies.Count - 1;
            // The last body fills the gap, which avoids shifting the rest of the list. The order
            // of _bodies therefore has no meaning.
            _bodies[i] = _bodies[last];
            _bodies.RemoveAt(last);
        }
        _rebuild.Remove(body);
    }

    private void RemoveShapes(PhysicsBody body, Collider c)
    {
        if (c.Shapes.Count == 0) return;
        foreach (var s in c.Shapes)
        {
            _shapeOwners.Remove(s.ShapeId);
            body.Shapes.Remove(s);
        }
        // Preserve keeps the library from working out mass from the remaining shapes; ApplyMass
        // sets it from the rigid body.
        body.Jitter.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        c.Shapes.Clear();
    }

    /// <summary>Recreates every shape of a body from its colliders and places it at its owner's pose.</summary>
    private void Rebuild(PhysicsBody body)
    {
        var j = body.Jitter;
        if (body.Shapes.Count > 0)
        {
            // New shapes get new ids, so contacts of the old ones cannot continue. A touching pair
            // is reported as ended, and as entered again if the new shapes still push.
            foreach (var c in body.Colliders) PurgeContacts(c, removeArbiters: false);
            foreach (var s in body.Shapes) _shapeOwners.Remove(s.ShapeId);
            j.ClearShapes(MassInertiaUpdateMode.Preserve);
            body.Shapes.Clear();
        }
        foreach (var c in body.Colliders) c.Shapes.Clear();

        var t = body.Owner.Transform;
        Vector3 pos = t.Position;
        Quaternion rot = t.Rotation;
        Vector3 scale = t.LossyScale;
        // Takes world points into the owner's frame: first the position is subtracted, then the
        // rotation undone. Scale is left in, so lengths stay in world units. With an unrotated
        // owner at (10, 0, 0), the world point (12, 0, 0) becomes (2, 0, 0).
        var worldToFrame = Matrix4x4.CreateTranslation(-pos) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rot));

        // Primitives first: they give the centre of mass, around which every shape is then placed.
        var list = _shapeScratch;
        list.Clear();
        foreach (var c in body.Colliders)
        {
            if (c is MeshCollider) continue;
            // The shapes added from this index on belong to the current collider, which is how
            // each collider learns its own part of the shared list.
            int before = list.Count;
            TryBuild(c, c.Transform.LocalToWorldMatrix * worldToFrame, list);
            for (int i = before; i < list.Count; i++) c.Shapes.Add(list[i]);
        }

        Vector3 com = Vector3.Zero;
        if (body.Rigidbody is { } rb)
        {
            // A given centre is in the owner's local space and is scaled to world units: (0, -0.5,
            // 0) at scale 2 becomes (0, -1, 0). A static body skips this and keeps its centre at
            // the owner's position.
            if (rb.ExplicitCenterOfMass is { } local) com = local * scale;
            else com = VolumeCentre(list);
        }
        if (com != Vector3.Zero)
        {
            // The library turns a body about its origin, so the shapes are moved back until the
            // centre of mass lies there. ComOffset later makes up for this whenever poses are
            // converted.
            var shift = ShapeFactory.ToJitter(com);
            foreach (var s in list)
                if (s is ColliderShape cs) cs.Translation -= shift;
        }

        // A triangle has its position baked into its vertices and cannot be shifted afterwards, so
        // meshes get the shift within their matrix. They are built second because only now is the
        // centre known.
        var recentre = Matrix4x4.CreateTranslation(-com);
        foreach (var c in body.Colliders)
        {
            if (c is not MeshCollider) continue;
            int before = list.Count;
            TryBuild(c, c.Transform.LocalToWorldMatrix * worldToFrame * recentre, list);
            for (int i = before; i < list.Count; i++) c.Shapes.Add(list[i]);
        }

        body.ComOffset = com;
        // The same centre with the scale divided out; an axis scaled to nearly nothing gives 0
        // instead of an enormous number.
        body.ComLocalScaled = new Vector3(SafeDiv(com.X, scale.X), SafeDiv(com.Y, scale.Y), SafeDiv(com.Z, scale.Z));
        // The pose first: shapes added to a body already in place enter the broad phase once, where they belong,
        // instead of being moved there twice more (a city's worth of static bodies is built in one step).
        j.Position = ShapeFactory.ToJitter(body.ComPosition(pos, rot));
        j.Orientation = ShapeFactory.ToJitter(rot);
        if (list.Count > 0) j.AddShapes(list, MassInertiaUpdateMode.Preserve);
        foreach (var s in list)
        {
            body.Shapes.Add(s);
            if (s is IColliderShape cs) _shapeOwners[s.ShapeId] = cs.Owner;
        }
        list.Clear();

        // The pose just used becomes the synced one, so the next SyncBeforeStep does not take it
        // for a move.
        body.SyncedPosition = pos;
        body.SyncedRotation = rot;
        body.SyncedScale = scale;
        ApplyMaterial(body);
        if (body.Rigidbody is not null) ApplyMotion(body);
        else WakeConnections(j);
    }

    private void TryBuild(Collider c, in Matrix4x4 toBody, List<RigidBodyShape> list)
    {
        // One collider that fails must not stop the rest of the body from being built. Shapes it
        // added before the failure stay in the list.
        try
        {
            c.BuildShapes(toBody, list);
        }
        catch (Exception ex)
        {
            _engine?.ReportException(ex, $"building the collider of '{c.GameObject.Name}'");
        }
    }

    /// <summary>Volume centre of the solid primitives (of all of them when every one is a trigger).</summary>
    private static Vector3 VolumeCentre(List<RigidBodyShape> shapes)
    {
        var centre = VolumeCentre(shapes, solidOnly: true, out bool any);
        return any ? centre : VolumeCentre(shapes, solidOnly: false, out _);
    }

    /// <summary>
    /// Averages the shape centres, weighted by volume; the library's mass stands for volume here,
    /// as it assumes a density of one. Volumes 1 at height 0 and 3 at height 2 give (0 + 6) / 4 =
    /// 1.5.
    /// </summary>
    private static Vector3 VolumeCentre(List<RigidBodyShape> shapes, bool solidOnly, out bool any)
    {
        double total = 0;
        Vector3 sum = Vector3.Zero;
        foreach (var s in shapes)
        {
            if (s is not ColliderShape cs || (solidOnly && cs.Owner.IsTrigger)) continue;
            s.CalculateMassInertia(out _, out var c, out float m);
            // Leaves out shapes with no volume or a broken one, so a single NaN cannot spoil the
            // sum.
            if (!(m > 0f) || !float.IsFinite(m)) continue;
            total += m;
            sum += ShapeFactory.ToNumerics(c) * m;
        }
        any = total > 1e-12;
        return any ? sum / (float)total : Vector3.Zero;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Also refuses a quaternion of almost zero length, which stands for no rotation and cannot be
    /// normalised.
    /// </summary>
    private static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f;

    private static float SafeDiv(float a, float b) => MathF.Abs(b) > 1e-6f ? a / b : 0f;

    private void ApplyMotion(PhysicsBody body)
    {
        var rb = body.Rigidbody;
        if (rb is null) return;
        var j = body.Jitter;
        var wanted = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // Velocity is dropped only when the type really changes, so switching gravity or the
        // frozen axes leaves a moving body moving.
        if (j.MotionType != wanted)
        {
            j.MotionType = wanted;
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
        }
        j.AffectedByGravity = rb.UseGravity;
        j.EnableCcd = rb.CollisionDetection == CollisionDetectionMode.Continuous;
        j.AllowedMotion = ToAxes(rb.Constraints);
        if (wanted == MotionType.Dynamic) ApplyMass(body);
        j.SetActivationState(true);
    }

    /// <summary>Wakes what rests on a static body that just moved.</summary>
    private static void WakeConnections(RigidBody body)
    {
        var connections = body.Connections;
        for (int i = 0; i < connections.Count; i++) connections[i].SetActivationState(true);
    }

    private static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        // The component lists what is frozen and the library what is allowed, so this starts with
        // every axis free and takes away one for each flag.
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    /// <summary>Mass from the rigid body, inertia from the solid shapes' volumes (a 1 m ball when there are none).</summary>
    private static void ApplyMass(PhysicsBody body)
    {
        var rb = body.Rigidbody;
        if (rb is null || rb.IsKinematic) return;
        float mass = rb.Mass;
        // Triggers count only when the body has no solid primitive at all. Mesh triangles count in
        // neither pass.
        if (!SumInertia(body, solidOnly: true, out var sum, out float volume)) SumInertia(body, solidOnly: false, out sum, out volume);
        JSymmetricMatrix result;
        if (volume > 1e-9f && float.IsFinite(sum.M11 + sum.M22 + sum.M33) && sum.M11 > 0f && sum.M22 > 0f && sum.M33 > 0f)
        {
            // The sum was made at a density of one, so it is scaled to the real mass: a volume of
            // 2 with a mass of 1000 multiplies it by 500.
            result = sum * (mass / volume);
        }
        else
        {
            // A solid ball has an inertia of 0.4 times mass times radius squared; with a radius of
            // 0.5 that is 0.1 times the mass, so 1200 kg gives 120 on each axis.
            float i = 0.1f * mass;
            result = new JSymmetricMatrix(i, 0, 0, i, 0, i);
        }
        body.Jitter.SetMassInertia(result, mass, false);
    }

    private static bool SumInertia(PhysicsBody body, bool solidOnly, out JSymmetricMatrix sum, out float volume)
    {
        sum = new JSymmetricMatrix(0, 0, 0, 0, 0, 0);
        volume = 0f;
        foreach (var s in body.Shapes)
        {
            if (s is not ColliderShape cs || (solidOnly && cs.Owner.IsTrigger)) continue;
            s.CalculateMassInertia(out var inertia, out _, out float m);
            if (!(m > 0f) || !float.IsFinite(m)) continue;
            // Inertias can simply be added, because each is taken about the body's origin, where
            // Rebuild has put the centre of mass.
            sum += inertia;
            volume += m;
        }
        return volume > 1e-9f;
    }

    private static void ApplyMaterial(PhysicsBody body)
    {
        // The library keeps one friction and one restitution for a whole body, so the first solid
        // collider in the list decides. With triggers alone, the values stay as they were.
        foreach (var c in body.Colliders)
        {
            if (c.IsTrigger) continue;
            body.Jitter.Friction = c.Friction;
            body.Jitter.Restitution = c.Bounciness;
            return;
        }
    }

    // ---------------------------------------------------------------- transforms

    private void SyncBeforeStep(float dt)
    {
        // Brings each transform to its body by the body's kind: static ones are moved, kinematic
        // ones are given a velocity towards the new pose, and dynamic ones jump only if someone
        // else moved them.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var owner = b.Owner;
            if (owner.IsDestroyed) continue;
            var t = owner.Transform;
            var scale = t.LossyScale;
            // Scale is built into the shapes, so a change needs a rebuild. That reads the pose as
            // well, which is why the rest is skipped.
            if (scale != b.SyncedScale)
            {
                _rebuild.Add(b);
                continue;
            }
            var pos = t.Position;
            var rot = t.Rotation;
            if (!IsFinite(pos) || !IsFinite(rot))
            {
                // A broken transform never reaches the simulation: put the object back where the body is.
                _engine?.Log.Warning($"'{owner.Name}' was given a position or rotation that is not a number; it stays at {b.SyncedPosition}.");
                t.SetPositionAndRotation(b.SyncedPosition, b.SyncedRotation);
                continue;
            }
            var j = b.Jitter;
            var rb = b.Rigidbody;
            if (rb is null)
            {
                // The usual case: an unmoved static body costs two comparisons and no write to the
                // simulation.
                if (pos == b.SyncedPosition && rot == b.SyncedRotation) continue;
                j.Position = ShapeFactory.ToJitter(b.ComPosition(pos, rot));
                j.Orientation = ShapeFactory.ToJitter(rot);
                b.SyncedPosition = pos;
                b.SyncedRotation = rot;
                WakeConnections(j);
            }
            else if (rb.IsKinematic)
            {
                SyncKinematic(b, rb, pos, rot, dt);
            }
            else
            {
                SyncDynamic(b, rb, pos, rot, dt);
            }
        }
        // Done after the loop because Flush can add and remove entries of _bodies.
        if (_rebuild.Count > 0) Flush();
    }

    /// <summary>
    /// Reaches the wanted pose through velocity rather than by setting the position, so the solver
    /// sees the movement and pushes what is in the way.
    /// </summary>
    private static void SyncKinematic(PhysicsBody b, Rigidbody rb, Vector3 pos, Quaternion rot, float dt)
    {
        var j = b.Jitter;
        // A pose asked for through the rigid body wins over the transform; if only one half was
        // given, the transform supplies the other.
        bool viaMove = rb.PendingMovePosition is not null || rb.PendingMoveRotation is not null;
        var targetPos = rb.PendingMovePosition ?? pos;
        var targetRot = rb.PendingMoveRotation ?? rot;
        rb.PendingMovePosition = null;
        rb.PendingMoveRotation = null;
        ClearPendingForces(rb);
        // After such a move the transform still shows the old pose, so SyncAfterStep must write
        // it. Otherwise the transform is already at its target.
        b.WriteBack = viaMove;
        if (!viaMove)
        {
            b.SyncedPosition = pos;
            b.SyncedRotation = rot;
        }

        var current = ShapeFactory.ToNumerics(j.Position);
        var currentRot = ShapeFactory.ToNumerics(j.Orientation);
        var targetCom = b.ComPosition(targetPos, targetRot);
        var delta = targetCom - current;
        var dq = targetRot * Quaternion.Inverse(currentRot);
        // A quaternion and its negative are the same rotation. Picking the one with W at or above
        // zero gives the short way round, so the angle is at most half a turn.
        if (dq.W < 0f) dq = -dq;
        float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        // Beyond 5 m or 1.5 radians (about 86 degrees) the body is set down at the target with no
        // velocity, so a teleport does not strike things at huge speed.
        if (delta.Length() > KinematicJumpDistance || angle > 1.5f)
        {
            j.Position = ShapeFactory.ToJitter(targetCom);
            j.Orientation = ShapeFactory.ToJitter(targetRot);
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            j.SetActivationState(true);
            return;
        }
        // The speed that covers the distance in exactly one step: 0.1 m in 0.02 s is 5 m/s.
        var velocity = delta / dt;
        Vector3 angular = Vector3.Zero;
        // This is the sine of half the angle, which is also the length of the vector part, so
        // dividing by it gives the unit axis. A turn of 0.2 radians has W of about 0.995 and s of
        // about 0.0998, and over 0.02 s becomes 10 radians per second. Tiny turns skip the
        // division and count as none.
        float s = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
        if (angle > 1e-6f && s > 1e-6f) angular = new Vector3(dq.X, dq.Y, dq.Z) / s * (angle / dt);
        j.Velocity = ShapeFactory.ToJitter(velocity);
        j.AngularVelocity = ShapeFactory.ToJitter(angular);
        if (velocity != Vector3.Zero || angular != Vector3.Zero) j.SetActivationState(true);
    }

    private static void SyncDynamic(PhysicsBody b, Rigidbody rb, Vector3 pos, Quaternion rot, float dt)
    {
        var j = b.Jitter;
        bool moved;
        if (b.ShowsInterpolatedPose)
        {
            // The transform shows an in-between pose; unless the game moved it since, the body is where it was.
            moved = pos != b.WrittenPosition || rot != b.WrittenRotation;
            b.ShowsInterpolatedPose = false;
            if (!moved)
            {
                // The true pose is put back, so code that reads the transform during the step sees
                // where the body is. The values are read back because later comparisons are exact.
                var t = b.Owner.Transform;
                t.SetPositionAndRotation(b.SyncedPosition, b.SyncedRotation);
                pos = b.SyncedPosition = t.Position;
                rot = b.SyncedRotation = t.Rotation;
            }
        }
        else
        {
            moved = pos != b.SyncedPosition || rot != b.SyncedRotation;
        }
        // On a dynamic body a requested move is a jump like any other outside move, and it
        // overrides what the transform says.
        if (rb.PendingMovePosition is { } mp) { pos = mp; moved = true; }
        if (rb.PendingMoveRotation is { } mr) { rot = mr; moved = true; }
        rb.PendingMovePosition = null;
        rb.PendingMoveRotation = null;
        if (moved)
        {
            // Someone wrote the transform: the body jumps there and keeps its velocity.
            j.Position = ShapeFactory.ToJitter(b.ComPosition(pos, rot));
            j.Orientation = ShapeFactory.ToJitter(rot);
            b.SyncedPosition = pos;
            b.SyncedRotation = rot;
            // The earlier pose is moved along too; otherwise drawing between steps would slide the
            // object from its old place to the new one.
            b.PreviousPosition = pos;
            b.PreviousRotation = rot;
            j.SetActivationState(true);
        }
        // Damping per second becomes a fraction for this step: 0.5 at 0.02 s gives 0.01. The cap
        // at 1 keeps a large value from reversing the motion.
        j.Damping = (MathF.Min(1f, rb.LinearDamping * dt), MathF.Min(1f, rb.AngularDamping * dt));

        if (rb.PendingForce != Vector3.Zero)
        {
            // A force held for one step equals an impulse of force times time: 1000 N over 0.02 s
            // is 20 newton-seconds.
            var impulse = ShapeFactory.ToJitter(rb.PendingForce * dt);
            j.ApplyImpulse(impulse, true);
        }
        // Torque acts over the step and is multiplied by its length; an angular impulse is already
        // complete and is added as it is.
        var angularImpulse = rb.PendingTorque * dt + rb.PendingAngularImpulse;
        if (angularImpulse != Vector3.Zero)
        {
            var jImpulse = ShapeFactory.ToJitter(angularImpulse);
            var dw = JVector.Transform(jImpulse, j.Data.InverseInertiaWorld);
            j.AngularVelocity += dw;
            j.SetActivationState(true);
        }
        // Forces last for one step only; the game has to add them again for the next one.
        ClearPendingForces(rb);
    }

    private static void ClearPendingForces(Rigidbody rb)
    {
        rb.PendingForce = Vector3.Zero;
        rb.PendingTorque = Vector3.Zero;
        rb.PendingAngularImpulse = Vector3.Zero;
    }

    private void SyncAfterStep()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Rigidbody is null || b.Owner.IsDestroyed) continue;
            var j = b.Jitter;
            // Shifted even for a sleeping body, so that both poses become equal and
            // ApplyInterpolation can stop moving it.
            b.PreviousPosition = b.SyncedPosition;
            b.PreviousRotation = b.SyncedRotation;
            // Sleeping bodies have not moved, and a kinematic body is written only after a move
            // made through its rigid body.
            if (!(b.IsDynamic && j.IsActive) && !b.WriteBack) continue;
            b.WriteBack = false;
            b.ShowsInterpolatedPose = false;
            // Normalised because a quaternion drifts from unit length as it is integrated, and it
            // goes straight into the transform.
            var rot = Quaternion.Normalize(ShapeFactory.ToNumerics(j.Orientation));
            // Turns the centre of mass back into the owner's position: a body at height 1 with an
            // unrotated offset of 0.5 upwards puts the owner at height 0.5.
            var pos = b.OwnerPosition(ShapeFactory.ToNumerics(j.Position), rot);
            var t = b.Owner.Transform;
            if (!IsFinite(pos) || !IsFinite(rot))
            {
                _engine?.Log.Warning($"The body of '{b.Owner.Name}' blew up; it is put back at {b.SyncedPosition} at rest.");
                j.Position = ShapeFactory.ToJitter(b.ComPosition(b.SyncedPosition, b.SyncedRotation));
                j.Orientation = ShapeFactory.ToJitter(b.SyncedRotation);
                j.Velocity = JVector.Zero;
                j.AngularVelocity = JVector.Zero;
                continue;
            }
            t.SetPositionAndRotation(pos, rot);
            b.SyncedPosition = t.Position;
            b.SyncedRotation = t.Rotation;
        }
    }

    // ---------------------------------------------------------------- triggers

    private static long PairKey(Collider a, Collider b) =>
        a.PhysicsId < b.PhysicsId ? ((long)a.PhysicsId << 32) | (uint)b.PhysicsId : ((long)b.PhysicsId << 32) | (uint)a.PhysicsId;

    /// <summary>
    /// Collects every overlapping pair afresh, then compares with the last set: new keys are
    /// entries, missing ones are exits. The tree gives candidates by bounding box and the narrow
    /// phase confirms them.
    /// </summary>
    private void UpdateTriggers()
    {
        var next = _overlapsNext;
        next.Clear();
        for (int ti = 0; ti < _triggers.Count; ti++)
        {
            var trigger = _triggers[ti];
            var tBody = trigger.Body;
            if (tBody is null || trigger.IsDestroyed) continue;
            foreach (var shape in trigger.Shapes)
            {
                var jb = shape.RigidBody;
                if (jb is null) continue;
                _hits.Clear();
                _world.DynamicTree.Query(_hits, shape.WorldBoundingBox);
                foreach (var proxy in _hits)
                {
                    if (proxy is not IColliderShape { Owner: var other } || proxy is not RigidBodyShape otherShape) continue;
                    if (other == trigger || !other.Registered || other.IsDestroyed) continue;
                    var oBody = other.Body;
                    // Parts of one body always move together, so a trigger does not report
                    // colliders of its own body.
                    if (oBody is null || oBody == tBody) continue;
                    // As with solid contacts, two static colliders never meet.
                    if (tBody.IsStatic && oBody.IsStatic) continue;
                    if (!LayersCollide(trigger.GameObject.Layer, other.GameObject.Layer)) continue;
                    // The smaller id goes in the upper 32 bits, so ids 7 and 3 give the same key
                    // in either order. Two overlapping triggers find each other twice, and the
                    // check below keeps one entry.
                    long key = PairKey(trigger, other);
                    if (next.ContainsKey(key)) continue;
                    var ob = otherShape.RigidBody;
                    if (ob is null) continue;
                    if (!NarrowPhase.Overlap(shape, otherShape, jb.Orientation, ob.Orientation, jb.Position, ob.Position)) continue;
                    // Stored with the smaller id first, whichever trigger found the pair, so
                    // events name their sides the same way each time.
                    next[key] = trigger.PhysicsId < other.PhysicsId ? (trigger, other) : (other, trigger);
                }
            }
        }
        _hits.Clear();

        foreach (var (key, pair) in next)
            if (!_overlaps.ContainsKey(key)) _events.Add(new PhysicsEvent(PhysicsEventKind.TriggerEnter, pair.A, pair.B, default, default, default));
        // This also covers a trigger or collider that was disabled meanwhile: it is no longer
        // found, so its pairs end here.
        foreach (var (key, pair) in _overlaps)
            if (!next.ContainsKey(key)) _events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, pair.A, pair.B, default, default, default));

        _overlapsNext = _overlaps;
        _overlaps = next;
    }

    private static void RemoveDeadPairs(Dictionary<long, (Collider A, Collider B)> pairs)
    {
        if (pairs.Count == 0) return;
        List<long>? dead = null;
        foreach (var (key, pair) in pairs)
            if (pair.A.IsDestroyed || pair.B.IsDestroyed) (dead ??= new()).Add(key);
        if (dead is null) return;
        foreach (var k in dead) pairs.Remove(k);
    }

    // ---------------------------------------------------------------- contacts

    private void OnBeginCollide(Arbiter arbiter)
    {
        // When both bodies are rigid, both raise this event for one arbiter; the second call is
        // ignored.
        if (_contacts.ContainsKey(arbiter)) return;
        ref var data = ref arbiter.Handle.Data;
        // The arbiter is skipped if either shape is unknown, so every record has both colliders.
        if (!_shapeOwners.TryGetValue(data.Key.Key1, out var a) || !_shapeOwners.TryGetValue(data.Key.Key2, out var b)) return;
        var rec = _recordPool.Count > 0 ? _recordPool.Pop() : new ContactRecord();
        // The key's first shape belongs to the arbiter's first body.
        if (a.Body?.Jitter == arbiter.Body1)
        {
            rec.A = a;
            rec.B = b;
        }
        else
        {
            rec.A = b;
            rec.B = a;
        }
        rec.Arbiter = arbiter;
        rec.Touching = false;
        // Uses the velocities noted before the step, because the solver may already have slowed
        // the bodies by now. A static side counts as standing still.
        rec.Approach = PreStepVelocity(arbiter.Body1) - PreStepVelocity(arbiter.Body2);
        _contacts[arbiter] = rec;
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        // Finds nothing for a contact that PurgeContacts has already ended, or on the second call
        // for a pair of rigid bodies.
        if (!_contacts.Remove(arbiter, out var rec)) return;
        EndRecord(rec);
    }

    private void EndRecord(ContactRecord rec)
    {
        // A pair that came near but never pushed was never reported, so it ends without an event.
        // The caller must already have taken the record out of _contacts, as it goes back to the
        // pool here.
        if (rec.Touching)
        {
            long key = PairKey(rec.A, rec.B);
            if (_touchCounts.TryGetValue(key, out int n))
            {
                if (n <= 1)
                {
                    _touchCounts.Remove(key);
                    var va = VelocityOf(rec.A);
                    var vb = VelocityOf(rec.B);
                    _events.Add(new PhysicsEvent(PhysicsEventKind.CollisionExit, rec.A, rec.B, default, default, va - vb));
                }
                else
                {
                    _touchCounts[key] = n - 1;
                }
            }
        }
        // References are cleared so that a pooled record does not keep destroyed objects in
        // memory.
        rec.Arbiter = null!;
        rec.A = null!;
        rec.B = null!;
        rec.Touching = false;
        _recordPool.Push(rec);
    }

    private static Vector3 VelocityOf(Collider c) =>
        c.Body is { Removed: false } b ? ShapeFactory.ToNumerics(b.Jitter.Velocity) : Vector3.Zero;

    private static Vector3 PreStepVelocity(RigidBody body) => body.Tag is PhysicsBody { IsStatic: false } b ? b.PreStepVelocity : Vector3.Zero;

    /// <summary>Notes every moving body's velocity before the step, so a contact reports the speed of the impact.</summary>
    private void RecordApproaches()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Rigidbody is not null) b.PreStepVelocity = ShapeFactory.ToNumerics(b.Jitter.Velocity);
        }
        foreach (var (arbiter, rec) in _contacts)
        {
            // A record whose arbiter the library has let go of (its bodies cleared) without an end-of-contact
            // call would fail the whole step, every step: drop it instead.
            if (rec.Arbiter is null || arbiter.Body1 is null || arbiter.Body2 is null)
            {
                _staleContacts.Add(arbiter);
                continue;
            }
            // Until a pair touches, its approach speed is refreshed before each step, so a contact
            // predicted several steps early still reports the speed just before impact.
            if (rec.Touching) continue;
            rec.Approach = ShapeFactory.ToNumerics(arbiter.Body1.Velocity) - ShapeFactory.ToNumerics(arbiter.Body2.Velocity);
        }
        if (_staleContacts.Count == 0) return;
        foreach (var stale in _staleContacts) _contacts.Remove(stale);
        _staleContacts.Clear();
    }

    /// <summary>Marks the contact pairs that exchanged an impulse in this step; the first of a collider pair reports entry.</summary>
    private void UpdateContacts()
    {
        // Runs after every substep and once more after the step; Touching makes sure each record
        // is counted once.
        foreach (var rec in _contacts.Values)
        {
            if (rec.Touching) continue;
            ref var data = ref rec.Arbiter.Handle.Data;
            if (!FirstPushingContact(ref data, out var point, out var normal)) continue;
            rec.Touching = true;
            long key = PairKey(rec.A, rec.B);
            // A missing key leaves n at 0, which marks the first touching shape pair of these two
            // colliders and so the one that reports entry.
            _touchCounts.TryGetValue(key, out int n);
            _touchCounts[key] = n + 1;
            if (n > 0) continue;
            // The library's normal points from the first body to the second; reports want it towards A.
            _events.Add(new PhysicsEvent(PhysicsEventKind.CollisionEnter, rec.A, rec.B, point, -normal, rec.Approach));
        }
    }

    /// <summary>
    /// An arbiter holds up to four contact points. They are tried in order and the first that
    /// carries an impulse gives the point and normal of the report.
    /// </summary>
    private static bool FirstPushingContact(ref ContactData data, out Vector3 point, out Vector3 normal)
    {
        uint mask = data.UsageMask;
        if (TryContact(mask, ContactData.MaskContact0, ref data.Contact0, data.Body1, out point, out normal)) return true;
        if (TryContact(mask, ContactData.MaskContact1, ref data.Contact1, data.Body1, out point, out normal)) return true;
        if (TryContact(mask, ContactData.MaskContact2, ref data.Contact2, data.Body1, out point, out normal)) return true;
        return TryContact(mask, ContactData.MaskContact3, ref data.Contact3, data.Body1, out point, out normal);
    }

    private static bool TryContact(uint mask, uint bit, ref ContactData.Contact contact, Jitter2.Unmanaged.JHandle<RigidBodyData> body1, out Vector3 point, out Vector3 normal)
    {
        point = default;
        normal = default;
        // The mask says whether the slot is in use and is checked first, since an unused slot may
        // hold old values. The impulse test leaves out contacts that are only predicted.
        if ((mask & bit) == 0 || !(contact.Impulse > 0f)) return false;
        // The contact is stored relative to the first body's centre, so that position is added to
        // get a world point.
        var p = body1.Data.Position + contact.RelativePosition1;
        point = ShapeFactory.ToNumerics(p);
        normal = ShapeFactory.ToNumerics(contact.Normal);
        return true;
    }

    /// <summary>Ends every contact of a collider (it is leaving, changing shape or becoming a trigger).</summary>
    private void PurgeContacts(Collider c, bool removeArbiters)
    {
        if (_contacts.Count == 0) return;
        // The matching records are gathered first, because ending them changes _contacts while it
        // would still be read.
        _recordScratch.Clear();
        foreach (var rec in _contacts.Values)
            if (rec.A == c || rec.B == c) _recordScratch.Add(rec);
        foreach (var rec in _recordScratch)
        {
            var arbiter = rec.Arbiter;
            // Removed before the arbiter itself, so an end-of-contact call from the library finds
            // no record and the exit is not reported twice.
            _contacts.Remove(arbiter);
            EndRecord(rec);
            if (removeArbiters) _world.Remove(arbiter);
        }
        _recordScratch.Clear();
    }

    // ---------------------------------------------------------------- delivery

    private void Dispatch()
    {
        // Without an engine there is no one to deliver through, so the events stay queued until
        // one is known.
        if (_events.Count == 0 || _engine is null) return;
        (_events, _dispatching) = (_dispatching, _events);
        // Events caused by the handlers land in the other list and wait for the next Dispatch, so
        // this loop cannot be changed from within or run on for ever.
        foreach (var e in _dispatching)
        {
            switch (e.Kind)
            {
                case PhysicsEventKind.TriggerEnter:
                case PhysicsEventKind.TriggerExit:
                    bool enter = e.Kind == PhysicsEventKind.TriggerEnter;
                    DeliverTrigger(e.A, e.B, enter);
                    DeliverTrigger(e.B, e.A, enter);
                    break;
                case PhysicsEventKind.CollisionEnter:
                case PhysicsEventKind.CollisionExit:
                    bool begin = e.Kind == PhysicsEventKind.CollisionEnter;
                    DeliverCollision(e.A, new Collision(e.B, e.Point, e.Normal, e.RelativeVelocity, RigidbodyOf(e.B)), begin);
                    // The second side sees the contact mirrored: normal and relative velocity are
                    // negated, so for each receiver the normal points towards itself.
                    DeliverCollision(e.B, new Collision(e.A, e.Point, -e.Normal, -e.RelativeVelocity, RigidbodyOf(e.A)), begin);
                    break;
            }
        }
        _dispatching.Clear();
    }

    /// <summary>The rigid body a collider moves with (also after it left the world, for exit reports).</summary>
    private static Rigidbody? RigidbodyOf(Collider c)
    {
        // The direct link is gone once the collider has left its body, so the search upwards finds
        // the rigid body for a late exit report.
        if (c.AttachedRigidbody is { } rb) return rb;
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Rigidbody>() is { } found) return found;
        return null;
    }

    private void DeliverTrigger(Collider self, Collider other, bool enter)
    {
        CollectReceivers(self);
        var engine = _engine!;
        foreach (var comp in _receivers)
        {
            // A handler called earlier in this loop may have destroyed this component, so it is
            // checked just before the call.
            if (comp.IsDestroyed) continue;
            if (enter) engine.SendTriggerEnter(comp, other);
            else engine.SendTriggerExit(comp, other);
        }
        _receivers.Clear();
    }

    private void DeliverCollision(Collider self, Collision collision, bool enter)
    {
        CollectReceivers(self);
        var engine = _engine!;
        foreach (var comp in _receivers)
        {
            if (comp.IsDestroyed) continue;
            if (enter) engine.SendCollisionEnter(comp, collision);
            else engine.SendCollisionExit(comp, collision);
        }
        _receivers.Clear();
    }

    /// <summary>The components on the collider's object and on its rigid body's object, if those are still live.</summary>
    private void CollectReceivers(Collider c)
    {
        _receivers.Clear();
        var obj = c.GameObject;
        // Components are copied into the list, because handlers may add or remove some while the
        // reports go out.
        if (!obj.IsDestroyed && obj.ActiveInHierarchy)
            foreach (var comp in obj.Components) _receivers.Add(comp);
        // The rigid body is on the collider's own object, whose components are already in the
        // list; going on would tell an unrelated parent.
        if (obj.GetComponent<Rigidbody>() is not null) return;
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
        {
            var rbObj = t.GameObject;
            if (rbObj.GetComponent<Rigidbody>() is null) continue;
            if (!rbObj.IsDestroyed && rbObj.ActiveInHierarchy)
                foreach (var comp in rbObj.Components) _receivers.Add(comp);
            // Stops at the nearest ancestor with a rigid body, so a hit on a car's body child
            // reaches the child and the car's root but nothing above it.
            break;
        }
    }
}
