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
    private readonly ContactEvents _contacts;
    private readonly TriggerTracker _triggers;
    private readonly List<RigidBodyShape> _shapeBuffer = new();
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private World? _world;
    private Scene? _scene;
    private int _rayMask;
    private Transform? _rayIgnore;
    private bool _rayHitsTriggers;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _nextColliderId;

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
    /// under <paramref name="ignore"/> (a car ignores itself). A ray starting inside a shape hits it at
    /// distance 0 with a zero normal.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, Transform? ignore = null, bool hitTriggers = false)
    {
        hit = default;
        if (_world is null || direction.LengthSquared() < 1e-12f || !(maxDistance > 0f))
            return false;
        Flush();
        var unit = Vector3.Normalize(direction);
        _rayMask = layerMask;
        _rayIgnore = ignore;
        _rayHitsTriggers = hitTriggers;
        var tree = _world.DynamicTree;
        var found = tree.RayCast(JitterMath.ToJ(origin), JitterMath.ToJ(unit), maxDistance, _rayFilter, null,
            out var proxy, out var normal, out var lambda);
        if (!found)
        {
            // A ray straight through a vertex or edge shared by mesh triangles can slip between them:
            // try once more a hair to the side, so that wheels never fall through terrain seams.
            var side = Vector3.Cross(unit, MathF.Abs(unit.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
            var nudged = origin + Vector3.Normalize(side) * 1e-3f;
            found = tree.RayCast(JitterMath.ToJ(nudged), JitterMath.ToJ(unit), maxDistance, _rayFilter, null,
                out proxy, out normal, out lambda);
        }
        _rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || !_shapeColliders.TryGetValue(shape, out var collider))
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
        foreach (var joint in _joints)
            joint.BeforeStep(deltaTime);
        PrepareBodies(deltaTime);
        _world.Step(deltaTime, MultiThreaded);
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

    internal Collider? ColliderOf(RigidBodyShape shape) => _shapeColliders.GetValueOrDefault(shape);

    internal Collider? ColliderOf(ulong shapeId) => _shapeIds.GetValueOrDefault(shapeId);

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

    private void Open(Scene scene)
    {
        Close();
        _scene = scene;
        _world = new World
        {
            Gravity = JitterMath.ToJ(_gravity),
            SubstepCount = 2,
            AllowDeactivation = false,
        };
        // Keep the world's own filter inside ours: it is what stops wheels and boxes snagging on mesh edges.
        _world.NarrowPhaseFilter = new ContactFilter(this, _world.NarrowPhaseFilter);
    }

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
            _links.Add(link);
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
        _links.Add(link);
        _staticLinks[collider] = link;
        _contacts.Watch(body);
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
            if (detachShapes)
                link.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
        link.Shapes.Clear();
    }

    private void Map(BodyLink link, RigidBodyShape shape, Collider collider)
    {
        link.Shapes.Add(shape);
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

    private void RemoveLink(BodyLink link)
    {
        Unmap(link, detachShapes: false);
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
            link.ApplyForces(force, torque, dt);
            if (owner.Drag > 0f)
                body.Velocity *= MathF.Max(0f, 1f - owner.Drag * dt);
            if (owner.AngularDrag > 0f)
                body.AngularVelocity *= MathF.Max(0f, 1f - owner.AngularDrag * dt);
        }
    }

    /// <summary>Gives a kinematic body the velocities that bring it onto its transform by the end of the step.</summary>
    private static void FollowTransform(BodyLink link, float dt)
    {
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
        if (proxy is not RigidBodyShape shape || !_shapeColliders.TryGetValue(shape, out var collider))
            return false;
        if (collider.IsTrigger && !_rayHitsTriggers)
            return false;
        if ((_rayMask & (1 << (collider.Layer & 31))) == 0)
            return false;
        return _rayIgnore is null || !collider.Transform.IsChildOf(_rayIgnore);
    }
}
