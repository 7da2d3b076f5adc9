using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.Physics;

/// <summary>
/// The physics of the active scene: one simulated world, created when a scene loads and disposed
/// when it unloads. Each physics step it brings bodies in line with transforms moved by code, runs
/// the world (after the behaviours' physics-step callbacks), writes the bodies' poses back to their
/// transforms (remembering the poses they left, so that drawing can fall between the two), then raises trigger-enter and collision-enter callbacks on the main thread. Objects
/// kept across loads take no part.
/// </summary>
public sealed class PhysicsWorld : IRuntimeSystem
{
    /// <summary>A layer mask that sees every layer.</summary>
    public const int AllLayers = ~0;

    private readonly Runtime _runtime;
    private readonly HashSet<Rigidbody> _dirtyBodies = new();
    private readonly HashSet<Collider> _dirtyColliders = new();
    private readonly HashSet<PhysicsJoint> _dirtyJoints = new();
    private readonly List<Rigidbody> _rebuildBodies = new();
    private readonly List<BodyLink> _links = new();
    private readonly Dictionary<Collider, BodyLink> _staticLinks = new();
    private readonly Dictionary<RigidBodyShape, Collider> _shapeColliders = new();
    private readonly Dictionary<ulong, Collider> _shapeIds = new();
    private readonly HashSet<(Collider, Collider)> _ignoredPairs = new();
    private readonly List<PhysicsJoint> _joints = new();
    private readonly List<Heightfield> _heightfields = new();
    private readonly ContactEvents _contacts;
    private readonly TriggerTracker _triggers;
    private readonly List<RigidBodyShape> _shapeBuffer = new();
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private World? _world;
    private Scene? _scene;
    private int _rayMask;
    private Transform? _rayIgnore;
    private bool _rayHitsTriggers;
    private bool _rayBodiesOnly;
    private bool _rayStaticOnly;
    private Collider? _raySeenBy;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _nextColliderId;
    private int _triangleShapes;

    public PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _contacts = new ContactEvents(this);
        _triggers = new TriggerTracker(this);
        _rayFilter = AcceptForRay;
        if (runtime.Scenes.Active.IsLive)
            Open(runtime.Scenes.Active);
    }

    /// <summary>Gravity in metres per second squared; (0, −9.81, 0) unless set.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world is not null)
                _world.Gravity = JitterMath.ToJ(value);
        }
    }

    /// <summary>
    /// Steps the world on worker threads. Off by default: a single thread keeps headless runs
    /// repeatable, and with our handful of bodies the threads cost more than they give.
    /// </summary>
    public bool MultiThreaded { get; set; }

    /// <summary>
    /// Keeps static bodies awake, as the world did before they were put to sleep: for checking that
    /// sleeping statics change no trajectory, and as the yardstick the physics benchmark measures against.
    /// </summary>
    internal bool KeepStaticsAwake { get; set; }

    /// <summary>
    /// Solves contacts in the order the world happens to keep them, the library's default and what
    /// the world did before runs were made repeatable: a run then parts from itself from one process
    /// to the next. Read when a scene's world is made; the yardstick the benchmarks measure the
    /// repeatable solve against.
    /// </summary>
    internal bool SolveInStoredOrder { get; set; }

    /// <summary>Stopwatch ticks spent inside the world's own step since the runtime started: what a profile splits a frame by.</summary>
    internal long WorldStepTicks { get; private set; }

    /// <summary>
    /// Bytes the physics library allocated inside its own step, on the stepping thread, since the
    /// runtime started: what tells a frame's allocation by the library from the game's own.
    /// </summary>
    public long WorldStepAllocatedBytes { get; private set; }

    /// <summary>Number of bodies in the world, static ones included.</summary>
    public int BodyCount
    {
        get
        {
            Flush();
            return _links.Count;
        }
    }

    /// <summary>
    /// The nearest collider along a ray. Triggers are skipped unless asked for, and so is everything
    /// under <paramref name="ignore"/> (a car ignores itself). With <paramref name="bodiesOnly"/> the
    /// ray sees only colliders that move with a rigid body and passes through terrain and static
    /// props, without the cost of testing them; with <paramref name="staticOnly"/> it sees only the
    /// colliders without one (ground, walls, trees, buildings) and passes through every car and
    /// loose crate. A ray starting inside a shape, or under a terrain's
    /// surface, hits it at distance 0 with a zero normal. A ray cast for <paramref name="seenBy"/>
    /// passes through whatever that collider's contacts are ignored with, as its body does.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, Transform? ignore = null, bool hitTriggers = false, bool bodiesOnly = false, Collider? seenBy = null, bool staticOnly = false)
    {
        hit = default;
        if (_world is null || direction.LengthSquared() < 1e-12f || !(maxDistance > 0f))
            return false;
        Flush();
        var unit = Vector3.Normalize(direction);
        _rayMask = layerMask;
        _rayIgnore = ignore;
        _rayHitsTriggers = hitTriggers;
        _rayBodiesOnly = bodiesOnly;
        _rayStaticOnly = staticOnly;
        _raySeenBy = seenBy;
        RayLimit = maxDistance;
        var tree = _world.DynamicTree;
        var found = tree.RayCast(JitterMath.ToJ(origin), JitterMath.ToJ(unit), maxDistance, _rayFilter, null,
            out var proxy, out var normal, out var lambda);
        if (!found && _triangleShapes > 0 && MathF.Abs(unit.Y) > SteepRay)
        {
            // A ray straight through a vertex or edge shared by mesh triangles can slip between them:
            // try once more a hair to the side, so that wheels never fall through mesh seams. Only
            // steep rays thread a seam of ground meshes, and without triangle meshes there is none.
            var side = Vector3.Cross(unit, MathF.Abs(unit.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
            var nudged = origin + Vector3.Normalize(side) * 1e-3f;
            found = tree.RayCast(JitterMath.ToJ(nudged), JitterMath.ToJ(unit), maxDistance, _rayFilter, null,
                out proxy, out normal, out lambda);
        }
        _rayIgnore = null;
        _raySeenBy = null;
        if (!found || ColliderOf(proxy) is not { } collider)
            return false;
        hit = new RaycastHit(origin + unit * lambda, JitterMath.ToV(normal), lambda, collider);
        return true;
    }

    /// <summary>Stops (or resumes) contacts between two colliders; triggers between them stay silent too.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (ignore)
        {
            _ignoredPairs.Add((a, b));
            _ignoredPairs.Add((b, a));
            // The filter only turns away new contact points; the ones the pair already has would go on
            // pushing (a ball lying on the floor would stay there), so the moving bodies drop theirs.
            ForgetContacts(a);
            ForgetContacts(b);
        }
        else
        {
            _ignoredPairs.Remove((a, b));
            _ignoredPairs.Remove((b, a));
        }
    }

    /// <summary>Makes room for that many more ignored pairs (each way counts), so that ignoring them later allocates nothing.</summary>
    public void ReserveIgnoredPairs(int pairs) => _ignoredPairs.EnsureCapacity(_ignoredPairs.Count + pairs);

    /// <summary>Below this share of a ray's direction pointing up or down a ray cannot thread a seam in the ground.</summary>
    private const float SteepRay = 0.5f;

    public bool IsIgnored(Collider a, Collider b) => _ignoredPairs.Count > 0 && _ignoredPairs.Contains((a, b));

    void IRuntimeSystem.SceneLoaded(Scene scene) => Open(scene);

    void IRuntimeSystem.SceneUnloading(Scene scene)
    {
        if (scene == _scene)
            Close();
    }

    void IRuntimeSystem.PhysicsStep(float deltaTime)
    {
        if (_world is null)
            return;
        Flush();
        StepSeconds = deltaTime;
        PrepareBodies(deltaTime);
        // After the bodies took their velocities: a joint's spring adds to them, never under them.
        foreach (var joint in _joints)
            joint.BeforeStep(deltaTime);
        var start = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        _world.Step(deltaTime, MultiThreaded);
        WorldStepAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
        WorldStepTicks += Stopwatch.GetTimestamp() - start;
        WriteBackBodies();
        _contacts.Dispatch();
        _triggers.Update();
    }

    // --- Registration, called by the components ---------------------------------------------------------

    internal World? World => _world;

    internal Runtime Runtime => _runtime;

    internal void MarkChanged(Collider collider)
    {
        if (Belongs(collider))
            _dirtyColliders.Add(collider);
    }

    internal void MarkChanged(Rigidbody body)
    {
        if (Belongs(body))
            _dirtyBodies.Add(body);
    }

    internal void MarkChanged(PhysicsJoint joint)
    {
        if (!Belongs(joint))
            return;
        if (!_joints.Contains(joint))
            _joints.Add(joint);
        _dirtyJoints.Add(joint);
    }

    internal void Detach(Collider collider)
    {
        _dirtyColliders.Remove(collider);
        if (_world is null)
            return;
        if (_staticLinks.Remove(collider, out var link))
            RemoveLink(link);
        else if (collider.AttachedRigidbody is { } owner && Belongs(owner))
            _dirtyBodies.Add(owner);
        _triggers.Forget(collider);
        _contacts.Forget(collider);
        collider.AttachedRigidbody = null;
    }

    internal void Detach(Rigidbody body)
    {
        _dirtyBodies.Remove(body);
        if (body.Body is not { } link)
            return;
        body.Body = null;
        if (_world is null)
            return;
        // Its colliders fall back to being static ones, unless they go away too.
        foreach (var collider in link.Colliders)
        {
            collider.AttachedRigidbody = null;
            if (collider.IsActiveAndEnabled && !collider.IsDestroyed)
                _dirtyColliders.Add(collider);
        }
        RemoveLink(link);
        foreach (var joint in _joints)
            _dirtyJoints.Add(joint);
    }

    internal void Detach(PhysicsJoint joint)
    {
        _dirtyJoints.Remove(joint);
        _joints.Remove(joint);
        if (_world is not null)
            joint.DestroyConstraints();
    }

    /// <summary>The length of the ray being cast: a heightfield walks its cells no further.</summary>
    internal float RayLimit { get; private set; }

    /// <summary>The length of the step the world is taking, seconds.</summary>
    internal float StepSeconds { get; private set; } = 0.02f;

    internal Collider? ColliderOf(RigidBodyShape shape) => _shapeColliders.GetValueOrDefault(shape);

    /// <summary>The collider of a contact id: a shape's, or one of a heightfield's triangles.</summary>
    internal Collider? ColliderOf(ulong shapeId)
    {
        if (_shapeIds.TryGetValue(shapeId, out var collider))
            return collider;
        foreach (var field in _heightfields)
            if (shapeId >= field.FirstId && shapeId < field.LastId)
                return field.Collider;
        return null;
    }

    private Collider? ColliderOf(IDynamicTreeProxy? proxy) => proxy switch
    {
        RigidBodyShape shape => _shapeColliders.GetValueOrDefault(shape),
        Heightfield field => field.Collider,
        _ => null,
    };

    /// <summary>The Jitter body of a rigid body component, built now if it is pending.</summary>
    internal RigidBody? BodyOf(Rigidbody? body)
    {
        if (body is null)
            return _world?.NullBody;
        if (body.Body is null && _dirtyBodies.Contains(body))
            Flush();
        return body.Body?.Body;
    }

    /// <summary>Builds whatever changed since the last step: bodies first, then static colliders, then joints.</summary>
    internal void Flush()
    {
        if (_world is null || (_dirtyBodies.Count == 0 && _dirtyColliders.Count == 0 && _dirtyJoints.Count == 0))
            return;
        foreach (var collider in _dirtyColliders)
        {
            var owner = collider.IsStaticOnly ? null : FindOwner(collider);
            if (owner is not null)
                _dirtyBodies.Add(owner);
        }
        _rebuildBodies.AddRange(_dirtyBodies);
        _dirtyBodies.Clear();
        foreach (var body in _rebuildBodies)
            Rebuild(body);
        _rebuildBodies.Clear();
        foreach (var collider in _dirtyColliders)
        {
            if (collider.AttachedRigidbody is null && collider.IsActiveAndEnabled && !collider.IsDestroyed)
                RebuildStatic(collider);
        }
        _dirtyColliders.Clear();
        foreach (var joint in _dirtyJoints)
            joint.Rebuild(this);
        _dirtyJoints.Clear();
    }

    // --- Details ------------------------------------------------------------------------------------------

    private bool Belongs(Component component) => _world is not null && component.GameObject.Scene == _scene;

    /// <summary>
    /// Metres per second (rotation counted in) below which a pair is not swept ahead: slower pairs
    /// move at most 10 cm into each other in a step, which the contact solver takes out unseen.
    /// Cars rubbing doors in the pack close slower than this, and sweeping them cost four passes
    /// each step, most of the world's step; impacts at speed are still swept.
    /// </summary>
    private const float SweptClosingSpeed = 5f;

    private void Open(Scene scene)
    {
        Close();
        _scene = scene;
        _world = new World
        {
            Gravity = JitterMath.ToJ(_gravity),
            SubstepCount = 2,
            AllowDeactivation = false,
            CcdVelocityThreshold = SweptClosingSpeed,
            // The world's own solver takes contacts in the order its broad phase keeps pairs, slots
            // chosen by .NET hash codes that are seeded anew in every process: the same crash came
            // out differently from one launch to the next. Sorted by shape, a run repeats.
            SolveMode = SolveInStoredOrder ? SolveMode.Regular : SolveMode.Deterministic,
        };
        // Keep the world's own filter inside ours: it is what stops wheels and boxes snagging on mesh edges.
        _world.NarrowPhaseFilter = new ContactFilter(this, _world.NarrowPhaseFilter);
        _world.BroadPhaseFilter = new TerrainContacts(this);
        WarmUpNarrowPhase();
    }

    /// <summary>
    /// Runs one deep-penetration test between two overlapping boxes. The collision library makes its
    /// per-thread working buffers (tens of kilobytes) on the first such contact; made here, while a
    /// scene loads, they are not made in the race frame where two cars first lean into each other.
    /// </summary>
    private static void WarmUpNarrowPhase() =>
        NarrowPhase.Collision(new BoxShape(1f), new BoxShape(1f), JQuaternion.Identity, JQuaternion.Identity,
            JVector.Zero, new JVector(0.2f, 0.1f, 0f), out _, out _, out _, out _);

    private void Close()
    {
        _world?.Dispose();
        _world = null;
        _scene = null;
        _links.Clear();
        _staticLinks.Clear();
        _shapeColliders.Clear();
        _shapeIds.Clear();
        _ignoredPairs.Clear();
        _dirtyBodies.Clear();
        _dirtyColliders.Clear();
        _dirtyJoints.Clear();
        _joints.Clear();
        _heightfields.Clear();
        _triangleShapes = 0;
        _contacts.Clear();
        _triggers.Clear();
    }

    /// <summary>Drops the contact points a collider's moving body has; the world finds the ones that still hold at the next step.</summary>
    private void ForgetContacts(Collider collider)
    {
        Flush();
        if (collider.AttachedRigidbody?.Body is { } link && link.Body.MotionType != MotionType.Static)
            link.Body.ClearContactCache();
    }

    private static Rigidbody? FindOwner(Collider collider)
    {
        var owner = collider.GetComponentInParent<Rigidbody>();
        return owner is { IsActiveAndEnabled: true } ? owner : null;
    }

    private void Rebuild(Rigidbody owner)
    {
        if (!owner.IsActiveAndEnabled || owner.IsDestroyed)
            return;
        var link = owner.Body;
        if (link is null)
        {
            var created = _world!.CreateRigidBody();
            created.Damping = (0f, 0f);
            link = new BodyLink(created, owner.Transform, owner);
            owner.Body = link;
            AddLink(link);
            _contacts.Watch(created);
            link.MoveBodyToTransform();
            link.SetVelocity(owner.PendingVelocity);
            link.SetAngularVelocity(owner.PendingAngularVelocity);
        }
        var body = link.Body;
        ClearShapes(link);
        var inverse = Quaternion.Inverse(owner.Transform.Rotation);
        Collider? surface = null;
        foreach (var collider in owner.GameObject.GetComponentsInChildren<Collider>())
        {
            if (!collider.IsActiveAndEnabled || collider.IsDestroyed || collider.IsStaticOnly || FindOwner(collider) != owner)
                continue;
            if (_staticLinks.Remove(collider, out var old))
                RemoveLink(old);
            _dirtyColliders.Remove(collider);
            collider.AttachedRigidbody = owner;
            link.Colliders.Add(collider);
            if (!collider.IsTrigger)
                surface ??= collider;
            var rotation = inverse * collider.Transform.Rotation;
            var offset = Vector3.Transform(collider.Transform.Position - owner.Transform.Position, inverse) - owner.CenterOfMass;
            _shapeBuffer.Clear();
            collider.CreateShapes(collider.Transform.LossyScale, _shapeBuffer);
            foreach (var local in _shapeBuffer)
            {
                var shape = Place(local, offset, rotation);
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                Map(link, shape, collider);
            }
        }
        body.MotionType = owner.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (surface is not null)
        {
            body.Friction = surface.Friction;
            body.Restitution = surface.Bounciness;
        }
        if (link.Shapes.Count > 0)
            body.SetMassInertia(owner.Mass);
        else
            body.SetMassInertia(JSymmetricMatrix.Identity, owner.Mass);
        // A body's mass distribution changed around its centre: put it back on its transform.
        link.MoveBodyToTransform();
        link.SyncedVersion = owner.Transform.Version;
        // Knocks given before the body existed land now that it has its mass: an impulse is a force over one second.
        owner.TakePendingImpulses(out var impulse, out var angularImpulse);
        link.ApplyForces(impulse, angularImpulse, 1f);
    }

    private void RebuildStatic(Collider collider)
    {
        if (_staticLinks.Remove(collider, out var old))
            RemoveLink(old);
        _shapeBuffer.Clear();
        collider.CreateShapes(collider.Transform.LossyScale, _shapeBuffer);
        var body = _world!.CreateRigidBody();
        body.MotionType = MotionType.Static;
        var link = new BodyLink(body, collider.Transform, null);
        link.Colliders.Add(collider);
        foreach (var shape in _shapeBuffer)
        {
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            Map(link, shape, collider);
        }
        body.Friction = collider.Friction;
        body.Restitution = collider.Bounciness;
        link.MoveBodyToTransform();
        link.SyncedVersion = collider.Transform.Version;
        if (collider is TerrainCollider terrain)
            AddHeightfield(link, terrain);
        AddLink(link);
        _staticLinks[collider] = link;
        _contacts.Watch(body);
        Sleep(body);
    }

    /// <summary>
    /// Puts a static body's island to sleep. Deactivation is off for the moving bodies (a car waiting
    /// at the start must not doze off), which would keep statics awake too: then the world updates
    /// and rescans every static shape in its tree each step. Asleep they stay in the tree, bodies
    /// still collide with them, and a move by code wakes them, so they are put back to sleep then.
    /// </summary>
    private void Sleep(RigidBody body)
    {
        if (!KeepStaticsAwake)
            _world!.ForceSleepIsland(body.Island);
    }

    private void AddHeightfield(BodyLink link, TerrainCollider terrain)
    {
        var field = new Heightfield(this, terrain, link.Body);
        if (!field.IsUsable)
        {
            _runtime.Log.Write($"terrain of {terrain.Name} needs at least 2 × 2 heights; it takes no part");
            return;
        }
        if (terrain.PhysicsId == 0)
            terrain.PhysicsId = ++_nextColliderId;
        link.Heightfield = field;
        _heightfields.Add(field);
        // It never moves on its own: the tree keeps it as an inactive entry that it does not update.
        _world!.DynamicTree.AddProxy(field, false);
    }

    /// <summary>Code moved a terrain: its grid follows, and its entry in the tree is put back where it now is.</summary>
    private void MoveHeightfield(Heightfield field)
    {
        var tree = _world!.DynamicTree;
        tree.RemoveProxy(field);
        field.Place();
        tree.AddProxy(field, false);
    }

    private static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        var turned = MathF.Abs(rotation.W) < 0.999999f;
        if (!turned)
            return offset.LengthSquared() < 1e-12f ? shape : new TransformedShape(shape, JitterMath.ToJ(offset));
        var matrix = JMatrix.CreateFromQuaternion(JitterMath.ToJ(rotation));
        var translation = JitterMath.ToJ(offset);
        return new TransformedShape(shape, translation, matrix);
    }

    /// <summary>Forgets the link's shapes and stops tracking its colliders; the shapes leave the body too unless the body itself goes.</summary>
    private void Unmap(BodyLink link, bool detachShapes)
    {
        foreach (var collider in link.Colliders)
            _triggers.Untrack(collider);
        foreach (var shape in link.Shapes)
        {
            _shapeColliders.Remove(shape);
            _shapeIds.Remove(shape.ShapeId);
            if (shape is TriangleShape)
                _triangleShapes--;
            if (detachShapes)
                link.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
        link.Shapes.Clear();
    }

    private void Map(BodyLink link, RigidBodyShape shape, Collider collider)
    {
        link.Shapes.Add(shape);
        if (shape is TriangleShape)
            _triangleShapes++;
        _shapeColliders[shape] = collider;
        _shapeIds[shape.ShapeId] = collider;
        if (collider.PhysicsId == 0)
            collider.PhysicsId = ++_nextColliderId;
        _triggers.Track(collider, shape);
    }

    private void ClearShapes(BodyLink link)
    {
        Unmap(link, detachShapes: true);
        link.Colliders.Clear();
    }

    /// <summary>
    /// Keeps the links ordered by depth in the object tree, parents first. A rig of bodies under one
    /// moving body (a quad bike's arms and wheels under its frame) is then written back parent before
    /// child: writing the frame afterwards would drag its children off their own poses, and the next
    /// step would take that for code teleporting them.
    /// </summary>
    private void AddLink(BodyLink link)
    {
        var depth = Depth(link.Transform);
        var at = _links.Count;
        while (at > 0 && Depth(_links[at - 1].Transform) > depth)
            at--;
        _links.Insert(at, link);
    }

    private static int Depth(Transform transform)
    {
        var depth = 0;
        for (var t = transform.Parent; t is not null; t = t.Parent)
            depth++;
        return depth;
    }

    private void RemoveLink(BodyLink link)
    {
        Unmap(link, detachShapes: false);
        if (link.Heightfield is { } field)
        {
            _heightfields.Remove(field);
            if (_world is not null)
                _world.DynamicTree.RemoveProxy(field);
            link.Heightfield = null;
        }
        _links.Remove(link);
        if (_world is not null && link.Body.IsValid)
            _world.Remove(link.Body);
    }

    /// <summary>Moves bodies whose transforms code moved, steers kinematic bodies onto theirs, and applies forces and drag.</summary>
    private void PrepareBodies(float dt)
    {
        foreach (var link in _links)
        {
            var transform = link.Transform;
            var moved = transform.Version != link.SyncedVersion;
            if (link.Owner is not { } owner)
            {
                if (moved)
                {
                    link.MoveBodyToTransform();
                    link.SyncedVersion = transform.Version;
                    if (link.Heightfield is { } field)
                        MoveHeightfield(field);
                    Sleep(link.Body);
                }
                continue;
            }
            var body = link.Body;
            body.AffectedByGravity = owner.UseGravity;
            body.EnableCcd = owner.ContinuousCollision;
            if (owner.IsKinematic)
            {
                FollowTransform(link, dt);
                continue;
            }
            if (moved)
            {
                // Code put the object somewhere new: the body jumps there and forgets what it touched.
                link.MoveBodyToTransform();
                body.ClearContactCache();
                link.SyncedVersion = transform.Version;
            }
            transform.BeginPhysicsStepPose();
            owner.TakeForces(out var force, out var torque);
            var velocity = link.Velocity;
            var angularVelocity = link.AngularVelocity;
            link.AddForces(force, torque, dt, ref velocity, ref angularVelocity);
            if (owner.Drag > 0f)
                velocity *= MathF.Max(0f, 1f - owner.Drag * dt);
            if (owner.AngularDrag > 0f)
                angularVelocity *= MathF.Max(0f, 1f - owner.AngularDrag * dt);
            link.CommitVelocities(velocity, angularVelocity);
        }
    }

    /// <summary>Gives a kinematic body the velocities that bring it onto its transform by the end of the step.</summary>
    private static void FollowTransform(BodyLink link, float dt)
    {
        link.CommitVelocities();
        var body = link.Body;
        var rotation = link.Transform.Rotation;
        var target = link.Transform.Position + Vector3.Transform(link.CenterOfMassOffset, rotation);
        var current = JitterMath.ToV(body.Position);
        body.Velocity = JitterMath.ToJ((target - current) / dt);
        var delta = rotation * Quaternion.Inverse(JitterMath.ToQ(body.Orientation));
        if (delta.W < 0f)
            delta = -delta;
        var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        var axis = sinHalf > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / sinHalf : Vector3.Zero;
        body.AngularVelocity = JitterMath.ToJ(axis * (angle / dt));
        link.SyncedVersion = link.Transform.Version;
    }

    private void WriteBackBodies()
    {
        foreach (var link in _links)
        {
            if (link.Owner is not { IsKinematic: false } owner)
                continue;
            var body = link.Body;
            var spin = JitterMath.ToV(body.AngularVelocity);
            var limit = owner.MaxAngularVelocity;
            if (limit > 0f && spin.LengthSquared() > limit * limit)
                body.AngularVelocity = JitterMath.ToJ(Vector3.Normalize(spin) * limit);
            var rotation = Quaternion.Normalize(JitterMath.ToQ(body.Orientation));
            var position = JitterMath.ToV(body.Position) - Vector3.Transform(link.CenterOfMassOffset, rotation);
            link.Transform.SetPositionAndRotation(position, rotation);
            link.Transform.EndPhysicsStepPose();
            link.SyncedVersion = link.Transform.Version;
        }
    }

    private bool AcceptForRay(IDynamicTreeProxy proxy)
    {
        if (ColliderOf(proxy) is not { } collider)
            return false;
        if (collider.IsTrigger && !_rayHitsTriggers)
            return false;
        if (_rayBodiesOnly && collider.AttachedRigidbody is null)
            return false;
        if (_rayStaticOnly && collider.AttachedRigidbody is not null)
            return false;
        if ((_rayMask & (1 << (collider.Layer & 31))) == 0)
            return false;
        if (_raySeenBy is not null && IsIgnored(_raySeenBy, collider))
            return false;
        return _rayIgnore is null || !collider.Transform.IsChildOf(_rayIgnore);
    }
}
